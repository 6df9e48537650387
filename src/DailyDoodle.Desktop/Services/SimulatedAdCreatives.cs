/*
 * Turns a running ad number into one of three made-up products and draws its picture from circles,
 * stars and rounded rectangles. Get and Index wrap the number into the product table, BuildHero
 * picks the matching drawing, and BuildIcon shrinks that same drawing onto a small rounded square.
 * Children added later draw over earlier ones, so the order of calls in each drawing is its depth
 * order. The behaviours at the end move the parts on every Update from the game clock, each
 * keeping its own settings.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;

namespace DailyDoodle.Desktop.Services;

/// <summary>One made-up product the simulated network advertises.</summary>
public sealed record SimulatedAdCreative(string Name, string Tagline, string CallToAction, Color Background, Color Accent, Color Glow);

/// <summary>The imaginary products and their pictures, drawn from plain shapes in the game's palette.</summary>
public static class SimulatedAdCreatives
{
    /// <summary>
    /// The order counts: BuildHero matches pictures to positions in this table, and its default
    /// case draws the socks. A fourth product would get the socks too until it has a case of its
    /// own.
    /// </summary>
    private static readonly SimulatedAdCreative[] All =
    [
        new("Bubbo Soda", "Fizz that tickles your nose!", "Sip it free!", Palette.Sky, Palette.Coral, Palette.AdGlowSky),
        new("Snoozy Cloud", "The pillow that hums you to sleep.", "Nap for free!", Palette.Lilac, Palette.Sky, Palette.AdGlowLilac),
        new("Zoomy Socks", "Run so fast your shadow waits!", "Zoom for free!", Palette.Teal, Palette.Sun, Palette.AdGlowTeal),
    ];

    /// <summary>
    /// The overlay sizes its per-product arrays with this, so a number passed through Index always
    /// fits them.
    /// </summary>
    public static int Count => All.Length;

    /// <summary>
    /// Takes a running count as well as an index, because it wraps the number first: with three
    /// products both 5 and -1 give entry 2.
    /// </summary>
    public static SimulatedAdCreative Get(int index) => All[Index(index)];

    /// <summary>Which product a running count of ads stands for (the products go round).</summary>
    public static int Index(int creative) => ((creative % All.Length) + All.Length) % All.Length;

    /// <summary>The product's big picture, centred in <paramref name="parent"/>, about 640 units across.</summary>
    public static GameObject BuildHero(int index, Transform parent)
    {
        var root = UiKit.Node(parent, "Hero", Vector2.Zero, new Vector2(700, 700));
        var c = Get(index);
        // Added first so that it lies behind the picture. BuildIcon finds it by this name to hide
        // it, so the two strings must stay the same.
        Disc(root.Transform, "Halo", c.Glow, Vector2.Zero, 640);
        switch (Index(index))
        {
            case 0: Soda(root.Transform, c); break;
            case 1: Cloud(root.Transform, c); break;
            default: Socks(root.Transform, c); break;
        }
        return root;
    }

    /// <summary>A small round app icon for the banner.</summary>
    public static GameObject BuildIcon(int index, Transform parent, Vector2 pos, float diameter)
    {
        var c = Get(index);
        // The corner radius follows the size: a diameter of 94 gives corners of about 26.
        var icon = UiKit.Image(parent, "Icon", c.Background, pos, new Vector2(diameter, diameter), SpriteFactory.RoundedRect((int)diameter, (int)diameter, diameter * 0.28f));
        var o = icon.GameObject.AddComponent<Outline>();
        o.EffectColor = Palette.Brown;
        o.EffectDistance = new Vector2(3, -3);
        var hero = BuildHero(index, icon.Transform);
        // Dividing by 760 rather than the hero's own 700 leaves a margin: in an icon of 94 the
        // hero root comes out about 87 units wide.
        hero.Transform.LocalScale = new Vector3(diameter / 760f, diameter / 760f, 1);
        hero.Transform.Find("Halo")?.GameObject.SetActive(false);
        // Only the floating parts are held still, at the place they were built; stars and soda
        // bubbles have other behaviours and go on moving.
        foreach (var bob in hero.GetComponentsInChildren<SimulatedAdBob>()) bob.Enabled = false;
        return icon.GameObject;
    }

    // ---- the three pictures ----

    private static void Soda(Transform p, SimulatedAdCreative c)
    {
        // The bottle's parts hang on one node so that a single bob moves them together. The
        // bubbles and stars hang on the parent and do not follow it.
        var bottle = UiKit.Node(p, "Bottle", new Vector2(0, -10), new Vector2(320, 620));
        bottle.AddComponent<SimulatedAdBob>().Set(14, 2.2f, 0);
        var b = bottle.Transform;
        Shape(b, "Cap", Palette.Brown, new Vector2(0, 282), new Vector2(170, 62), 24);
        // The parts overlap so that no gap shows: the neck reaches from 121 to 271 and covers the
        // cap's lower 20 units, and the body, with its top at 150, covers the neck's lower 29.
        Shape(b, "Neck", c.Accent, new Vector2(0, 196), new Vector2(136, 150), 44);
        Shape(b, "Body", c.Accent, new Vector2(0, -70), new Vector2(310, 440), 110);
        Shape(b, "Label", Palette.Paper, new Vector2(0, -60), new Vector2(310, 150), 18);
        var label = UiKit.Label(b, "Brand", "BUBBO", new Vector2(0, -60), new Vector2(280, 120), 70, c.Accent);
        label.Bold = true;
        UiKit.Image(b, "Shine", Palette.AdShine, new Vector2(-100, -60), new Vector2(34, 300), SpriteFactory.RoundedRect(34, 300, 17));
        // bubbles drift up past the neck
        float[] xs = [-230, 210, -170, 250, 170, -260];
        for (int i = 0; i < xs.Length; i++)
        {
            // Spreads the sizes without chance, so each build looks alike: 34, 51, 68, 45, 62 and
            // 39 for the six bubbles.
            float d = 34 + (i * 17) % 40;
            var bubble = UiKit.Image(p, $"Bubble{i}", Color.White, new Vector2(xs[i], -200 + i * 70), new Vector2(d, d), SpriteFactory.Circle(64));
            var o = bubble.GameObject.AddComponent<Outline>();
            o.EffectColor = c.Background;
            o.EffectDistance = new Vector2(3, -3);
            // The speeds run from 70 to 115 units a second, and the offsets start each bubble 0.17
            // of the path after the one before. The height given to the image above holds only
            // until the first Update.
            bubble.GameObject.AddComponent<SimulatedAdBubble>().Set(-280, 300, 70 + i * 9, i * 0.17f);
        }
        Star(p, "Star1", Palette.Sun, new Vector2(-250, 250), 90, 12);
        Star(p, "Star2", Palette.Sun, new Vector2(255, -250), 70, -8);
    }

    private static void Cloud(Transform p, SimulatedAdCreative c)
    {
        var moon = Disc(p, "Moon", Palette.Sun, new Vector2(-200, 200), 140);
        // Craters are children of the moon, so their positions count from its centre.
        Disc(moon.Transform, "Crater1", Palette.AdCrater, new Vector2(-24, 18), 34);
        Disc(moon.Transform, "Crater2", Palette.AdCrater, new Vector2(28, -22), 24);
        var cloud = UiKit.Node(p, "Cloud", new Vector2(0, -30), new Vector2(600, 400));
        cloud.AddComponent<SimulatedAdBob>().Set(12, 3f, 0.5f);
        var t = cloud.Transform;
        // the outline is a brown silhouette just behind the white puffs, so inner seams stay clean
        Puffs(t, Palette.Brown, 14);
        // Has to follow the brown pass. The same shapes 14 units smaller on the same centres leave
        // a brown rim 7 units wide.
        Puffs(t, Palette.Paper, 0);
        Shape(t, "EyeL", Palette.Brown, new Vector2(-80, -10), new Vector2(74, 18), 9);
        Shape(t, "EyeR", Palette.Brown, new Vector2(80, -10), new Vector2(74, 18), 9);
        Disc(t, "CheekL", Palette.AdCheek, new Vector2(-150, -60), 56);
        Disc(t, "CheekR", Palette.AdCheek, new Vector2(150, -60), 56);
        Shape(t, "Mouth", Palette.Brown, new Vector2(0, -70), new Vector2(46, 22), 11);
        var z1 = UiKit.Label(p, "Z1", "Z", new Vector2(220, 200), new Vector2(120, 120), 96, Palette.Lilac);
        z1.Bold = true;
        z1.GameObject.AddComponent<SimulatedAdBob>().Set(10, 1.8f, 0);
        var z2 = UiKit.Label(p, "Z2", "z", new Vector2(290, 290), new Vector2(90, 90), 64, Palette.Lilac);
        z2.Bold = true;
        // Same period as the big Z but 0.6 of a cycle ahead, so the two letters do not move in
        // step.
        z2.GameObject.AddComponent<SimulatedAdBob>().Set(8, 1.8f, 0.6f);
        Star(p, "Star1", Palette.Sun, new Vector2(250, -250), 70, 10);
        Star(p, "Star2", Color.White, new Vector2(-280, -250), 50, -14);
    }

    /// <summary>
    /// Draws the cloud's body once in one colour. Growth widens each part about its own centre and
    /// also picks the name prefix, so the two passes can be told apart.
    /// </summary>
    private static void Puffs(Transform t, Color color, float grow)
    {
        string tag = grow > 0 ? "Edge" : "Puff";
        Disc(t, tag + "L", color, new Vector2(-170, -20), 250 + grow);
        Disc(t, tag + "M", color, new Vector2(-10, 70), 330 + grow);
        Disc(t, tag + "R", color, new Vector2(165, 0), 270 + grow);
        // A radius of half the height makes the ends fully round, also when grown: height 214,
        // radius 107.
        Plain(t, tag + "Base", color, new Vector2(0, -80), new Vector2(560 + grow, 200 + grow), (200 + grow) / 2);
    }

    private static void Socks(Transform p, SimulatedAdCreative c)
    {
        // exhaust puffs behind the heel
        Disc(p, "Flame3", Palette.Sun, new Vector2(-300, -190), 60);
        // Each flame is larger than the last and overlaps it, so the one nearest the heel lies on
        // top.
        Disc(p, "Flame2", Palette.Coral, new Vector2(-235, -165), 100);
        Disc(p, "Flame1", c.Accent, new Vector2(-150, -140), 140);
        // The lines get shorter as they rise: 150, 120 and 90 units wide at heights 40, 110 and
        // 180.
        for (int i = 0; i < 3; i++)
            Shape(p, $"Speed{i}", Palette.Paper, new Vector2(-250 + i * 25, 40 + i * 70), new Vector2(150 - i * 30, 18), 9);
        var sock = UiKit.Node(p, "Sock", new Vector2(40, 10), new Vector2(400, 560));
        // Tilts the whole sock, so the parts below are placed as if it stood upright. The bob
        // moves the node itself, so the float stays vertical.
        sock.Transform.LocalRotation = -14;
        sock.AddComponent<SimulatedAdBob>().Set(16, 1.4f, 0.2f);
        var s = sock.Transform;
        // leg and foot read as one sock: a brown silhouette behind, plain fills on top
        foreach (var (tag, color, grow) in new[] { ("Edge", Palette.Brown, 10f), ("Fill", Palette.Coral, 0f) })
        {
            // The radius grows by half of what the size grows, 70 to 75 for the edge, which keeps
            // the 5-unit rim even round the corners.
            Plain(s, tag + "Leg", color, new Vector2(-50, 70), new Vector2(210 + grow, 400 + grow), 70 + grow / 2);
            Plain(s, tag + "Foot", color, new Vector2(40, -120), new Vector2(360 + grow, 190 + grow), 95 + grow / 2);
        }
        Disc(s, "Toe", Palette.Paper, new Vector2(148, -120), 92);
        Disc(s, "Heel", Palette.Paper, new Vector2(-78, -128), 84);
        Shape(s, "Stripe1", c.Accent, new Vector2(-50, 140), new Vector2(210, 44), 8);
        Shape(s, "Stripe2", Palette.Teal, new Vector2(-50, 60), new Vector2(210, 44), 8);
        Shape(s, "Cuff", Palette.Paper, new Vector2(-50, 250), new Vector2(240, 84), 30);
        Star(p, "Star1", Palette.Paper, new Vector2(250, 250), 80, 8);
        Star(p, "Star2", Palette.Sun, new Vector2(270, -260), 60, -10);
    }

    // ---- shape helpers ----

    private static Image Shape(Transform parent, string name, Color color, Vector2 pos, Vector2 size, float radius)
    {
        var img = UiKit.Image(parent, name, color, pos, size, SpriteFactory.RoundedRect((int)size.X, (int)size.Y, radius));
        // Brown shapes would get an outline in their own colour, and see-through ones are left
        // without one too.
        if (color != Palette.Brown && color.A >= 1)
        {
            var o = img.GameObject.AddComponent<Outline>();
            o.EffectColor = Palette.Brown;
            o.EffectDistance = new Vector2(4, -4);
        }
        return img;
    }

    /// <summary>
    /// Shape without the outline, for parts that overlap and must read as one: an outline on each
    /// would draw the seams.
    /// </summary>
    private static Image Plain(Transform parent, string name, Color color, Vector2 pos, Vector2 size, float radius) =>
        UiKit.Image(parent, name, color, pos, size, SpriteFactory.RoundedRect((int)size.X, (int)size.Y, radius));

    /// <summary>
    /// The sprite is made at 256 whatever the diameter; the image's size does the scaling.
    /// </summary>
    private static Image Disc(Transform parent, string name, Color color, Vector2 pos, float diameter) =>
        UiKit.Image(parent, name, color, pos, new Vector2(diameter, diameter), SpriteFactory.Circle(256));

    private static void Star(Transform parent, string name, Color color, Vector2 pos, float size, float rotation)
    {
        var star = UiKit.Image(parent, name, color, pos, new Vector2(size, size), SpriteFactory.Star(128));
        star.Transform.LocalRotation = rotation;
        // The twinkle sets the star's scale on each Update, so a star is sized through its image
        // size and not its scale.
        star.GameObject.AddComponent<SimulatedAdTwinkle>();
    }
}

/// <summary>A slow up-and-down float, so the ad feels alive.</summary>
public sealed class SimulatedAdBob : Behaviour
{
    /// <summary>
    /// The phase is a fraction of a cycle, not seconds. The period is a divisor and must not be
    /// zero, or the position becomes NaN.
    /// </summary>
    private float _height = 12, _period = 2, _phase;
    private Vector2 _home;
    private bool _homeTaken;

    public SimulatedAdBob Set(float height, float period, float phase)
    {
        _height = height; _period = period; _phase = phase;
        return this;
    }

    protected override void Update()
    {
        // Home is read on the first Update and not in Set, so the part may still be placed after
        // the component is added. Once taken, moving the part from outside has no lasting effect.
        if (!_homeTaken) { _home = RectTransform.AnchoredPosition; _homeTaken = true; }
        // Worked out from the clock and not added up, so it cannot drift. With height 12, period 3
        // and phase 0.5, at 0.75 s the sum is three quarters of a turn and y is -12.
        float y = MathF.Sin((Clock.Time / _period + _phase) * MathF.Tau) * _height;
        RectTransform.AnchoredPosition = _home + new Vector2(0, y);
    }
}

/// <summary>A bubble rising from <c>bottom</c> to <c>top</c> and starting again.</summary>
public sealed class SimulatedAdBubble : Behaviour
{
    private float _bottom, _top, _speed, _offset;

    /// <summary>
    /// The offset is a share of the path from bottom to top, and top must lie above bottom, since
    /// the distance is used as a divisor.
    /// </summary>
    public void Set(float bottom, float top, float speed, float offset)
    {
        _bottom = bottom; _top = top; _speed = speed; _offset = offset;
    }

    protected override void Update()
    {
        float span = _top - _bottom;
        // The remainder brings the bubble back to the bottom. With a path of 580, speed 88 and
        // offset 0.34 it starts at -82.8; after 5 s it has gone 637.2, which wraps to 57.2 and
        // gives -222.8.
        float y = _bottom + ((Clock.Time * _speed + _offset * span) % span);
        var p = RectTransform.AnchoredPosition;
        // The height is set afresh, while x is nudged from where it stands by at most 0.4 units,
        // the sine turning it left and right.
        RectTransform.AnchoredPosition = new Vector2(p.X + MathF.Sin(Clock.Time * 2 + _offset * 9) * 0.4f, y);
    }
}

/// <summary>A star that gently pulses.</summary>
public sealed class SimulatedAdTwinkle : Behaviour
{
    protected override void Update()
    {
        // Swings between 0.92 and 1.08 about every two seconds. The star's x shifts the wave, so
        // stars in different places do not pulse together.
        float s = 1 + 0.08f * MathF.Sin(Clock.Time * 3.1f + RectTransform.AnchoredPosition.X * 0.01f);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
