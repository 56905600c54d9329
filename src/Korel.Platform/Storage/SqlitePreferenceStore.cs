using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korel.Platform;

/// <summary>
/// The preference store in <c>prefs.db</c>: one SQLite table, WAL journal, with every value also held in memory.
/// Reads come from memory and never touch the disk. A set, delete or flush only records the change and returns:
/// one writer thread commits whatever has gathered, in one transaction, as soon as it can, so a change is in the
/// file (and survives the process being killed) well within <see cref="KillSafeAfter"/>. While the file cannot be
/// written (locked by another program, a full disk, its folder gone) the changes stay in memory, in order, and
/// are written once it can be. A file that fails its integrity check is moved aside and the store starts fresh; a
/// folder that cannot be written at all (read-only) is never touched: the store then runs in memory for the run
/// and says so once.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private const long KindInt = 0;
    private const long KindText = 1;
    private const int SqliteIoErr = 10;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteTooBig = 18;
    private const int SqliteConstraint = 19;
    private const int SqliteMismatch = 20;
    private const int SqliteNotADatabase = 26;

    /// <summary>What the store promises: a change made this long ago is in the file and survives a killed process.</summary>
    public static readonly TimeSpan KillSafeAfter = TimeSpan.FromMilliseconds(100);
    /// <summary>How long closing waits for changes not yet written.</summary>
    public static TimeSpan CloseWait { get; set; } = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(200);
    /// <summary>How often the writer looks for new changes: a frame or so, well inside <see cref="KillSafeAfter"/>.</summary>
    private static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(10);

    private readonly record struct Value(bool IsText, int Int, string? Text);

    private enum ChangeKind { Set, Delete, Clear, Sync }

    private readonly record struct Change(ChangeKind Kind, string? Key, Value Value);

    /// <summary>Changes gathered for one transaction: the last value of each key (none = deleted), in effect after an optional clear.</summary>
    private sealed class Batch
    {
        public readonly Dictionary<string, Value?> Rows = new(StringComparer.Ordinal);
        public bool ClearFirst;
        public bool Sync;

        public bool IsEmpty => Rows.Count == 0 && !ClearFirst && !Sync;

        /// <summary>Puts a later change on top, as if each had been written in order.</summary>
        public void Add(in Change change)
        {
            switch (change.Kind)
            {
                case ChangeKind.Set: Rows[change.Key!] = change.Value; break;
                case ChangeKind.Delete: Rows[change.Key!] = null; break;
                case ChangeKind.Clear:
                    Rows.Clear();
                    ClearFirst = true;
                    break;
                case ChangeKind.Sync: Sync = true; break;
            }
        }

        public void Reset()
        {
            Rows.Clear();
            ClearFirst = Sync = false;
        }
    }

    // Touched by the caller's thread only.
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    // The frame thread's side of the writer: a queue it never waits on, and a count of what it queued.
    private readonly System.Collections.Concurrent.ConcurrentQueue<Change> _queue = new();
    private readonly AutoResetEvent _wake = new(false);
    private long _queued;
    private volatile bool _stopping;
    private Thread? _writer;
    // Changes (counted as queued) now in the file; waiters on _writtenGate hear of each commit.
    private readonly object _writtenGate = new();
    private long _written;

    // Touched by the writer thread only once it runs.
    private readonly Batch _batch = new();
    private long _taken;
    private readonly string _folder;
    private SqliteConnection? _connection;
    private SqliteCommand? _set, _delete, _deleteAll;
    // What the file holds, as far as the writer knows: written again whole into a file made afresh.
    private readonly Dictionary<string, Value> _mirror = new(StringComparer.Ordinal);
    private bool _rewriteAll;
    private bool _moveAside;
    // The trouble last reported, so a disk that stays full is said once, not on every try.
    private string? _trouble;

    private bool _disposed;

    public string Path { get; }
    /// <summary>True when nothing reaches the disk this run (the folder or file cannot be written at all).</summary>
    public bool InMemoryOnly { get; private set; }
    /// <summary>Changes not yet in the file (being written, or kept while the file cannot be written).</summary>
    public int PendingWrites
    {
        get { lock (_writtenGate) return (int)(Interlocked.Read(ref _queued) - _written); }
    }

    public SqlitePreferenceStore(string folder)
    {
        _folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (UnauthorizedAccessException e)
        {
            RunInMemory($"its folder cannot be created ({e.Message})");
            return;
        }
        catch (IOException e) when (!IsDiskFull(e))
        {
            RunInMemory($"its folder cannot be created ({e.Message})");
            return;
        }
        catch (IOException e)
        {
            WaitForRoom(e.Message);
            StartWriter();
            return;
        }
        if (Directory.Exists(Path))
        {
            RunInMemory("a folder has that name");
            return;
        }
        OpenOrRecover();
        if (!InMemoryOnly) StartWriter();
    }

    private void StartWriter()
    {
        foreach (var (k, v) in _values) _mirror[k] = v;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
        _writer.Start();
    }

    private void RunInMemory(string why)
    {
        InMemoryOnly = true;
        CloseConnection();
        Log.Warning($"Preference database {Path} cannot be written ({why}); settings and progress are kept in memory and nothing will be kept after this run");
    }

    /// <summary>A disk with no room at start: what the file holds is read, and changes wait in memory for room.</summary>
    private void WaitForRoom(string why)
    {
        CloseConnection();
        _values.Clear();
        LoadReadOnlyCopy();
        _trouble = "full";
        Log.Warning($"Preference database {Path} cannot be written now ({why}); changes are kept in memory and written when there is room");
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
            catch (Exception again) when (IsNoRoom(again))
            {
                WaitForRoom(again.Message);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                RunInMemory(again.Message);
            }
        }
        catch (SqliteException e) when (IsNoRoom(e))
        {
            WaitForRoom(e.Message);
        }
        catch (SqliteException e)
        {
            // Not corrupt, just not writable (read-only folder or file, locked for good): keep the file as it is.
            CloseConnection();
            LoadReadOnlyCopy();
            RunInMemory(e.Message);
        }
    }

    /// <summary>A full disk, or one that failed a write: worth trying again later, unlike a read-only one.</summary>
    private static bool IsNoRoom(Exception e) =>
        e is SqliteException { SqliteErrorCode: SqliteFull or SqliteIoErr } || e is IOException io && IsDiskFull(io);

    /// <summary>No space or quota left (the errno on Unix, the HRESULT on Windows).</summary>
    private static bool IsDiskFull(IOException e) =>
        e.HResult is 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027);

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

    /// <summary>
    /// Reads a file that cannot be written, so its values still count this run: from a private copy (which reads
    /// its WAL too), else, when there is no room for a copy either, from the file itself as it stands.
    /// </summary>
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
            LoadChecked(copy, immutable: false);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            try
            {
                LoadChecked(Path, immutable: true);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                _values.Clear();
                Log.Error($"Preference database {Path} cannot be read ({e.Message}); starting empty");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private void LoadChecked(string file, bool immutable)
    {
        // An immutable read needs no lock, journal or shared-memory file: nothing is created beside the file.
        string source = immutable ? "file:" + Uri.EscapeDataString(file).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" : file;
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = immutable ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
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

    // Writes ----------------------------------------------------------------------------------------

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, new Value(false, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, new Value(true, 0, value ?? ""));
    }

    private void Set(string key, Value v)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Games store their best score and settings over and over; an unchanged value has nothing to write.
        if (_values.TryGetValue(key, out var old) && old == v) return;
        _values[key] = v;
        Record(key, v);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Remove(key);
        Record(key, null);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
        Record(new Change(ChangeKind.Clear, null, default));
    }

    /// <summary>
    /// Asks for every earlier change to be made safe from a power loss now (the WAL is copied into the database
    /// file, both synced) and returns at once; the writer does it right after the changes before it.
    /// </summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Record(new Change(ChangeKind.Sync, null, default));
    }

    /// <summary>
    /// Waits until every change made so far is in the file, and an asked-for flush is done; false when the time
    /// ran out first (the file cannot be written). For closing, tests and tools, never for the frame loop.
    /// </summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        if (_writer == null) return true;
        long target = Interlocked.Read(ref _queued);
        var deadline = DateTime.UtcNow + timeout;
        _wake.Set();
        lock (_writtenGate)
        {
            while (_written < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_writtenGate, left);
            }
            return true;
        }
    }

    private void Record(string key, Value? v) =>
        Record(v is { } value ? new Change(ChangeKind.Set, key, value) : new Change(ChangeKind.Delete, key, default));

    // The frame's whole cost of a change: a slot in a lock-free queue. Waking the writer would be a system call,
    // and on a busy machine the woken writer can take the frame thread's core; it looks by itself instead.
    private void Record(in Change change)
    {
        if (InMemoryOnly) return;
        Interlocked.Increment(ref _queued);
        _queue.Enqueue(change);
    }

    // The writer thread -----------------------------------------------------------------------------

    private void WriterLoop()
    {
        while (true)
        {
            // Everything queued so far goes into one transaction, on top of what a failed try left.
            while (_queue.TryDequeue(out var change))
            {
                _batch.Add(change);
                _taken++;
            }
            if (_batch.IsEmpty)
            {
                if (_stopping) return;
                _wake.WaitOne(LookEvery);
                continue;
            }
            if (TryWrite(_batch))
            {
                _batch.Reset();
                lock (_writtenGate)
                {
                    _written = _taken;
                    Monitor.PulseAll(_writtenGate);
                }
                continue;
            }
            // Closing has already waited its time: what is left cannot be written.
            if (_stopping) return;
            // A pause between tries that new changes do not cut short (nobody wakes a busy writer); closing does.
            _wake.WaitOne(RetryPause);
        }
    }

    /// <summary>False when the batch must be tried again later: nothing of it is in the file.</summary>
    private bool TryWrite(Batch batch)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (_connection != null && !File.Exists(Path))
                {
                    Log.Warning($"Preference database {Path} is gone; writing it afresh with every value");
                    CloseConnection();
                }
                if (_connection == null) Reopen();
                if (batch.Rows.Count > 0 || batch.ClearFirst || _rewriteAll) Commit(batch);
                if (batch.Sync) Checkpoint();
                if (_trouble != null)
                {
                    _trouble = null;
                    Log.Info($"Preference database {Path} can be written again; the changes kept meanwhile are in it");
                }
                return true;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
            {
                Trouble("locked", $"Preference database {Path} is locked by another program; changes are kept and retried");
                return false;
            }
            catch (Exception e) when (IsCorruption(e) && attempt == 0)
            {
                Log.Error($"Preference database {Path} is corrupt ({e.Message}); moving it aside and writing a fresh one with every value");
                CloseConnection();
                _moveAside = true;
            }
            catch (Exception e) when (IsNoRoom(e))
            {
                Trouble("full", $"Preference database {Path} cannot be written: the disk is full ({e.Message}); changes are kept in memory and written when there is room");
                return false;
            }
            catch (Exception e)
            {
                // The folder vanished, was made read-only or something else broke: open it afresh on the next try.
                CloseConnection();
                Trouble("unwritable", $"Preference database {Path} cannot be written ({e.Message}); changes are kept in memory and written when it can be");
                return false;
            }
        }
    }

    private void Trouble(string kind, string message)
    {
        if (_trouble == kind) return;
        _trouble = kind;
        Log.Warning(message);
    }

    /// <summary>Opens the file again (made afresh if it went, moved aside first if it went bad); it then gets every row.</summary>
    private void Reopen()
    {
        CloseConnection();
        Directory.CreateDirectory(_folder);
        if (_moveAside)
        {
            MoveAside();
            _moveAside = false;
        }
        try
        {
            try
            {
                Open(null);
            }
            catch (Exception e) when (IsCorruption(e))
            {
                Log.Error($"Preference database {Path} is unreadable ({e.Message}); moving it aside and writing a fresh one with every value");
                CloseConnection();
                MoveAside();
                Open(null);
            }
        }
        catch
        {
            // Half open (no room for its journal, say): the next try starts from nothing again.
            CloseConnection();
            throw;
        }
        _rewriteAll = true;
    }

    private void Commit(Batch batch)
    {
        using (var tx = _connection!.BeginTransaction())
        {
            _set!.Transaction = _delete!.Transaction = _deleteAll!.Transaction = tx;
            if (batch.ClearFirst) _deleteAll.ExecuteNonQuery();
            else if (_rewriteAll)
                foreach (var (k, v) in _mirror) Upsert(k, v);
            foreach (var (k, v) in batch.Rows)
            {
                if (v is { } value) Upsert(k, value);
                else
                {
                    _delete.Parameters[0].Value = k;
                    _delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
        _rewriteAll = false;
        if (batch.ClearFirst) _mirror.Clear();
        foreach (var (k, v) in batch.Rows)
        {
            if (v is { } value) _mirror[k] = value;
            else _mirror.Remove(k);
        }
    }

    private void Upsert(string key, Value value)
    {
        _set!.Parameters[0].Value = key;
        _set.Parameters[1].Value = value.IsText ? KindText : KindInt;
        _set.Parameters[2].Value = value.IsText ? DBNull.Value : value.Int;
        _set.Parameters[3].Value = value.IsText ? value.Text! : DBNull.Value;
        try
        {
            _set.ExecuteNonQuery();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteConstraint or SqliteTooBig or SqliteMismatch)
        {
            // A row this file refuses (a table someone else changed): that one value stays in memory only.
            Log.Error($"Preference '{key}' cannot be written ({e.Message}); it is kept for this run only");
        }
    }

    private void Checkpoint()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(FULL)";
        using var r = cmd.ExecuteReader();
        if (r.Read() && r.GetInt64(0) != 0) Log.Warning("Preference flush: checkpoint was blocked and is incomplete");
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
            bool written = WaitUntilWritten(CloseWait);
            int lost = PendingWrites;
            _stopping = true;
            _wake.Set();
            bool joined = _writer.Join(TimeSpan.FromSeconds(3));
            if (!written && lost > 0) Log.Error($"Preference database {Path} could not be written before closing; {lost} change(s) are lost");
            // A writer still inside a statement owns the connection; the process is ending anyway.
            if (!joined) return;
        }
        CloseConnection();
        _wake.Dispose();
    }
}
