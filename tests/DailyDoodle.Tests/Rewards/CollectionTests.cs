/*
 * Tests the skin collection grid and the album's stored unlocks and selection. CreateGrid wires a
 * skin setter, two pages of items and a manager while their objects are inactive, then activates
 * them and steps a frame. After that, tests act on the setter or press item buttons and compare
 * the whole grid with a short string from Grid. The album tests put values into Preferences first,
 * create the component, and check both its value and the writes recorded in Prefs.
 */
using DailyDoodle.Ads;
using DailyDoodle.Platform;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Tests.Fakes;
using Xunit;

namespace DailyDoodle.Tests.Rewards;

public sealed class CollectionTests : RewardsTestBase
{
    /// <summary>
    /// The ids have gaps, so code that confuses an id with a position in the grid gives a wrong
    /// result.
    /// </summary>
    private static readonly int[] Ids = [0, 3, 5, 7];
    private SkinImageSetter _setter = null!;
    private CollectionGenre _genre = null!;
    private readonly List<CollectionItem> _items = new();

    private SkinImageSetter CreateSetter()
    {
        var skins = Ids.Select(id => new SkinImageSet { Id = id, CollectionIcon = new Sprite(new Texture(1, 1), $"icon{id}") }).ToList();
        // Created inactive so that the component does not start before Setup has given it its keys
        // and skins; activating the object below lets it run.
        var go = new GameObject("Skins", null, active: false);
        _setter = go.AddComponent<SkinImageSetter>();
        _setter.Setup("TestPenUnlock", "TestPenSelected", skins, null, null);
        go.SetActive(true);
        return _setter;
    }

    /// <summary>A grid of <paramref name="itemCount"/> items split over two pages, with the authored ids given (−1 by default).</summary>
    private void CreateGrid(int itemCount, params int[] authoredIds)
    {
        CreateSetter();
        // The whole tree stays inactive until pages, items and manager are connected, so nothing
        // starts on a half-built grid.
        var root = new GameObject("Collection", null, active: false);
        _genre = root.AddComponent<CollectionGenre>();
        _genre.SkinImageSetter = _setter;
        // Rounded up, so with an odd count the first page gets the extra item.
        int firstPage = (itemCount + 1) / 2;
        for (int p = 0; p < 2; p++)
        {
            var page = new GameObject($"Page{p}", root.Transform).AddComponent<CollectionPage>();
            var pageItems = new List<CollectionItem>();
            for (int i = p * firstPage; i < (p == 0 ? firstPage : itemCount); i++)
            {
                // Authored ids follow the position across both pages; items past the end of the
                // array get −1, which is no skin's id.
                var item = Item(page.Transform, i < authoredIds.Length ? authoredIds[i] : -1);
                pageItems.Add(item);
            }
            page.Setup(pageItems);
            _genre.Pages.Add(page);
        }
        // Flattened in page order, the order in which skins are handed out and Grid reads them.
        _items.AddRange(_genre.Pages.SelectMany(p => p.Items));
        root.AddComponent<CollectionManager>().Setup(_setter, _genre);
        root.SetActive(true);
        Host.Step();
    }

    private static CollectionItem Item(Transform page, int id)
    {
        var go = new GameObject("Item", page);
        var icon = new GameObject("Icon", go.Transform);
        icon.AddComponent<Image>();
        var button = icon.AddComponent<Button>();
        var outline = new GameObject("Highlight", go.Transform).AddComponent<Outline>();
        var lockSurface = new GameObject("Lock", go.Transform);
        // The ad button sits under the lock, so it disappears together with the lock once the skin
        // is open.
        var ad = new GameObject("Ad", lockSurface.Transform);
        ad.AddComponent<Image>();
        var item = go.AddComponent<CollectionItem>();
        item.Setup(id, button, outline, lockSurface, ad.AddComponent<Button>());
        return item;
    }

