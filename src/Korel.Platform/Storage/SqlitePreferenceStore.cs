using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korel.Platform;

/// <summary>
/// The preference store in <c>prefs.db</c>: one SQLite table, WAL journal, with every value also held in memory.
/// Reads come from memory and never touch the disk. Each set is handed to one writer thread and waited for a few
/// milliseconds: normally it has committed by then, so a set that returned survives the process being killed. When
/// the file is locked by someone else the set stays queued, in order, and is retried until it lands, so the frame
/// loop never waits on the disk. A file that fails its integrity check is moved aside and the store starts fresh; a
/// file that cannot be written (read-only folder, a folder in its place) is never moved: the store then runs in
/// memory for the run and says so once.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private const long KindInt = 0;
    private const long KindText = 1;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// How long a set waits for its commit before returning with the write still queued. A commit takes tens of
    /// microseconds; while the file is known to be locked a set does not wait at all.
    /// </summary>
    public static TimeSpan SetWait { get; set; } = TimeSpan.FromMilliseconds(25);
    /// <summary>How long closing waits for queued writes to land.</summary>
    public static TimeSpan CloseWait { get; set; } = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(200);

    private readonly record struct Value(bool IsText, int Int, string? Text);

    private enum OpKind { Set, Delete, DeleteAll, Checkpoint }

    private sealed class Op(OpKind kind, string? key, Value value)
    {
        public readonly OpKind Kind = kind;
        public readonly string? Key = key;
        public readonly Value Value = value;
        public readonly ManualResetEventSlim Done = new(false);
    }

    // Touched by the caller's thread only.
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    // Shared with the writer thread, under _gate.
    private readonly object _gate = new();
    private readonly Queue<Op> _queue = new();
    private bool _stopping;
    private Thread? _writer;

    // Touched by the writer thread only once it runs.
    private SqliteConnection? _connection;
    private SqliteCommand? _set, _delete, _deleteAll;
    private volatile bool _blocked;
    // What the file holds, as far as the writer knows: the rows to rewrite if the file goes bad while running.
    private readonly Dictionary<string, Value> _mirror = new(StringComparer.Ordinal);

    private bool _disposed;

    public string Path { get; }
    /// <summary>True when nothing reaches the disk this run (the file could not be opened for writing).</summary>
    public bool InMemoryOnly { get; private set; }
    /// <summary>Writes not yet committed (the file was locked when they were made).</summary>
    public int PendingWrites { get { lock (_gate) return _queue.Count; } }

    public SqlitePreferenceStore(string folder)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RunInMemory($"its folder cannot be created ({e.Message})");
            return;
        }
        if (Directory.Exists(Path))
        {
            RunInMemory("a folder has that name");
            return;
        }
        OpenOrRecover();
        if (!InMemoryOnly)
        {
            foreach (var (k, v) in _values) _mirror[k] = v;
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
            _writer.Start();
        }
    }

    private void RunInMemory(string why)
    {
        InMemoryOnly = true;
        CloseConnection();
        Log.Error($"Preference database {Path} cannot be used ({why}); settings and progress are kept in memory for this run only");
    }

    private void OpenOrRecover()
    {
        try
        {
            Open(_values);
            return;
        }
        catch (Exception e) when (IsCorruption(e))
        {
            Log.Error($"Preference database {Path} is unreadable ({e.Message}); moving it aside and starting fresh");
            CloseConnection();
            _values.Clear();
            try
            {
                MoveAside();
                Open(_values);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                RunInMemory(again.Message);
            }
        }
        catch (SqliteException e)
        {
            // Not corrupt, just not writable (read-only folder or file, locked for good): keep the file as it is.
            CloseConnection();
            LoadReadOnlyCopy();
            RunInMemory(e.Message);
        }
    }

    private static bool IsCorruption(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    private void Open(Dictionary<string, Value>? loadInto)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Seconds of retrying a locked file per statement; the writer thread retries on its own after that.
            DefaultTimeout = 1,
        }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL");
        Execute("PRAGMA synchronous=NORMAL");
        var check = Scalar("PRAGMA quick_check");
        if (!string.Equals(check as string, "ok", StringComparison.Ordinal))
            throw new InvalidDataException($"integrity check says: {check}");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)");
        if (loadInto != null) LoadAll(_connection, loadInto);

        _set = Prepare("INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value",
            "$key", "$kind", "$int", "$text");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM prefs");
    }

    /// <summary>Reads a file that cannot be written from a private copy, so its values still count this run.</summary>
    private void LoadReadOnlyCopy()
    {
        if (!File.Exists(Path)) return;
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korel-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            string copy = System.IO.Path.Combine(dir, FileName);
            File.Copy(Path, copy);
            if (File.Exists(Path + "-wal")) File.Copy(Path + "-wal", copy + "-wal");
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
            c.Open();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA quick_check";
                if (!string.Equals(cmd.ExecuteScalar() as string, "ok", StringComparison.Ordinal))
                {
                    Log.Error($"Preference database {Path} fails its integrity check and cannot be moved aside; starting empty");
                    return;
                }
            }
            LoadAll(c, _values);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preference database {Path} cannot be read ({e.Message}); starting empty");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Every row into memory; a row whose value cannot be read counts as absent.</summary>
    private static void LoadAll(SqliteConnection c, Dictionary<string, Value> into)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        bool hasTable;
        using (var t = c.CreateCommand())
        {
            t.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
            hasTable = t.ExecuteScalar() != null;
        }
        if (!hasTable) return;
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) continue;
            string key = r.GetValue(0) as string ?? Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture) ?? "";
            var kind = r.IsDBNull(1) ? null : r.GetValue(1) as long?;
            if (kind == KindInt && !r.IsDBNull(2) && r.GetValue(2) is long i && i is >= int.MinValue and <= int.MaxValue)
                into[key] = new Value(false, (int)i, null);
            else if (kind == KindText && !r.IsDBNull(3) && r.GetValue(3) is string s)
                into[key] = new Value(true, 0, s);
            else
                Log.Warning($"Preference '{key}' holds a value that cannot be read; treating it as absent");
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p, null));
        cmd.Prepare();
        return cmd;
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    // Reads ----------------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && !v.IsText ? v.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.IsText ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    // Writes ---------------------------------------------------------------------------------------

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var v = new Value(false, value, null);
        _values[key] = v;
        Submit(new Op(OpKind.Set, key, v), SetWait);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var v = new Value(true, 0, value ?? "");
        _values[key] = v;
        Submit(new Op(OpKind.Set, key, v), SetWait);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
        Submit(new Op(OpKind.Delete, key, default), SetWait);
    }

    public void DeleteAll()
    {
        _values.Clear();
        Submit(new Op(OpKind.DeleteAll, null, default), SetWait);
    }

    /// <summary>
    /// Waits (up to a second) for queued writes, then copies the WAL into the database file. Under
    /// synchronous=NORMAL SQLite syncs the WAL before a checkpoint and the database file after it, so once this
    /// returns every earlier set is on stable storage.
    /// </summary>
    public void Flush() => Submit(new Op(OpKind.Checkpoint, null, default), TimeSpan.FromSeconds(1));

    private void Submit(Op op, TimeSpan wait)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (InMemoryOnly) return;
        lock (_gate)
        {
            _queue.Enqueue(op);
            Monitor.Pulse(_gate);
        }
        if (!_blocked) op.Done.Wait(wait);
    }

    // The writer thread -----------------------------------------------------------------------------

    private void WriterLoop()
    {
        while (true)
        {
            Op? op;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                op = _queue.Peek();
            }
            if (!TryApply(op))
            {
                lock (_gate)
                {
                    if (_stopping) return;
                    Monitor.Wait(_gate, RetryPause);
                }
                continue;
            }
            lock (_gate) _queue.Dequeue();
            op.Done.Set();
        }
    }

    /// <summary>False when the op must be tried again (the file is locked, or was just rebuilt).</summary>
    private bool TryApply(Op op)
    {
        // No file left after a failed rebuild: the change stays in memory only (already logged).
        if (_connection == null) return true;
        try
        {
            Apply(op);
            if (_blocked)
            {
                _blocked = false;
                Log.Info("Preference database is writable again; queued changes written");
            }
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            if (!_blocked)
            {
                _blocked = true;
                Log.Warning($"Preference database {Path} is locked by another program; changes are kept and retried");
            }
            return false;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            Log.Error($"Preference database {Path} is corrupt ({e.Message}); moving it aside and starting fresh");
            return !RebuildFile();
        }
        catch (SqliteException e)
        {
            Log.Error($"Preference {op.Kind} failed: {e.Message}");
            return true;
        }
    }

    private void Apply(Op op)
    {
        switch (op.Kind)
        {
            case OpKind.Set:
                _set!.Parameters[0].Value = op.Key;
                _set.Parameters[1].Value = op.Value.IsText ? KindText : KindInt;
                _set.Parameters[2].Value = op.Value.IsText ? DBNull.Value : op.Value.Int;
                _set.Parameters[3].Value = op.Value.IsText ? op.Value.Text! : DBNull.Value;
                _set.ExecuteNonQuery();
                _mirror[op.Key!] = op.Value;
                break;
            case OpKind.Delete:
                _delete!.Parameters[0].Value = op.Key;
                _delete.ExecuteNonQuery();
                _mirror.Remove(op.Key!);
                break;
            case OpKind.DeleteAll:
                _deleteAll!.ExecuteNonQuery();
                _mirror.Clear();
                break;
            case OpKind.Checkpoint:
                using (var cmd = _connection!.CreateCommand())
                {
                    cmd.CommandText = "PRAGMA wal_checkpoint(FULL)";
                    using var r = cmd.ExecuteReader();
                    if (r.Read() && r.GetInt64(0) != 0) Log.Warning("Preference flush: checkpoint was blocked and is incomplete");
                }
                break;
        }
    }

    /// <summary>
    /// A file that went bad while running: move it aside and write a fresh one holding every row written so far,
    /// so nothing the player had is lost. True when the fresh file is in place (the failed op is then retried).
    /// </summary>
    private bool RebuildFile()
    {
        try
        {
            CloseConnection();
            MoveAside();
            Open(null);
            foreach (var (k, v) in _mirror.ToArray()) Apply(new Op(OpKind.Set, k, v));
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Preference database could not be rebuilt ({e.Message}); this change is lost");
            return false;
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
        foreach (var cmd in new[] { _set, _delete, _deleteAll }) cmd?.Dispose();
        _set = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_writer != null)
        {
            var deadline = DateTime.UtcNow + CloseWait;
            while (PendingWrites > 0 && DateTime.UtcNow < deadline) Thread.Sleep(10);
            int lost = PendingWrites;
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
            bool joined = _writer.Join(TimeSpan.FromSeconds(3));
            if (lost > 0) Log.Error($"Preference database {Path} stayed locked; {lost} change(s) could not be written");
            // A writer still inside a statement owns the connection; the process is ending anyway.
            if (!joined) return;
        }
        CloseConnection();
    }
}
