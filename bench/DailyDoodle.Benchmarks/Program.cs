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

BenchmarkSwitcher.FromAssembly(typeof(PreferenceWriteBenchmark).Assembly).Run(args);
return 0;
