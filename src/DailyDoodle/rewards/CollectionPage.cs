/*
 * Merges the taps of a page's cards into one stream of selected ids and one of ids to unlock,
 * subscribing in Start to the cards Setup supplied; a list swapped in later is not listened to.
 */
using DailyDoodle.Runtime;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>One page of the collection grid; forwards its items' taps.</summary>
public sealed class CollectionPage : Behaviour
{
    [SerializeField] private List<CollectionItem> _Items = new();
    [NonSerializedField] public Subject<int> SelectSbj = new();
    [NonSerializedField] public Subject<int> ActivateSbj = new();
    private readonly CompositeDisposable _subscriptions = new();

    public List<CollectionItem> Items => _Items;
    public Observable<int> OnSelected => SelectSbj;
    public Observable<int> OnActivated => ActivateSbj;

    internal void Setup(List<CollectionItem> items) => _Items = items;

    protected override void Start()
    {
        foreach (var item in _Items) _subscriptions.Add(item.OnButtonTapped.Subscribe(SelectSbj.OnNext));
        foreach (var item in _Items) _subscriptions.Add(item.OnAdButtonTapped.Subscribe(ActivateSbj.OnNext));
    }

    protected override void OnDestroy()
    {
        // The card subscriptions end first, so no tap can be pushed into a subject that is already
        // disposed.
        _subscriptions.Dispose();
        SelectSbj.Dispose();
        ActivateSbj.Dispose();
    }
}
