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

    private void AddOnRemove(ref int i) => base.Add(ref i);
}
