using BenchmarkDotNet.Running;
using DailyDoodle.Benchmarks;

// --prefs-latency [WRITES] [DIR]: quick percentiles of durable preference writes, no harness.
if (args.Length > 0 && args[0] == "--prefs-latency")
{
    int writes = args.Length > 1 ? int.Parse(args[1]) : 2000;
    string? folder = args.Length > 2 ? args[2] : null;
    PreferenceWriteBenchmark.PrintLatency(writes, folder, Console.Out);
    return 0;
}

// --perf-summary FILE.csv [WARMUP_FRAMES]: per-phase percentiles of a --perf-log file.
if (args.Length > 1 && args[0] == "--perf-summary")
{
    PerfSummary.Print(args[1], args.Length > 2 ? int.Parse(args[2]) : 120, Console.Out);
    return 0;
}

// --bare-window W H SCREENS QUADS SECONDS MSAA FILE.csv: plain Raylib-cs drawing the same covered area.
if (args.Length > 7 && args[0] == "--bare-window")
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    return BareWindow.Run(int.Parse(args[1], inv), int.Parse(args[2], inv), double.Parse(args[3], inv), int.Parse(args[4], inv),
        float.Parse(args[5], inv), int.Parse(args[6], inv), args[7]);
}

// --bare-replay W H DRAWLOG.csv MSAA FILE.csv: plain Raylib-cs drawing each frame of a game's --draw-log in turn.
if (args.Length > 5 && args[0] == "--bare-replay")
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    return BareWindow.Replay(int.Parse(args[1], inv), int.Parse(args[2], inv), args[3], int.Parse(args[4], inv), args[5]);
}

// --slow-frames GAME.csv DRAWLOG.csv [WARMUP_FRAMES]: what the slowest frames of a game run did.
if (args.Length > 2 && args[0] == "--slow-frames")
{
    BareWindow.SlowFrames(args[1], args[2], args.Length > 3 ? int.Parse(args[3]) : 120, Console.Out);
    return 0;
}

// --ab-summary DIR ROUNDS [WARMUP_FRAMES]: each run of bench/window-ab.sh and the medians over its rounds.
if (args.Length > 2 && args[0] == "--ab-summary")
{
    BareWindow.AbSummary(args[1], int.Parse(args[2]), args.Length > 3 ? int.Parse(args[3]) : 120, Console.Out);
    return 0;
}

// --compare GAME.csv BARE.csv [WARMUP_FRAMES]: median and p99 of both and their ratio.
if (args.Length > 2 && args[0] == "--compare")
{
    BareWindow.Compare(args[1], args[2], args.Length > 3 ? int.Parse(args[3]) : 120, Console.Out);
    return 0;
}

// --list-alloc [DAYS...]: the stage list's frame-loop allocation per scrolling frame after warm-up, no harness.
if (args.Length > 0 && args[0] == "--list-alloc")
{
    var counts = args.Length > 1 ? args[1..].Select(int.Parse).ToArray() : [100, 10_000, 1_000_000];
    foreach (int days in counts) StageListScrollBenchmark.PrintFrameAllocation(days, Console.Out);
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(PreferenceWriteBenchmark).Assembly).Run(args);
return 0;
