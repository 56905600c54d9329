using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korel.Platform;

/// <summary>
/// The preference store in <c>prefs.db</c>: one SQLite table, WAL journal. Every set is its own committed
/// statement, so a set that returned survives the process being killed; <see cref="Flush"/> adds power-loss
/// durability. A database that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private const long KindInt = 0;
    private const long KindText = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly object _gate = new();
    private SqliteConnection _connection = null!;
    private SqliteCommand _get = null!, _set = null!, _has = null!, _delete = null!, _deleteAll = null!;
    private bool _disposed;

    public string Path { get; }

    public SqlitePreferenceStore(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Open();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            Log.Error($"Preference database {Path} is unreadable ({e.Message}); moving it aside and starting fresh");
            CloseConnection();
            MoveAside();
            Open();
        }
    }

    private void Open()
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL");
        Execute("PRAGMA synchronous=NORMAL");
        var check = Scalar("PRAGMA quick_check");
        if (!string.Equals(check as string, "ok", StringComparison.Ordinal))
            throw new InvalidDataException($"integrity check says: {check}");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)");

        _get = Prepare("SELECT kind, int_value, text_value FROM prefs WHERE key = $key", "$key");
        _set = Prepare("INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value",
            "$key", "$kind", "$int", "$text");
        _has = Prepare("SELECT 1 FROM prefs WHERE key = $key", "$key");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM prefs");
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p, null));
        cmd.Prepare();
        return cmd;
    }

    private void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, defaultValue, static (r, d) => r.GetInt64(0) == KindInt && !r.IsDBNull(1) ? (int)r.GetInt64(1) : d);

    public string GetString(string key, string defaultValue = "") =>
        Read(key, defaultValue, static (r, d) => r.GetInt64(0) == KindText && !r.IsDBNull(2) ? r.GetString(2) : d);

    public void SetInt(string key, int value) => Write(key, KindInt, value, null);

    public void SetString(string key, string value) => Write(key, KindText, null, value ?? "");

    public bool HasKey(string key) => Guard("has", false, () =>
    {
        ArgumentNullException.ThrowIfNull(key);
        _has.Parameters[0].Value = key;
        return _has.ExecuteScalar() != null;
    });

    public void DeleteKey(string key) => Guard("delete", 0, () =>
    {
        ArgumentNullException.ThrowIfNull(key);
        _delete.Parameters[0].Value = key;
        return _delete.ExecuteNonQuery();
    });

    public void DeleteAll() => Guard("delete all", 0, () => _deleteAll.ExecuteNonQuery());

    /// <summary>
    /// Copies the WAL into the database file. Under synchronous=NORMAL SQLite syncs the WAL before a
    /// checkpoint and the database file after it completes, so once this returns every earlier set is on
    /// stable storage; staying at NORMAL keeps ordinary sets fast without weakening that.
    /// </summary>
    public void Flush() => Guard("flush", 0, () =>
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(FULL)";
        using var r = cmd.ExecuteReader();
        if (r.Read() && r.GetInt64(0) != 0) Log.Warning("Preference flush: checkpoint was blocked and is incomplete");
        return 0;
    });

    private T Read<T>(string key, T defaultValue, Func<SqliteDataReader, T, T> pick) => Guard("read", defaultValue, () =>
    {
        ArgumentNullException.ThrowIfNull(key);
        _get.Parameters[0].Value = key;
        using var r = _get.ExecuteReader();
        return r.Read() ? pick(r, defaultValue) : defaultValue;
    });

    private void Write(string key, long kind, long? intValue, string? textValue) => Guard("write", 0, () =>
    {
        ArgumentNullException.ThrowIfNull(key);
        _set.Parameters[0].Value = key;
        _set.Parameters[1].Value = kind;
        _set.Parameters[2].Value = intValue.HasValue ? intValue.Value : DBNull.Value;
        _set.Parameters[3].Value = textValue is null ? DBNull.Value : textValue;
        return _set.ExecuteNonQuery();
    });

    /// <summary>Runs a statement; a corrupt file is moved aside and the statement retried once on a fresh one.</summary>
    private T Guard<T>(string what, T fallback, Func<T> action)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                return action();
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                Log.Error($"Preference database {Path} is corrupt ({e.Message}); moving it aside and starting fresh");
                try
                {
                    CloseConnection();
                    MoveAside();
                    Open();
                    return action();
                }
                catch (Exception again) when (again is SqliteException or IOException or InvalidDataException)
                {
                    Log.Error($"Preference {what} failed after recovery: {again.Message}");
                    return fallback;
                }
            }
            catch (SqliteException e)
            {
                Log.Error($"Preference {what} failed: {e.Message}");
                return fallback;
            }
        }
    }

    private void MoveAside()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{Path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{Path}.corrupt-{stamp}-{n}";
        if (File.Exists(Path)) File.Move(Path, target);
        // The WAL belongs to the moved file; keep it beside it. The shared-memory index is rebuilt on open.
        if (File.Exists(Path + "-wal")) File.Move(Path + "-wal", target + "-wal");
        if (File.Exists(Path + "-shm")) File.Delete(Path + "-shm");
        Log.Info($"Moved unreadable preference database to {target}");
    }

    private void CloseConnection()
    {
        foreach (var cmd in new[] { _get, _set, _has, _delete, _deleteAll }) cmd?.Dispose();
        _connection?.Dispose();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            CloseConnection();
        }
    }
}
