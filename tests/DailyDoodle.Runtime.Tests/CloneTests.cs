/*
 * Checks what SceneEntity.Instantiate does with a tree of objects: which references are redirected
 * into the copy, which state is carried over and which must be separate. Holder carries one field
 * for each kind of reference, and Template wires them all up before the copy is made. The other
 * tests copy toolkit components and transforms. The comparers at the end let positions be compared
 * despite float rounding.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Runtime.Tests;

public class CloneTests : EngineTest
{
    private sealed class Holder : Behaviour
    {
        public Image? Inner;            // inside the copied tree
        public GameObject? Outside;     // outside it
        public List<Image> Several = new();
        /// <summary>
        /// Set on the template but null in a new Holder, so the cloner has to create a list here
        /// and cannot merely fill an existing one.
        /// </summary>
        public List<Image>? StartsNull;  // no list of its own until the author sets one
        public Image[] Array = [];
        /// <summary>
        /// Private but marked [SerializeField], so it is copied; _notCopied is private without the
        /// mark and stays null in the copy.
        /// </summary>
        [SerializeField] private Holder? _self;
        private Image? _notCopied;
        public Subject<int> Sbj = new();
        /// <summary>
        /// Private and readonly: the copy must end up with a subject of its own here, not the
        /// template's.
        /// </summary>
        private readonly Subject<int> _ownSbj = new();

        public Holder? Self { get => _self; set => _self = value; }
        public Image? NotCopied { get => _notCopied; set => _notCopied = value; }
        public Observable<int> OnOwn => _ownSbj;
        public void Fire(int v) => _ownSbj.OnNext(v);
    }

    /// <summary>
    /// Every reference except Outside points into the root's tree, Self even at the holder, so a
    /// correct copy has to redirect them, apart from NotCopied, which it drops.
    /// </summary>
    private (Holder holder, Image inner, GameObject outside) Template()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var inner = NewImage(root.Transform, "inner", Vector2.Zero, new Vector2(10, 10));
        var h = root.AddComponent<Holder>();
        h.Inner = inner;
        h.Outside = outside;
        h.Several = [inner];
        h.StartsNull = [inner];
        h.Array = [inner];
        h.Self = h;
        h.NotCopied = inner;
        return (h, inner, outside);
    }

    [Fact]
    public void References_into_the_template_point_at_the_copy_and_others_stay()
    {
        var (h, inner, outside) = Template();
        var copy = SceneEntity.Instantiate(h);
        // The copied image is looked up by name in the new tree, not through copy.Inner, so the
        // checks below have an independent reference.
        var copiedInner = copy.GameObject.Transform.Find("inner")!.GameObject.GetComponent<Image>();

        Assert.NotSame(inner, copiedInner);
        Assert.Same(copiedInner, copy.Inner);
        Assert.Same(outside, copy.Outside);
        Assert.Same(copiedInner, Assert.Single(copy.Several));
        Assert.Same(copiedInner, Assert.Single(copy.Array));
        Assert.Same(copy, copy.Self);
        Assert.Null(copy.NotCopied);
        Assert.NotSame(h.Several, copy.Several);
        Assert.Same(copiedInner, Assert.Single(copy.StartsNull!));
        Assert.NotSame(h.StartsNull, copy.StartsNull);
        Assert.Same(inner, Assert.Single(h.Several)); // filling the copy's list left the template's alone
    }

    [Fact]
    public void A_copy_has_its_own_subjects()
    {
        var (h, _, _) = Template();
        var copy = SceneEntity.Instantiate(h);
        var got = new List<string>();
        using var a = h.Sbj.Subscribe(v => got.Add($"template {v}"));
        using var b = h.OnOwn.Subscribe(v => got.Add($"template own {v}"));
        using var c = copy.Sbj.Subscribe(v => got.Add($"copy {v}"));
        copy.Sbj.OnNext(1);
        // Nobody listens to the copy's own stream, so this must add nothing to the list. If the
        // subject were shared with the template, "template own 2" would appear.
        copy.Fire(2);
        Assert.Equal(["copy 1"], got);
        Assert.NotSame(h.Sbj, copy.Sbj);
    }

    [Fact]
    public void A_copied_button_presses_only_its_own_stream()
    {
        var canvas = NewCanvas();
        var img = NewImage(canvas.Transform, "b", Vector2.Zero, new Vector2(100, 100));
        var button = img.GameObject.AddComponent<Button>();
        int template = 0, copied = 0;
        // Subscribed before the copy is made, so a copy that took over the template's stream or
        // its listeners would raise this count.
        button.OnClick.Subscribe(_ => template++);
        var copy = SceneEntity.Instantiate(img.GameObject, canvas.Transform).GetComponent<Button>()!;
        copy.OnClick.Subscribe(_ => copied++);
        copy.Press();
        Assert.Equal((0, 1), (template, copied));
    }

    [Fact]
    public void Toolkit_settings_survive_the_copy()
    {
        // Give a setting added here a value other than its default; otherwise the test passes even
        // when the copy drops it.
        var canvas = NewCanvas();
        var img = NewImage(canvas.Transform, "pic", new Vector2(30, 40), new Vector2(120, 60), layer: 8);
        img.Color = Color.Red;
        img.PreserveAspect = true;
        img.AlphaHitTestMinimumThreshold = 0.5f;
        img.Filled = true;
        img.FillAmount = 0.25f;
        img.RaycastTarget = false;
        var outline = img.GameObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        outline.EffectDistance = new Vector2(4, -4);
        img.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        img.Transform.LocalRotation = 15;

        var copy = SceneEntity.Instantiate(img.GameObject, canvas.Transform);
        var ci = copy.GetComponent<Image>()!;
        Assert.Equal((Color.Red, true, 0.5f, true, 0.25f, false),
            (ci.Color, ci.PreserveAspect, ci.AlphaHitTestMinimumThreshold, ci.Filled, ci.FillAmount, ci.RaycastTarget));
        Assert.Equal((Color.Black, new Vector2(4, -4)), (copy.GetComponent<Outline>()!.EffectColor, copy.GetComponent<Outline>()!.EffectDistance));
        Assert.Equal(0.5f, copy.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal((new Vector2(30, 40), new Vector2(120, 60), 15f, 8), (copy.Transform.AnchoredPosition, copy.Transform.SizeDelta, copy.Transform.LocalRotation, copy.Layer));
    }

    [Fact]
    public void Inactive_children_stay_inactive_in_the_copy()
    {
        var root = new GameObject("root");
        new GameObject("off", root.Transform, active: false);
        var copy = SceneEntity.Instantiate(root);
        // Find has to return inactive children too, or this line would fail on null before
        // checking the state.
        Assert.False(copy.Transform.Find("off")!.GameObject.ActiveSelf);
        Assert.True(copy.ActiveSelf);
    }

    [Fact]
    public void A_copy_keeps_its_world_placement_when_asked()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(100, 50, 0);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(-30, 10, 0);
        parent.Transform.LocalRotation = 90;
        // The parent is turned by 90 and lies (130, 40) away from the wanted position, so the
        // copy's local position and rotation must both be recomputed to keep its world placement.
        var kept = SceneEntity.Instantiate(a, parent.Transform, worldPositionStays: true);
        // Without the flag the numbers are taken over as local ones: (100, 50, 0) is now relative
        // to the parent, so the copy lands elsewhere in the world.
        var local = SceneEntity.Instantiate(a, parent.Transform);
        Assert.Equal(new Vector3(100, 50, 0), kept.Transform.Position, new Vector3Comparer());
        Assert.Equal(0, kept.Transform.Rotation, 3);
        Assert.Equal(new Vector3(100, 50, 0), local.Transform.LocalPosition, new Vector3Comparer());
    }
}

/// <summary>
/// Treats two vectors as equal when the straight distance between them is at most eps, not axis by
/// axis: a difference of (0.008, 0.008, 0) is about 0.0113 long and fails at the default 0.01.
/// </summary>
public sealed class Vector3Comparer(float eps = 0.01f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness gives no usable buckets, so
    /// all get 0. Nearness does not chain either (0 and 0.016 are both near 0.008 but not near each
    /// other), which makes this fit for assertions, not for dictionary keys.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>
/// The same distance rule in two dimensions, with a constant hash for the same reason.
/// </summary>
public sealed class Vector2Comparer(float eps = 0.01f) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
    public int GetHashCode(Vector2 v) => 0;
}
