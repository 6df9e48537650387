/*
 * Checks which graphics a pointer position hits, and in what order. Most tests place images around
 * the centre of a canvas and ask Engine.Events.RaycastAll through NamesAt, covering draw order,
 * hidden graphics, alpha thresholds, masks and transforms. Two tests follow a texture past its
 * upload, when its pixels are gone and a four-bit alpha mask has to answer instead. The Pad test
 * sends clicks and strokes through the host to see which handler gets them, and the last test
 * checks the layer table that the hits report from.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

public class HitTestTests : EngineTest
{
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit makes a new instance for each test case, so images placed by one case are not on the
    /// canvas of the next.
    /// </summary>
    public HitTestTests() => _canvas = NewCanvas();

    // the runtime knows no game's layers: a game defines its own, as this one does
    private const string TargetLayer = "Target";
    /// <summary>
    /// Static, so the layer is defined once for the whole class rather than again for each test
    /// instance.
    /// </summary>
    private static readonly int Correct = DefineTarget();

    private static int DefineTarget()
    {
        Layers.Define(TargetLayer, 8);
        return Layers.NameToLayer(TargetLayer);
    }

    /// <summary>
    /// Keeps the order of RaycastAll, topmost first, so tests can compare whole lists and catch an
    /// extra hit as well as a missing one.
    /// </summary>
    private List<string> NamesAt(Vector2 p) => Engine.Events.RaycastAll(p).Select(h => h.GameObject.Name).ToList();

    [Fact]
    public void Overlapping_targets_are_listed_topmost_first_with_their_layers()
    {
        // Along x, back spans -150 to 150, area -80 to 80 and front 50 to 150: x = 60 lies in all
        // three, x = -40 only in area and back. A child counts as above its parent.
        var back = NewImage(_canvas.Transform, "back", Vector2.Zero, new Vector2(300, 300));
        var area = NewImage(back.Transform, "area", Vector2.Zero, new Vector2(160, 160), Correct);
        NewImage(_canvas.Transform, "front", new Vector2(100, 0), new Vector2(100, 100));

        var hits = Engine.Events.RaycastAll(new Vector2(60, 0));
        Assert.Equal(["front", "area", "back"], hits.Select(h => h.GameObject.Name));
        Assert.Equal([0, 8, 0], hits.Select(h => h.Layer));
        Assert.Same(area, hits[1].Graphic);
        Assert.Equal(["area", "back"], NamesAt(new Vector2(-40, 0)));
    }

    [Fact]
    public void A_later_canvas_sort_order_is_on_top_whatever_the_creation_order()
    {
        var overlay = NewCanvas(sortOrder: 10);
        NewImage(overlay.Transform, "overlay", Vector2.Zero, new Vector2(100, 100));
        // Made after the overlay image, so the order in which the images were created would put
        // this one on top.
        NewImage(_canvas.Transform, "base", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(["overlay", "base"], NamesAt(Vector2.Zero));
    }

    [Fact]
    public void Hidden_and_non_target_graphics_are_not_hit()
    {
        NewImage(_canvas.Transform, "visible", Vector2.Zero, new Vector2(50, 50));
        NewImage(_canvas.Transform, "inactive", Vector2.Zero, new Vector2(50, 50)).GameObject.SetActive(false);
        // The parent sits at x = 500 and its child at -500 from it, which brings the child back to
        // the centre. Only the parent's being inactive keeps it from being hit.
        var parent = NewImage(_canvas.Transform, "hiddenParent", new Vector2(500, 0), new Vector2(10, 10));
        parent.GameObject.SetActive(false);
        NewImage(parent.Transform, "childOfHidden", new Vector2(-500, 0), new Vector2(50, 50));
        NewImage(_canvas.Transform, "notTarget", Vector2.Zero, new Vector2(50, 50)).RaycastTarget = false;
        NewImage(_canvas.Transform, "disabled", Vector2.Zero, new Vector2(50, 50)).Enabled = false;
        // A group that lets rays through is tried both ways: on an ancestor of the image here, and
        // on the image's own object below.
        var group = new GameObject("group", _canvas.Transform).AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        NewImage(group.Transform, "inPassiveGroup", Vector2.Zero, new Vector2(50, 50));
        NewImage(_canvas.Transform, "ownPassiveGroup", Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        Assert.Equal(["visible"], NamesAt(Vector2.Zero));
    }

    [Theory]
    [InlineData(0.5f, 0, 0, true)]     // centre of the circle
    [InlineData(0.5f, 48, 48, false)]  // corner of the rectangle, outside the circle
    [InlineData(0f, 48, 48, true)]     // no alpha test: the whole rectangle hits
    [InlineData(0.5f, 60, 0, false)]   // outside the rectangle
    public void Alpha_hit_test_uses_the_sprites_transparency(float threshold, float x, float y, bool hit)
    {
        // The rectangle reaches 50 from its centre and so does the circle. The point (48, 48) is
        // about 68 away, inside the one and outside the other.
        var img = NewImage(_canvas.Transform, "circle", Vector2.Zero, new Vector2(100, 100));
        img.Sprite = SpriteFactory.Circle(64);
        img.AlphaHitTestMinimumThreshold = threshold;
        Assert.Equal(hit, NamesAt(new Vector2(x, y)).Contains("circle"));
    }

    [Theory]
    [InlineData(0.5f, "none", false)]      // a picture that never loaded has no solid pixel
    [InlineData(0.5f, "released", false)]  // nor one whose pixels were let go
    [InlineData(0f, "none", true)]         // without an alpha test the rectangle still hits
    public void An_alpha_test_without_pixels_hits_nowhere(float threshold, string picture, bool hit)
    {
        var img = NewImage(_canvas.Transform, "area", Vector2.Zero, new Vector2(100, 100));
        if (picture == "released")
        {
            img.Sprite = SpriteFactory.Circle(64);
            img.Sprite.Texture.Dispose();
        }
        else img.Sprite = null;
        img.AlphaHitTestMinimumThreshold = threshold;
        Assert.Equal(hit, NamesAt(Vector2.Zero).Contains("area"));
    }

    // alphas next to each other differ by far more than the mask's step, so a pixel read from its neighbour's half shows
    private static readonly byte[] MaskAlphas = [0, 1, 127, 254, 255, 8, 9, 128, 246, 247, 17, 238, 200];

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 5)]  // one column: every other row starts in the high half of a byte
    [InlineData(7, 3)]  // odd width: rows start in either half, and the last byte is half used
    [InlineData(8, 2)]
    [InlineData(13, 13)]
    public void A_released_picture_keeps_its_alpha_in_four_bits_a_pixel(int width, int height)
    {
        var tex = new Texture(width, height) { DropPixelsAfterUpload = true, KeepAlphaMask = true };
        // Each row starts five entries further on, so pixels above one another differ as well as
        // those side by side, and a wrong row offset shows.
        byte AlphaOf(int x, int y) => MaskAlphas[(y * 5 + x) % MaskAlphas.Length];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) tex.Pixels[(y * width + x) * 4 + 3] = AlphaOf(x, y);

        // Called directly and with no GPU handle set, so what HeldBytes reports next is the mask
        // alone.
        tex.Uploaded();

        Assert.False(tex.HasPixels);
        // Two pixels share a byte and rows run on without padding: 7 × 3 = 21 pixels take 11
        // bytes, the last one half used.
        Assert.Equal((width * height + 1) / 2, tex.HeldBytes);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                byte a = AlphaOf(x, y);
                float got = tex.AlphaAt(x, y);
                // Four bits give 16 levels 1/15 apart, so rounding to the nearest is off by at
                // most 1/30. Alpha 127 becomes level 7, read back as 0.467 instead of 0.498.
                if (a is 0 or 255) Assert.Equal(a / 255f, got); // clear and opaque stay exact
                else Assert.InRange(got, a / 255f - 1 / 30f, a / 255f + 1 / 30f);
            }
        // Past the right edge must read as clear; a bare index of y * width + x would give the
        // first pixel of the next row.
        Assert.Equal(0f, tex.AlphaAt(width, 0));
        Assert.Equal(0f, tex.AlphaAt(0, -1));
    }

    [Fact]
    public void Hit_tests_on_a_released_picture_still_see_its_soft_edged_shape()
    {
        // a disc fading out from its middle, so every alpha is somewhere under the pointer; the threshold of one half
        // falls between two of the mask's levels, so the mask answers exactly as the pixels did
        const int side = 61;
        // KeepAlphaMask is not set here, unlike in the test above: the hits must stay the same
        // without the test asking for a mask.
        var tex = new Texture(side, side) { DropPixelsAfterUpload = true, Name = "soft" };
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float d = MathF.Sqrt((x - 20) * (x - 20) + (y - 30) * (y - 30)) / 30;
                // Around the threshold, alpha 127 goes to level 7 (0.467) and 128 to level 8
                // (0.533), so each stays on its side of one half.
                tex.Pixels[(y * side + x) * 4 + 3] = (byte)Math.Clamp(MathF.Round((1 - d) * 255), 0, 255);
            }
        var img = NewImage(_canvas.Transform, "soft", Vector2.Zero, new Vector2(610, 610));
        img.Sprite = new Sprite(tex);
        img.AlphaHitTestMinimumThreshold = 0.5f;

        var points = new List<Vector2>();
        // Ten canvas units cover one pixel, so a step of 5 visits each pixel, and ±310 goes just
        // past the edges at ±305.
        for (float x = -310; x <= 310; x += 5) for (float y = -310; y <= 310; y += 5) points.Add(new Vector2(x, y));
        // Must be taken before the upload below, while the full pixels still answer.
        var before = points.Select(p => NamesAt(p).Contains("soft")).ToArray();
        Assert.Contains(true, before);
        // x = 200 falls in pixel column 50, 30 from the disc's middle at column 20, where the
        // alpha has faded to 0.
        Assert.False(before[points.IndexOf(new Vector2(200, 0))]); // off to the right of the off-centre disc

        Host.Backend.SimulateUploads = true;
        Host.Step();
        Assert.False(tex.HasPixels);
        Assert.Equal(before, points.Select(p => NamesAt(p).Contains("soft")).ToArray());
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 150, 0, false)]  // inside the child, outside the mask
    [InlineData(45, 90, 90, false)]  // inside the mask's bounding box, outside the rotated mask
    [InlineData(45, 60, 60, true)]
    public void Masks_hide_their_childrens_hits_outside_them(float maskRotation, float x, float y, bool hit)
    {
        var maskGo = new GameObject("mask", _canvas.Transform);
        maskGo.Transform.SizeDelta = new Vector2(200, 200);
        maskGo.Transform.LocalRotation = maskRotation;
        maskGo.AddComponent<Mask>();
        var child = NewImage(maskGo.Transform, "child", Vector2.Zero, new Vector2(1000, 1000));
        // Turning the child back leaves it upright and reaching 500 each way, so it covers each
        // tested point and the mask alone decides. At 45 degrees, (90, 90) lies 127 along the
        // mask's own axis, past its half side of 100, while (60, 60) lies 85 along it.
        child.Transform.LocalRotation = -maskRotation;
        Assert.Equal(hit, NamesAt(new Vector2(x, y)).Contains("child"));
    }

    [Fact]
    public void A_hit_on_a_rotated_and_scaled_image_follows_its_shape()
    {
        var img = NewImage(_canvas.Transform, "bar", new Vector2(100, 100), new Vector2(200, 20));
        img.Transform.LocalRotation = 90;
        img.Transform.LocalScale = new Vector3(2, 1, 1);
        // Scale applies along the bar before it is turned: it reaches 200 up and down but 10
        // sideways. 190 up would miss without the scale, and 30 to the side would hit without the
        // rotation.
        Assert.Contains("bar", NamesAt(new Vector2(100, 100 + 190)));
        Assert.DoesNotContain("bar", NamesAt(new Vector2(100 + 30, 100)));
    }

    private sealed class Pad : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();
        public Vector3 LastWorld;
        public void OnPointerDown(PointerEventData e) { Calls.Add("down"); LastWorld = e.WorldPosition; }
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    [Fact]
    public void Pointer_events_reach_the_handler_above_the_topmost_hit()
    {
        var parent = NewImage(_canvas.Transform, "pad", Vector2.Zero, new Vector2(400, 400));
        var pad = parent.GameObject.AddComponent<Pad>();
        // The topmost hit at (50, 50), but it has no handler of its own, so the events have to
        // climb to its parent.
        NewImage(parent.Transform, "decoration", new Vector2(50, 50), new Vector2(40, 40));

        Host.Click(new Vector2(50, 50));
        Assert.Equal(["down", "up", "click"], pad.Calls);
        Assert.Equal(new Vector2(50, 50), new Vector2(pad.LastWorld.X, pad.LastWorld.Y));

        pad.Calls.Clear();
        Host.Stroke([new(0, 0), new(40, 0), new(80, 0)]);
        // Two moves give two drags, with begin ahead of the first. Up comes before end, and a
        // stroke that became a drag gives no click.
        Assert.Equal(["down", "begin", "drag", "drag", "up", "end"], pad.Calls);
    }

    [Fact]
    public void Layer_names_map_to_numbers()
    {
        // Reading Correct first makes sure DefineTarget has run before the name is looked up
        // below.
        Assert.Equal(8, Correct);
        Assert.Equal(8, Layers.NameToLayer(TargetLayer));
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal(TargetLayer, Layers.LayerToName(8));
    }
}
