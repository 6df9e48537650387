using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using SQLitePCL;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// Preferences in one SQLite file in the data folder. Every write is its own transaction, in the file before it
/// returns, unless <see cref="CommitsPerFrame"/> is on: then the writes of a frame share one transaction, committed
/// when the frame ends. Reads always go to the file, since another running copy of the game may have written since.
/// A commit goes to the write-ahead log without a sync (<c>synchronous = NORMAL</c>): a killed process loses nothing
/// committed, a power cut can lose the last commits not yet synced but never tears the file. The log is synced and
/// folded into the file by a checkpoint on a worker, on its own connection, so no sync waits on the frame loop.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IFrameCommittedStore, IDisposable
{
    public const string FileName = "prefs.db";

    // Long enough to outlast another copy's writes, short enough not to look hung.
    private const int BusyTimeoutMs = 5000;

    private const int SQLITE_OPEN_NOFOLLOW = 0x01000000;
    // Commits between checkpoints: a preference commit adds a page or two to the log, so it stays under a megabyte.
    internal const int CommitsPerCheckpoint = 128;

    private enum ValueType : long { Int = 1, Float = 2, String = 3 }

    private readonly object _gate = new();
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _select;
    private readonly sqlite3_stmt _exists;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;
    // a frame's transaction opens and commits through statements made once: made afresh, each cost an allocation a frame
    private readonly sqlite3_stmt _begin;
    private readonly sqlite3_stmt _commit;
    private bool _disposed;
    private bool _perFrame;
    /// <summary>The writes of the open frame transaction, kept until it commits: a failed commit that SQLite rolled
    /// back is written again into the next one. A null value is a delete.</summary>
    private readonly Dictionary<string, Held?> _held = new();
    private bool _commitFailing;
    private readonly record struct Held(ValueType Type, long Number, string? Text);

    /// <summary>
    /// Asked before anything goes to the file; once it answers false nothing more is written (the data folder's lock
    /// was lost, so another copy may own the file now) and the writes after it count as unsaved.
    /// </summary>
    public Func<bool>? MayWrite { get; set; }
    private bool _stopped;

    /// <summary>Called just before a frame's commit; tests make it fail here.</summary>
    internal Action? BeforeCommit;

    private readonly Checkpointer _checkpointer;
    private int _commitsSinceCheckpoint;

    public string DatabasePath { get; }

    // The bundled SQLite is set up once per process, before the first open.
    static SqlitePreferenceStore() => Batteries_V2.Init();

    public SqlitePreferenceStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Directory.CreateDirectory(dataFolder);
        DatabasePath = Path.Combine(dataFolder, FileName);
        // the progress is written only into the data folder itself, never through a link placed there
        if (RegularFile.OddKind(DatabasePath) is { } kind)
            throw new SqliteFailure($"{FileName} is {kind}, not a file; remove it", raw.SQLITE_CANTOPEN);
        RemovePlantedLogLinks(DatabasePath);
        // Opened straight through SQLite: a connection-string parser would load the data framework for one file name.
        int opened = raw.sqlite3_open_v2(DatabasePath, out _db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE | SQLITE_OPEN_NOFOLLOW, null);
        if (opened != raw.SQLITE_OK)
        {
            var why = _db is null || _db.IsInvalid ? raw.sqlite3_errstr(opened).utf8_to_string() : raw.sqlite3_errmsg(_db).utf8_to_string();
            _db?.Dispose();
            throw new SqliteFailure($"SQLite error {opened}: {why}", opened);
        }
        // SQLite opens a file it may not write read-only without a word; every save would then fail in the game
        if (raw.sqlite3_db_readonly(_db, "main") == 1)
        {
            _db.Dispose();
            throw new SqliteFailure($"{FileName} cannot be written (it is read-only)", raw.SQLITE_READONLY);
        }

        var prepared = new List<sqlite3_stmt>();
        try
        {
            // SQLite's own busy wait backs off to 100 ms sleeps and starves against a copy that
            // writes steadily; Step waits in finer steps instead.
            Exec("PRAGMA busy_timeout = 0;");
            // A damaged file or one of another shape is found out before anything writes to it, so it is kept as it was.
            // Damage deep inside would otherwise surface later, in the middle of a read.
            if (Exec("PRAGMA quick_check;") is not "ok") throw new SqliteFailure("the database failed its integrity check", raw.SQLITE_CORRUPT);
            if (Exec("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'prefs';") is not null)
                Prepare("SELECT key, type, value FROM prefs LIMIT 0;").Dispose();
            // The switch can lose a race with another copy creating the file; it then reports the old mode.
            WhileBusy(() => Exec("PRAGMA journal_mode = WAL;") == "wal");
            Exec("PRAGMA synchronous = NORMAL;");
            // checkpoints sync the file: the worker runs them, never a commit on the frame loop
            Exec("PRAGMA wal_autocheckpoint = 0;");
            // a log grown long by another copy is cut back to this once checkpointed
            Exec("PRAGMA journal_size_limit = 1048576;");
            // No declared type on value: an affinity would turn a text such as "123" into a number.
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;");

            prepared.Add(_select = Prepare("SELECT type, value FROM prefs WHERE key = ?1;"));
            prepared.Add(_exists = Prepare("SELECT 1 FROM prefs WHERE key = ?1;"));
            prepared.Add(_upsert = Prepare(
                "INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
                "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value;"));
            prepared.Add(_delete = Prepare("DELETE FROM prefs WHERE key = ?1;"));
            prepared.Add(_begin = Prepare("BEGIN IMMEDIATE;"));
            prepared.Add(_commit = Prepare("COMMIT;"));
        }
        catch
        {
            foreach (var statement in prepared) statement.Dispose();
            _db.Dispose();
            throw;
        }
        _checkpointer = new Checkpointer(DatabasePath);
    }

    /// <summary>
    /// Opens the store; a file that is not a usable preference database is renamed aside
    /// ("prefs.db.damaged-" and the UTC time) with one warning, and a fresh store takes its place.
    /// </summary>
    public static SqlitePreferenceStore OpenOrSetAside(string dataFolder, TimeProvider? time = null)
    {
        try { return new SqlitePreferenceStore(dataFolder); }
        catch (SqliteFailure e) when (IsDamage(e.SqliteErrorCode))
        {
            var path = Path.Combine(dataFolder, FileName);
            var stamp = (time ?? TimeProvider.System).GetUtcNow().ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = path + ".damaged-" + stamp;
            for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
            File.Move(path, aside);
            // the journal files belong to the damaged file; SQLite would replay them into the new one
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            Log.Warning($"Progress store {FileName} could not be read (SQLite error {e.SqliteErrorCode}); kept it as {Path.GetFileName(aside)} and started a fresh one.");
            return new SqlitePreferenceStore(dataFolder);
        }
    }

    /// <summary>
    /// SQLite opens its log files without following links and would refuse the store over one; a link there is
    /// none of the store's own (SQLite never makes one), so the link alone goes, with one warning.
    /// </summary>
    private static void RemovePlantedLogLinks(string databasePath)
    {
        foreach (var suffix in LogSuffixes)
        {
            var log = new FileInfo(databasePath + suffix);
            if (log.LinkTarget is not { } target) continue;
            log.Delete();
            Log.Warning($"Progress store {FileName}{suffix} was a link to {target}; removed the link, and the store keeps its log beside it.");
        }
    }

    private static readonly string[] LogSuffixes = ["-wal", "-shm"];

    // not a database, damaged, or a database of another shape; a busy or read-only file is none of these
    private static bool IsDamage(int code) => code is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT or raw.SQLITE_ERROR or raw.SQLITE_FORMAT;

    /// <summary>
    /// Whether the writes of a frame wait for <see cref="CommitFrame"/> (each durable write is a sync; a day's end makes
    /// several, which took one frame 17–40 ms). Turning it off commits what is held.
    /// </summary>
    public bool CommitsPerFrame
    {
        get { lock (_gate) return _perFrame; }
        set
        {
            lock (_gate)
            {
                if (!value) CommitHeld();
                _perFrame = value;
            }
        }
    }

    /// <summary>Commits the frame's writes in one synced transaction. A failed commit is logged once and the writes
    /// are kept (in memory, and in the transaction while SQLite keeps it open) for the next frame's commit.</summary>
    public void CommitFrame()
    {
        lock (_gate) CommitHeld();
    }

    /// <summary>Writes held and not yet committed; after disposal, those that were never saved.</summary>
    public int HeldWrites { get { lock (_gate) return _held.Count; } }

    private void CommitHeld()
    {
        if (_disposed || _held.Count == 0 || !Allowed()) return;
        try
        {
            // rolled back by a failed commit: the writes go into a new transaction first
            if (raw.sqlite3_get_autocommit(_db) != 0) BeginAndReplay();
            BeforeCommit?.Invoke();
            Run(_commit);
            _held.Clear();
            Committed();
            if (_commitFailing) Log.Info($"Progress store {FileName} saves again.");
            _commitFailing = false;
        }
        catch (SqliteFailure e)
        {
            if (!_commitFailing)
                Log.Warning($"Progress store {FileName} could not save (SQLite error {e.SqliteErrorCode}: {e.Message}); keeping {_held.Count} changes and trying again each frame.");
            _commitFailing = true;
            // rolled back: written again into a new transaction now, so reads until the retry still see them
            if (raw.sqlite3_get_autocommit(_db) != 0)
                try { BeginAndReplay(); }
                catch (SqliteFailure) { }
        }
    }

    /// <summary>Whether writing may go on; a refusal rolls back the open transaction, which would otherwise keep the
    /// file's write lock from its new owner.</summary>
    private bool Allowed()
    {
        if (_stopped) return false;
        if (MayWrite is not { } ask || ask()) return true;
        _stopped = true;
        if (raw.sqlite3_get_autocommit(_db) == 0)
            try { Exec("ROLLBACK;"); }
            catch (SqliteFailure) { }
        return false;
    }

    private void BeginAndReplay()
    {
        Run(_begin);
        try
        {
            foreach (var (key, held) in _held)
            {
                if (held is { } h) Upsert(key, h.Type, h.Number, h.Text);
                else Delete(key);
            }
        }
        catch
        {
            // half replayed must not commit: all of it goes again next time
            if (raw.sqlite3_get_autocommit(_db) == 0) Exec("ROLLBACK;");
            throw;
        }
    }

    /// <summary>In per-frame mode, opens the frame's transaction before its first write.</summary>
    private void BeforeWrite()
    {
        if (_perFrame && raw.sqlite3_get_autocommit(_db) != 0) BeginAndReplay();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!ReadNumber(key, ValueType.Int, out long v)) return defaultValue;
        if (v is >= int.MinValue and <= int.MaxValue) return (int)v;
        // a cast would wrap a large value into a small or negative one; the nearest integer is closer
        int saturated = v < 0 ? int.MinValue : int.MaxValue;
        Log.Warning($"Stored {key} of {v} does not fit an integer; reading {saturated}.");
        return saturated;
    }

    // Floats are kept as their bits: SQLite would store NaN as NULL.
    public float GetFloat(string key, float defaultValue = 0f) =>
        ReadNumber(key, ValueType.Float, out long v) ? BitConverter.Int32BitsToSingle((int)v) : defaultValue;

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            using var row = Find(key, ValueType.String, raw.SQLITE_TEXT);
            return row.Found ? raw.sqlite3_column_text(_select, 1).utf8_to_string() : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Write(key, ValueType.Int, value, null);

    public void SetFloat(string key, float value) => Write(key, ValueType.Float, BitConverter.SingleToInt32Bits(value), null);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, ValueType.String, 0, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            raw.sqlite3_bind_text(_exists, 1, key);
            try { return Step(_exists) == raw.SQLITE_ROW; }
            finally { raw.sqlite3_reset(_exists); }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_stopped || (!_perFrame && !Allowed()))
            {
                _held[key] = null;
                return;
            }
            BeforeWrite();
            Delete(key);
            if (_perFrame) _held[key] = null;
        }
    }

    private void Delete(string key)
    {
        raw.sqlite3_bind_text(_delete, 1, key);
        try { Step(_delete); }
        finally { raw.sqlite3_reset(_delete); }
        if (!_perFrame) Committed();
    }

    private bool ReadNumber(string key, ValueType type, out long value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            using var row = Find(key, type, raw.SQLITE_INTEGER);
            value = row.Found ? raw.sqlite3_column_int64(_select, 1) : 0;
            return row.Found;
        }
    }

    /// <summary>Looks the key up; the row stays readable until the result is disposed.</summary>
    private SelectedRow Find(string key, ValueType type, int storageClass)
    {
        ThrowIfDisposed();
        raw.sqlite3_bind_text(_select, 1, key);
        bool found = Step(_select) == raw.SQLITE_ROW
            && raw.sqlite3_column_int64(_select, 0) == (long)type
            // a row edited by hand into another storage class reads as absent
            && raw.sqlite3_column_type(_select, 1) == storageClass;
        return new SelectedRow(_select, found);
    }

    /// <summary>Resets the lookup when done, which also ends its read of the file.</summary>
    private readonly struct SelectedRow(sqlite3_stmt statement, bool found) : IDisposable
    {
        public bool Found => found;
        public void Dispose() => raw.sqlite3_reset(statement);
    }

    private void Write(string key, ValueType type, long number, string? text)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_stopped || (!_perFrame && !Allowed()))
            {
                _held[key] = new Held(type, number, text);
                return;
            }
            BeforeWrite();
            Upsert(key, type, number, text);
            if (_perFrame) _held[key] = new Held(type, number, text);
        }
    }

    private void Upsert(string key, ValueType type, long number, string? text)
    {
        raw.sqlite3_bind_text(_upsert, 1, key);
        raw.sqlite3_bind_int64(_upsert, 2, (long)type);
        if (text is null) raw.sqlite3_bind_int64(_upsert, 3, number);
        else raw.sqlite3_bind_text(_upsert, 3, text);
        // Outside a frame's transaction a lone statement commits on its own, into the log before it returns.
        try { Step(_upsert); }
        finally { raw.sqlite3_reset(_upsert); }
        if (!_perFrame) Committed();
    }

    /// <summary>Counts a commit; every so many, the worker checkpoints the log into the file.</summary>
    private void Committed()
    {
        if (++_commitsSinceCheckpoint < CommitsPerCheckpoint) return;
        _commitsSinceCheckpoint = 0;
        _checkpointer.Request();
    }

    /// <summary>
    /// Steps to the first row or the end, trying again while another copy holds the lock.
    /// A statement answered busy has changed nothing, so running it again is safe.
    /// </summary>
    private int Step(sqlite3_stmt statement)
    {
        long deadline = Environment.TickCount64 + BusyTimeoutMs;
        for (int attempt = 0; ; attempt++)
        {
            int rc = raw.sqlite3_step(statement);
            if (rc is raw.SQLITE_ROW or raw.SQLITE_DONE) return rc;
            var message = raw.sqlite3_errmsg(_db).utf8_to_string();
            raw.sqlite3_reset(statement);
            if (!IsBusy(rc) || Environment.TickCount64 >= deadline)
                throw new SqliteFailure($"SQLite error {rc}: {message}", rc & 0xFF, rc);
            // The other copy frees the lock only for moments between its writes: look often.
            Thread.Sleep(attempt < 20 ? 0 : 1);
        }
    }

    private static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private static void WhileBusy(Func<bool> done)
    {
        long deadline = Environment.TickCount64 + BusyTimeoutMs;
        while (!done())
        {
            if (Environment.TickCount64 >= deadline) throw new SqliteFailure("database is locked", raw.SQLITE_BUSY);
            Thread.Sleep(1);
        }
    }

    private void Run(sqlite3_stmt statement)
    {
        try { Step(statement); }
        finally { raw.sqlite3_reset(statement); }
    }

    /// <summary>Runs a one-off statement and returns its first column as text, if it has a row.</summary>
    internal string? Exec(string sql)
    {
        using var statement = Prepare(sql);
        int rc = Step(statement);
        return rc == raw.SQLITE_ROW ? raw.sqlite3_column_text(statement, 0).utf8_to_string() : null;
    }

    private sqlite3_stmt Prepare(string sql)
    {
        long deadline = Environment.TickCount64 + BusyTimeoutMs;
        while (true)
        {
            // Preparing reads the schema, which another copy may be creating.
            int rc = raw.sqlite3_prepare_v2(_db, sql, out sqlite3_stmt statement);
            if (rc == raw.SQLITE_OK) return statement;
            statement.Dispose();
            if (!IsBusy(rc) || Environment.TickCount64 >= deadline)
                throw new SqliteFailure($"SQLite error {rc}: {raw.sqlite3_errmsg(_db).utf8_to_string()}", rc & 0xFF, rc);
            Thread.Sleep(1);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // what could not be saved stays counted in HeldWrites, for the owner to say once
            CommitHeld();
            _disposed = true;
            // the last connection's close checkpoints and syncs what is left
            _checkpointer.Dispose();
            _select.Dispose();
            _exists.Dispose();
            _upsert.Dispose();
            _delete.Dispose();
            _begin.Dispose();
            _commit.Dispose();
            _db.Dispose();
        }
    }
}

