/*
 * Checks where a grid layout puts its children, how many columns and rows it makes, and how a size
 * fitter and a scroll view build on that. The Grid helper makes a rectangle with its top-left
 * corner at the world origin, so expected centres have positive x and negative y. Tests either
 * call SetLayout for an immediate result or step the host to let the frame do it. Where no cell
 * size or spacing is set, the numbers rest on cells of 100 by 100 with no gap.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

public class GridLayoutTests : EngineTest
{
    private static readonly Vector2Comparer Near = new();

    /// <summary>A grid rectangle whose top-left corner is at world (0, 0).</summary>
    private static GridLayoutGroup Grid(float width, float height, int children)
    {
        var go = new GameObject("grid");
        // With the pivot at the top left, a change of height moves only the bottom edge.
        go.Transform.Pivot = new Vector2(0, 1);
        go.Transform.SizeDelta = new Vector2(width, height);
        var grid = go.AddComponent<GridLayoutGroup>();
        for (int i = 0; i < children; i++) new GameObject($"item{i}", go.Transform);
        return grid;
    }

    /// <summary>
    /// The position equals the centre only while the item keeps its pivot in the middle.
    /// </summary>
    private static Vector2 Centre(Transform t) => new(t.Position.X, t.Position.Y);

    [Fact]
    public void Cells_fill_rows_from_the_top_left_with_padding_and_spacing()
    {
        var grid = Grid(340, 500, 5);
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(10, 0, 5, 0);
        grid.SetLayout();

        Assert.Equal(3, grid.ColumnCount); // (340 - 10 + 10) / 110
        Assert.Equal(2, grid.RowCount);
        // The first centre is padding plus half a cell: 10 + 50 = 60 across and 5 + 25 = 30 down.
        // Each further column adds 110 and each row 70.
        var expected = new Vector2[]
        {
            new(60, -30), new(170, -30), new(280, -30),
            new(60, -100), new(170, -100),
        };
        Assert.Equal(expected, grid.Transform.Children.Select(c => Centre(c)).ToArray(), Near);
        Assert.All(grid.Transform.Children, c => Assert.Equal(new Vector2(100, 50), ((RectTransform)c).Size));
    }

    [Theory]
    [InlineData(320, 100, 10, 3)]   // three cells and two gaps fit exactly
    [InlineData(319, 100, 10, 2)]
    [InlineData(99, 100, 10, 1)]    // never fewer than one
    public void A_flexible_grid_takes_as_many_columns_as_fit(float width, float cell, float spacing, int columns)
    {
        var grid = Grid(width, 100, 10);
        grid.CellSize = new Vector2(cell, cell);
        grid.Spacing = new Vector2(spacing, spacing);
        // The count is (width + spacing) / (cell + spacing), rounded down: 330 / 110 gives 3, 329
        // / 110 gives 2, and 109 / 110 gives 0, which is raised to 1.
        Assert.Equal(columns, grid.ColumnCount);
    }

    [Fact]
    public void A_fixed_column_count_wins_over_the_width()
    {
        var grid = Grid(1000, 100, 7);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.SetLayout();
        Assert.Equal((2, 4), (grid.ColumnCount, grid.RowCount));
        // Ten columns would fit, but two are forced, so item 6 opens the fourth row: 3 * 100 + 50
        // = 350 down.
        Assert.Equal(new Vector2(50, -350), Centre(grid.Transform.GetChild(6)), Near);
    }

    [Fact]
    public void Centred_alignment_puts_the_block_in_the_middle()
    {
        var grid = Grid(500, 300, 2);
        grid.ChildAlignment = TextAlignment.MiddleCenter;
        grid.SetLayout();
        // The block is as wide as the two cells in use, not the five that fit: (500 - 200) / 2 =
        // 150 on the left, plus half a cell gives 200.
        Assert.Equal(new Vector2(200, -150), Centre(grid.Transform.GetChild(0)), Near);
        Assert.Equal(new Vector2(300, -150), Centre(grid.Transform.GetChild(1)), Near);
    }

    [Fact]
    public void Inactive_and_destroyed_children_leave_no_gap()
    {
        var grid = Grid(1000, 100, 4);
        grid.Transform.GetChild(0).GameObject.SetActive(false);
        SceneEntity.Destroy(grid.Transform.GetChild(1).GameObject);
        grid.SetLayout(); // same frame: the destroyed child no longer counts
        // The skipped children still hold indices 0 and 1 at this point, so the remaining two are
        // read at 2 and 3 while they fill the first two cells.
        Assert.Equal(new Vector2(50, -50), Centre(grid.Transform.GetChild(2)), Near);
        Assert.Equal(new Vector2(150, -50), Centre(grid.Transform.GetChild(3)), Near);
    }

    [Fact]
    public void The_grid_lays_out_each_frame_by_itself()
    {
        var grid = Grid(1000, 100, 1);
        Host.Step();
        // Added after a finished layout and with no SetLayout call, so only the next frame can
        // place it in the second cell.
        var late = new GameObject("late", grid.Transform);
        Host.Step();
        Assert.Equal(new Vector2(150, -50), Centre(late.Transform), Near);
    }

    [Fact]
    public void A_fitter_grows_the_content_downwards_with_its_rows()
    {
        var grid = Grid(340, 10, 4);
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new RectOffset(0, 0, 20, 30);
        var fitter = grid.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Host.Step();
        // Width 340 fits three columns, so four items need two rows; the starting height of 10 is
        // replaced by 260.
        Assert.Equal(new Vector2(340, 20 + 100 + 10 + 100 + 30), grid.RectTransform.Size);

        for (int i = 0; i < 3; i++) new GameObject("more", grid.Transform);
        Host.Step();
        // Seven items make a third row, and the height becomes 350.
        Assert.Equal(20 + 3 * 100 + 2 * 10 + 30, grid.RectTransform.Size.Y);
        Assert.Equal(0, grid.Transform.Position.Y); // the top edge stays put
    }

    [Fact]
    public void A_fitter_can_size_both_axes_of_a_fixed_column_grid()
    {
        var grid = Grid(10, 10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.Spacing = new Vector2(4, 6);
        var fitter = grid.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.SetLayout();
        // Two columns and one gap give 200 + 4 wide; five items make three rows and two gaps, 300
        // + 12 high.
        Assert.Equal(new Vector2(204, 312), grid.RectTransform.Size);
    }

    [Fact]
    public void An_empty_grid_fits_to_its_padding()
    {
        var grid = Grid(300, 300, 0);
        grid.Padding = new RectOffset(0, 0, 8, 12);
        var fitter = grid.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.SetLayout();
        // With no rows there are no cells or gaps to add, so only 8 + 12 remains.
        Assert.Equal(20, grid.RectTransform.Size.Y);
    }

    [Fact]
    public void A_scrolling_grid_reaches_its_last_row_once_the_fitter_has_sized_it()
    {
        var canvas = NewCanvas();
        var view = NewImage(canvas.Transform, "view", Vector2.Zero, new Vector2(330, 400));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        var content = new GameObject("content", view.Transform).Transform;
        // Anchored along the top edge of the view with a top pivot, the content takes the view's
        // width of 330 and grows downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.Spacing = new Vector2(10, 10);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The items start with no size; the grid gives them theirs.
        for (int i = 0; i < 30; i++) NewImage(content, $"item{i}", Vector2.Zero, Vector2.Zero);
        scroll.Content = content;
        Host.Step();

        // Three columns fit in 330, so 30 items make ten rows with nine gaps: 1090.
        Assert.Equal(10 * 100 + 9 * 10, content.Size.Y);
        // Zero is the bottom end of the scroll range, which moves the content up by its height
        // less the window's, 690.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1090 - 400, content.AnchoredPosition.Y, 2);
        var last = content.GetChild(29);
        // The window is 400 high and centred on 0, so its bottom edge is at -200 and the centre of
        // a 100 high cell lies 50 above it.
        Assert.Equal(-150, last.Position.Y, 2); // the last row sits on the window's bottom edge
    }
}
