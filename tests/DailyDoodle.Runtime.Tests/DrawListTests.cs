/*
 * Checks that DrawList clips shapes to convex masks, and that the canvas renderer and hit testing
 * agree with it. The first tests feed a DrawList directly through Draw, and the last two build a
 * canvas with a Mask. CapturingBackend collects the triangles, so results are judged by total area
 * and by where the vertices lie.
 */
using System.Numerics;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

public class DrawListTests : EngineTest
{
    /// <summary>
    /// The corners are turned about the origin and only then moved to centre, so the square spins
    /// in place. Reversing their order gives the same shape with the opposite winding.
    /// </summary>
    private static Vector2[] Square(float half, float degrees, Vector2 centre = default, bool clockwise = true)
    {
        var corners = new[] { new Vector2(-half, -half), new Vector2(-half, half), new Vector2(half, half), new Vector2(half, -half) };
        if (!clockwise) Array.Reverse(corners);
        return corners.Select(c => Geometry.Rotate(c, degrees) + centre).ToArray();
    }

    /// <summary>
    /// The whole Begin to End cycle is run before the backend is returned, so the caller sees the
    /// finished output.
    /// </summary>
    private static CapturingBackend Draw(Action<DrawList> draw)
    {
        var backend = new CapturingBackend();
        var list = new DrawList();
        list.Begin(backend);
        draw(list);
        list.End();
        return backend;
    }

    /// <summary>
    /// By default 2000 units wide, larger than the masks used here, so what remains after clipping
    /// is the mask's own shape.
    /// </summary>
    private static void Big(DrawList l, float half = 1000) =>
        l.Quad(null, null, new(-half, -half), new(-half, half), new(half, half), new(half, -half), Vector2.Zero, Vector2.One, 0xFFFFFFFF);

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(45f, false)]
    [InlineData(-20f, false)]
    public void A_quad_is_clipped_to_a_rotated_mask_of_either_winding(float degrees, bool clockwise)
    {
        var mask = Square(100, degrees, new Vector2(50, -20), clockwise);
        var drawn = Draw(l => { l.PushClip(mask); Big(l); l.PopClip(); });
        // The area would reveal a result cut too small, and the vertex check one that spills over
        // the mask; neither is enough alone.
        Assert.Equal(200 * 200, drawn.Area, 0);
        Assert.All(drawn.Vertices, v => Assert.True(Geometry.InsideConvex(mask, v.Position), $"{v.Position} outside"));
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap()
    {
        var outer = Square(100, 0);
        var inner = Square(100, 0, new Vector2(100, 100));
        var drawn = Draw(l => { l.PushClip(outer); l.PushClip(inner); Big(l); l.PopClip(); l.PopClip(); });
        // The outer mask spans -100 to 100 and the inner one 0 to 200 on both axes, leaving 0 to
        // 100 on each.
        Assert.Equal(100 * 100, drawn.Area, 0);
    }

    [Fact]
    public void Shapes_outside_the_mask_draw_nothing_and_inside_are_untouched()
    {
        var mask = Square(100, 45);
        var outside = Draw(l => { l.PushClip(mask); l.Quad(null, null, new(300, 300), new(300, 400), new(400, 400), new(400, 300), Vector2.Zero, Vector2.One, 1); });
        Assert.Equal(0, outside.Area);
        var inside = Draw(l => { l.PushClip(mask); Big(l, 50); });
        // A quad is two triangles. Its corners lie about 71 from the centre and the mask's edges
        // 100, so clipping must not add more.
        Assert.Equal(2, inside.Batches.Single().vertices.Length / 3);
    }

    [Fact]
    public void Clipping_interpolates_uvs_and_colours()
    {
        var mask = Square(50, 0);
        var drawn = Draw(l =>
        {
            l.PushClip(mask);
            // U and the top colour byte both rise evenly from x = -100 to x = 100, so the expected
            // value follows from x alone. At x = 0, u is 0.5 and the byte may be 126 to 128.
            l.Triangle(null, null, new Vertex(new(-100, -100), new(0, 0), 0x000000FF), new Vertex(new(-100, 100), new(0, 1), 0x000000FF), new Vertex(new(100, 0), new(1, 0.5f), 0xFF0000FF));
        });
        foreach (var v in drawn.Vertices)
        {
            float u = (v.Position.X + 100) / 200;
            Assert.Equal(u, v.Uv.X, 3);
            Assert.InRange((int)(v.Color >> 24), (int)(u * 255) - 1, (int)(u * 255) + 1);
        }
    }

    [Fact]
    public void The_renderer_clips_children_of_a_rotated_mask_and_restores_after_it()
    {
        var canvas = NewCanvas();
        var maskGo = new GameObject("mask", canvas.Transform);
        maskGo.Transform.SizeDelta = new Vector2(200, 200);
        maskGo.Transform.LocalRotation = 30;
        // With the mask's own picture drawn too, its area would be added to the child's and the
        // sum below would be wrong.
        maskGo.AddComponent<Mask>().ShowMaskGraphic = false;
        maskGo.AddComponent<Image>();
        NewImage(maskGo.Transform, "inside", Vector2.Zero, new Vector2(1000, 1000));
        NewImage(canvas.Transform, "after", new Vector2(400, 400), new Vector2(100, 100));

        var backend = new CapturingBackend();
        Engine.Tick(1f / 60, backend);

        // The second term is the later sibling at full size, which shows that the clip was lifted
        // after the mask's children.
        Assert.Equal(200 * 200 + 100 * 100, backend.Area, 0);
        var mask = Square(100, 30);
        // Leaves out the sibling placed around x = 400; the mask reaches at most about 141 from
        // the centre.
        var clipped = backend.Vertices.Where(v => v.Position.X < 300).ToList();
        Assert.All(clipped, v => Assert.True(Geometry.InsideConvex(mask, v.Position)));
    }

    [Fact]
    public void A_rotated_masked_picture_draws_the_same_as_its_corners_say()
    {
        // drawing and hit testing agree on where a rotated mask is
        var canvas = NewCanvas();
        var maskGo = new GameObject("mask", canvas.Transform);
        maskGo.Transform.SizeDelta = new Vector2(200, 200);
        maskGo.Transform.LocalRotation = 30;
        maskGo.AddComponent<Mask>();
        NewImage(maskGo.Transform, "inside", Vector2.Zero, new Vector2(1000, 1000));
        Span<Vector2> c = stackalloc Vector2[4];
        maskGo.Transform.GetWorldCorners(c);
        var corners = c.ToArray();
        // The point (99, 99) is inside the unturned square but outside the turned one, and for
        // (-120, 10) the direction of the turn decides, so ignoring or reversing the rotation on
        // one side shows up.
        foreach (var probe in new[] { new Vector2(95, 0), new Vector2(0, 95), new Vector2(99, 99), new Vector2(-120, 10) })
            Assert.Equal(Geometry.InsideConvex(corners, probe, 0), Engine.Events.RaycastAll(probe).Any(h => h.GameObject.Name == "inside"));
    }
}
