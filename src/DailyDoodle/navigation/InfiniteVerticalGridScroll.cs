using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Navigation;

/// <summary>
/// The recycling scroll view as a vertical grid: rows of <c>horizontalCount</c> items, list indices
/// 0 to <see cref="MaxCount"/> − 1. The content is anchored at the top of the window (local y 0 of its
/// parent) and grows downwards; its grid and size fitter lay the rows out.
/// </summary>
public sealed class InfiniteVerticalGridScroll : InfiniteScroll
{
    public int MaxCount = 100;
    public int startViewIndex;
    public int endViewIndex;

    /// <summary>Told about every created item, with its list index.</summary>
    public event Action<int, RectTransform>? OnCreatedNewItem;

    private GridLayoutGroup? grid;
    private int horizontalCount;

    private GridLayoutGroup? Grid => grid ??= Content?.GameObject.GetComponent<GridLayoutGroup>();

    /// <summary>Row height: cell height plus vertical spacing.</summary>
    private float RowHeight => Grid is { } g ? g.CellSize.Y + g.Spacing.Y : 0;

    /// <summary>Items per row, once known (0 before the first row is made or removed).</summary>
    internal int HorizontalCount => horizontalCount;

    protected override float GetSize(RectTransform? item) => RowHeight;
    protected override float GetDimension(Vector2 vector) => vector.Y;
    protected override Vector2 GetVector(float value) => new(0, value);
    protected override float GetPos(RectTransform item) => item.LocalPosition.Y + Content!.LocalPosition.Y;
    protected override float OneOrMinusOne() => 1;

    private void ComputeHorizontalCountIfNeeded()
    {
        if (horizontalCount != 0 || Grid is not { } g || Content is null) return;
        float step = g.CellSize.X + g.Spacing.X;
        if (step > 0) horizontalCount = (int)(Content.Size.X / step);
    }

    protected override RectTransform? NewItemAtEnd()
    {
        ComputeHorizontalCountIfNeeded();
        if (templateItems.Length == 0) return null;
        RectTransform? last = null;
        for (int made = 0; made < horizontalCount && endViewIndex <= MaxCount - 1; made++)
        {
            var item = InstantiateNextItem(itemTypeEnd);
            OnCreatedNewItem?.Invoke(endViewIndex, item);
            Add(ref itemTypeEnd);
            last = item;
        }
        return last;
    }

    protected override RectTransform? NewItemAtStart()
    {
        ComputeHorizontalCountIfNeeded();
        if (horizontalCount < 1 || startViewIndex < 1 || templateItems.Length == 0) return null;
        RectTransform? item = null;
        int made = 0;
        do
        {
            Subtract(ref itemTypeStart);
            item = InstantiateNextItem(itemTypeStart);
            item.SetAsFirstSibling();
            OnCreatedNewItem?.Invoke(startViewIndex, item);
            made++;
        } while (made < horizontalCount && startViewIndex > 0);
        // the rows already shown stay where they were on screen
        MoveContent(new Vector2(0, RowHeight));
        return item;
    }

    protected override void RemoveItems()
    {
        ComputeHorizontalCountIfNeeded();
        if (horizontalCount < 1 || Content is null) return;
        float window = t.Size.Y;
        float row = RowHeight;
        // positions as laid out when the pass began: a row shift made mid-pass must not count
        // against the rows still to be tested (it would take a visible bottom row away)
        float scroll = Content.LocalPosition.Y;
        int n = 0;
        foreach (var child in LiveItems())
        {
            float pos = child.LocalPosition.Y + scroll;
            if (pos > window)
            {
                RemoveItem(child);
                if (n % horizontalCount == horizontalCount - 1) MoveContent(new Vector2(0, -row));
                AddOnRemove(ref itemTypeStart);
                startViewIndex++;
            }
            else if (pos < -(window + row))
            {
                RemoveItem(child);
                SubtractOnRemove(ref itemTypeEnd);
                endViewIndex--;
            }
            n++;
        }
    }

