using System.Globalization;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Reactive;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>The unlocked character skins of the album, stored as ids joined by ",".</summary>
public sealed class CollectionSkinUnlockedList : SingletonComponent<CollectionSkinUnlockedList>
{
    private const string keyFoot = "_UNLOCKED";

    [SerializeField] private string _junleKey = "SKIN_CHARACTER";
    [SerializeField] private string _defaultUnlockedListString = "0";
    private ReactiveCollection<int> _UnlockedItemsRP = new();
    private IDisposable? _writeBack;

    private string Key => _junleKey + keyFoot;

    public List<int> Value => new(_UnlockedItemsRP);
    /// <summary>Additions to the list loaded on the first frame.</summary>
    public Observable<int> OnAdd => _UnlockedItemsRP.ObserveAdd().Select(static e => e.Value);

    protected override void Start()
    {
        // a second copy is already on its way out; it must not load or write
        if (Instance != this) return;
        _UnlockedItemsRP = new ReactiveCollection<int>(Read());
        _writeBack = _UnlockedItemsRP.ObserveAdd().Subscribe(_ =>
            Preferences.SetString(Key, string.Join(",", _UnlockedItemsRP.Select(static id => id.ToString(CultureInfo.InvariantCulture)))));
    }

    public void Add(int id)
    {
        if (!_UnlockedItemsRP.Contains(id)) _UnlockedItemsRP.Add(id);
    }

    // An empty or damaged stored list reads as the default list rather than failing the first frame.
    private List<int> Read()
    {
        if (TryParse(Preferences.GetString(Key, _defaultUnlockedListString), out var ids)) return ids;
        return TryParse(_defaultUnlockedListString, out var defaults) ? defaults : new List<int>();
    }

    internal static bool TryParse(string? text, out List<int> ids)
    {
        ids = new List<int>();
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return false;
            ids.Add(id);
        }
        return true;
    }

    protected override void OnDestroy()
    {
        _writeBack?.Dispose();
        _UnlockedItemsRP.Dispose();
    }
}
