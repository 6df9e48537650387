using DailyDoodle.Desktop.Services;
using DailyDoodle.Runtime;
using Microsoft.Data.Sqlite;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Storage;

/// <summary>With commits per frame, a frame's writes are read back at once, reach the file together when the frame
/// ends, and a commit that fails keeps them for the next frame.</summary>
public sealed class FrameCommitTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A day's end: coins owed, the level cleared, a note dropped, a float.</summary>
    private static void WriteDayEnd(SqlitePreferenceStore s)
    {
        // Set and deleted within one frame, so the commit has to keep the order of writes; four
        // keys remain, which is the row count expected on disk.
        s.SetString("note", "to be dropped");
        s.SetInt("coins.owed", 40);
        s.SetInt("level.cleared", 12);
        s.SetFloat("volume", 0.25f);
        s.SetString("last.day", "2026-12-24");
        s.DeleteKey("note");
        s.SetInt("coins.owed", 45); // written twice in the frame: the last value lands
    }

    private static void AssertDayEnd(SqlitePreferenceStore s)
    {
        Assert.Equal(45, s.GetInt("coins.owed"));
        Assert.Equal(12, s.GetInt("level.cleared"));
        Assert.Equal(0.25f, s.GetFloat("volume"));
        Assert.Equal("2026-12-24", s.GetString("last.day"));
        Assert.False(s.HasKey("note"));
    }

    /// <summary>Rows another process would see in the file now.</summary>
    private long RowsOnDisk()
    {
        // Pooling=False closes the file for real on dispose, so the folder can be deleted
        // afterwards. In read-only mode a missing file is an error instead of being created empty.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqlitePreferenceStore.FileName)};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT count(*) FROM prefs;";
        // SQLite hands integers back as a boxed long, and unboxing that straight to int would
        // throw.
        return (long)count.ExecuteScalar()!;
    }

    [Fact]
    public void Opening_and_committing_a_frames_transaction_allocates_nothing()
    {
        using var store = new SqlitePreferenceStore(_folder.Path) { CommitsPerFrame = true };
        long opening = 0, committing = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            store.DeleteKey("absent"); // the frame's first write opens its transaction (the key is bound as it is)
            long opened = GC.GetAllocatedBytesForCurrentThread();
            store.CommitFrame();
            long committed = GC.GetAllocatedBytesForCurrentThread();
            if (frame < 10) continue; // warm
            opening += opened - start;
            committing += committed - opened;
        }
        Assert.Equal(0, committing);
        // what is left is the key's text for SQLite, a few dozen bytes a write
        Assert.InRange(opening / 10, 0, 64);
    }

    [Fact]
    public void A_frames_writes_are_read_at_once_and_reach_the_file_together_at_its_end()
    {
        using var store = new SqlitePreferenceStore(_folder.Path) { CommitsPerFrame = true };
        WriteDayEnd(store);

        AssertDayEnd(store);
        // The query itself succeeds, so the prefs table is already committed while the frame's
        // rows are not.
        Assert.Equal(0, RowsOnDisk());

        store.CommitFrame();
        Assert.Equal(4, RowsOnDisk());
        Assert.Equal(0, store.HeldWrites);

        // the next frame, seen by a copy opened now, as after a restart
        using var restarted = new SqlitePreferenceStore(_folder.Path);
        AssertDayEnd(restarted);
    }

    /// <summary>
    /// Each ending gets a store with uncommitted writes and no CommitFrame call after them.
    /// </summary>
    public static TheoryData<string, Action<SqlitePreferenceStore>> Endings => new()
    {
        { "per-frame commits turned off", s => s.CommitsPerFrame = false },
        { "store closed", s => s.Dispose() },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Writes_held_when_the_frame_loop_ends_are_committed(string kind, Action<SqlitePreferenceStore> end)
    {
        _ = kind;
        // In the "store closed" case this using disposes the store a second time, which must do no
        // harm.
        using var store = new SqlitePreferenceStore(_folder.Path) { CommitsPerFrame = true };
        WriteDayEnd(store);
        end(store);

        using var reopened = new SqlitePreferenceStore(_folder.Path);
        AssertDayEnd(reopened);
    }

    [Fact]
    public void Without_commits_per_frame_each_write_is_on_disk_when_it_returns()
    {
        using var store = new SqlitePreferenceStore(_folder.Path);
        store.SetInt("a", 1);
        Assert.Equal(1, RowsOnDisk());
        store.CommitFrame();
        Assert.Equal(1, RowsOnDisk());
    }

    public static TheoryData<string, bool> Failures => new()
    {
        { "transaction kept open", false },
        { "transaction rolled back", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_commit_is_logged_once_and_its_writes_go_in_a_later_one(string kind, bool rolledBack)
    {
        _ = kind;
        using var log = new Captured();
        using var store = new SqlitePreferenceStore(_folder.Path) { CommitsPerFrame = true };
        WriteDayEnd(store);
        store.BeforeCommit = () =>
        {
            if (rolledBack) store.Exec("ROLLBACK;");
            throw new SqliteFailure("disk I/O error", 10);
        };

        for (int frame = 0; frame < 3; frame++)
        {
            store.CommitFrame();
            Assert.Equal(0, RowsOnDisk());
            AssertDayEnd(store);
        }
        Assert.Single(log.Warnings, w => w.Contains("could not save"));

        // a frame of its own while failing, then the fault goes
        store.SetInt("level.cleared", 13);
        store.BeforeCommit = null;
        store.CommitFrame();

        using var restarted = new SqlitePreferenceStore(_folder.Path);
        Assert.Equal(13, restarted.GetInt("level.cleared"));
        Assert.Equal(45, restarted.GetInt("coins.owed"));
        Assert.False(restarted.HasKey("note"));
        Assert.Contains(log.Infos, i => i.Contains("saves again"));
    }

    private sealed class Captured : IDisposable
    {
        private readonly List<(LogLevel Level, string Message)> _entries = new();
        public Captured() => Log.Written += OnWritten;
        /// <summary>
        /// Log.Written is static, so lines can arrive from other threads; the lock guards the list,
        /// and the getters return copies made under it.
        /// </summary>
        private void OnWritten(LogLevel level, string message) { lock (_entries) _entries.Add((level, message)); }
        public List<string> Warnings { get { lock (_entries) return _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList(); } }
        public List<string> Infos { get { lock (_entries) return _entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList(); } }
        /// <summary>
        /// Without this the static event would keep the object alive and collecting after its test.
        /// </summary>
        public void Dispose() => Log.Written -= OnWritten;
    }
}
