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

BenchmarkSwitcher.FromAssembly(typeof(PreferenceWriteBenchmark).Assembly).Run(args);
return 0;