/// <summary>
/// Folds the write-ahead log into the file, with its syncs, on a pool thread and its own connection. Passive: it takes
/// no lock that a commit waits for, and what it cannot fold now (another copy reading) waits for the next request.
/// </summary>
internal sealed class Checkpointer : IThreadPoolWorkItem, IDisposable
{
    private readonly object _gate = new();
    private readonly string _path;
    private sqlite3? _db;
    private int _queued;
    private bool _disposed;
    private bool _failing;

    public Checkpointer(string path) => _path = path;

    /// <summary>Asks for a checkpoint; one asked while another waits is the same one. Allocates nothing.</summary>
    public void Request()
    {
        if (Interlocked.Exchange(ref _queued, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        Volatile.Write(ref _queued, 0);
        Run();
    }

    public void Run()
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                if (_db is null)
                {
                    // never creates the file: the store has made it
                    int opened = raw.sqlite3_open_v2(_path, out var db, raw.SQLITE_OPEN_READWRITE, null);
                    if (opened != raw.SQLITE_OK)
                    {
                        db?.Dispose();
                        throw new SqliteFailure($"SQLite error {opened}: {raw.sqlite3_errstr(opened).utf8_to_string()}", opened);
                    }
                    _db = db;
                }
                // a connection knows the file is in WAL mode only once it has read it; until then a checkpoint does
                // nothing: read it (again, if the last read failed) and checkpoint
                int rc = raw.sqlite3_wal_checkpoint_v2(_db, "main", raw.SQLITE_CHECKPOINT_PASSIVE, out int logFrames, out _);
                if (rc == raw.SQLITE_OK && logFrames < 0)
                {
                    if (raw.sqlite3_exec(_db, "PRAGMA schema_version;") is var read and not raw.SQLITE_OK)
                        throw new SqliteFailure($"SQLite error {read}: {raw.sqlite3_errmsg(_db).utf8_to_string()}", read & 0xFF, read);
                    rc = raw.sqlite3_wal_checkpoint_v2(_db, "main", raw.SQLITE_CHECKPOINT_PASSIVE, out logFrames, out _);
                }
                // busy: another connection checkpoints, or the log is being written; the next request folds it
                if (rc == raw.SQLITE_OK && logFrames < 0) throw new SqliteFailure("the file is not in WAL mode", raw.SQLITE_ERROR);
                if (rc != raw.SQLITE_OK && (rc & 0xFF) != raw.SQLITE_BUSY)
                    throw new SqliteFailure($"SQLite error {rc}: {raw.sqlite3_errmsg(_db).utf8_to_string()}", rc & 0xFF, rc);
                if (_failing) Log.Info($"Progress store {SqlitePreferenceStore.FileName} checkpoints again.");
                _failing = false;
            }
            catch (SqliteFailure e)
            {
                // the commits are in the log all the same; only its folding into the file waits
                if (!_failing) Log.Warning($"Progress store {SqlitePreferenceStore.FileName} could not checkpoint its log ({e.Message}); trying again later.");
                _failing = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _db?.Dispose();
            _db = null;
        }
    }
}

/// <summary>A failure reported by SQLite, with its result code (<see cref="SqliteErrorCode"/>, the primary code).</summary>
public sealed class SqliteFailure(string message, int errorCode, int extendedErrorCode) : Exception(message)
{
    public SqliteFailure(string message, int errorCode) : this(message, errorCode, errorCode) { }

    public int SqliteErrorCode { get; } = errorCode;

    public int SqliteExtendedErrorCode { get; } = extendedErrorCode;
}
