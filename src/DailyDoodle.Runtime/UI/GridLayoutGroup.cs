using System.Numerics;

namespace DailyDoodle.Runtime.UI;

/// <summary>Space kept free inside a rectangle's edges.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Something that can tell a content size fitter how big it wants to be.</summary>
public interface ILayoutElement
{
    /// <summary>The smallest size that shows everything, per axis.</summary>
    Vector2 MinSize { get; }
    /// <summary>The size that shows everything comfortably, per axis; the height may depend on the current width.</summary>
    Vector2 PreferredSize { get; }
}

/// <summary>Places the active children in equal cells, row by row from the top-left corner.</summary>
public sealed class GridLayoutGroup : Behaviour, ILayoutElement
{
    [SerializeField] private Vector2 _cellSize = new(100, 100);
    [SerializeField] private Vector2 _spacing;
    [SerializeField] private RectOffset _padding;
    [SerializeField] private GridConstraint _constraint;
    [SerializeField] private int _constraintCount = 2;
    [SerializeField] private TextAlignment _childAlignment = TextAlignment.UpperLeft;

    public Vector2 CellSize { get => _cellSize; set => _cellSize = value; }
    public Vector2 Spacing { get => _spacing; set => _spacing = value; }
    public RectOffset Padding { get => _padding; set => _padding = value; }
    public GridConstraint Constraint { get => _constraint; set => _constraint = value; }
    /// <summary>Columns (or rows) when the constraint fixes them; at least 1.</summary>
    public int ConstraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }
    /// <summary>Where the block of cells sits when it is smaller than the rectangle.</summary>
    public TextAlignment ChildAlignment { get => _childAlignment; set => _childAlignment = value; }

    /// <summary>Children taking part: own active flag set and not being destroyed.</summary>
    public int LaidOutChildCount
    {
        get
        {
            int n = 0;
            foreach (var c in Transform.ChildList) if (TakesPart(c)) n++;
            return n;
        }
    }

    private static bool TakesPart(Transform t) =>
        t.GameObject.ActiveSelf && !t.GameObject.IsDestroying && !t.GameObject.IsDestroyed;

    /// <summary>Columns for the current width and child count (1 at least).</summary>
    public int ColumnCount => Columns(LaidOutChildCount, RectTransform.Size.X);

    public int RowCount
    {
        get
        {
            int n = LaidOutChildCount;
            return Rows(n, Columns(n, RectTransform.Size.X));
        }
    }

    private int Columns(int n, float width)
    {
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, _constraintCount);
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + _constraintCount - 1) / Math.Max(1, _constraintCount));
            default:
                float step = _cellSize.X + _spacing.X;
                if (step <= 0) return Math.Max(1, n);
                return Math.Max(1, (int)MathF.Floor((width - _padding.Horizontal + _spacing.X + 0.001f) / step));
        }
    }

    private int Rows(int n, int columns) =>
        _constraint == GridConstraint.FixedRowCount ? Math.Max(1, _constraintCount) : (n + columns - 1) / columns;

    private float Extent(int cells, int axis)
    {
        if (cells <= 0) return 0;
        float cell = axis == 0 ? _cellSize.X : _cellSize.Y, gap = axis == 0 ? _spacing.X : _spacing.Y;
        return cells * cell + (cells - 1) * gap;
    }

    public Vector2 MinSize
    {
        get
        {
            int n = LaidOutChildCount;
            int minColumns = _constraint == GridConstraint.Flexible ? Math.Min(1, n) : Columns(n, 0);
            return new Vector2(_padding.Horizontal + Extent(minColumns, 0), PreferredSize.Y);
        }
    }

    public Vector2 PreferredSize
    {
        get
        {
            int n = LaidOutChildCount;
            int prefColumns = _constraint == GridConstraint.Flexible ? (int)MathF.Ceiling(MathF.Sqrt(n)) : Columns(n, 0);
            int rows = n == 0 ? 0 : Rows(n, Columns(n, RectTransform.Size.X));
            return new Vector2(_padding.Horizontal + Extent(prefColumns, 0), _padding.Vertical + Extent(rows, 1));
        }
    }

    /// <summary>Places the children now.</summary>
    public void SetLayout()
    {
        var children = Transform.ChildList;
        int n = LaidOutChildCount;
        if (n == 0) return;
        var size = RectTransform.Size;
        int columns = Columns(n, size.X);
        int rows = Rows(n, columns);
        float usedW = Extent(Math.Min(columns, n), 0), usedH = Extent(rows, 1);
        float alignX = (int)_childAlignment % 3 * 0.5f, alignY = (int)_childAlignment / 3 * 0.5f;
        float startX = _padding.Left + (size.X - _padding.Horizontal - usedW) * alignX;
        float startY = _padding.Top + (size.Y - _padding.Vertical - usedH) * alignY;
        var topLeft = new Vector2(0, 1);
        int i = 0;
        for (int k = 0; k < children.Count; k++)
        {
            if (children[k] is not RectTransform child || !TakesPart(child)) continue;
            int col = i % columns, row = i / columns;
            i++;
            float x = startX + col * (_cellSize.X + _spacing.X);
            float y = startY + row * (_cellSize.Y + _spacing.Y);
            child.AnchorMin = topLeft;
            child.AnchorMax = topLeft;
            child.SizeDelta = _cellSize;
            var pivot = child.Pivot;
            child.AnchoredPosition = new Vector2(x + _cellSize.X * pivot.X, -(y + _cellSize.Y * (1 - pivot.Y)));
        }
    }

    protected internal override void OnEnable() => LayoutRebuilder.ForceRebuild(RectTransform);

    protected internal override void LateUpdate() => LayoutRebuilder.ForceRebuild(RectTransform);
}

/// <summary>Brings a rectangle's size and its children's places up to date at once.</summary>
public static class LayoutRebuilder
{
    /// <summary>Fits the rectangle to its content (if it has a fitter), then lays out its grid.</summary>
    public static void ForceRebuild(RectTransform rect)
    {
        var go = rect.GameObject;
        ContentSizeFitter? fitter = null;
        GridLayoutGroup? grid = null;
        foreach (var c in go.Components)
        {
            if (c is ContentSizeFitter { Enabled: true } f) fitter = f;
            else if (c is GridLayoutGroup { Enabled: true } g) grid = g;
        }
        fitter?.SetLayout();
        grid?.SetLayout();
    }
}