    /// <summary>
    /// Hidden items may carry an id as well, so only active ones count. Single fails if two visible
    /// items share the id.
    /// </summary>
    private CollectionItem ItemFor(int id) => _items.Single(i => i.ItemId == id && i.GameObject.ActiveSelf);

    /// <summary>Per item in page order: id, then L locked / U unlocked, * when outlined, or "-" when hidden.</summary>
    private string Grid() => string.Join(" ", _genre.Pages.SelectMany(p => p.Items).Select(i =>
        !i.GameObject.ActiveSelf ? "-" : $"{i.ItemId}{(i.IsActive ? "U" : "L")}{(i.IsSelected ? "*" : "")}"));

    /// <summary>
    /// In the second case the four skins fill the first four items; the fifth has authored id 9, no
    /// skin's, and hides, while the sixth has authored id 3 and shows skin 3 a second time.
    /// </summary>
    [Theory]
    [InlineData(6, new int[0], "0U* 3L 5L 7L - -")]         // spare items stay hidden
    [InlineData(6, new[] { 9, 9, 9, 9, 9, 3 }, "0U* 3L 5L 7L - 3L")] // …unless their authored id is a skin's
    [InlineData(2, new int[0], "0U* 3L")]                    // more skins than items: the rest get none
    public void The_grid_shows_the_skins_in_order_with_locks_and_the_selection(int itemCount, int[] authored, string grid)
    {
        CreateGrid(itemCount, authored);
        Assert.Equal(grid, Grid());
        // First and not Single, because two items can show skin 3. The icon's name proves that the
        // picture belongs to the id and not to the position.
        Assert.Equal("icon3", _items.First(i => i.ItemId == 3).Button!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void An_unlock_made_elsewhere_removes_the_lock_at_once_and_a_selection_moves_the_outline()
    {
        CreateGrid(4);

        // No frame is stepped between the unlock and the check, so the item has to react to the
        // setter's change directly.
        _setter.Unlock(5);
        Assert.Equal("0U* 3L 5U 7L", Grid());
        Assert.True(ItemFor(5).Button!.Interactable);

        _setter.Select(5);
        // Moving the selection shifts the outline only; skin 0 stays unlocked.
        Assert.Equal("0U 3L 5U* 7L", Grid());
    }

    [Fact]
    public void Tapping_an_unlocked_item_selects_its_skin_and_a_locked_one_cannot_be_tapped()
    {
        CreateGrid(4);
        _setter.Unlock(7);

        // Skin 3 is still locked, so the press must leave the default selection of 0 in place.
        ItemFor(3).Button!.Press();
        Assert.Equal(0, _setter.SelectedSkinId);

        ItemFor(7).Button!.Press();
        Assert.Equal(7, _setter.SelectedSkinId);
        Assert.Equal("0U 3L 5L 7U*", Grid());
        // The choice must also reach storage, under the key given to Setup.
        Assert.Equal(7, Preferences.GetInt("TestPenSelected"));
    }

    [Theory]
    [InlineData(true, "0U 3L 5U* 7L", 5)]
    [InlineData(false, "0U* 3L 5L 7L", 0)]
    public void A_rewarded_ad_unlocks_and_selects_a_locked_skin_only_when_it_pays(bool rewarded, string grid, int selected)
    {
        var sdk = new FakeAdSdk();
        // The fake is installed before the ad components are created, since they are the ones that
        // use it.
        GameServices.AdMediation = sdk;
        CreateEventLog();
        var ads = new GameObject("Ads");
        ads.AddComponent<RewardIntegrator>();
        ads.AddComponent<MediationAdManager>().SetAdUnits(new AdUnits(null, ["R0"], null));
        CreateGrid(4);
        sdk.Initialized();
        // The ad has to be loaded before the press, or there would be nothing to show.
        sdk.RewardedLoaded("R0");

        ItemFor(5).AdButton!.Press();
        Assert.Contains("show-rwd R0", sdk.Calls);
        // The reward callback comes before the ad is hidden; without it the same sequence stands
        // for a player who closed the ad early.
        if (rewarded) sdk.RewardedReward("R0");
        sdk.RewardedHidden("R0");
        // Leaves a few frames for the outcome to reach the skin setter.
        Host.Step(3);

        Assert.Equal(grid, Grid());
        Assert.Equal(selected, _setter.SelectedSkinId);
        // Despite the name of the event, it is expected only when the reward was paid, not
        // whenever the ad was on screen.
        Assert.Equal(rewarded, Product.Events.Contains("pen_skin_rwd_shown"));
    }

    [Fact]
    public void The_open_button_shows_the_screen_and_its_close_button_hides_both()
    {
        var open = new GameObject("Open").AddComponent<Button>();
        var panel = new GameObject("Panel", null, active: false);
        var close = new GameObject("Close", panel.Transform).AddComponent<Button>();
        var list = new GameObject("List").AddComponent<CollectionList>();
        list.openBtn = open;
        list.closeBtn = close;
        list.collectionPanel = panel;
        // The buttons are assigned after the component is created, so a frame has to pass before
        // presses are handled.
        Host.Step();

        open.Press();
        Assert.True(panel.ActiveSelf);
        close.Press();
        Assert.False(panel.ActiveSelf);
        // ActiveSelf ignores the parent, so this shows that the close button itself was switched
        // off, and opening must switch it on again.
        Assert.False(close.GameObject.ActiveSelf);
        open.Press();
        Assert.True(close.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Steps a frame so the stored list is read; anything a test wants loaded has to be in
    /// Preferences before this call.
    /// </summary>
    private CollectionSkinUnlockedList CreateUnlockedList()
    {
        var list = new GameObject("Album").AddComponent<CollectionSkinUnlockedList>();
        Host.Step();
        return list;
    }

    [Fact]
    public void The_album_list_starts_as_0_and_stores_additions_in_order_once_each()
    {
        var list = CreateUnlockedList();
        Assert.Equal([0], list.Value);
        // Falling back to the default must not write it to storage.
        Assert.Empty(Prefs.Writes);

        list.Add(3);
        list.Add(5);
        list.Add(3);

        // Three additions make two writes, because the repeated 3 changes nothing.
        Assert.Equal(["SKIN_CHARACTER_UNLOCKED=0,3", "SKIN_CHARACTER_UNLOCKED=0,3,5"], Prefs.Writes);
        Assert.Equal([0, 3, 5], list.Value);
    }

    /// <summary>
    /// One bad entry discards the whole list: "4,x" does not keep its 4, and "0,,3" does not keep
    /// its 3.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0,,3")]
    [InlineData("zero")]
    [InlineData("4,x")]
    public void An_empty_or_unreadable_album_list_reads_as_the_default(string stored)
    {
        Preferences.SetString("SKIN_CHARACTER_UNLOCKED", stored);

        var list = CreateUnlockedList();
        // Adding to the default replaces the unreadable text in storage with a valid list.
        list.Add(2);

        Assert.Equal([0, 2], list.Value);
        Assert.Equal("0,2", Preferences.GetString("SKIN_CHARACTER_UNLOCKED"));
    }

    [Fact]
    public void The_album_selection_is_written_on_the_first_frame_and_then_only_when_it_changes()
    {
        Preferences.SetInt("SKIN_CHARACTER", 4);
        // Removes the write made by the test's own setup, so only those of the component are
        // compared.
        Prefs.Writes.Clear();
        var selected = new GameObject("Album").AddComponent<CollectionSkinSelected>();
        Host.Step();

        // Setting the value it already has must not write; the first entry expected below comes
        // from the first frame.
        selected.Set(4);
        selected.Set(6);

        Assert.Equal(["SKIN_CHARACTER=4", "SKIN_CHARACTER=6"], Prefs.Writes);
        Assert.Equal(6, selected.Value);
    }
}
