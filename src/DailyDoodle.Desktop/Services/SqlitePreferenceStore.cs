using DailyDoodle.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// Preferences in one SQLite file in the data folder. Every write is its own transaction,
/// synced before it returns; reads always go to the file, since another running copy of the
/// game may have written since.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    // Long enough to outlast another copy's write, short enough not to look hung.
    private const int BusyTimeoutMs = 5000;
    private const int SQLITE_BUSY = 5, SQLITE_LOCKED = 6;

    private enum ValueType : long { Int = 1, Float = 2, String = 3 }

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _exists;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private bool _disposed;

    public string DatabasePath { get; }

    public SqlitePreferenceStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Directory.CreateDirectory(dataFolder);
        DatabasePath = Path.Combine(dataFolder, FileName);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // closing must really close the file
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();

        _connection = new SqliteConnection(connectionString);
        try
        {
            _connection.Open();
            // The busy timeout goes first: switching to WAL and creating the table both
            // need a lock that another copy starting at the same moment may hold.
            Execute($"PRAGMA busy_timeout = {BusyTimeoutMs};");
            // The switch can lose a race with another copy creating the file; it then reports the old mode.
            Retrying(() =>
            {
                if (Execute("PRAGMA journal_mode = WAL;") is not "wal")
                    throw new SqliteException("journal mode switch deferred", SQLITE_BUSY);
                return 0;
            });
            Execute("PRAGMA synchronous = FULL;");
            // No declared type on value: any affinity would turn a text such as "123" into a number.
            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;");

            _select = Prepare("SELECT type, value FROM prefs WHERE key = $key;", "$key");
            _exists = Prepare("SELECT 1 FROM prefs WHERE key = $key;", "$key");
            _upsert = Prepare(
                "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value;",
                "$key", "$type", "$value");
            _delete = Prepare("DELETE FROM prefs WHERE key = $key;", "$key");
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, ValueType.Int, out var v) ? (int)(long)v! : defaultValue;

    // Floats are kept as their bits: SQLite would store NaN as NULL.
    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, ValueType.Float, out var v) ? BitConverter.Int32BitsToSingle((int)(long)v!) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key, ValueType.String, out var v) ? (string)v! : defaultValue;

    public void SetInt(string key, int value) => Write(key, ValueType.Int, (long)value);

    public void SetFloat(string key, float value) => Write(key, ValueType.Float, (long)BitConverter.SingleToInt32Bits(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, ValueType.String, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _exists.Parameters[0].Value = key;
            return Retrying(_exists.ExecuteScalar) is not null;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _delete.Parameters[0].Value = key;
            Retrying(_delete.ExecuteNonQuery);
        }
    }

    private bool Read(string key, ValueType type, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _select.Parameters[0].Value = key;
            (long Type, object Value)? row = Retrying<(long, object)?>(() =>
            {
                using var reader = _select.ExecuteReader();
                return reader.Read() ? (reader.GetInt64(0), reader.GetValue(1)) : null;
            });
            value = row?.Value;
            if (row?.Type != (long)type) return false;
            // A row edited by hand into another storage class reads as absent rather than throwing.
            return type == ValueType.String ? value is string : value is long;
        }
    }

    private void Write(string key, ValueType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = (long)type;
            _upsert.Parameters[2].Value = value;
            // A lone statement commits on its own; with synchronous = FULL the commit is on disk when it returns.
            Retrying(_upsert.ExecuteNonQuery);
        }
    }

    private object? Execute(string sql) => Retrying(() =>
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    });

    /// <summary>
    /// Runs a statement again while the file is busy. SQLite answers some lock conflicts at once
    /// instead of waiting (to break deadlocks); a lone statement that got that answer changed nothing.
    /// </summary>
    private static T Retrying<T>(Func<T> statement)
    {
        long deadline = Environment.TickCount64 + BusyTimeoutMs;
        while (true)
        {
            try { return statement(); }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SQLITE_BUSY or SQLITE_LOCKED && Environment.TickCount64 < deadline)
            {
                Thread.Sleep(2);
            }
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _select.Dispose();
            _exists.Dispose();
            _upsert.Dispose();
            _delete.Dispose();
            _connection.Dispose();
        }
    }
}
