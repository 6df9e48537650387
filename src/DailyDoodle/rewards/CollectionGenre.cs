/*
 * Treats the items of several pages as one flat list, showing one pen skin per item with its
 * selected and unlocked state. Init fills the items and relays the pages' events into two shared
 * subjects. A selected id reaches outside listeners and, once Start has run, SelectItem, which
 * moves the highlight.
 */
using DailyDoodle.Runtime;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>The collection grid: the pages' items, filled from the pen skins and kept in step with them.</summary>
public sealed class CollectionGenre : Behaviour
{
    public SkinImageSetter? SkinImageSetter;
    public List<CollectionPage> Pages = new();
    private readonly Subject<int> _selectSbj = new();
    private readonly Subject<int> _activateSbj = new();
    private readonly CompositeDisposable _subscriptions = new();

    public Observable<int> OnSelected => _selectSbj;
    public Observable<int> OnActivated => _activateSbj;

    protected override void Start() => _subscriptions.Add(_selectSbj.Subscribe(SelectItem));

    public void Init(IReadOnlyList<SkinImageSet> skinSetList, IReadOnlyDictionary<int, bool> unlockedStates, int selectedId)
    {
        var items = AllItems();
        // Hides everything first, so items beyond the filled count stay hidden.
        foreach (var item in items) item.GameObject.SetActive(false);
        // the count comes from the argument, the skins themselves from our own setter: both are the pen skins
        var skins = SkinImageSetter?.SkinSetList ?? skinSetList;
        // The smallest size wins, keeping both indexers in range: 12 skins and 10 items fill 10.
        int count = Math.Min(Math.Min(skinSetList.Count, skins.Count), items.Count);
        for (int i = 0; i < count; i++)
        {
            var skin = skins[i];
            var item = items[i];
            item.ItemId = skin.Id;
            item.SetIcon(skin.CollectionIcon);
            item.SetInk(skin.Ink);
            item.GameObject.SetActive(true);
            item.SetSelected(selectedId == item.ItemId);
            // An id missing from the map counts as locked here but stays visible.
            item.SetSkinActive(unlockedStates.TryGetValue(item.ItemId, out var unlocked) && unlocked);
        }
        foreach (var page in Pages)
        {
            _subscriptions.Add(page.OnSelected.Subscribe(_selectSbj.OnNext));
            _subscriptions.Add(page.OnActivated.Subscribe(_activateSbj.OnNext));
        }
    }

    public void SelectItem(int selectedId)
    {
        foreach (var item in AllItems()) item.SetSelected(item.ItemId == selectedId);
    }

    public void SetUnlockState(IReadOnlyDictionary<int, bool> map)
    {
        foreach (var item in AllItems())
        {
            // Unlike in Init, an id missing from the map hides its item; one mapped to false shows
            // as locked.
            bool known = map.TryGetValue(item.ItemId, out var unlocked);
            item.GameObject.SetActive(known);
            item.SetSkinActive(known && unlocked);
        }
    }

    /// <summary>
    /// Page order sets the index: with six items on the first page, index 7 is the second page's
    /// second item.
    /// </summary>
    private List<CollectionItem> AllItems()
    {
        var all = new List<CollectionItem>();
        foreach (var page in Pages) all.AddRange(page.Items);
        return all;
    }

    protected override void OnDestroy()
    {
        // Relays are cut first, so no page can push into a disposed subject.
        _subscriptions.Dispose();
        _selectSbj.Dispose();
        _activateSbj.Dispose();
    }
}
