/*
 * Shows and hides the collection panel and its close button through two click subscriptions that
 * Start makes and OnDestroy releases, so the references must be assigned before Start runs.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>Opens and closes the collection screen.</summary>
public sealed class CollectionList : Behaviour
{
    public Button? closeBtn;
    public Button? openBtn;
    public GameObject? collectionPanel;
    private readonly CompositeDisposable _subscriptions = new();

    public Button? OpenBtn => openBtn;

    protected override void Start()
    {
        if (closeBtn is not null)
            _subscriptions.Add(closeBtn.OnClick.Subscribe(_ =>
            {
                collectionPanel?.SetActive(false);
                closeBtn.GameObject.SetActive(false);
            }));
        if (openBtn is not null)
            _subscriptions.Add(openBtn.OnClick.Subscribe(_ =>
            {
                collectionPanel?.SetActive(true);
                // Closing also switched this button off by its own flag, so showing the panel
                // alone would leave no way to close it.
                closeBtn?.GameObject.SetActive(true);
            }));
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
