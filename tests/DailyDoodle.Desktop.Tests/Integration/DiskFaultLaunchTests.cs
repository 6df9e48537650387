/*
 * Starts the built game as a separate process on a data folder that has been spoiled in some way,
 * then checks its exit code and what it wrote to standard error. Faults present before the start
 * go through GameProcess.Run, which returns when the game has ended. The two tests that cause a
 * fault during play start the process themselves, wait for the store's files to appear, and only
 * then interfere. Several cases need Linux or the power to make a file read-only, and return early
 * without it.
 */
using System.Diagnostics;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Desktop.Tests.Services;
using DailyDoodle.Desktop.Tests.Window;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Integration;

/// <summary>The built game against what a disk and a data folder can do to it: special files, links, a store it may
/// not write, a lock switched off or lost while it runs.</summary>
public sealed class DiskFaultLaunchTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dd-disk-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Every read creates the folder if it is missing and gives the same path.
    /// </summary>
    private string Data => Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;

    private static string[] Lines(string stderr) => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// In the planted column a plain name becomes a FIFO and "name&gt;target" a symbolic link. The
    /// number is the expected exit code: 0 where the game can do without the file, 2 where it
    /// cannot go on.
    /// </summary>
    [Theory]
    [InlineData("a FIFO at the perf log", "--perf-log {data}/perf.csv", "perf.csv", 0, "a FIFO")]
    [InlineData("a perf log that leads to a full device", "--perf-log {data}/full.csv", "full.csv>/dev/full", 0, "a device")]
    [InlineData("a FIFO at the screenshot", "--screenshot {data}/shot.png", "shot.png", 2, "a FIFO")]
    [InlineData("a FIFO at the start-up profile", "", "code.jitprofile", 0, "a FIFO")]
    [InlineData("a link at the start-up profile", "", "code.jitprofile>{root}/elsewhere", 0, "a symbolic link")]
    [InlineData("a link at the lock", "", ".lock>{root}/elsewhere", 2, "a symbolic link")]
    public void A_special_file_where_a_file_is_expected_costs_one_line_never_a_hang(string what, string args, string planted, int code, string named)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Data;
        // Read again at the end, to show that nothing was written through a planted link.
        File.WriteAllText(Path.Combine(_root, "elsewhere"), "kept");
        // ".lock>{root}/elsewhere" splits into the name .lock and the link's target; "perf.csv"
        // gives one part only, so a FIFO.
        var parts = planted.Replace("{root}", _root).Split('>');
        var at = Path.Combine(data, parts[0]);
        if (parts.Length == 2) File.CreateSymbolicLink(at, parts[1]);
        else HostileFiles.Fifo(at);
        var argv = new List<string> { "--headless", "--quit-after", "1", "--data-dir", data };
        if (args.Length > 0) argv.AddRange(args.Replace("{data}", data).Split(' '));
        // The screenshot case is the one that runs without --headless.
        if (argv.Contains("--screenshot")) argv.Remove("--headless");

        var run = GameProcess.Run(argv, timeoutSeconds: 60);

        Assert.True(run.ExitCode == code, $"{what}: exit {run.ExitCode}: {run.Stderr}");
        // Only lines naming the kind of file are counted, so other output does not fail the test.
        Assert.Single(Lines(run.Stderr), l => l.Contains(named));
        Assert.DoesNotContain("Unhandled", run.Stderr);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_root, "elsewhere")));
    }

    [Fact]
    public void A_second_copy_is_refused_even_with_the_runtimes_file_locking_switched_off()
    {
        var data = Data;
        // This process holds the lock as the first copy for the whole test.
        using var first = DataFolderLock.TryAcquire(data, out _, out _);
        Assert.NotNull(first);

        // The variable makes .NET on Unix skip the lock it normally takes when opening a file, and
        // it is set for the child only. The refusal must therefore not depend on that lock.
        var run = GameProcess.Run(["--headless", "--quit-after", "1", "--data-dir", data], timeoutSeconds: 60,
            environment: new Dictionary<string, string?> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("another copy of the game is using the data folder", Assert.Single(Lines(run.Stderr)));
        // The refusal has to come before the store is opened, or two copies could write to it.
        Assert.False(File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName)), "the second copy opened the store");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_read_only_data_folder_is_called_that_and_not_another_copy(bool holdsLockFile)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Data;
        // With the file there the game must open it, without it the game must create it; both have
        // to fail with the same explanation.
        if (holdsLockFile) File.WriteAllText(Path.Combine(data, DataFolderLock.FileName), "");
        using var readOnly = ReadOnlyFile.Folder(data);
        // Null means the folder could not be made read-only here, which leaves nothing to test.
        if (readOnly is null) return;

        var run = GameProcess.Run(["--headless", "--quit-after", "1", "--data-dir", data], timeoutSeconds: 60);

        Assert.NotEqual(0, run.ExitCode);
        var line = Assert.Single(Lines(run.Stderr));
        Assert.Contains("read-only", line);
        Assert.DoesNotContain("another copy", line);
    }

    [Fact]
    public void A_progress_store_that_cannot_be_written_stops_the_start_with_one_line()
    {
        var data = Data;
        // The store is closed before its file is made read-only, so the game meets a finished
        // store that holds progress.
        using (var store = new SqlitePreferenceStore(data)) store.SetInt("coins", 7);
        using var readOnly = ReadOnlyFile.Make(Path.Combine(data, SqlitePreferenceStore.FileName));
        if (readOnly is null) return;

        var run = GameProcess.Run(["--headless", "--autoplay", "1", "--data-dir", data], timeoutSeconds: 60);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("read-only", Assert.Single(Lines(run.Stderr)));
    }

    [Fact]
    public void A_run_whose_progress_could_not_be_saved_ends_with_a_failure_and_one_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Data;
        // Started directly, not through GameProcess.Run, because the test has to act while the
        // game is running.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--autoplay", "30", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both outputs are read from the start: a full pipe would block the game, and the wait for
        // its exit would then run out.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        var stuck = new List<ReadOnlyFile>();
        try
        {
            // the disk stops taking the store's writes while the game plays
            var wal = Path.Combine(data, SqlitePreferenceStore.FileName + "-wal");
            // The -wal file appears once SQLite writes in write-ahead mode, which shows that the
            // store is open and in use.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(wal), TimeSpan.FromSeconds(60)));
            Thread.Sleep(300);
            // Both files are blocked, since SQLite writes to the log first and copies it into the
            // main file later. Each success is kept so that it can be undone.
            foreach (var f in new[] { wal, Path.Combine(data, SqlitePreferenceStore.FileName) })
                if (ReadOnlyFile.Immutable(f) is { } r) stuck.Add(r);
            // A game still running after two minutes is killed, and its exit code then fails the
            // assertion below. The files are released in the finally block, as Dispose could not
            // delete them otherwise.
            if (!game.WaitForExit(120_000)) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        finally { foreach (var r in stuck) r.Dispose(); }
        // If neither file could be blocked, the game had a working disk and there is no failure to
        // look for.
        if (stuck.Count == 0) return;

        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}: {stderr.Result}");
        Assert.Single(Lines(stderr.Result), l => l.Contains("could not be saved"));
    }

    [Theory]
    // removed and left alone: nobody else can have the folder, so the game locks it again and plays on
    [InlineData(false, 0, "locked again")]
    // replaced by another copy's: this copy stops writing and ends
    [InlineData(true, 1, "another copy now holds it")]
    public void A_lock_file_removed_mid_run_is_noticed_at_the_next_write(bool takenByAnother, int code, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Data;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Sixty days leave plenty of writes to come after the lock file has gone, and the loss is
        // noticed at a write.
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--autoplay", "60", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        DataFolderLock? other = null;
        try
        {
            // once the store is there the game is playing and writing
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName)), TimeSpan.FromSeconds(60)));
            Thread.Sleep(300);
            var lockFile = Path.Combine(data, DataFolderLock.FileName);
            if (takenByAnother)
            {
                // another copy's lock, put in place in one step so that the game cannot take the name back first
                var beside = Directory.CreateDirectory(Path.Combine(_root, "beside")).FullName;
                // The lock is taken in a folder of its own first. On Linux a rename leaves open
                // handles on the same file, so it is still held once the file is under the game's
                // lock name.
                Assert.NotNull(other = DataFolderLock.TryAcquire(beside, out _, out _));
                File.Move(Path.Combine(beside, DataFolderLock.FileName), lockFile, overwrite: true);
            }
            else File.Delete(lockFile);
            if (!game.WaitForExit(120_000)) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        finally { other?.Dispose(); }

        // The exit code tells the two cases apart: 0 when the game took its lock back and
        // finished, 1 when it gave way.
        Assert.True(game.ExitCode == code, $"exit {game.ExitCode}: {stderr.Result}");
        Assert.Single(Lines(stderr.Result), l => l.Contains(said));
        Assert.DoesNotContain("Unhandled", stderr.Result);
    }
}
