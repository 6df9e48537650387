using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DailyDoodle.Runtime.Hosting;
using Raylib_cs;

namespace DailyDoodle.Benchmarks;

/// <summary>The floor for the game's window: plain Raylib-cs drawing the same covered area as the game's median frame,
/// as full-screen textured quads plus small ones, uncapped, with the same multisampling. Writes a perf log of its frames.</summary>
public static class BareWindow
{
    public static int Run(int width, int height, double screens, int quads, float seconds, int msaa, string csv)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa >= 4) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "bare raylib");
        Raylib.SetTargetFPS(0);

        // a soft picture, drawn with blending like the game's
        var img = Raylib.GenImageGradientRadial(512, 512, 0.2f, new Color(255, 236, 200, 255), new Color(120, 200, 180, 200));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);

        int full = (int)Math.Floor(screens);
        int small = Math.Max(0, quads - full);
        double rest = (screens - full) * width * height;
        float side = small > 0 ? (float)Math.Sqrt(rest / small) : 0;
        int perRow = Math.Max(1, (int)(width / Math.Max(1, side)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare: {width}x{height}, {full} full-screen quads and {small} quads of {side:F1} px ({screens:F2} screens), msaa {msaa}"));

        using var log = PerfLog.Open(csv) ?? throw new IOException($"cannot write {csv}");
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var clock = Stopwatch.StartNew();
        bool first = true;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            log.BeginFrame();
            long draw = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            for (int i = 0; i < full; i++) Raylib.DrawTexturePro(tex, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
            for (int i = 0; i < small; i++)
                Raylib.DrawTexturePro(tex, src, new Rectangle(i % perRow * side, i / perRow % Math.Max(1, (int)(height / Math.Max(1, side))) * side, side, side), Vector2.Zero, 0, Color.White);
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            if (first) { first = false; Console.WriteLine($"bare: first frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms"); }
            log.EndFrame(0, Stopwatch.GetElapsedTime(draw).TotalMilliseconds, FramePhase.Idle);
        }
        Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Prints the median and p99 frame times of two perf logs and the ratio of their p99s.</summary>
    public static void Compare(string gameCsv, string bareCsv, int warmup, TextWriter output)
    {
        var game = PerfSummary.Read(gameCsv).Skip(warmup).Select(r => r.FrameMs).ToArray();
        var bare = PerfSummary.Read(bareCsv).Skip(warmup).Select(r => r.FrameMs).ToArray();
        double g50 = PerfSummary.Percentile(game, 0.5), g99 = PerfSummary.Percentile(game, 0.99);
        double b50 = PerfSummary.Percentile(bare, 0.5), b99 = PerfSummary.Percentile(bare, 0.99);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game: {game.Length} frames, median {g50:F2} ms, p99 {g99:F2} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare: {bare.Length} frames, median {b50:F2} ms, p99 {b99:F2} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio game/bare: median {g50 / b50:F2}, p99 {g99 / b99:F2}"));
    }
}
