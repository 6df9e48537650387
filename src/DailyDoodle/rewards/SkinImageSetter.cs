using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>
/// Owns the pen-skin state: the authored skins, which of them are unlocked and which one is selected.
/// Loads both on creation, writes them back on every change and offers them as values and streams.
/// </summary>
public sealed class SkinImageSetter : Behaviour
{
    [SerializeField] private string _unlockStatePrefsKey = "PenSkinUnlockStates";
    [SerializeField] private string _selectedIndexPrefsKey = "PenSkinSelectedId";
    [SerializeField] private List<SkinImageSet> _skinSets = new();
    [SerializeField] private Image? _targetSkin;
    [SerializeField] private Image? _collectionSkinBtnImage;

    private readonly Dictionary<int, SkinImageSet> _skinSetDic = new();
    private readonly ReactiveProperty<int> _selected = new(0);
    private readonly ReactiveProperty<Dictionary<int, bool>?> _unlockStateDic = new(null);
    private readonly CompositeDisposable _subscriptions = new();

    public IReadOnlyList<SkinImageSet> SkinSetList => _skinSets;
    public IReadOnlyDictionary<int, SkinImageSet> SkinSetDic => _skinSetDic;
    public int SelectedSkinId => _selected.Value;
    public SkinImageSet SelectedSkin => _skinSetDic[_selected.Value];
    /// <summary>The current unlock map; replaced, never changed in place, so readers must not change it.</summary>
    public IReadOnlyDictionary<int, bool> UnlockedStates => _unlockStateDic.Value ?? new Dictionary<int, bool>();
    public SkinImageSet? NextSkin => NextSkinOf(_unlockStateDic.Value);

    public Observable<int> OnSelectedIdChanged => _selected;
    public Observable<SkinImageSet> OnSelectedSkinChanged => _selected.Select(id => _skinSetDic[id]);
    public Observable<IReadOnlyDictionary<int, bool>> OnUnlockedStatesChanged =>
        _unlockStateDic.Where(static m => m is not null).Select(static m => (IReadOnlyDictionary<int, bool>)m!);
    public Observable<SkinImageSet?> OnNextSkinChanged =>
        _unlockStateDic.Where(static m => m is not null).Select(NextSkinOf);

    /// <summary>Scene wiring: the keys, the skins and the two images that show the selected pen.</summary>
    internal void Setup(string unlockStateKey, string selectedKey, List<SkinImageSet> skins, Image? targetSkin, Image? collectionButtonImage)
    {
        _unlockStatePrefsKey = unlockStateKey;
        _selectedIndexPrefsKey = selectedKey;
        _skinSets = skins;
        _targetSkin = targetSkin;
        _collectionSkinBtnImage = collectionButtonImage;
    }

    protected override void Awake()
    {
        var defaults = new Dictionary<int, bool>();
        foreach (var skin in _skinSets)
        {
            defaults.Add(skin.Id, false);
            _skinSetDic.Add(skin.Id, skin);
        }
        defaults[_skinSets[0].Id] = true;

        int stored = Preferences.GetInt(_selectedIndexPrefsKey, _skinSets[0].Id);
        if (!_skinSetDic.ContainsKey(stored))
        {
            // the selection handler below stores the replacement, so the bad id is gone for good
            Log.Warning($"Stored pen skin {stored} is not a skin of this game; the first skin is selected.");
            stored = _skinSets[0].Id;
        }
        _selected.Value = stored;

        // an absent (or unreadable) stored map gives the default map itself
        var loaded = PreferenceUtility.LoadDict(_unlockStatePrefsKey, defaults);
        // skins authored after the map was stored start locked; stored entries are kept as they are
        foreach (var id in defaults.Keys) loaded.TryAdd(id, false);
        _unlockStateDic.Value = loaded;

        _subscriptions.Add(_selected.Subscribe(OnSelected));
        _subscriptions.Add(OnUnlockedStatesChanged.Subscribe(map =>
            PreferenceUtility.SaveDict(_unlockStatePrefsKey, (Dictionary<int, bool>)map)));
    }

    private void OnSelected(int id)
    {
        Preferences.SetInt(_selectedIndexPrefsKey, id);
        var pen = _skinSetDic[id].Applyed;
        if (_targetSkin is not null) _targetSkin.Sprite = pen;
        if (_collectionSkinBtnImage is not null) _collectionSkinBtnImage.Sprite = pen;
    }

    /// <summary>Marks a skin unlocked; always publishes (and stores) a new map, even for a skin already unlocked.</summary>
    public void Unlock(int skinId)
    {
        var copy = new Dictionary<int, bool>(_unlockStateDic.Value ?? new Dictionary<int, bool>());
        copy[skinId] = true;
        _unlockStateDic.Value = copy;
    }

    /// <summary>Selects a skin; selecting the one already selected does nothing.</summary>
    public void Select(int skinId)
    {
        if (!_skinSetDic.ContainsKey(skinId))
        {
            Log.Warning($"Pen skin {skinId} is not a skin of this game; the selection stays.");
            return;
        }
        _selected.Value = skinId;
    }

    /// <summary>Every skin of the list is unlocked. Stored entries of skins no longer in the list are kept but never count.</summary>
    public bool IsUnlockCompleted() =>
        _unlockStateDic.Value is { } map && _skinSets.All(s => map.TryGetValue(s.Id, out var unlocked) && unlocked);

    private SkinImageSet? NextSkinOf(Dictionary<int, bool>? map)
    {
        if (map is null) return null;
        foreach (var skin in _skinSets)
            if (map.TryGetValue(skin.Id, out var unlocked) && !unlocked) return skin;
        return null;
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _selected.Dispose();
        _unlockStateDic.Dispose();
    }
}
