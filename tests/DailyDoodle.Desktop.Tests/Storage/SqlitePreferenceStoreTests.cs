/*
 * Checks the SQLite preference store against real files in a temporary folder. The first class
 * covers typed values and defaults, several stores open on one database, disposal, and
 * OpenOrSetAside, which moves a damaged file away under a timestamped name and starts afresh. The
 * second covers the write-ahead log files beside the database: checkpoints, recovery after a kill,
 * and links planted in their place. Several tests write through one store, dispose it and read
 * through a new one, so that values have to come from disk; some also change the file over a plain
 * SQLite connection.
 */
using DailyDoodle.Desktop.Services;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each getter's default differs from the value written, so a lost value cannot pass. Negative
    /// zero is compared by its bits because -0f equals 0f. The digits row would come back as 123 if
    /// SQLite turned the text into a number.
    /// </summary>
    public static TheoryData<string, Action<SqlitePreferenceStore>, Func<SqlitePreferenceStore, object>, object> Values => new()
    {
        { "int max", s => s.SetInt("k", int.MaxValue), s => s.GetInt("k"), int.MaxValue },
        { "int min", s => s.SetInt("k", int.MinValue), s => s.GetInt("k"), int.MinValue },
        { "float fraction", s => s.SetFloat("k", 0.1f), s => s.GetFloat("k"), 0.1f },
        { "float NaN", s => s.SetFloat("k", float.NaN), s => s.GetFloat("k", 1f), float.NaN },
        { "negative zero", s => s.SetFloat("k", -0f), s => BitConverter.SingleToInt32Bits(s.GetFloat("k", 1f)), BitConverter.SingleToInt32Bits(-0f) },
        { "empty string", s => s.SetString("k", ""), s => s.GetString("k", "default"), "" },
        { "string of digits", s => s.SetString("k", "0123"), s => s.GetString("k"), "0123" },
        { "unicode string", s => s.SetString("k", "Day 1 · 第一天 🎨"), s => s.GetString("k"), "Day 1 · 第一天 🎨" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_come_back_exactly_also_after_reopening(string kind, Action<SqlitePreferenceStore> write, Func<SqlitePreferenceStore, object> read, object expected)
    {
        _ = kind;
        using (var store = new SqlitePreferenceStore(_folder.Path))
        {
            write(store);
            Assert.Equal(expected, read(store));
        }
        // The first store is closed by now, so this read comes from the file.
        using var reopened = new SqlitePreferenceStore(_folder.Path);
        Assert.Equal(expected, read(reopened));
    }

    [Fact]
    public void Creates_a_missing_data_folder_with_one_database_file()
    {
        var nested = Path.Combine(_folder.Path, "a", "b");
        using var store = new SqlitePreferenceStore(nested);
        store.SetInt("k", 1);

        Assert.Equal(Path.Combine(nested, SqlitePreferenceStore.FileName), store.DatabasePath);
        Assert.True(File.Exists(store.DatabasePath));
    }

    [Fact]
    public void Keys_are_present_from_their_first_write_until_deleted()
    {
        using var store = new SqlitePreferenceStore(_folder.Path);
        Assert.False(store.HasKey("k"));
        Assert.Equal(7, store.GetInt("k", 7));

        store.SetString("k", "x");
        Assert.True(store.HasKey("k"));

        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal("gone", store.GetString("k", "gone"));
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_callers_default_and_a_write_replaces_the_type()
    {
        using var store = new SqlitePreferenceStore(_folder.Path);
        store.SetInt("k", 5);
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));

        store.SetString("k", "5");
        // The text 5 is not parsed into a number: a value written as a string gives an int reader
        // its default.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("5", store.GetString("k"));
    }

    [Fact]
    public void Two_stores_on_one_folder_see_each_others_writes_at_once_and_lose_none()
    {
        const int N = 200;
        using (var a = new SqlitePreferenceStore(_folder.Path))
        using (var b = new SqlitePreferenceStore(_folder.Path))
        {
            for (int i = 0; i < N; i++)
            {
                a.SetInt("a" + i, i);
                b.SetInt("b" + i, i);
                a.SetInt("shared", i);
                // Both stores are open and take turns, so a store that kept its own cached values
                // would return an old number here; -1 marks a key never seen.
                Assert.Equal(i, b.GetInt("shared", -1));
                b.SetString("last", "b" + i);
                Assert.Equal("b" + i, a.GetString("last"));
            }
        }

        using var check = new SqlitePreferenceStore(_folder.Path);
        for (int i = 0; i < N; i++)
        {
            Assert.Equal(i, check.GetInt("a" + i, -1));
            Assert.Equal(i, check.GetInt("b" + i, -1));
        }
    }

    [Fact]
    public async Task Stores_writing_at_the_same_time_wait_for_each_other_instead_of_failing()
    {
        const int Writers = 4, N = 150;
        using var start = new Barrier(Writers);
        var tasks = Enumerable.Range(0, Writers).Select(w => Task.Run(() =>
        {
            using var store = new SqlitePreferenceStore(_folder.Path); // opening races too
            // Released once all four stores are open, so the 600 writes overlap; each writer has
            // its own keys, so a lost write is later read as -1.
            start.SignalAndWait();
            for (int i = 0; i < N; i++) store.SetInt($"w{w}-{i}", i);
        })).ToArray();
        // If one writer fails to open, the others wait at the barrier forever; the time limit
        // turns that hang into a failure.
        await Task.WhenAll(tasks).WaitAsync(TimeSpan.FromSeconds(60));

        using var check = new SqlitePreferenceStore(_folder.Path);
        for (int w = 0; w < Writers; w++)
            for (int i = 0; i < N; i++)
                Assert.Equal(i, check.GetInt($"w{w}-{i}", -1));
    }

    [Fact]
    public void A_disposed_store_refuses_use()
    {
        var store = new SqlitePreferenceStore(_folder.Path);
        store.Dispose();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
    }

    /// <summary>
    /// A fixed clock makes the name of the set-aside file predictable, and lets two damaged files
    /// fall in the same second.
    /// </summary>
    private static readonly TimeProvider At0615 = new Services.ManualTimeProvider(new DateTimeOffset(2026, 12, 24, 6, 15, 0, TimeSpan.Zero));

    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "garbage", path => File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray()) },
        { "zeroed", path => File.WriteAllBytes(path, new byte[64 * 1024]) },
        { "text", path => File.WriteAllText(path, "TotalCoin=2000\n") },
        { "another schema", path =>
            {
                // A valid SQLite file whose prefs table lacks the key and value columns, so the
                // damage has to be noticed beyond the file format. Pooling is off so that
                // disposing really closes the file before the store moves it.
                using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB);";
                cmd.ExecuteNonQuery();
            } },
        { "a database header over garbage", path =>
            {
                // The 16 header bytes are right and the rest is not, so looking at the header
                // alone would accept this file.
                var bytes = Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 % 253)).ToArray();
                "SQLite format 3\0"u8.CopyTo(bytes);
                File.WriteAllBytes(path, bytes);
            } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_is_kept_aside_with_a_timestamp_and_a_fresh_one_opens(string kind, Action<string> damage)
    {
        Directory.CreateDirectory(_folder.Path);
        var path = Path.Combine(_folder.Path, SqlitePreferenceStore.FileName);
        damage(path);
        // Read before the store touches the file, to show later that the copy kept aside is byte
        // for byte the same.
        var original = File.ReadAllBytes(path);
        var lines = new List<string>();
        // Log.Written is static and other threads may write to it, hence the lock here, the filter
        // on the file name below and the unsubscribe in finally.
        void OnLog(DailyDoodle.Runtime.LogLevel level, string m) { lock (lines) lines.Add(m); }
        DailyDoodle.Runtime.Log.Written += OnLog;
        try
        {
            using var store = SqlitePreferenceStore.OpenOrSetAside(_folder.Path, At0615);
            Assert.Equal(7, store.GetInt("TotalCoin", 7));
            store.SetInt("TotalCoin", 3);
            Assert.Equal(3, store.GetInt("TotalCoin"));
        }
        finally { DailyDoodle.Runtime.Log.Written -= OnLog; }

        var aside = path + ".damaged-20261224T061500";
        Assert.True(File.Exists(aside), kind);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Single(lines, l => l.Contains("prefs.db.damaged-20261224T061500"));
    }

    [Fact]
    public void A_second_damaged_store_in_the_same_second_does_not_replace_the_first()
    {
        Directory.CreateDirectory(_folder.Path);
        var path = Path.Combine(_folder.Path, SqlitePreferenceStore.FileName);
        File.WriteAllText(path, "first");
        SqlitePreferenceStore.OpenOrSetAside(_folder.Path, At0615).Dispose();
        // The first call left a fresh database here; a second damaged file replaces it while the
        // clock stands still, so both want the same name and the later one gets -2.
        File.Delete(path);
        File.WriteAllText(path, "second");
        SqlitePreferenceStore.OpenOrSetAside(_folder.Path, At0615).Dispose();

        Assert.Equal("first", File.ReadAllText(path + ".damaged-20261224T061500"));
        Assert.Equal("second", File.ReadAllText(path + ".damaged-20261224T061500-2"));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_fails_with_its_code_and_is_not_set_aside()
    {
        var path = Path.Combine(_folder.Path, SqlitePreferenceStore.FileName);
        Directory.CreateDirectory(path); // a folder where the file belongs

        var e = Assert.Throws<SqliteFailure>(() => SqlitePreferenceStore.OpenOrSetAside(_folder.Path, At0615));

        Assert.Equal(SQLitePCL.raw.SQLITE_CANTOPEN, e.SqliteErrorCode);
        // Failing to open is not damage: the error reaches the caller and the folder holds just
        // what it held before.
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void A_healthy_store_is_opened_as_it_is()
    {
        using (var store = new SqlitePreferenceStore(_folder.Path)) store.SetInt("TotalCoin", 2000);
        using var reopened = SqlitePreferenceStore.OpenOrSetAside(_folder.Path, At0615);
        Assert.Equal(2000, reopened.GetInt("TotalCoin"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
    }

    [Theory]
    [InlineData(5_000_000_000L, int.MaxValue)]
    [InlineData(4_294_967_295L, int.MaxValue)] // a cast would read -1
    [InlineData(-5_000_000_000L, int.MinValue)]
    public void A_stored_integer_beyond_32_bits_reads_as_the_nearest_one(long stored, int expected)
    {
        // Written through the store first, so the row exists in its own format; the update then
        // changes only the number, to one SetInt cannot write. Cast to int, 5,000,000,000 would
        // read as 705,032,704.
        using (var store = new SqlitePreferenceStore(_folder.Path)) store.SetInt("ClearedLevel", 1);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqlitePreferenceStore.FileName)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"UPDATE prefs SET value = {stored} WHERE key = 'ClearedLevel';";
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        using var reopened = new SqlitePreferenceStore(_folder.Path);
        Assert.Equal(expected, reopened.GetInt("ClearedLevel"));
    }
}

public sealed class StoreLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Db => Path.Combine(_folder.Path, SqlitePreferenceStore.FileName);

    [Fact]
    public void The_log_is_folded_into_the_file_by_checkpoints_and_stays_small()
    {
        using var store = new SqlitePreferenceStore(_folder.Path);
        // commits never checkpoint on their own: without the worker's checkpoints this log would grow by every one
        for (int i = 0; i < 20 * SqlitePreferenceStore.CommitsPerCheckpoint; i++) store.SetString("k" + (i % 50), new string('x', 600) + i);
        // the worker folds it in its own time; each commit after a complete checkpoint starts the log again, cut to its limit
        long walBytes = long.MaxValue;
        // Starting from long.MaxValue forces at least one pass. If no checkpoint shortens the log
        // within 10 s, the loop ends and the check below fails. The limit is 1 MiB plus 64 KiB, or
        // 1,114,112 bytes.
        for (var (n, until) = (0, DateTime.UtcNow.AddSeconds(10)); walBytes > 1024 * 1024 + 64 * 1024 && DateTime.UtcNow < until; Thread.Sleep(10))
        {
            // a value written again unchanged writes nothing
            store.SetInt("after", ++n);
            walBytes = new FileInfo(Db + "-wal").Length;
        }
        Assert.True(walBytes <= 1024 * 1024 + 64 * 1024, $"log of {walBytes} bytes");

        // what was checkpointed is in the file itself: a copy of prefs.db alone holds it
        var copy = Path.Combine(_folder.Path, "copy");
        Directory.CreateDirectory(copy);
        // Without the -wal file, commits found only in the log would be missing from this copy.
        File.Copy(Db, Path.Combine(copy, SqlitePreferenceStore.FileName));
        using var fromFile = new SqlitePreferenceStore(copy);
        // The last loop index picks both the key and the ending: had 2000 values been written,
        // index 1999 went to k49 and its text ends in 1999.
        Assert.EndsWith((20 * SqlitePreferenceStore.CommitsPerCheckpoint - 1).ToString(), fromFile.GetString("k" + ((20 * SqlitePreferenceStore.CommitsPerCheckpoint - 1) % 50)));
    }

    [Fact]
    public void Commits_are_kept_when_the_process_never_closes_the_store()
    {
        // a kill leaves the log unfolded; the next open reads it back
        var store = new SqlitePreferenceStore(_folder.Path) { CommitsPerFrame = true };
        store.SetInt("TotalCoin", 40);
        store.SetInt("PendingStageCoin", 6);
        // With CommitsPerFrame the two writes are held until here; copied earlier, the files would
        // lack them.
        store.CommitFrame();
        var copy = Path.Combine(_folder.Path, "copy");
        Directory.CreateDirectory(copy);
        // Copied while the store is still open, as a kill would leave the files, because Dispose
        // may fold the log. The -shm index is left out, since SQLite rebuilds it from the log.
        foreach (var suffix in new[] { "", "-wal" }) File.Copy(Db + suffix, Path.Combine(copy, SqlitePreferenceStore.FileName + suffix));
        store.Dispose();

        using var reopened = new SqlitePreferenceStore(copy);
        Assert.Equal((40, 6), (reopened.GetInt("TotalCoin"), reopened.GetInt("PendingStageCoin")));
    }

    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void A_link_planted_as_a_log_file_is_not_written_through(string suffix)
    {
        // Closing this store has to clear away its log files, as CreateSymbolicLink throws when
        // the path is taken.
        using (var first = new SqlitePreferenceStore(_folder.Path)) first.SetInt("TotalCoin", 30);
        var target = Path.Combine(_folder.Path, "elsewhere");
        File.WriteAllText(target, "not the store's");
        File.CreateSymbolicLink(Db + suffix, target);

        using (var store = new SqlitePreferenceStore(_folder.Path))
        {
            Assert.Equal(30, store.GetInt("TotalCoin"));
            store.SetInt("TotalCoin", 31);
        }

        Assert.Equal("not the store's", File.ReadAllText(target));
        // LinkTarget is also null when the file is gone; either way the link no longer stands
        // there.
        Assert.Null(new FileInfo(Db + suffix).LinkTarget);
        using var reopened = new SqlitePreferenceStore(_folder.Path);
        Assert.Equal(31, reopened.GetInt("TotalCoin"));
    }
}
