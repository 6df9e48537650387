/*
 * Builds scenes on the engine that EngineTest provides, warms them up, then requires that further
 * work allocates exactly zero bytes. The measure is the runtime's allocation counter for the
 * current thread, read before and after, so work done on other threads is not counted. Warming
 * must come before the first reading, because first-time costs such as growing lists would
 * otherwise count as per-frame garbage.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

/// <summary>A frame in which nothing happens must not feed the garbage collector.</summary>
public class AllocationTests : EngineTest
{
    private sealed class Wobble : Behaviour
    {
        public float Phase;
        protected internal override void Update() => Phase += Clock.DeltaTime;
    }

    /// <summary>
    /// Steps the host 120 frames unmeasured, then returns the bytes allocated during the given
    /// number of frames. The scene must be complete before the call.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        Host.Step(120); // warm: texts rendered, layouts settled, lists grown
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_resting_screen_allocates_nothing_per_frame()
    {
        var canvas = NewCanvas();
        var backdrop = new GameObject("backdrop", canvas.Transform);
        backdrop.Transform.SizeDelta = Engine.ReferenceSize;
        backdrop.AddComponent<DottedBackdrop>().DotColor = Color.Hex("#FCE6C4");
        var button = NewImage(canvas.Transform, "hint", new Vector2(400, 800), new Vector2(140, 140));
        button.Sprite = SpriteFactory.Circle(64);
        button.GameObject.AddComponent<Button>();
        button.GameObject.AddComponent<Outline>();
        var animator = button.GameObject.AddComponent<Animator>();
        animator.AddState("Shake", new AnimationClip("Shake", loop: true).Rotation("", (0, 0), (0.1f, 8), (0.2f, 0)).Event(0.1f, _ => { }));
        var label = new GameObject("title", canvas.Transform).AddComponent<Text>();
        label.Value = "Day 12";

        var view = NewImage(canvas.Transform, "list", Vector2.Zero, new Vector2(600, 600));
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("content", view.Transform).Transform;
        // The anchors run from x 0 to 1 at y 1, so the content spans the view's width along one
        // edge. Its height is left to the ContentSizeFitter, which takes it from the grid.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<GridLayoutGroup>().Spacing = new Vector2(10, 10);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 20; i++) NewImage(content, $"item{i}", Vector2.Zero, Vector2.Zero);
        // Fifty behaviours over 100 measured frames make 5,000 updates, so even a tiny allocation
        // per Update call would show.
        for (int i = 0; i < 50; i++) new GameObject($"s{i}").AddComponent<Wobble>();

        Assert.Equal(0, AllocatedOver(100));
    }

    [Fact]
    public void A_pointer_moving_over_a_resting_screen_allocates_nothing()
    {
        var canvas = NewCanvas();
        for (int i = 0; i < 6; i++)
        {
            // Centres lie at -400, -240, -80, 80, 240 and 400; at 140 wide, that leaves gaps of 20
            // between buttons.
            var b = NewImage(canvas.Transform, $"b{i}", new Vector2(-400 + 160 * i, 0), new Vector2(140, 140));
            b.GameObject.AddComponent<Button>();
        }
        void MoveAcross(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // x goes from -500 to 490 in steps of 10, then starts again, so 200 frames make
                // two sweeps. Steps smaller than the gaps make the pointer leave one button before
                // it enters the next.
                var world = new Vector2(-500 + f % 100 * 10, 0);
                Engine.Events.Enqueue(new PointerInput(PointerAction.Move, world, world));
                Host.Step();
            }
        }
        MoveAcross(200); // warm: every button entered and left once
        long before = GC.GetAllocatedBytesForCurrentThread();
        MoveAcross(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Hit_tests_allocate_nothing()
    {
        var canvas = NewCanvas();
        // Each image is shifted by 1 but is 100 wide, so they overlap and a single ray has many
        // hits to collect.
        for (int i = 0; i < 50; i++) NewImage(canvas.Transform, $"i{i}", new Vector2(i, 0), new Vector2(100, 100));
        Host.Step();
        // One unmeasured cast first, so that any first-use allocation falls before the counter is
        // read.
        Engine.Events.RaycastAll(Vector2.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Engine.Events.RaycastAll(new Vector2(i % 7, 0));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
