/*
 * Drives the stage list through a headless host whose frames the tests step by hand, and checks
 * which tiles are built, what they show and what a press publishes. The constructor builds the
 * list with its open button and collects published indexes in _pressed. A test sets its state,
 * mainly ClearedStageLevel, steps the host, calls Open and then reads the live tiles through
 * Items, Item, Shown or TopShown. Item indexes start at 0 and days at 1, so index 2 is day 3. With
 * n days cleared, indexes below n are solved, n is today and later ones are locked.
 */
using DailyDoodle.Navigation;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;
using R3;
using Xunit;

namespace DailyDoodle.Tests.Navigation;

public sealed class StageListManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no tile, press or scroll position
    /// carries over. The field initialiser runs before the constructor body, which creates its
    /// objects in the fixture's host.
    /// </summary>
    private readonly GameFixture _fixture = new(draw: true, fakeRemoteConfig: false);
    private HeadlessHost _host => _fixture.Host;
    private readonly Button _openButton;
    private readonly StageListManager _manager;
    /// <summary>
    /// Published indexes in order of arrival; still being empty after a press proves that the press
    /// opened nothing.
    /// </summary>
    private readonly List<int> _pressed = new();

    public StageListManagerTests()
    {
        var canvas = Canvas.Create("Canvas");
        _openButton = new GameObject("Open", canvas.Transform).AddComponent<Button>();
        _manager = StageListScreen.Build(canvas.Transform, _openButton, StageTiles.Resolver).Manager;
        _manager.OnClickOne.Subscribe(_pressed.Add);
    }

    public void Dispose() => _fixture.Dispose();

    private InfiniteVerticalGridScroll List => _manager.StageList!;

    /// <summary>
    /// A fresh snapshot in the order CurrentItems gives. Some tests compare that order with a
    /// rising run of indexes, so sorting here would hide a misplaced tile.
    /// </summary>
    private List<GridItem> Items() => List.CurrentItems().Select(i => i.GameObject.GetComponent<GridItem>()!).ToList();

    /// <summary>
    /// Single throws when the tile is not built or when two tiles carry the same index, so each
    /// lookup is also a check.
    /// </summary>
    private GridItem Item(int index) => Items().Single(i => i.Index == index);

    /// <summary>
    /// Presses the button and runs one frame. Tests that need scrolling or pictures to settle step
    /// further themselves.
    /// </summary>
    private void Open()
    {
        _openButton.Press();
        _host.Step();
    }

    /// <summary>
    /// The first locked index is cleared + 1: with 3 cleared, indexes 0 to 3 are open and 4 is
    /// locked. With 11 cleared, all twelve tiles built at the top are open.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]   // days 1 to 4 open, day 5 on locked
    [InlineData(11, 12)] // every built tile open
    public void Tiles_beyond_the_first_unsolved_day_are_locked(int cleared, int open)
    {
        ClearedStageLevel.Value = cleared;
        _host.Step();
        Open();

        var items = Items();
        Assert.Equal(Enumerable.Range(0, items.Count), items.Select(i => i.Index));
        foreach (var item in items)
        {
            bool locked = item.Index >= open;
            Assert.Equal(locked, item.LockShown);
            Assert.Equal(!locked, item.Interactable);
        }
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Day 3")]
    [InlineData(SystemLanguage.ChineseSimplified, "第3天")]
    [InlineData(SystemLanguage.Chinese, "第3天")]
    [InlineData(SystemLanguage.Japanese, "3日目")]
    public void Each_tile_shows_the_day_caption_of_its_level(SystemLanguage language, string expected)
    {
        ((FixedHostServices)_host.Engine.Host).SystemLanguage = language;
        _host.Step();
        Open();

        Assert.Equal(expected, Item(2).Title!.Value);
    }

    [Fact]
    public void Pressing_an_open_tile_closes_the_list_and_publishes_its_index()
    {
        ClearedStageLevel.Value = 3;
        _host.Step();
        Open();

        // Index 5 is locked with three days cleared. It is pressed first, while _pressed is empty,
        // so the single entry found later can only come from index 2.
        Item(5).Button!.Press();
        Assert.Empty(_pressed);
        Assert.True(List.GameObject.ActiveSelf);

        Item(2).Button!.Press();
        Assert.Equal([2], _pressed);
        Assert.False(List.GameObject.ActiveSelf);
    }

    [Fact]
    public void Reopening_unlocks_days_cleared_since_without_rebuilding_their_tiles()
    {
        ClearedStageLevel.Value = 3;
        _host.Step();
        Open();
        // Index 4 is day 5, the first locked one with three days cleared. Clearing a fourth makes
        // it today, and the tile object already built must change its look.
        var fifth = Item(4);
        Assert.True(fifth.LockShown);

        _manager.SetActive(false);
        ClearedStageLevel.Value = 4;
        Open();

        Assert.Same(fifth, Item(4));
        Assert.False(fifth.LockShown);
        Assert.True(fifth.Interactable);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(20_000)]
    [InlineData(2_000_000)]
    public void The_live_tiles_are_as_many_whatever_the_list_length_and_wherever_it_is_scrolled(int days)
    {
        // The list takes its length from the store's ids, so one id per day is enough. MaxCount
        // follows only on the second frame, hence the two steps.
        var store = new GameObject("Store").AddComponent<RemoteConfigDataStore>();
        store.StageIdList.Value = Enumerable.Range(1, days).ToList();
        _host.Step(2);
        Assert.Equal(days, List.MaxCount);
        Open();
        int atTop = Items().Count;

        var content = List.Content!;
        int most = atTop;
        // Moves the content 360 × 60 = 21,600 units and keeps the peak, because the number of live
        // tiles varies from frame to frame while rows are recycled.
        for (int frame = 0; frame < 360; frame++)
        {
            content.LocalPosition += new System.Numerics.Vector3(0, 60, 0);
            _host.Step();
            most = Math.Max(most, Items().Count);
        }

        // a window's worth of rows and the few rows being recycled around it, never a tile per day
        Assert.Equal(LiveTilesAtTop, atTop);
        Assert.InRange(most, atTop, MostLiveTiles);
        // Without this the test could pass on a list that never moved, whose tile count would
        // trivially stay the same.
        Assert.True(Items().Min(i => i.Index) > 0, "the list was not scrolled");
    }

    [Fact]
    public void Reopening_after_scrolling_far_away_reuses_the_tiles_instead_of_keeping_discarded_ones()
    {
        ClearedStageLevel.Value = 40;
        _host.Step(2);
        Open();
        _host.Step(5);
        int copies = 0, wired = 0;
        for (int round = 0; round < 6; round++)
        {
            // far enough that today's tile is no longer built: the reopening rebuilds the view
            for (int page = 0; page < 3; page++) { Keyboard.Report(Key.PageUp); _host.Step(30); }
            // Confirms the premise of the round: today's tile is really gone, so finding index 40
            // after reopening means that the view was built again.
            Assert.DoesNotContain(Items(), i => i.Index == 40);
            _manager.SetActive(false);
            _host.Step();
            Open();
            _host.Step(5);
            Assert.Contains(Items(), i => i.Index == 40);
            // The first round may still add copies and wire tiles, so its totals are the baseline.
            // The five rounds after it must add none.
            if (round == 0) (copies, wired) = (List.CopiesKnown, _manager.WiredCount);
        }
        Assert.Equal(copies, List.CopiesKnown);
        Assert.Equal(wired, _manager.WiredCount);
    }

    [Fact]
    public void Paging_back_through_many_solved_days_leaves_no_tile_without_its_picture()
    {
        _host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder());
        ClearedStageLevel.Value = 90;
        _host.Step(2);
        Open();
        for (int page = 0; page < 6; page++)
        {
            Keyboard.Report(Key.PageUp);
            // Stepping the host advances game time only; the sleep gives the thumbnail workers
            // real time between frames.
            for (int frame = 0; frame < 30; frame++) { _host.Step(); Thread.Sleep(1); }
        }
        // the thumbnails are made on workers: give them real time on a busy machine
        var waited = System.Diagnostics.Stopwatch.StartNew();
        List<int> blank;
        // Checks at least once and stops as soon as no tile is blank, or after 20 real seconds. On
        // a timeout the assertion below lists the indexes still blank. A tile counts as blank when
        // its picture, sprite or texture is null, and also when its texture has been disposed.
        do
        {
            _host.Step();
            Thread.Sleep(5);
            blank = Items().Where(i => Shown(i.Index) && !i.LockShown)
                .Where(i => i.GetComponent<StageTile>()!.Picture is not { Sprite.Texture.IsDisposed: false })
                .Select(i => i.Index).ToList();
        } while (blank.Count > 0 && waited.Elapsed.TotalSeconds < 20);
        Assert.True(Items().Min(i => i.Index) < 60, "the list did not page back");
        Assert.Empty(blank);
    }

    // four rows of three at the top; nine rows at most while it is scrolled 60 a frame for 360 frames
    private const int LiveTilesAtTop = 12;
    private const int MostLiveTiles = 27;

    [Fact]
    public void The_list_is_as_long_as_the_stage_order_one_frame_after_the_first_and_after_each_fetch()
    {
        var remote = new FakeRemoteConfig();
        remote.Server["StageIdList"] = string.Join(",", Enumerable.Range(1, 30));
        // The fake goes in before the store exists, so the fetch finds its 30 ids. Until then the
        // store's own 120 ids decide the length.
        GameServices.RemoteConfig = remote;
        var store = new GameObject("Store").AddComponent<RemoteConfigDataStore>();
        store.StageIdList.Value = Enumerable.Range(1, 120).ToList();

        _host.Step();
        Assert.Equal(100, List.MaxCount); // the grid's own until the task's frame has passed
        _host.Step();
        Assert.Equal(120, List.MaxCount);

        // RunUntil stops on the frame that reports the fetch. The list must still hold 120 there
        // and drop to 30 shortly after, which shows that it follows the fetch with a delay.
        Assert.True(_host.RunUntil(() => store.IsAlreadyFetched, 2));
        Assert.Equal(120, List.MaxCount);
        Assert.True(_host.RunUntil(() => List.MaxCount == 30, 0.1f));
    }

    private static System.Numerics.Vector2 Centre(RectTransform t)
    {
        // Corners 0 and 2 lie opposite each other, so their average is the middle even when the
        // tile is rotated.
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        t.GetWorldCorners(c);
        return (c[0] + c[2]) / 2;
    }

    // a tile whose middle is inside the list's window
    private bool Shown(int index) => List.CurrentItems().Any(i => i.GameObject.GetComponent<GridItem>()!.Index == index
        && List.RectTransform.ContainsWorldPoint(Centre(i)));

    /// <summary>
    /// The grid's own length is 100, so 0 and 99 are its two ends, where there are no days before
    /// or after today to scroll to.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(99)]
    public void The_list_opens_at_today_with_the_days_before_it_a_scroll_away(int cleared)
    {
        ClearedStageLevel.Value = cleared;
        _host.Step(2);
        Open();
        _host.Step(10);

        Assert.True(Shown(cleared), $"today (item {cleared}) is not on screen");
        var items = Items();
        Assert.Equal(Enumerable.Range(items[0].Index, items.Count), items.Select(i => i.Index));
        Assert.False(Item(cleared).LockShown);
        if (cleared > 0) Assert.True(Item(cleared - 1).CheckShown);
        Assert.False(Item(cleared).CheckShown);
    }

    /// <summary>
    /// The inputs are lambdas so that they are reported once the list is open, not when the data is
    /// built. The flag is true when the input should bring later days, that is, raise the top
    /// index.
    /// </summary>
    public static TheoryData<string, Action, bool> Scrolls => new()
    {
        { "wheel towards the player", () => Keyboard.ReportWheel(-3), true },
        { "wheel away", () => Keyboard.ReportWheel(3), false },
        { "page down", () => Keyboard.Report(Key.PageDown), true },
        { "page up", () => Keyboard.Report(Key.PageUp), false },
        { "arrow down", () => Keyboard.Report(Key.Down), true },
        { "arrow up", () => Keyboard.Report(Key.Up), false },
    };

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void The_wheel_the_page_keys_and_the_arrows_scroll_the_list(string how, Action input, bool later)
    {
        ClearedStageLevel.Value = 40;
        _host.Step(2);
        Open();
        // Lets the opening settle before the top item is read, so that a change seen later comes
        // from the input. Starting at index 40 leaves room to scroll both ways.
        _host.Step(20);
        int top = TopShown();
        input();
        _host.Step(40);
        int after = TopShown();
        Assert.True(later ? after > top : after < top, $"{how}: top item {top} → {after}");
    }

    // the first item whose tile is inside the window
    private int TopShown() => Items().Where(i => Shown(i.Index)).Min(i => i.Index);

    [Fact]
    public void A_locked_tile_bumps_with_a_thud_and_opens_nothing()
    {
        ClearedStageLevel.Value = 2;
        _host.Step();
        Open();
        var locked = Item(5);
        // The sound counter is compared with its value before the click, so plays from opening the
        // list do not matter.
        int thuds = GameServices.Sound.Plays(SoundCue.LockedBump);
        // Clicks at the tile's position through the host instead of calling Press, so the pointer
        // has to find the locked tile itself.
        _host.Click(Centre(locked.RectTransform));
        _host.Step();
        Assert.True(locked.GetComponent<StageTile>()!.Bumping);
        Assert.Equal(thuds + 1, GameServices.Sound.Plays(SoundCue.LockedBump));
        Assert.Empty(_pressed);
        Assert.True(List.GameObject.ActiveSelf);
        _host.Advance(0.5f);
        Assert.False(locked.GetComponent<StageTile>()!.Bumping);
        Assert.Equal(0f, locked.Transform.LocalRotation);
    }

    [Fact]
    public void Solved_days_show_their_solved_picture_and_today_and_later_days_the_unsolved_one()
    {
        ClearedStageLevel.Value = 3;
        _host.Step();
        Open();
        _host.Step(2);
        foreach (var item in Items().Where(i => i.Index <= 5))
            Assert.Equal(item.Index < 3, item.GetComponent<StageTile>()!.ShowsSolvedPicture);
    }

    [Fact]
    public void Solved_tiles_wear_their_best_stars_a_day_without_a_record_none_and_an_opening_reads_them_again()
    {
        var jan = new DateOnly(2027, 1, 3);
        DayRecords.Record(1, 3, jan);
        DayRecords.Record(2, 1, jan);
        DayRecords.Record(4, 2, jan); // a record beyond the cleared level is not a solved tile's
        ClearedStageLevel.Value = 3;  // day 3 was solved before stars were kept
        _host.Step();
        Open();
        _host.Step(2);
        // Index 0 is day 1, so the expected 3, 1, 0, 0 are two recorded days, a solved day without
        // a record, and today, whose record must not show yet.
        int Stars(int index) => Item(index).GetComponent<StageTile>()!.StarsShown;
        Assert.Equal([3, 1, 0, 0], Enumerable.Range(0, 4).Select(Stars));

        _manager.SetActive(false);
        // Recorded while the list is closed: day 2 goes from one star to three, and only the next
        // opening can bring that to the tile.
        DayRecords.Record(2, 3, jan);
        Open();
        _host.Step(2);
        Assert.Equal(3, Stars(1));
    }
}
