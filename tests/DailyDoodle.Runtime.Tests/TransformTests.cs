/*
 * Checks how a transform tree turns local placement into world placement, and back again when
 * world values are assigned. The first tests use plain position, rotation and scale through
 * Placed; the later ones use anchors, pivots and sizes, where a child's rectangle depends on its
 * parent's. Expected values are worked out by hand, with angles in degrees turning
 * counter-clockwise and y pointing up. World values are read again after each change, so a stale
 * cached result shows up as a wrong number.
 */
using System.Numerics;

namespace DailyDoodle.Runtime.Tests;

public class TransformTests : EngineTest
{
    private static readonly Vector3Comparer Near3 = new();
    private static readonly Vector2Comparer Near2 = new();

    /// <summary>
    /// A null parent makes a root. Scale applies to x and y only; z stays 1, which is why the
    /// accumulated scale further down is (6, 6, 1).
    /// </summary>
    private static GameObject Placed(string name, Transform? parent, Vector2 pos, float rot = 0, float scale = 1)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(pos, 0);
        go.Transform.LocalRotation = rot;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        return go;
    }

    /// <summary>
    /// A local point is scaled, then rotated, then moved by the parent's position. In the fourth
    /// row (10, 20) is halved to (5, 10), turned by 180° to (-5, -10) and added to (100, 50),
    /// giving (95, 40).
    /// </summary>
    public static TheoryData<float, float, Vector2, Vector2> ChildPlacements => new()
    {
        // parent rotation, parent scale, child local, child world (parent at 100, 50)
        { 0, 1, new(10, 0), new(110, 50) },
        { 90, 1, new(10, 0), new(100, 60) },
        { 90, 2, new(10, 0), new(100, 70) },
        { 180, 0.5f, new(10, 20), new(95, 40) },
        { -45, 1, new(10, 0), new(100 + 7.0710678f, 50 - 7.0710678f) },
    };

    [Theory, MemberData(nameof(ChildPlacements))]
    public void World_and_local_convert_through_rotation_and_scale(float rot, float scale, Vector2 local, Vector2 world)
    {
        var parent = Placed("p", null, new Vector2(100, 50), rot, scale);
        var child = Placed("c", parent.Transform, local);

        Assert.Equal(new Vector3(world, 0), child.Transform.Position, Near3);
        // Converting a point through the parent must agree with where a child at that local
        // position ends up, and the inverse must lead back to the local point.
        Assert.Equal(world, parent.Transform.TransformPoint(local), Near2);
        Assert.Equal(local, parent.Transform.InverseTransformPoint(world), Near2);

        // Assigning a world position has to be converted into the parent's space first; reading it
        // back shows that the conversion undoes the parent's rotation and scale.
        child.Transform.Position = new Vector3(world + new Vector2(1, 1), 0);
        Assert.Equal(new Vector3(world + new Vector2(1, 1), 0), child.Transform.Position, Near3);
    }

    [Fact]
    public void World_rotation_and_scale_accumulate_up_the_tree()
    {
        var a = Placed("a", null, Vector2.Zero, 30, 2);
        var b = Placed("b", a.Transform, new Vector2(5, 0), 15, 3);
        // Rotations add up, 30 + 15 = 45, and scales multiply, 2 × 3 = 6. Setting the world
        // rotation to 0 under a parent at 30 must then store -30 locally.
        Assert.Equal(45, b.Transform.Rotation, 3);
        Assert.Equal(new Vector3(6, 6, 1), b.Transform.LossyScale, Near3);
        b.Transform.Rotation = 0;
        Assert.Equal(-30, b.Transform.LocalRotation, 3);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_when_asked_and_local_placement_otherwise()
    {
        var from = Placed("from", null, new Vector2(-200, 100), 20, 2);
        var to = Placed("to", null, new Vector2(300, -50), -70, 0.5f);
        var kept = Placed("kept", from.Transform, new Vector2(10, 30), 5, 1.5f);
        var moved = Placed("moved", from.Transform, new Vector2(10, 30), 5, 1.5f);
        // Taken before the move, as the world values to be kept. The rotation is 20 + 5 = 25 and
        // the scale 2 × 1.5 = 3, so under the new parent the local values have to become 95 and 6.
        var (pos, rot, scale) = (kept.Transform.Position, kept.Transform.Rotation, kept.Transform.LossyScale);

        kept.Transform.SetParent(to.Transform, worldPositionStays: true);
        moved.Transform.SetParent(to.Transform, worldPositionStays: false);

        Assert.Equal(pos, kept.Transform.Position, Near3);
        Assert.Equal(rot, kept.Transform.Rotation, 3);
        Assert.Equal(scale, kept.Transform.LossyScale, Near3);
        Assert.Equal(new Vector3(10, 30, 0), moved.Transform.LocalPosition, Near3);
        Assert.Equal(5, moved.Transform.LocalRotation, 3);
        Assert.Same(to.Transform, kept.Transform.Parent);
        Assert.Equal(0, from.Transform.ChildCount);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // The parent of b would become its child, a loop that a walk up the tree would never
        // leave, so SetParent must refuse it.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var p = new GameObject("p");
        var a = new GameObject("a", p.Transform);
        var b = new GameObject("b", p.Transform);
        var c = new GameObject("c", p.Transform);
        // The order goes from a, b, c to c, a, b, and after the next call to c, b, a. The
        // untouched b ends at index 1.
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], p.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(1, b.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Size is the anchor span times the parent's size, plus sizeDelta: in the third row 400 - 40 =
    /// 360 and 200 - 20 = 180. The anchored position runs from the anchor to the child's pivot. In
    /// the fourth row the anchor is the top-left corner (-200, 100), the pivot lands at (-190, 90),
    /// and the centre lies 50 right and 25 down, at (-140, 65).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Anchorings => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → size, world centre (parent 400×200 centred at 0,0)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new(100, 50), new(10, 20) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(400, 200), Vector2.Zero },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new(360, 180), Vector2.Zero },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(100, 50), new(100, 50), new(-200 + 10 + 50, 100 - 10 - 25) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(-20, 40), new(380, 40), new(0, -100 + 5 + 20) },
        { new(1, 0), new(1, 1), new(1, 0.5f), new(-5, 0), new(60, 0), new(60, 200), new(200 - 5 - 30, 0) },
    };

    [Theory, MemberData(nameof(Anchorings))]
    public void Anchored_positions_place_the_rectangle_inside_its_parent(Vector2 min, Vector2 max, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 size, Vector2 centre)
    {
        var parent = new GameObject("parent");
        parent.Transform.SizeDelta = new Vector2(400, 200);
        var child = new GameObject("child", parent.Transform).Transform;
        child.AnchorMin = min; child.AnchorMax = max; child.Pivot = pivot;
        child.AnchoredPosition = anchored; child.SizeDelta = sizeDelta;

        Assert.Equal(size, child.Size, Near2);
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the centre whatever the
        // pivot is.
        Assert.Equal(centre, (corners[0] + corners[2]) / 2, Near2);
        Assert.True(child.ContainsWorldPoint(centre));
    }

    [Fact]
    public void Stretched_children_follow_their_parents_size()
    {
        var parent = new GameObject("parent");
        parent.Transform.SizeDelta = new Vector2(400, 200);
        var child = new GameObject("child", parent.Transform).Transform;
        child.Stretch();
        child.SizeDelta = new Vector2(-20, -20);
        // The parent is resized after the child is set up, so the child's size must follow the
        // current parent: 600 - 20 = 580 and 300 - 20 = 280.
        parent.Transform.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(580, 280), child.Size, Near2);
        // With stretched anchors, an assigned size is stored as the difference from the parent:
        // 100 - 600 = -500 and 100 - 300 = -200.
        child.Size = new Vector2(100, 100);
        Assert.Equal(new Vector2(-500, -200), child.SizeDelta, Near2);
    }

    [Fact]
    public void A_parents_pivot_moves_where_its_children_anchor()
    {
        var parent = new GameObject("parent");
        parent.Transform.SizeDelta = new Vector2(400, 200);
        parent.Transform.Pivot = Vector2.Zero; // the parent's rectangle now spans 0..400 × 0..200 around its position
        var child = new GameObject("child", parent.Transform);
        // A new child anchors to the middle of the parent's rectangle, not to the parent's
        // position, hence half of 400 × 200.
        Assert.Equal(new Vector3(200, 100, 0), child.Transform.Position, Near3);
    }

    [Fact]
    public void World_placement_follows_every_change_up_the_tree()
    {
        // world matrices and sizes are cached between changes; each kind of change must reach the grandchild
        var top = new GameObject("top");
        top.Transform.SizeDelta = new Vector2(400, 400);
        var mid = new GameObject("mid", top.Transform);
        mid.Transform.Stretch();
        var leaf = new GameObject("leaf", mid.Transform);
        // Pins the leaf to the top-right corner of mid, which fills top, so the leaf shows changes
        // made two levels up.
        leaf.Transform.AnchorMin = leaf.Transform.AnchorMax = new Vector2(1, 1);
        Vector2 World() => new(leaf.Transform.Position.X, leaf.Transform.Position.Y);

        Assert.Equal(new Vector2(200, 200), World(), Near2);
        top.Transform.SizeDelta = new Vector2(200, 400);
        Assert.Equal(new Vector2(100, 200), World(), Near2);
        // A quarter turn takes (x, y) to (-y, x), so (100, 200) becomes (-200, 100). The scale
        // then doubles that, and the position adds 10 to x.
        top.Transform.LocalRotation = 90;
        Assert.Equal(new Vector2(-200, 100), World(), Near2);
        top.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Vector2(-400, 200), World(), Near2);
        top.Transform.LocalPosition = new Vector3(10, 0, 0);
        Assert.Equal(new Vector2(-390, 200), World(), Near2);
        mid.Transform.AnchoredPosition = new Vector2(50, 0); // along the parent's x, which points up now, doubled
        Assert.Equal(new Vector2(-390, 300), World(), Near2);
        // Keeping local placement without a parent puts the leaf at the origin, free of the
        // rotation and scale above it. The point (40, 40) is inside at first and must fall outside
        // once the size is 20, which reaches only 10 from the centre.
        leaf.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(Vector2.Zero, World(), Near2);
        Assert.True(leaf.Transform.ContainsWorldPoint(new Vector2(40, 40)));
        leaf.Transform.Size = new Vector2(20, 20);
        Assert.False(leaf.Transform.ContainsWorldPoint(new Vector2(40, 40)));
    }

    [Fact]
    public void Corners_of_a_rotated_rectangle_are_rotated()
    {
        var go = new GameObject("r");
        go.Transform.SizeDelta = new Vector2(200, 100);
        go.Transform.LocalRotation = 90;
        Span<Vector2> c = stackalloc Vector2[4];
        go.Transform.GetWorldCorners(c);
        // Before the turn this corner is (-100, -50), and (-y, x) makes it (50, -100). Corner 3 is
        // the bottom-right one, going from (100, -50) to (50, 100).
        Assert.Equal(new Vector2(50, -100), c[0], Near2);   // bottom-left of the unrotated rectangle
        Assert.Equal(new Vector2(50, 100), c[3], Near2);
        // The turned rectangle spans -50..50 by -100..100. Both points tell it apart from the
        // unturned one, which would contain (90, 0) and not (0, 90).
        Assert.True(go.Transform.ContainsWorldPoint(new Vector2(0, 90)));
        Assert.False(go.Transform.ContainsWorldPoint(new Vector2(90, 0)));
    }
}
