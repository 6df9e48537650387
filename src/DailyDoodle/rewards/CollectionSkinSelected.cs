using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>The selected character skin of the album, kept under its own key.</summary>
public sealed class CollectionSkinSelected : SingletonComponent<CollectionSkinSelected>
{
    [SerializeField] private string _junleKey = "SKIN_CHARACTER";
    [SerializeField] private int _defaultItemId = 0;
    private readonly ReactiveProperty<int> _ItemIdRP = new(0);
    private IDisposable? _writeBack;

    public int Value => _ItemIdRP.Value;
    public Observable<int> OnValueChanged => _ItemIdRP;

    protected override void Start()
    {
        // a second copy is already on its way out; it must not load or write
        if (Instance != this) return;
        _ItemIdRP.Value = Preferences.GetInt(_junleKey, _defaultItemId);
        // the property delivers its value at once, so the key is written on the first frame
        _writeBack = _ItemIdRP.Subscribe(id => Preferences.SetInt(_junleKey, id));
    }

    public void Set(int id) => _ItemIdRP.Value = id;

    protected override void OnDestroy()
    {
        _writeBack?.Dispose();
        _ItemIdRP.Dispose();
    }
}
