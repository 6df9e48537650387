/*
 * Exercises SaveMigration.MoveOnce on real files in a temporary folder: a save is written at Old,
 * moved, and then read back at New or checked to be still at Old. The outcomes covered are a
 * completed move, nothing to move, and an old folder in use. The longest test ends the move at
 * each step in turn and lets a second call finish it. The constructor listens to the shared log so
 * that the line announcing a move can be counted, and Dispose stops listening before it removes
 * the folder.
 */
using DailyDoodle.Desktop.Services;
using DailyDoodle.Desktop.Tests.Storage;
using DailyDoodle.Runtime;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Folders;

public sealed class SaveMigrationTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _onLog;

    // a save as an earlier version left it: progress, settings, an event file, a damaged file kept aside in a folder
    private static readonly Dictionary<string, string> Save = new()
    {
        [SqlitePreferenceStore.FileName] = "progress",
        [SqlitePreferenceStore.FileName + "-wal"] = "recent progress",
        [DesktopSettings.FileName] = "{}",
        [DesktopGameAnalytics.FileName] = "{\"event\":\"initialize\"}\n",
        [Path.Combine("aside", "prefs.db.damaged")] = "old",
    };

    public SaveMigrationTests()
    {
        // The list is locked here and in MovedLines because a line may be logged from another
        // thread, as when a move runs inside Task.Run.
        _onLog = (_, m) => { lock (_log) _log.Add(m); };
        Log.Written += _onLog;
        Directory.CreateDirectory(_root.Path);
    }

    public void Dispose()
    {
        // Log.Written outlives the test, so a handler left on it would keep this instance alive
        // and go on collecting lines.
        Log.Written -= _onLog;
        _root.Dispose();
    }

    private string Old => Path.Combine(_root.Path, "share", "daily-doodle");
    private string New => Path.Combine(_root.Path, "Application Support", "DailyDoodle");

    /// <summary>
    /// Safe to call again, since it overwrites what is there. The start-up profile is written
    /// beside the save but is not part of Save, so no test here demands that it be moved.
    /// </summary>
    private void WriteOldSave()
    {
        foreach (var (name, text) in Save)
        {
            var path = Path.Combine(Old, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        File.WriteAllText(Path.Combine(Old, CompileAhead.FileName), "profile");
    }

    /// <summary>
    /// Checks that each file of Save is present with its exact text; additional files in the folder
    /// do not fail it.
    /// </summary>
    private static void AssertHoldsTheSave(string folder)
    {
        foreach (var (name, text) in Save) Assert.Equal(text, File.ReadAllText(Path.Combine(folder, name)));
    }

    private int MovedLines() { lock (_log) return _log.Count(l => l.StartsWith("Moved the save from")); }

    [Theory]
    [InlineData(true)]   // one rename of the whole folder
    [InlineData(false)]  // across disks: copied beside the target, then moved in
    public void A_save_at_the_old_place_is_moved_over_once_with_one_line(bool rename)
    {
        WriteOldSave();

        Assert.Equal(SaveMigration.Outcome.Moved, SaveMigration.MoveOnce(Old, New, rename: rename));
        // The second call finds no progress at the old place, so it reports Nothing and adds no
        // second line to the log.
        Assert.Equal(SaveMigration.Outcome.Nothing, SaveMigration.MoveOnce(Old, New, rename: rename));

        AssertHoldsTheSave(New);
        Assert.False(Directory.Exists(Old));
        Assert.False(Directory.Exists(New + ".incoming"));
        Assert.Equal(1, MovedLines());
    }

    [Fact]
    public void A_save_already_in_the_new_place_wins_and_the_old_one_is_left_alone()
    {
        WriteOldSave();
        Directory.CreateDirectory(New);
        File.WriteAllText(Path.Combine(New, SqlitePreferenceStore.FileName), "newer progress");

        Assert.Equal(SaveMigration.Outcome.Nothing, SaveMigration.MoveOnce(Old, New));

        Assert.Equal("newer progress", File.ReadAllText(Path.Combine(New, SqlitePreferenceStore.FileName)));
        AssertHoldsTheSave(Old);
    }

    [Fact]
    public void A_folder_without_progress_is_no_save_to_move()
    {
        Directory.CreateDirectory(Old);
        // Settings alone do not make a save: without the progress file the move must not even
        // create the new folder.
        File.WriteAllText(Path.Combine(Old, DesktopSettings.FileName), "{}");

        Assert.Equal(SaveMigration.Outcome.Nothing, SaveMigration.MoveOnce(Old, New));
        Assert.False(Directory.Exists(New));
    }

    [Fact]
    public void A_save_an_older_copy_is_playing_on_stays_where_it_is()
    {
        WriteOldSave();
        // Holds the old folder's lock until the test ends, standing in for a running older copy.
        using var running = DataFolderLock.TryAcquire(Old, out _, out _);
        Assert.NotNull(running);

        Assert.Equal(SaveMigration.Outcome.OldInUse, SaveMigration.MoveOnce(Old, New));
        AssertHoldsTheSave(Old);
        Assert.False(File.Exists(Path.Combine(New, SqlitePreferenceStore.FileName)));
    }

    [Fact]
    public void A_move_ended_at_any_step_loses_nothing_and_the_next_start_completes_it()
    {
        WriteOldSave();
        int steps = 0;
        // An undisturbed copying move counts how often the callback runs; that count bounds the
        // loop below.
        SaveMigration.MoveOnce(Old, New, _ => steps++, rename: false);
        Assert.True(steps > Save.Count, "each file is copied, then moved in");

        for (int end = 0; end < steps; end++)
        {
            // Each round starts from a finished move, with the save at New and Old gone, so both
            // sides are reset first.
            Directory.Delete(New, recursive: true);
            WriteOldSave();
            int step = 0;
            // With end = 2 the callbacks numbered 0 and 1 return and the third throws, which stops
            // the move there.
            Assert.Throws<EndedHere>(() => SaveMigration.MoveOnce(Old, New, _ => { if (step++ == end) throw new EndedHere(); }, rename: false));
            // as a killed process leaves it: the old save whole, the new place without progress, a file half copied
            AssertHoldsTheSave(Old);
            // Progress must not be in the new place at any reported step, because a save found
            // there wins and the next start would then move nothing.
            Assert.False(File.Exists(Path.Combine(New, SqlitePreferenceStore.FileName)), $"ended at step {end}");
            // Nothing may be staged yet at an early step, hence the null check. Cutting a staged
            // file to "hal" proves that the next call copies it afresh from the old save.
            var staged = Directory.EnumerateFiles(New + ".incoming", "*", SearchOption.AllDirectories).FirstOrDefault();
            if (staged is not null) File.WriteAllText(staged, "hal");

            Assert.Equal(SaveMigration.Outcome.Moved, SaveMigration.MoveOnce(Old, New, rename: false));
            AssertHoldsTheSave(New);
            Assert.False(Directory.Exists(Old));
        }
    }

    [Fact]
    public async Task A_FIFO_or_a_link_in_the_old_folder_is_left_behind_without_waiting_for_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        WriteOldSave();
        // C# has no octal literals, so the mode is parsed from base 8: owner read and write.
        // mkfifo returns 0 on success.
        Assert.Equal(0, MakeFifo(Path.Combine(Old, "events.pipe"), Convert.ToUInt32("600", 8)));
        File.CreateSymbolicLink(Path.Combine(Old, "elsewhere.json"), "/etc/hostname");

        var moving = Task.Run(() => SaveMigration.MoveOnce(Old, New, rename: false));
        // Opening a FIFO to read waits for a writer, so a move that tried would never return.
        // Racing it against ten seconds turns that hang into a failed assertion.
        Assert.Same(moving, await Task.WhenAny(moving, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(SaveMigration.Outcome.Moved, await moving);
        AssertHoldsTheSave(New);
        Assert.False(File.Exists(Path.Combine(New, "events.pipe")));
        Assert.False(File.Exists(Path.Combine(New, "elsewhere.json")));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <summary>
    /// A type of its own, as Assert.Throws matches the exact type and a real I/O error must not
    /// pass for the planned stop.
    /// </summary>
    private sealed class EndedHere : Exception;
}
