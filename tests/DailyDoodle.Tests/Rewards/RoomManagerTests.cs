/*
 * Checks the room screen, where coins buy items one after another: price, buy button, badge, burst
 * effect, opening rules and the counting coin label. CreateRoom stores the level and coin total,
 * builds the whole screen by hand, hands it to the RoomManager through Setup and runs one frame.
 * The tests then press buttons or change coins and tuning, and read back labels, visibility and
 * the stored level. RoomLevel counts the items bought, so it is also the index of the next item.
 */
using System.Numerics;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;
using DailyDoodle.Platform;
using Xunit;

namespace DailyDoodle.Tests.Rewards;

public sealed class RoomManagerTests : RewardsTestBase
{
    /// <summary>
    /// These fields are null until CreateRoom has run, so a test that uses them calls it first.
    /// </summary>
    private RemoteConfigDataStore _config = null!;
    private TotalCoinObserver _coins = null!;
    private RoomManager _room = null!;
    private Button _open = null!, _close = null!, _buy = null!;
    private Animator _buyAnim = null!;
    private Text _need = null!, _total = null!;
    private GameObject _badge = null!, _panel = null!;
    private ParticleSystem _effect = null!;
    private readonly List<RoomManager.RoomSet> _rooms = new();

    /// <summary>Two rooms of three items. Room 0: item 0 has a "CrackerPos" marker, item 1 none, item 2 two (the last counts);
    /// its decoration shows at level 1 only.</summary>
    private void CreateRoom(int level, int coins, bool fetched = true)
    {
        RoomLevel.Value = level;
        // With fetched false the caller must already have created the tuning store, which lets it
        // install its own remote service beforehand.
        if (fetched) _config = CreateConfig();
        _coins = CreateCoins(coins);
        var canvas = Canvas.Create("Play").Transform;
        _open = ButtonAt(canvas, "RoomBtn");
        _panel = new GameObject("RoomPanel", canvas, active: false);
        _close = ButtonAt(_panel.Transform, "Close");
        _buy = ButtonAt(_panel.Transform, "Buy");
        _buyAnim = _buy.GameObject.AddComponent<Animator>();
        _buyAnim.AddState(RoomManager.NORMAL, new AnimationClip(RoomManager.NORMAL, loop: true)
            .Scale("", (0f, Vector3.One), (0.5f, new Vector3(1.1f, 1.1f, 1)), (1f, Vector3.One)));
        _need = new GameObject("Need", _panel.Transform).AddComponent<Text>();
        _total = new GameObject("Total", _panel.Transform).AddComponent<Text>();
        // A child of the open button, yet the tests read its own ActiveSelf, which does not depend
        // on whether the button is shown.
        _badge = new GameObject("Badge", _open.Transform);
        _effect = new GameObject("Burst", canvas).AddComponent<ParticleSystem>();
        for (int r = 0; r < 2; r++)
        {
            var items = new GameObject($"Room{r}", _panel.Transform, active: false);
            var set = new RoomManager.RoomSet { _RoomItemsPanel = items };
            for (int i = 0; i < 3; i++)
            {
                var item = new GameObject($"Item{i}", items.Transform).AddComponent<Image>();
                // Items lie 100 apart, so a burst at the wrong item lands at a clearly different
                // position.
                item.Transform.AnchoredPosition = new Vector2(100 * i, 50);
                set._RoomItems.Add(item);
            }
            Marker(set._RoomItems[0], new Vector2(30, 40));
            Marker(set._RoomItems[2], new Vector2(-5, -5));
            // Its name only begins like the marker's. The burst at item 2 is expected at the (10,
            // 20) of the marker added next, not at this (99, 99).
            new GameObject("CrackerPosition", set._RoomItems[2].Transform).Transform.AnchoredPosition = new Vector2(99, 99);
            Marker(set._RoomItems[2], new Vector2(10, 20));
            set._Visibles.Add(new RoomManager.VisibleSet { StartLevel = 1, EndLevel = 1, Item = new GameObject("Deco", items.Transform) });
            _rooms.Add(set);
        }

        // The holder stays inactive until Setup has passed the references, so the component does
        // not start without them; the step afterwards runs its first frame.
        var holder = new GameObject("RoomManager", canvas, active: false);
        _room = holder.AddComponent<RoomManager>();
        _room.Setup(new RoomManager.Refs(_open, _close, _panel, _rooms, _buy, _buyAnim, _need, _total, _badge, _effect));
        holder.SetActive(true);
        Host.Step();
    }

