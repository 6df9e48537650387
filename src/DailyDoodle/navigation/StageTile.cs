using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using DailyDoodle.State;

namespace DailyDoodle.Navigation;

/// <summary>The look of one stage-list tile beyond its title and lock: the stage's picture drawn small,
/// and a highlight on the day to play next.</summary>
public sealed class StageTile : Behaviour
{
    [SerializeField] private GridItem? _item;
    [SerializeField] private Image? _picture;
    [SerializeField] private GameObject? _todayMark;

    private int _shownIndex = -1;
    private bool _pictureWanted;
    private string? _picturePath;

    internal void Setup(GridItem item, Image picture, GameObject todayMark)
    {
        _item = item;
        _picture = picture;
        _todayMark = todayMark;
    }

    // shown again when the list opens: the cleared level may have moved since
    protected override void OnEnable() => _shownIndex = -1;

    protected override void Update()
    {
        if (_item is null || _picture is null) return;
        if (_item.Index != _shownIndex)
        {
            _shownIndex = _item.Index;
            int cleared = ClearedStageLevel.Value;
            _todayMark?.SetActive(_shownIndex == cleared);
            _picturePath = PathGenerator.GetPathOfMainSpritesBefore(StageIdAt(_shownIndex));
            _picture.Sprite = null;
            _picture.Color = Color.Clear;
            _pictureWanted = true;
        }
        // locked days keep their picture a surprise
        if (!_pictureWanted || _item.LockShown || _picturePath is null) return;
        if (!StageThumbnails.TryGet(_picturePath, out var sprite)) return;
        _pictureWanted = false;
        if (sprite is null) return;
        _picture.Sprite = sprite;
        _picture.Color = Color.White;
    }

    private static int StageIdAt(int index)
    {
        // the stage the day really plays: an id the game has no picture for falls back as the controller does
        if (StageManager.Singleton is { IsDestroyed: false } manager && manager.ImageSetModelList.Count > 0)
            return manager.GetStageIdFromLevel(index + 1);
        var ids = RemoteConfigDataStore.Instance?.StageIdList.Value ?? (IReadOnlyList<int>)RemoteConfigDataStore.DefaultStageIds;
        return index >= 0 && index < ids.Count ? ids[index] : index + 1;
    }
}