    protected override void Subtract(ref int i)
    {
        base.Subtract(ref i);
        startViewIndex--;
    }

    protected override void Add(ref int i)
    {
        base.Add(ref i);
        endViewIndex++;
    }

    private void SubtractOnRemove(ref int i) => base.Subtract(ref i);

    /// <summary>The first index of the rows now built, and one past the last.</summary>
    internal (int First, int End) Shown => (startViewIndex, endViewIndex);

    /// <summary>
    /// Brings the tile of <paramref name="index"/> into view: unless it is built already, the view is rebuilt with
    /// its row second from the top of the window; the rows before it come in above on the next frames, as when scrolling back.
    /// </summary>
    public void JumpTo(int index)
    {
        ComputeHorizontalCountIfNeeded();
        if (!init || Content is null || templateItems.Length == 0 || horizontalCount < 1 || MaxCount < 1) return;
        index = Math.Clamp(index, 0, MaxCount - 1);
        // a tile already built is on screen or a row from it: it keeps its place (and its object)
        if (index >= startViewIndex && index < endViewIndex) return;
        // a row of the days before it above, so the player sees where they came from
        int first = (index / horizontalCount - 1) * horizontalCount;
        // near the end the last rows fill the window, so the view never holds less than a window of rows
        int rowsFit = (int)MathF.Ceiling(t.Size.Y / Math.Max(1, RowHeight));
        int lastRowFirst = (MaxCount - 1) / horizontalCount * horizontalCount;
        first = Math.Max(0, Math.Min(first, lastRowFirst - (rowsFit - 1) * horizontalCount));
        // the tiles are shown again for the new rows, not destroyed and made anew
        PutAsideAll();
        StopMovement();
        _pendingScroll = 0;
        itemTypeStart = itemTypeEnd = 0;
        startViewIndex = endViewIndex = first;
        Content.LocalPosition = new Vector3(Content.LocalPosition.X, 0, Content.LocalPosition.Z);
        float window = t.Size.Y, sum = 0;
        while (sum < window && endViewIndex < MaxCount)
        {
            if (NewItemAtEnd() is null) break;
            sum += RowHeight;
        }
        LayoutRebuilder.ForceRebuild(Content);
    }

    private float _pendingScroll;

    /// <summary>Scrolls smoothly by a distance (positive: on to later days), a little each frame so the rows
    /// are built in time; a scroll asked for while one runs adds to it.</summary>
    public void ScrollBy(float distance)
    {
        if (float.IsFinite(distance)) _pendingScroll += distance;
    }

    /// <summary>Rows the window holds, for a page's scroll.</summary>
    public float PageDistance => Math.Max(RowHeight, MathF.Floor(t.Size.Y / Math.Max(1, RowHeight)) * RowHeight - RowHeight * 0.5f);

    public float RowDistance => RowHeight;

    protected override void LateUpdate()
    {
        if (_pendingScroll != 0 && Content is not null && !IsDragging)
        {
            // at most half a row a frame: the recycler adds one row a frame
            float step = _pendingScroll * Math.Min(1f, Clock.DeltaTime * 14f);
            float limit = RowHeight * 0.5f;
            step = Math.Clamp(step, -limit, limit);
            if (MathF.Abs(_pendingScroll) < 1f) step = _pendingScroll;
            // the ends hold: no scrolling past the first row or the last
            float y = Content.LocalPosition.Y + step;
            float max = Math.Max(0, Content.Size.Y - t.Size.Y);
            bool atStart = startViewIndex == 0 && y < 0, atEnd = endViewIndex >= MaxCount && y > max;
            if (atStart) { y = 0; _pendingScroll = 0; }
            else if (atEnd) { y = max; _pendingScroll = 0; }
            else _pendingScroll -= step;
            Content.LocalPosition = new Vector3(Content.LocalPosition.X, y, Content.LocalPosition.Z);
            StopMovement();
        }
        base.LateUpdate();
    }

    private void AddOnRemove(ref int i) => base.Add(ref i);
}
