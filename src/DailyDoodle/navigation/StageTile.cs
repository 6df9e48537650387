using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.State;

namespace DailyDoodle.Navigation;

/// <summary>The look of one stage-list tile beyond its title and lock: the stage's picture drawn small (solved
/// once the day is solved), a highlight on the day to play next, and a bump with a thud when a locked day is pressed.</summary>
public sealed class StageTile : Behaviour, IPointerClickHandler
{
    private const float BUMP_SECONDS = 0.35f;

    [SerializeField] private GridItem? _item;
    [SerializeField] private Image? _picture;
    [SerializeField] private GameObject? _todayMark;
    [SerializeField] private StageTileResolver? _stages;
    [SerializeField] private GameObject? _starRow;
    [SerializeField] private List<Image> _stars = new();
    [SerializeField] private TileStars? _starsOf;

    private int _shownIndex = -1;
    private bool _pictureWanted;
    private int _pictureStage;
    // the thumbnail this tile holds in the cache, given back when the tile shows another day or goes
    private bool _holding;
    private bool _heldSolved;
    private int _heldStage;
    private float _bumpT = -1;

    /// <summary>Whether the tile shows its day's solved picture.</summary>
    internal bool ShowsSolvedPicture { get; private set; }
    internal bool Bumping => _bumpT >= 0;
    internal Image? Picture => _picture;
    /// <summary>The stars the tile shows along its bottom edge, 0 without them.</summary>
    internal int StarsShown { get; private set; }

    internal void Setup(GridItem item, Image picture, GameObject todayMark, StageTileResolver? stages)
    {
        _stages = stages;
        _item = item;
        _picture = picture;
        _todayMark = todayMark;
    }

    internal void SetStars(GameObject row, List<Image> stars, TileStars starsOf)
    {
        _starRow = row;
        _stars = stars;
        _starsOf = starsOf;
    }

    // a solved day wears its best stars; a day solved before they were kept wears none
    private void ShowStars(int day, bool solved)
    {
        StarsShown = solved && _starsOf is not null ? _starsOf.Of(day) : 0;
        _starRow?.SetActive(StarsShown > 0);
        for (int i = 0; i < _stars.Count; i++) _stars[i].Color = i < StarsShown ? Palette.Sun : Palette.StarOff;
    }

    // shown again when the list opens: the cleared level may have moved since
    protected override void OnEnable() => _shownIndex = -1;

    protected override void OnDisable() => ReleasePicture();

    protected override void OnDestroy() => ReleasePicture();

    private void ReleasePicture()
    {
        if (!_holding) return;
        _holding = false;
        if (_stages is not null) StageThumbnails.Release(new(_heldStage, _heldSolved, _stages));
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (_item is not { LockShown: true }) return;
        _bumpT = 0;
        GameServices.Sound.Play(SoundCue.LockedBump);
    }

    private void Bump()
    {
        _bumpT += Clock.DeltaTime;
        float k = _bumpT / BUMP_SECONDS;
        if (k >= 1)
        {
            _bumpT = -1;
            Transform.LocalRotation = 0;
            Transform.LocalScale = System.Numerics.Vector3.One;
            return;
        }
        // a short no-no shake with a squash, like knocking on a shut door
        float fade = 1 - k;
        Transform.LocalRotation = 5f * MathF.Sin(k * MathF.Tau * 3) * fade;
        float s = 1 - 0.05f * MathF.Sin(k * MathF.PI) * fade;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
    }

    protected override void Update()
    {
        if (_bumpT >= 0) Bump();
        if (_item is null || _picture is null) return;
        // a picture gone from under the tile (the cache was emptied) is asked for again, never left white
        if (_picture.Sprite is { Texture.IsDisposed: true }) _shownIndex = -1;
        if (_item.Index != _shownIndex)
        {
            ReleasePicture();
            _shownIndex = _item.Index;
            int cleared = ClearedStageLevel.Value;
            _todayMark?.SetActive(_shownIndex == cleared);
            ShowsSolvedPicture = _shownIndex < cleared;
            ShowStars(_shownIndex + 1, ShowsSolvedPicture);
            _pictureStage = _stages?.StageIdAt(_shownIndex) ?? _shownIndex + 1;
            _picture.Sprite = null;
            _picture.Color = Color.Clear;
            _pictureWanted = true;
        }
        // locked days keep their picture a surprise
        if (!_pictureWanted || _item.LockShown) return;
        // a list without stages behind it shows its placeholders
        if (_stages is null) { _pictureWanted = false; return; }
        if (!StageThumbnails.TryGet(new(_pictureStage, ShowsSolvedPicture, _stages), out var sprite)) return;
        _pictureWanted = false;
        if (sprite is null) return;
        _holding = true;
        (_heldStage, _heldSolved) = (_pictureStage, ShowsSolvedPicture);
        _picture.Sprite = sprite;
        _picture.Color = Color.White;
    }
}
