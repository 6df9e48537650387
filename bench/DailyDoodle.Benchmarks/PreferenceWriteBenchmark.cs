/*
 * Times the SQLite preference store against a real folder, either under BenchmarkDotNet or through
 * PrintLatency, which needs no harness and reports percentiles. Both routes create a uniquely
 * named folder and delete it when done, after disposing the store.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;

namespace DailyDoodle.Benchmarks;

/// <summary>Cost of durable preference writes (each synced before it returns) and of reads that go to the file.</summary>
[MemoryDiagnoser]
public class PreferenceWriteBenchmark
{
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private readonly Dictionary<int, bool> _skins = Enumerable.Range(0, 30).ToDictionary(i => i, i => i % 2 == 0);
    /// <summary>
    /// Shared counter that makes successive writes store different values.
    /// </summary>
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        // The key is written once so that GetInt finds a stored value even if SetInt has not run.
        // The store is also made the global one, for code that goes through Preferences instead of
        // holding a store.
        _folder = NewFolder(null);
        _store = new SqlitePreferenceStore(_folder);
        _store.SetInt("TotalCoin", 0);
        Preferences.Store = _store;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The global store is replaced first so that nothing reaches the disposed one through it,
        // and the store is disposed before its folder is deleted because open files can block
        // deletion.
        Preferences.Store = new MemoryPreferenceStore();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void SetInt() => _store.SetInt("TotalCoin", _i++);

    [Benchmark]
    public int GetInt() => _store.GetInt("TotalCoin");

    /// <summary>A skin unlock: the whole map serialised and written.</summary>
    [Benchmark]
    public void SaveDict()
    {
        // Flips one skin per call, cycling through keys 0 to 29, so the saved map differs from the
        // previous one.
        _skins[_i++ % 30] ^= true;
        PreferenceUtility.SaveDict("PenSkinUnlocked", _skins);
    }

    /// <summary>Times <paramref name="writes"/> coin writes after a warm-up and prints median, p99 and max.</summary>
    public static void PrintLatency(int writes, string? parent, TextWriter output)
    {
        // A given parent decides which disk is measured; writes must be at least 1.
        var folder = NewFolder(parent);
        try
        {
            // Declared inside the try so that it is disposed before the finally block deletes the
            // folder.
            using var store = new SqlitePreferenceStore(folder);
            for (int i = 0; i < 100; i++) store.SetInt("TotalCoin", i);

            var ms = new double[writes];
            for (int i = 0; i < writes; i++)
            {
                long start = Stopwatch.GetTimestamp();
                store.SetInt("TotalCoin", i);
                ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(ms);
            output.WriteLine($"{writes} durable writes in {folder}: median {At(ms, 0.50):F3} ms, p99 {At(ms, 0.99):F3} ms, max {ms[^1]:F3} ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        // Needs sorted input: for 2000 writes, q = 0.99 reads index 1980.
        static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    /// <summary>
    /// Only builds the path, in the temp folder when no parent is given. The GUID keeps runs apart,
    /// so the recursive delete removes just this run's files.
    /// </summary>
    private static string NewFolder(string? parent) =>
        Path.Combine(parent ?? Path.GetTempPath(), "dd-bench-" + Guid.NewGuid().ToString("N"));
}
