/*
 * Starts two writer processes on one folder, waits until both have reported enough writes, kills
 * them and then checks the database they leave. Writer wraps a process and collects its output
 * while it runs; StoreWriterBuild supplies the program to start. The test relies on the writer
 * printing a number on its own line once prefix + number is stored with that value. Lines are
 * counted again after the kill, so writes reported in the last moments are checked too.
 */
using System.Diagnostics;
using System.Text;
using DailyDoodle.Desktop.Services;
using Microsoft.Data.Sqlite;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Storage;

/// <summary>Writer processes killed without warning must leave every acknowledged write and a sound file.</summary>
public sealed class StoreCrashTests : IDisposable
{
    private const int AcknowledgedBeforeKill = 300;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Writes_acknowledged_before_a_SIGKILL_survive_and_the_file_stays_sound()
    {
        // Two writers on one database, so that the kill can strike while they compete for it.
        var writers = new[] { new Writer(_folder.Path, "a"), new Writer(_folder.Path, "b") };
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Polls until the slower writer has reached the minimum; a writer that exits early or
            // a passed deadline ends the wait with the error output.
            while (writers.Any(w => w.Acknowledged().Count < AcknowledgedBeforeKill))
            {
                Assert.True(DateTime.UtcNow < deadline, "writers did not get going: " + string.Join(" | ", writers.Select(w => w.Errors)));
                Assert.All(writers, w => Assert.False(w.Process.HasExited, "a writer died: " + w.Errors));
                Thread.Sleep(20);
            }
        }
        finally
        {
            // Runs when the wait fails as well, so no writer outlives the test and keeps writing
            // to the folder.
            foreach (var w in writers) w.Kill();
        }

        // Opening the store comes first, as it has to cope with whatever the killed processes left
        // behind.
        using (var store = new SqlitePreferenceStore(_folder.Path))
        {
            foreach (var w in writers)
                foreach (var i in w.Acknowledged())
                    Assert.Equal(i, store.GetInt(w.Prefix + i, -1));
        }

        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqlitePreferenceStore.FileName)};Pooling=False");
        connection.Open();
        using var check = connection.CreateCommand();
        // SQLite answers with the single row "ok" when it finds no damage.
        check.CommandText = "PRAGMA integrity_check;";
        Assert.Equal("ok", check.ExecuteScalar());
    }

    private sealed class Writer
    {
        private readonly StringBuilder _out = new();
        private readonly StringBuilder _err = new();
        private readonly Task _pump;

        public Process Process { get; }
        public string Prefix { get; }

        public Writer(string folder, string prefix)
        {
            Prefix = prefix;
            var start = new ProcessStartInfo(DotnetHost(), [StoreWriterBuild.Path, folder, prefix])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            Process = Process.Start(start)!;
            // Both streams are read all the time; a full pipe would block the writer and stop its
            // progress.
            _pump = Task.WhenAll(Pump(Process.StandardOutput, _out), Pump(Process.StandardError, _err));
        }

        public string Errors { get { lock (_err) return _err.ToString(); } }

        /// <summary>Numbers on complete lines only: a line cut by the kill was never acknowledged.</summary>
        public List<int> Acknowledged()
        {
            string text;
            lock (_out) text = _out.ToString();
            // The piece after the last newline is dropped: "1\n2\n3" gives 1 and 2, "1\n2\n" gives
            // the same, and empty output gives an empty list.
            var lines = text.Split('\n');
            return lines[..^1].Select(int.Parse).ToList();
        }

        public void Kill()
        {
            if (!Process.HasExited) Process.Kill(); // SIGKILL: no chance to flush or close
            Process.WaitForExit();
            // Output may still be in the pipe when the process has ended; waiting for the readers
            // lets Acknowledged see all of it.
            _pump.Wait(TimeSpan.FromSeconds(10));
        }

        private static async Task Pump(StreamReader reader, StringBuilder into)
        {
            var buffer = new char[4096];
            int n;
            while ((n = await reader.ReadAsync(buffer)) > 0)
                lock (into) into.Append(buffer, 0, n);
        }
    }

    /// <summary>
    /// The dotnet command sets this variable for its children, so the writer runs on the same host;
    /// unset or empty, the one on the PATH is used.
    /// </summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}

/// <summary>Finds the writer program's build output, building it when missing or built from other store code.</summary>
internal static class StoreWriterBuild
{
    /// <summary>
    /// Locate runs once even when several threads ask, and a failure is remembered and thrown
    /// again.
    /// </summary>
    private static readonly Lazy<string> Located = new(Locate);

    public static string Path => Located.Value;

    private static string Locate()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "DailyDoodle.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);

        // Same configuration as these tests (…/bin/<Configuration>/<framework>/).
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        // For …/bin/Debug/net8.0/ the configuration is Debug and the framework net8.0, and the
        // writer's dll is looked for under the same two names.
        var configuration = framework.Parent!.Name;
        var project = System.IO.Path.Combine(dir.FullName, "tests", "DailyDoodle.StoreWriter");
        var dll = System.IO.Path.Combine(project, "bin", configuration, framework.Name, "DailyDoodle.StoreWriter.dll");
        if (File.Exists(dll) && SameStoreCode(System.IO.Path.GetDirectoryName(dll)!)) return dll;

        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", configuration, "--nologo", "-v", "q"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // Read to the end before waiting, since a build blocked on a full pipe would never exit.
        var log = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException("Building the store writer failed:\n" + log);
        return dll;
    }

    /// <summary>
    /// Compares the store's assembly beside the writer with the one beside the tests, byte for
    /// byte. A missing or different copy leads to a build, as the crash test would otherwise try
    /// out other store code.
    /// </summary>
    private static bool SameStoreCode(string writerFolder)
    {
        const string Store = "DailyDoodle.Desktop.dll";
        var theirs = System.IO.Path.Combine(writerFolder, Store);
        return File.Exists(theirs) && File.ReadAllBytes(theirs).AsSpan().SequenceEqual(File.ReadAllBytes(System.IO.Path.Combine(AppContext.BaseDirectory, Store)));
    }
}
