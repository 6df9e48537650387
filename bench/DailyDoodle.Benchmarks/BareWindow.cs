/*
 * Measures how fast plain Raylib can draw a given amount of covered area, and prints reports that
 * set those timings beside the game's. Run and Replay both turn a covered area and a quad count
 * into a mix of full-screen quads and small squares through Split, open the window, and hand Loop
 * a function that gives the mix for each frame. Loop draws, writes the perf log and closes the
 * window, so Open has to come before it to create the two shared textures. Compare, SlowFrames and
 * AbSummary need no window: they read finished logs and write text.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DailyDoodle.Runtime.Hosting;
using Raylib_cs;

namespace DailyDoodle.Benchmarks;

/// <summary>The floor for the game's window: plain Raylib-cs drawing the same covered area as the game, as full-screen
/// textured quads plus small ones, uncapped, with the same multisampling: either the game's median frame every frame, or
/// the game's own frames one by one from its draw log. Writes a perf log of its frames.</summary>
public static class BareWindow
{
    public static int Run(int width, int height, double screens, int quads, float seconds, int msaa, string csv)
    {
        // The mix is the same for each frame, with a single draw call, so Loop stays on the first
        // texture. Only the time limit or closing the window is expected to end the run, hence
        // int.MaxValue frames.
        Open(width, height, msaa);
        var (full, small, side) = Split(width, height, screens, quads);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare: {width}x{height}, {full} full-screen quads and {small} quads of {side:F1} px ({screens:F2} screens), msaa {msaa}"));
        return Loop(csv, i => (full, small, side, 1), int.MaxValue, seconds);
    }

    /// <summary>Draws, frame by frame, what a game run wrote to its draw log: the same covered area, as many quads as it
    /// drew triangles in pairs, in as many draw calls (the picture changes between them, as the game's batches do).</summary>
    public static int Replay(int width, int height, string drawLog, int msaa, string csv)
    {
        // An empty log returns exit code 1 before a window is opened. Otherwise the plan for each
        // frame is worked out up front, so that this work does not fall inside the timed frames.
        var frames = DrawLog.Read(drawLog);
        if (frames.Count == 0) { Console.Error.WriteLine($"no frames in {drawLog}"); return 1; }
        var plan = frames.Select(f =>
        {
            // Two triangles make a quad and an odd one is rounded up: 7 triangles become (7 + 1) /
            // 2 = 4 quads.
            var (full, small, side) = Split(width, height, f.screens, (f.triangles + 1) / 2);
            return (full, small, side, Math.Max(1, f.calls));
        }).ToArray();
        Open(width, height, msaa);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare: {width}x{height}, replaying {frames.Count} frames of {drawLog} (median {frames.Select(f => f.screens).Order().ElementAt(frames.Count / 2):F2} screens), msaa {msaa}"));
        return Loop(csv, i => plan[i], plan.Length, float.MaxValue);
    }

    /// <summary>
    /// Set by Open and unloaded at the end of Loop, so each run needs its own Open.
    /// </summary>
    private static Texture2D _a, _b;

    private static void Open(int width, int height, int msaa)
    {
        // Flags count only if set before InitWindow, and the textures need the graphics context
        // that InitWindow creates, so this order matters. Any msaa of 4 or more asks for 4x; below
        // that no multisampling is requested.
        var flags = ConfigFlags.ResizableWindow;
        if (msaa >= 4) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "bare raylib");
        Raylib.SetTargetFPS(0);
        // soft pictures, drawn with blending like the game's; two, so that a change of picture ends a draw call
        _a = Picture(new Color(255, 236, 200, 255), new Color(120, 200, 180, 200));
        _b = Picture(new Color(250, 220, 230, 255), new Color(140, 180, 220, 200));
    }

    private static Texture2D Picture(Color inner, Color outer)
    {
        // The image lives in main memory and can be freed once it is uploaded. Mipmaps are made
        // before the filter is set because trilinear filtering blends between mip levels. The
        // caller owns the returned texture.
        var img = Raylib.GenImageGradientRadial(512, 512, 0.2f, inner, outer);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>Whole screens as full-screen quads, the rest of the area as equal small squares.</summary>
    private static (int full, int small, float side) Split(int width, int height, double screens, int quads)
    {
        // For 1000x800, 2.5 screens and 12 quads: full = 2, small = 10, the rest is 0.5 * 800,000
        // = 400,000 square pixels, and each side is sqrt(40,000) = 200. When quads does not exceed
        // full there are no small squares, side is 0 and the fraction of a screen is not drawn.
        int full = (int)Math.Floor(screens);
        int small = Math.Max(0, quads - full);
        double rest = (screens - full) * width * height;
        float side = small > 0 ? (float)Math.Sqrt(rest / small) : 0;
        return (full, small, side);
    }

    private static int Loop(string csv, Func<int, (int full, int small, float side, int calls)> frame, int frames, float seconds)
    {
        // Read once, so the quads keep these dimensions even if the window is resized during the
        // run.
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        using var log = PerfLog.Open(csv) ?? throw new IOException($"cannot write {csv}");
        var src = new Rectangle(0, 0, _a.Width, _a.Height);
        var clock = Stopwatch.StartNew();
        bool first = true;
        // Whichever comes first ends the run: the frame count, a request to close the window, or
        // the time limit. Time is checked between frames, so the last frame is finished.
        for (int n = 0; n < frames && !Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds; n++)
        {
            var (full, small, side, calls) = frame(n);
            // Columns and rows of small squares that fit on the screen. The inner Max avoids
            // dividing by a side of 0, and the outer one keeps the modulo below from dividing by 0
            // when a square is larger than the window.
            int perRow = Math.Max(1, (int)(width / Math.Max(1, side)));
            int perColumn = Math.Max(1, (int)(height / Math.Max(1, side)));
            int total = full + small;
            log.BeginFrame();
            long draw = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            for (int i = 0; i < total; i++)
            {
                // Splits the quads into runs of alternating texture, since Raylib ends a batch
                // when the texture changes. With 12 quads and 3 calls, quads 0-3 use _a, 4-7 use
                // _b and 8-11 use _a. The product is taken as long so that large counts do not
                // overflow.
                var tex = calls > 1 && (long)i * calls / total % 2 == 1 ? _b : _a;
                int k = i - full;
                // A negative k is a full-screen quad. Small squares fill rows from the top left
                // and start over at the top when the screen is full: with side 200 on 1000x800
                // there are 5 columns and 4 rows, so k = 7 lands at (400, 200) and k = 20 is back
                // at (0, 0).
                var dst = k < 0 ? new Rectangle(0, 0, width, height) : new Rectangle(k % perRow * side, k / perRow % perColumn * side, side, side);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, Color.White);
            }
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            // Counted from the start of the process, so it includes runtime start-up and opening
            // the window.
            if (first) { first = false; Console.WriteLine($"bare: first frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms"); }
            // There is no game logic to time, hence the 0. The draw time covers EndDrawing, which
            // flushes the batch and swaps the buffers.
            log.EndFrame(0, Stopwatch.GetElapsedTime(draw).TotalMilliseconds, FramePhase.Idle);
        }
        // Textures belong to the graphics context, so they are released before CloseWindow
        // destroys it.
        Raylib.UnloadTexture(_a);
        Raylib.UnloadTexture(_b);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Prints the median and p99 frame times of two perf logs and the ratio of their p99s.</summary>
    public static void Compare(string gameCsv, string bareCsv, int warmup, TextWriter output)
    {
        // Each log loses its own first warmup rows. If nothing is left, Percentile gives NaN and
        // the figures print as NaN. A ratio above 1 means the game was slower.
        var game = PerfSummary.Read(gameCsv).Skip(warmup).Select(r => r.FrameMs).ToArray();
        var bare = PerfSummary.Read(bareCsv).Skip(warmup).Select(r => r.FrameMs).ToArray();
        double g50 = PerfSummary.Percentile(game, 0.5), g99 = PerfSummary.Percentile(game, 0.99);
        double b50 = PerfSummary.Percentile(bare, 0.5), b99 = PerfSummary.Percentile(bare, 0.99);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game: {game.Length} frames, median {g50:F2} ms, p99 {g99:F2} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare: {bare.Length} frames, median {b50:F2} ms, p99 {b99:F2} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio game/bare: median {g50 / b50:F2}, p99 {g99 / b99:F2}"));
    }

    /// <summary>The frames at or above the game's p99: their phases, what they uploaded and covered, against all frames.</summary>
    public static void SlowFrames(string gameCsv, string drawCsv, int warmup, TextWriter output)
    {
        // Rows are paired by position, so both logs must come from the same run and start at the
        // same frame. The tail of the longer one is ignored: 1000 and 998 rows with a warm-up of
        // 120 give 878 pairs.
        var perf = PerfSummary.Read(gameCsv);
        var draws = DrawLog.Read(drawCsv);
        int n = Math.Min(perf.Count, draws.Count);
        var rows = Enumerable.Range(warmup, Math.Max(0, n - warmup)).Select(i => (p: perf[i], d: draws[i])).ToList();
        if (rows.Count == 0) { output.WriteLine("no frames after the warm-up"); return; }
        // Percentile returns one of the measured values, so with >= at least that frame is in the
        // slow set.
        double p99 = PerfSummary.Percentile(rows.Select(r => r.p.FrameMs), 0.99);
        var slow = rows.Where(r => r.p.FrameMs >= p99).ToList();
        var inv = CultureInfo.InvariantCulture;
        // Summarises one set of frames; phases are listed from most to least frequent.
        void Line(string what, List<(PerfSummary.Row p, (double screens, int triangles, int calls, long uploadBytes) d)> set) =>
            output.WriteLine(string.Create(inv,
                $"{what,-10} {set.Count,6} frames, median {PerfSummary.Percentile(set.Select(r => r.p.FrameMs), 0.5),7:F2} ms, " +
                $"covered {PerfSummary.Percentile(set.Select(r => r.d.screens), 0.5):F2} screens, uploading {set.Count(r => r.d.uploadBytes > 0)} " +
                $"(over 1 MB: {set.Count(r => r.d.uploadBytes > 1 << 20)}), phases {string.Join(" ", set.GroupBy(r => r.p.Phase).OrderByDescending(g => g.Count()).Select(g => $"{g.Key}:{g.Count()}"))}"));
        Line("all", rows);
        Line($"≥ p99 {p99:F1}", slow);
        output.WriteLine("slowest: frame_ms tick_ms draw_ms alloc_bytes phase | screens triangles calls upload_bytes");
        foreach (var (p, d) in slow.OrderByDescending(r => r.p.FrameMs).Take(12))
            output.WriteLine(string.Create(inv, $"  {p.FrameMs,8:F2} {p.TickMs,7:F2} {p.DrawMs,7:F2} {p.AllocBytes,10} {p.Phase,-8} | {d.screens,5:F2} {d.triangles,5} {d.calls,3} {d.uploadBytes,9}"));
    }

    /// <summary>For bench/window-ab.sh: each round's median and p99 of the four runs, the ratios of this tree's game to
    /// the bare program, and the median of each over the rounds.</summary>
    public static void AbSummary(string dir, int rounds, int warmup, TextWriter output)
    {
        string[] runs = ["this", "other", "replay", "constant"];
        var inv = CultureInfo.InvariantCulture;
        // Collects one pair per round and run for the closing medians, while row below holds just
        // the current round.
        var figures = runs.ToDictionary(r => r, _ => new List<(double p50, double p99)>());
        output.WriteLine("round   this p50/p99     other p50/p99    replay p50/p99   constant p50/p99   this/replay p99   this/constant p99");
        for (int round = 1; round <= rounds; round++)
        {
            var row = new Dictionary<string, (double p50, double p99)>();
            foreach (var run in runs)
            {
                var file = Path.Combine(dir, $"{run}-{round}.csv");
                // A missing run is left out of the medians and shows as dashes in the table.
                if (!File.Exists(file)) continue;
                var t = PerfSummary.Read(file).Skip(warmup).Select(x => x.FrameMs).ToArray();
                row[run] = (PerfSummary.Percentile(t, 0.5), PerfSummary.Percentile(t, 0.99));
                figures[run].Add(row[run]);
            }
            string F(string run) => row.TryGetValue(run, out var f) ? string.Create(inv, $"{f.p50,6:F2} {f.p99,6:F2}") : "     -      -";
            string R(string run) => row.TryGetValue("this", out var a) && row.TryGetValue(run, out var b) ? string.Create(inv, $"{a.p99 / b.p99,5:F2}") : "    -";
            output.WriteLine($"{round,5}   {F("this")}    {F("other")}    {F("replay")}    {F("constant")}      {R("replay")}             {R("constant")}");
        }
        // Takes the median of the per-round figures, not of all frames pooled, so a single bad
        // round has little pull. The ratios below divide these medians; they are not medians of
        // the per-round ratios.
        double M(IEnumerable<double> v) => PerfSummary.Percentile(v, 0.5);
        output.WriteLine("median over the rounds (of each run's median and p99):");
        foreach (var run in runs)
            if (figures[run].Count > 0)
                output.WriteLine(string.Create(inv, $"  {run,-9} median {M(figures[run].Select(f => f.p50)),6:F2} ms, p99 {M(figures[run].Select(f => f.p99)),6:F2} ms"));
        if (figures["this"].Count > 0 && figures["replay"].Count > 0 && figures["constant"].Count > 0)
            output.WriteLine(string.Create(inv,
                $"  this / replay: median {M(figures["this"].Select(f => f.p50)) / M(figures["replay"].Select(f => f.p50)):F2}, p99 {M(figures["this"].Select(f => f.p99)) / M(figures["replay"].Select(f => f.p99)):F2}; " +
                $"this / constant: median {M(figures["this"].Select(f => f.p50)) / M(figures["constant"].Select(f => f.p50)):F2}, p99 {M(figures["this"].Select(f => f.p99)) / M(figures["constant"].Select(f => f.p99)):F2}"));
    }
}