    private static Button ButtonAt(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private static void Marker(Image item, Vector2 at) =>
        new GameObject("CrackerPos", item.Transform).Transform.AnchoredPosition = at;

    /// <summary>
    /// Drops Z, so positions are compared in the plane only.
    /// </summary>
    private static Vector2 World(Transform t) => new(t.Position.X, t.Position.Y);

    /// <summary>
    /// The price is 100 times the item's number, so level 2 asks 300 for the third item, and having
    /// exactly the price is enough. At level 3 all three items are bought: the label reads 400, but
    /// no amount of coins makes the button usable.
    /// </summary>
    [Theory]
    [InlineData(0, 99, "100", false)]
    [InlineData(0, 100, "100", true)]
    [InlineData(2, 299, "300", false)]
    [InlineData(2, 300, "300", true)]
    [InlineData(3, 100000, "400", false)] // every item bought
    public void The_price_the_buy_button_and_the_badge_follow_the_next_item(int level, int coins, string price, bool buyable)
    {
        CreateRoom(level, coins);

        Assert.Equal(price, _need.Value);
        Assert.Equal(buyable, _room.CanBuy());
        Assert.Equal(buyable, _buy.Interactable);
        Assert.Equal(buyable, _badge.ActiveSelf);
        // The pulse runs at speed 1 while a purchase is possible and is frozen at 0 otherwise.
        Assert.Equal(buyable ? 1f : 0f, _buyAnim.Speed);
        if (!buyable) Assert.Equal(RoomManager.NORMAL, _buyAnim.CurrentStateName); // resting at the start of its pulse
        Assert.Equal(coins.ToString(), _total.Value);
    }

    [Theory]
    [InlineData(0, 100, 30, 40)]  // at the item's marker
    [InlineData(1, 200, 0, 0)]    // no marker: at the item itself
    [InlineData(2, 300, 10, 20)]  // the last of two markers
    public void Buying_spends_the_price_stores_the_level_shows_the_item_and_bursts_there(int level, int price, float dx, float dy)
    {
        // Five coins more than the price leave 5 after the purchase, too few for the next item,
        // which is why the badge must be off at the end.
        CreateRoom(level, price + 5);
        CreateEventLog();
        _panel.SetActive(true);
        var item = _rooms[0]._RoomItems[level];

        _buy.Press();

        Assert.Equal(5, _coins.Coin.Value);
        Assert.Equal(level + 1, RoomLevel.Value);
        Assert.True(item.GameObject.ActiveSelf);
        // The decoration covers level 1 only, so it shows after the first purchase and is hidden
        // after the second and third.
        Assert.Equal(level + 1 == 1, _rooms[0]._Visibles[0].Item!.ActiveSelf);
        Assert.Equal(World(item.Transform) + new Vector2(dx, dy), World(_effect.Transform));
        Assert.True(_effect.ParticleCount > 0);
        // The event carries the level after the purchase: buying at level 0 sends buy_room_item_1.
        Assert.Contains($"buy_room_item_{level + 1}", Product.Events);
        Assert.False(_badge.ActiveSelf);
    }

    /// <summary>
    /// The two refusals differ: one coin short of 100, and plenty of coins with no item left.
    /// </summary>
    [Theory]
    [InlineData(0, 99)]
    [InlineData(3, 5000)]
    public void A_purchase_that_is_not_possible_spends_nothing(int level, int coins)
    {
        CreateRoom(level, coins);
        CreateEventLog();
        _panel.SetActive(true);

        _buy.Interactable = true; // even a forced click does nothing
        _buy.Press();

        Assert.Equal(coins, _coins.Coin.Value);
        Assert.Equal(level, RoomLevel.Value);
        Assert.DoesNotContain(Product.Events, e => e.StartsWith("buy_room_item_"));
    }

    /// <summary>
    /// Both limits are inclusive, so 2 to 3 shows at levels 2 and 3 but not at 1 or 4. An end of -1
    /// means no upper limit, hence visible at 50.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, true)]
    [InlineData(0, -1, 50, true)]
    [InlineData(2, 3, 1, false)]
    [InlineData(2, 3, 2, true)]
    [InlineData(2, 3, 3, true)]
    [InlineData(2, 3, 4, false)]
    public void A_visible_set_shows_its_item_between_its_levels(int start, int end, int level, bool visible)
    {
        // The item starts in the opposite state, so the call has to change it for the case to
        // pass.
        var deco = new GameObject("Deco", null, active: !visible);
        new RoomManager.VisibleSet { StartLevel = start, EndLevel = end, Item = deco }.SetVisibleFromLevel(level);
        Assert.Equal(visible, deco.ActiveSelf);
    }

    [Fact]
    public void Opening_shows_the_bought_items_and_closing_hides_every_room()
    {
        CreateRoom(level: 2, coins: 0);
        // A threshold of 1 asks for 1 - 1 = 0 cleared levels, so the room can be opened straight
        // away; the default of 31 would keep it shut.
        _config.RoomBtnFirstShow.Value = 1f;

        _open.Press();

        Assert.True(_panel.ActiveSelf);
        Assert.True(_rooms[0]._RoomItemsPanel!.ActiveSelf);
        // Level 2 means two items bought, so items 0 and 1 show and item 2 stays hidden.
        Assert.Equal([true, true, false], _rooms[0]._RoomItems.Select(i => i.GameObject.ActiveSelf));
        Assert.False(_rooms[1]._RoomItemsPanel!.ActiveSelf);

        _close.Press();

        Assert.False(_panel.ActiveSelf);
        Assert.False(_rooms[0]._RoomItemsPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(30, true)]
    public void The_room_button_shows_from_RoomBtnFirstShow_minus_one_cleared_levels(int cleared, bool shown)
    {
        CreateRoom(level: 0, coins: 0);
        _config.RoomBtnFirstShow.Value = 11f;
        ClearedStageLevel.Value = cleared;

        _room.ShowOpenBtnIfneed();
        // Open is called directly, without the button, and must still leave the panel closed below
        // the threshold: 11 - 1 = 10, so 9 cleared levels are not enough.
        _room.Open();

        Assert.Equal(shown, _open.GameObject.ActiveSelf);
        Assert.Equal(shown, _panel.ActiveSelf);
    }

    [Fact]
    public void Before_the_tuning_is_fetched_the_button_waits_for_it_and_follows_it_50_ms_later()
    {
        // The fake service is installed before the tuning store is created, so that the store
        // fetches from it.
        var remote = new FakeRemoteConfig();
        remote.Server["RoomBtnFirstShow"] = "1";
        GameServices.RemoteConfig = remote;
        _config = CreateConfig();
        CreateRoom(level: 0, coins: 0, fetched: false);
        _room.ShowOpenBtnIfneed(); // as the stage controller does on its first frame
        Assert.False(_open.GameObject.ActiveSelf); // the default 31 hides it

        Assert.True(Host.RunUntil(() => _config.IsAlreadyFetched));
        // A frame lasts 1/64 s, about 16 ms, so the 50 ms delay cannot be hit exactly. The button
        // must still be hidden after 40 ms and appear within 60 ms more.
        Host.Advance(0.04f);
        Assert.False(_open.GameObject.ActiveSelf);
        Assert.True(Host.RunUntil(() => _open.GameObject.ActiveSelf, 0.06f));
    }

    [Theory]
    [InlineData(100, 110, "105")]
    [InlineData(1000, 900, "950")]
    public void The_room_coin_label_counts_to_each_new_total_over_one_second(int from, int to, string halfway)
    {
        CreateRoom(level: 0, coins: from);

        _coins.Coin.Value = to;
        // The label does not jump when the total changes; it moves only as time advances. Halfway
        // through the second, 100 to 110 reads 105, and counting down works the same way.
        Assert.Equal(from.ToString(), _total.Value);
        Host.Advance(0.5f);
        Assert.Equal(halfway, _total.Value);
        Host.Advance(0.5f);
        Assert.Equal(to.ToString(), _total.Value);
    }

    /// <summary>
    /// The total rises by 1 every 0.05 s, so each change arrives while earlier one-second counts
    /// are still running. It goes from 95 to 105 and passes the price of 100 on the way, which
    /// turns on badge and button; one more second lets the last count finish.
    /// </summary>
    [Fact]
    public void Overlapping_counts_end_on_the_latest_total_and_each_change_updates_badge_and_button()
    {
        CreateRoom(level: 0, coins: 95);

        for (int i = 0; i < 10; i++)
        {
            _coins.Coin.Value += 1;
            Host.Advance(0.05f);
        }
        Assert.True(_badge.ActiveSelf);
        Assert.True(_buy.Interactable);
        Host.Advance(1f);
        Assert.Equal("105", _total.Value);
    }

    /// <summary>
    /// There are two rooms, so 0 and 1 are valid and 2 is the first index past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void A_room_index_outside_the_rooms_uses_room_0(int index)
    {
        // With one item bought the next costs 200, so these coins pay for exactly one purchase and
        // the level ends at 2.
        CreateRoom(level: 1, coins: 200);
        _config.RoomTypeIndex.Value = index;
        _config.RoomBtnFirstShow.Value = 1f;

        _open.Press();
        _buy.Press();

        Assert.True(_rooms[0]._RoomItemsPanel!.ActiveSelf);
        Assert.Equal([true, true, false], _rooms[0]._RoomItems.Select(i => i.GameObject.ActiveSelf));
        Assert.Equal(2, RoomLevel.Value);
    }
}
