using DailyDoodle.Navigation;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;
using R3;
using Xunit;

namespace DailyDoodle.Tests.Navigation;

public sealed class StageListManagerTests : IDisposable
{
    private readonly GameFixture _fixture = new(draw: true, fakeRemoteConfig: false);
    private HeadlessHost _host => _fixture.Host;
    private readonly Button _openButton;
    private readonly StageListManager _manager;
    private readonly List<int> _pressed = new();

    public StageListManagerTests()
    {
        var canvas = Canvas.Create("Canvas");
        _openButton = new GameObject("Open", canvas.Transform).AddComponent<Button>();
        _manager = StageListScreen.Build(canvas.Transform, _openButton);
        _manager.OnClickOne.Subscribe(_pressed.Add);
    }

    public void Dispose() => _fixture.Dispose();

    private InfiniteVerticalGridScroll List => _manager.StageList!;

    private List<GridItem> Items() => List.CurrentItems().Select(i => i.GameObject.GetComponent<GridItem>()!).ToList();

    private GridItem Item(int index) => Items().Single(i => i.Index == index);

    private void Open()
    {
        _openButton.Press();
        _host.Step();
    }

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
    [InlineData(SystemLanguage.ChineseSimplified, "Day 3")]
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
        var fifth = Item(4);
        Assert.True(fifth.LockShown);

        _manager.SetActive(false);
        ClearedStageLevel.Value = 4;
        Open();

        Assert.Same(fifth, Item(4));
        Assert.False(fifth.LockShown);
        Assert.True(fifth.Interactable);
    }

    [Fact]
    public void The_list_is_as_long_as_the_stage_order_one_frame_after_the_first_and_after_each_fetch()
    {
        var remote = new FakeRemoteConfig();
        remote.Server["StageIdList"] = string.Join(",", Enumerable.Range(1, 30));
        GameServices.RemoteConfig = remote;
        var store = new GameObject("Store").AddComponent<RemoteConfigDataStore>();
        store.StageIdList.Value = Enumerable.Range(1, 120).ToList();

        _host.Step();
        Assert.Equal(100, List.MaxCount); // the grid's own until the task's frame has passed
        _host.Step();
        Assert.Equal(120, List.MaxCount);

        Assert.True(_host.RunUntil(() => store.IsAlreadyFetched, 2));
        Assert.Equal(120, List.MaxCount);
        Assert.True(_host.RunUntil(() => List.MaxCount == 30, 0.1f));
    }
}
