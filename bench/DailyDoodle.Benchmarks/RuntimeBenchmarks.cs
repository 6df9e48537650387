using System.Numerics;
using BenchmarkDotNet.Attributes;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Benchmarks;

/// <summary>The frame loop's cost: a busy frame, a hit test and a frame where nothing happens.
/// Targets: frame &lt; 0.5 ms, hit test &lt; 20 µs, idle frame 0 B allocated.</summary>
[MemoryDiagnoser]
public class RuntimeBenchmarks
{
    private HeadlessHost _host = null!;
    private Vector2 _probe;

    /// <summary>Per-frame work of a typical script: read the clock, move a little.</summary>
    private sealed class Wobble : Behaviour
    {
        public float Phase;
        protected internal override void Update()
        {
            Phase += Clock.DeltaTime;
            if (Phase > MathF.Tau) Phase -= MathF.Tau;
        }
    }

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupBusy()
    {
        _host = new HeadlessHost();
        Tiles();
        var holder = new GameObject("scripts");
        for (int i = 0; i < 2000; i++) new GameObject($"s{i}", holder.Transform).AddComponent<Wobble>().Phase = i * 0.01f;
        _host.Step(10);
    }

    [GlobalSetup(Target = nameof(HitTest))]
    public void SetupHitTest()
    {
        _host = new HeadlessHost();
        Tiles();
        _host.Step(10);
    }

    /// <summary>500 images: 50 panels of 10 tiles, in a tree like a real screen's.</summary>
    private void Tiles()
    {
        var canvas = Canvas.Create("Canvas");
        var sprite = SpriteFactory.RoundedRect(64, 64, 12);
        for (int p = 0; p < 50; p++)
        {
            var panel = new GameObject($"panel{p}", canvas.Transform);
            panel.Transform.SizeDelta = new Vector2(200, 200);
            panel.Transform.AnchoredPosition = new Vector2(-450 + p % 5 * 220, -850 + p / 5 * 190);
            for (int i = 0; i < 10; i++)
            {
                var tile = new GameObject($"tile{p}.{i}", panel.Transform);
                tile.Transform.SizeDelta = new Vector2(36, 36);
                tile.Transform.AnchoredPosition = new Vector2(-80 + i % 5 * 40, i < 5 ? 40 : -40);
                var img = tile.AddComponent<Image>();
                img.Sprite = sprite;
                img.Color = DailyDoodle.Look.Palette.Coral;
            }
        }
        _probe = new Vector2(-450 + 2 * 220 - 80 + 2 * 40, -850 + 5 * 190 + 40); // a tile in the middle panel
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        _host = new HeadlessHost();
        IdleScreen.Build();
        _host.Step(120); // texts rendered, layouts settled, pools grown
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame: 2,000 updates and 500 images drawn through the counting backend.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>Everything under one point among the 500 images.</summary>
    [Benchmark]
    public int HitTest() => _host.Engine.Events.RaycastAll(_probe).Count;

    /// <summary>A resting screen: labels, buttons, a masked scrolling grid, a looping animator; nothing to do.</summary>
    [Benchmark]
    public void IdleFrame() => _host.Step();
}

/// <summary>A screen at rest, as a player leaves it between strokes.</summary>
public static class IdleScreen
{
    public static void Build()
    {
        var canvas = Canvas.Create("Idle");
        var root = canvas.Transform;
        Image(root, "Background", Vector2.Zero, Engine.ReferenceSize, null);
        var title = new GameObject("Title", root);
        title.Transform.AnchoredPosition = new Vector2(0, 800);
        title.Transform.SizeDelta = new Vector2(900, 120);
        var text = title.AddComponent<Text>();
        text.Value = "Day 12";
        text.FontSize = 72;

        var button = Image(root, "Hint", new Vector2(400, 800), new Vector2(140, 140), SpriteFactory.Circle(128));
        button.GameObject.AddComponent<Button>();
        button.GameObject.AddComponent<Outline>();
        var shake = new AnimationClip("Shake", loop: true).Rotation("", (0, 0), (0.1f, 8), (0.2f, -8), (0.3f, 0)).Scale("", (0, Vector3.One), (0.3f, Vector3.One));
        var animator = button.GameObject.AddComponent<Animator>();
        animator.AddState("Shake", shake);

        var view = Image(root, "List", new Vector2(0, -200), new Vector2(900, 1000), null);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = new GameObject("Content", view.Transform).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(280, 200);
        grid.Spacing = new Vector2(10, 10);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        var tile = SpriteFactory.RoundedRect(140, 100, 16);
        for (int i = 0; i < 24; i++)
        {
            var item = Image(content, $"Item{i}", Vector2.Zero, Vector2.Zero, tile);
            var label = new GameObject("Label", item.Transform);
            label.Transform.Stretch();
            label.AddComponent<Text>().Value = $"Day {i + 1}";
        }
    }

    private static Image Image(Transform parent, string name, Vector2 pos, Vector2 size, Sprite? sprite)
    {
        var go = new GameObject(name, parent);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }
}
