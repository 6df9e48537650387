using System.Numerics;
using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using Xunit;

namespace DailyDoodle.Tests.Navigation;

public sealed class InfiniteVerticalGridScrollTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Dictionary<RectTransform, int> _announced = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A window whose top edge is local y 0 of the content's parent, the content anchored there.</summary>
    private InfiniteVerticalGridScroll Grid(float windowHeight = 1000, float contentWidth = 330, Vector2? cell = null,
        Vector2? spacing = null, int maxCount = 100, string[]? templates = null, ScrollMovement movement = ScrollMovement.Unrestricted)
    {
        var canvas = Canvas.Create("Canvas");
        var view = new GameObject("Scroll", canvas.Transform, active: false);
        view.Transform.Pivot = new Vector2(0.5f, 1);
        view.Transform.SizeDelta = new Vector2(contentWidth, windowHeight);
        view.AddComponent<Image>().Color = Color.Clear;

        var content = new GameObject("Content", view.Transform);
        var ct = content.Transform;
        ct.AnchorMin = ct.AnchorMax = ct.Pivot = new Vector2(0.5f, 1);
        ct.SizeDelta = new Vector2(contentWidth, 0);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell ?? new Vector2(100, 200);
        grid.Spacing = spacing ?? new Vector2(10, 10);
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        foreach (var name in templates ?? ["Item"])
            new GameObject(name, ct).AddComponent<Image>();

        var scroll = view.AddComponent<InfiniteVerticalGridScroll>();
        scroll.Content = ct;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.MaxCount = maxCount;
        scroll.initOnAwake = true;
        scroll.OnCreatedNewItem += (index, item) => _announced[item] = index;
        view.SetActive(true);
        return scroll;
    }

    private static RectTransform ContentOf(InfiniteVerticalGridScroll s) => s.Content!;

    /// <summary>List indices of the existing items, in child order, as they were announced.</summary>
    /// <summary>Whether an item still shows the day it showed: not taken out, nor shown again for another.</summary>
    private bool StillShows(RectTransform item, int index) =>
        !item.GameObject.IsDestroyed && item.GameObject.ActiveSelf && _announced[item] == index;

    private List<int> Indices(InfiniteVerticalGridScroll s) => s.CurrentItems().Select(i => _announced[i]).ToList();

    private static void AssertContiguous(InfiniteVerticalGridScroll s, List<int> indices)
    {
        Assert.Equal(Enumerable.Range(s.startViewIndex, s.endViewIndex - s.startViewIndex), indices);
    }

    [Theory]
    [InlineData(100, 15, 15)] // five rows of three fill a 1000-high window with 210-high rows
    [InlineData(7, 7, 7)]     // the last row holds index 6 alone
    public void Init_fills_the_window_with_rows_up_to_the_list_length(int maxCount, int expectedItems, int expectedEnd)
    {
        var scroll = Grid(maxCount: maxCount);

        Assert.Equal(expectedItems, scroll.CurrentItems().Count);
        Assert.Equal(0, scroll.startViewIndex);
        Assert.Equal(expectedEnd, scroll.endViewIndex);
        AssertContiguous(scroll, Indices(scroll));
    }

    [Fact]
    public void A_short_list_makes_no_further_row_however_long_it_runs()
    {
        var scroll = Grid(maxCount: 7);
        _host.Step(30);

        Assert.Equal(Enumerable.Range(0, 7), Indices(scroll));
        Assert.Equal(7, scroll.endViewIndex);
    }

    [Theory]
    [InlineData(330, 3)]
    [InlineData(320, 2)] // 320 / 110 truncates to 2
    [InlineData(100, 0)] // not even one cell fits: an empty view
    public void Items_per_row_are_the_content_width_over_cell_plus_spacing(float contentWidth, int expected)
    {
        var scroll = Grid(contentWidth: contentWidth);

        Assert.Equal(expected, scroll.HorizontalCount);
        Assert.Equal(expected * 5, scroll.CurrentItems().Count);
    }

    [Fact]
    public void Templates_repeat_in_a_fixed_cycle_starting_with_the_later_child()
    {
        var scroll = Grid(templates: ["A", "B"]);

        var names = scroll.CurrentItems().Select(i => i.GameObject.Name).Take(5);
        Assert.Equal(["B", "A", "B", "A", "B"], names);
    }

    [Fact]
    public void Scrolling_down_recycles_rows_without_moving_what_is_shown()
    {
        var scroll = Grid();
        _host.Step();
        var content = ContentOf(scroll);
        var watched = scroll.CurrentItems()[13]; // index 13, near the bottom edge at the start
        int watchedIndex = _announced[watched];
        float before = watched.Position.Y;

        const float step = 40;
        for (int frame = 0; frame < 60; frame++)
        {
            content.LocalPosition += new Vector3(0, step, 0);
            _host.Step();
            // the rows left reach past the window's bottom edge: none was taken away while showing
            Assert.True(content.Size.Y - content.LocalPosition.Y >= 1000, $"window uncovered in frame {frame}");
            if (StillShows(watched, watchedIndex))
                Assert.Equal(before + step * (frame + 1), watched.Position.Y, 2);
        }
        _host.Step(5);

        Assert.True(scroll.startViewIndex > 0, "rows above the window were removed");
        Assert.Equal(0, scroll.startViewIndex % 3);
        AssertContiguous(scroll, Indices(scroll));
        foreach (var item in scroll.CurrentItems())
            Assert.InRange(item.LocalPosition.Y + content.LocalPosition.Y, -(1000 + 2 * 210), 1000 + 210);
    }

    [Fact]
    public void Scrolling_back_up_recreates_the_rows_above_with_their_own_indices()
    {
        var scroll = Grid();
        _host.Step();
        var content = ContentOf(scroll);
        for (int frame = 0; frame < 60; frame++) { content.LocalPosition += new Vector3(0, 40, 0); _host.Step(); }
        int startAfterDown = scroll.startViewIndex;
        Assert.True(startAfterDown >= 6);

        var recreated = new List<int>();
        scroll.OnCreatedNewItem += (index, _) => recreated.Add(index);
        while (content.LocalPosition.Y > 0)
        {
            content.LocalPosition -= new Vector3(0, Math.Min(40, content.LocalPosition.Y), 0);
            _host.Step();
        }
        _host.Step(5);

        Assert.Equal(0, scroll.startViewIndex);
        Assert.Equal(Enumerable.Range(0, startAfterDown).Reverse(), recreated.Where(i => i < startAfterDown));
        AssertContiguous(scroll, Indices(scroll));
        // at the top of the list a window near the start makes nothing more
        int count = scroll.CurrentItems().Count;
        _host.Step(3);
        Assert.Equal(count, scroll.CurrentItems().Count);
    }

    [Fact]
    public void A_drag_keeps_the_rows_under_the_pointer_while_rows_come_and_go()
    {
        var scroll = Grid(windowHeight: 600, movement: ScrollMovement.Elastic);
        scroll.Inertia = false;
        _host.Step();
        // the window spans world y 0 down to -600
        var pointer = new Vector2(0, -500);
        _host.PointerDown(pointer);
        _host.Step();
        int removals = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            var before = scroll.CurrentItems().ToDictionary(i => i, i => (y: i.Position.Y, index: _announced[i]));
            int start = scroll.startViewIndex;
            pointer.Y += 30;
            _host.PointerMove(pointer);
            _host.Step();
            if (scroll.startViewIndex != start) removals++;
            foreach (var (item, (y, index)) in before)
                if (StillShows(item, index))
                    // about the pointer's step (the elastic edge may hold a little back and then catch up);
                    // an undone recycling shift would jump by a whole row of 210
                    Assert.InRange(item.Position.Y - y, -0.5f, 60f);
        }
        _host.PointerUp(pointer);
        _host.Step();

        Assert.True(removals >= 3, $"the drag went far enough to remove rows ({removals})");
        AssertContiguous(scroll, Indices(scroll));
    }

    [Fact]
    public void Rows_taken_out_are_shown_again_instead_of_copied_anew()
    {
        var scroll = Grid();
        _host.Step();
        var content = ContentOf(scroll);
        for (int frame = 0; frame < 200; frame++)
        {
            // far down and back: rows leave and come at both ends
            content.LocalPosition += new Vector3(0, frame < 100 ? 60 : -60, 0);
            _host.Step();
        }
        int shown = scroll.CurrentItems().Count;
        // every item object ever made is one on screen now or one waiting; a copy per row would make dozens
        Assert.True(_announced.Keys.Distinct().Count() <= shown + scroll.SpareCount, $"{_announced.Count} made for {shown} shown");
        // a few rows wait at most (both ends turn over as the direction changes); fresh copies would be over a hundred
        Assert.True(_announced.Count <= shown + 4 * 3, $"{_announced.Count} items made for {shown} shown");
        AssertContiguous(scroll, Indices(scroll));
    }
}
