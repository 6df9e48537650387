/*
 * Carries skin ids both ways between the skin setter and the grid: changes in the setter update
 * the cards, and taps on the cards go back as a selection or as an ad request. Setup must supply
 * both references before Start, which otherwise wires nothing. OnDestroy drops all four
 * subscriptions together.
 */
using DailyDoodle.Ads;
using DailyDoodle.Runtime;
using DailyDoodle.Services;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>Wires the collection grid to the pen-skin state and to the rewarded ad that unlocks a skin.</summary>
public sealed class CollectionManager : Behaviour
{
    [SerializeField] private SkinImageSetter? _skinImageSetter;
    [SerializeField] private CollectionGenre? _collectionGenre;
    private readonly CompositeDisposable _subscriptions = new();

    internal void Setup(SkinImageSetter setter, CollectionGenre genre)
    {
        _skinImageSetter = setter;
        _collectionGenre = genre;
    }

    protected override void Start()
    {
        if (_skinImageSetter is not { } setter || _collectionGenre is not { } genre) return;
        genre.Init(setter.SkinSetList, setter.UnlockedStates, setter.SelectedSkinId);
        _subscriptions.Add(setter.OnSelectedIdChanged.Subscribe(genre.SelectItem));
        _subscriptions.Add(setter.OnUnlockedStatesChanged.Subscribe(genre.SetUnlockState));
        _subscriptions.Add(genre.OnSelected.Subscribe(setter.Select));
        // The id stays captured until the ad's callback runs; unlocking, selecting and logging
        // happen only there, so a request that never calls back changes nothing.
        _subscriptions.Add(genre.OnActivated.Subscribe(id => RewardIntegrator.Instance?.ShowReward(() =>
        {
            setter.Unlock(id);
            setter.Select(id);
            EventLogSender.Instance?.PostEventOnPenSkinRWD();
        })));
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
