using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Korel.RankServer;

/// <summary>
/// The default store: one SQLite file in WAL mode. Readers use pooled connections and run alongside the writer;
/// writes go one at a time over one connection kept open, so they never meet SQLite's busy error. Scores that
/// arrive together are saved in one transaction (a group commit): each caller still gets its answer only after
/// the commit that holds its save. The log is copied back into the database file by a thread of its own, so the disk
/// syncs a checkpoint needs never hold up a save.
/// </summary>
internal sealed class SqliteRankStore(string path) : SqlRankStore
{
    public const string FileName = "rank.db";

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 10,
    }.ToString();

    private const int MaxBatch = 256;

    private readonly SemaphoreSlim _gate = new(1, 1);
    private SqliteConnection? _writer;
    private readonly Channel<PendingSave> _saves = Channel.CreateUnbounded<PendingSave>(new UnboundedChannelOptions { SingleReader = true });
    private Task? _saving;
    private Thread? _checkpointer;
    private readonly ManualResetEventSlim _stopping = new(false);
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(250);

    private sealed record PendingSave(int GameId, string OpenId, int Score, KeepRule Rule, int DayStart, int WeekStart, TaskCompletionSource<SavedRows> Done);

    protected override string BlobType => "BLOB";
    protected override string BigIntType => "INTEGER";

    public string Path => path;

    public override async Task InitializeAsync(CancellationToken ct)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        var writer = new SqliteConnection(_connectionString);
        await writer.OpenAsync(ct);
        // A commit in WAL mode with synchronous=NORMAL is a write to the log without a sync to disk: a crash of the
        // process loses nothing, a power cut may lose the last commits.
        // The writer never checkpoints itself (that syncs the disk); the checkpoint thread does it beside the writes.
        // When a checkpoint lets the writer start the log over, the file is cut back to the size limit; meanwhile the
        // writer waits for a checkpoint that holds the log for a moment rather than failing.
        // The writer's page cache holds the upper levels of the score indexes of a big board (64 MiB at most), so a
        // save on a board of a million players reads few pages back from the file.
        await Pragmas(writer, ct, "PRAGMA journal_mode=WAL", "PRAGMA synchronous=NORMAL", "PRAGMA wal_autocheckpoint=0",
            $"PRAGMA journal_size_limit={LogSizeLimitBytes}", "PRAGMA busy_timeout=5000", "PRAGMA cache_size=-65536");
        _writer = writer;
        await base.InitializeAsync(ct);
        _saving = Task.Run(SaveLoop);
        var checkpoints = new SqliteConnection(_connectionString);
        await checkpoints.OpenAsync(ct);
        await Pragmas(checkpoints, ct, $"PRAGMA journal_size_limit={LogSizeLimitBytes}", $"PRAGMA busy_timeout={(int)RestartWait.TotalMilliseconds}");
        _checkpointer = new Thread(() => CheckpointLoop(checkpoints)) { IsBackground = true, Name = "rank.db checkpoints" };
        _checkpointer.Start();
    }

    private static async Task Pragmas(SqliteConnection c, CancellationToken ct, params string[] pragmas)
    {
        foreach (var pragma in pragmas)
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = pragma;
            await cmd.ExecuteNonQueryAsync(ct);
        }
    }

    /// <summary>The size the log file is cut back to whenever it starts over.</summary>
    internal const long LogSizeLimitBytes = 16L << 20;

    /// <summary>Log pages past which a checkpoint makes the writer start the log over.</summary>
    private const long RestartPages = (8L << 20) / 4096;

    /// <summary>How long a restarting checkpoint waits for readers (holding new writes) before it tries again later.</summary>
    private static readonly TimeSpan RestartWait = TimeSpan.FromMilliseconds(200);

    /// <summary>Quiet rounds after which the log file is emptied.</summary>
    private const int IdleRounds = 4;

    /// <summary>
    /// A passive checkpoint waits for no one: it copies what no reader still needs while the writer goes on. But the
    /// writer only starts the log over when every reader has left it, which under steady reads never happens by
    /// itself, so the log would grow for as long as saves come. Past a few megabytes a restarting checkpoint waits
    /// briefly for the readers (holding new writes meanwhile), after which the next write starts at the log's head
    /// and the file is cut back to the size limit. When saves stop, the log file is emptied.
    /// </summary>
    private void CheckpointLoop(SqliteConnection c)
    {
        using (c)
        using (var passive = c.CreateCommand())
        using (var restart = c.CreateCommand())
        using (var truncate = c.CreateCommand())
        {
            passive.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            restart.CommandText = "PRAGMA wal_checkpoint(RESTART)";
            truncate.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            int failures = 0, quiet = 0;
            long lastPages = -1;
            while (!_stopping.Wait(CheckpointInterval))
            {
                try
                {
                    var (pages, done) = Checkpoint(passive);
                    if (pages == lastPages && pages == done) quiet++;
                    else quiet = 0;
                    lastPages = pages;
                    if (pages >= RestartPages) Checkpoint(restart);
                    else if (quiet == IdleRounds && pages > 0) lastPages = Checkpoint(truncate).Pages;
                    failures = 0;
                }
                catch (Exception e)
                {
                    // Nothing here may end the process. One line per failing streak; the next round tries again, and
                    // the log only grows meanwhile.
                    if (failures++ == 0) Console.Error.WriteLine($"rank.db checkpoint failed, will retry: {e.Message}");
                }
            }
        }
    }

    // The pragma answers (busy, pages in the log, pages copied back); -1 pages when the log could not be read.
    private static (long Pages, long Done) Checkpoint(SqliteCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(1), r.GetInt64(2)) : (-1, -1);
    }

    public override Task<SavedRows> SaveScoreAsync(int gameId, string openId, int score, KeepRule rule, int dayStart, int weekStart, CancellationToken ct)
    {
        var save = new PendingSave(gameId, openId, score, rule, dayStart, weekStart,
            new TaskCompletionSource<SavedRows>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_saves.Writer.TryWrite(save)) save.Done.SetException(new ObjectDisposedException(nameof(SqliteRankStore)));
        return save.Done.Task;
    }

    private async Task SaveLoop()
    {
        // The writer's statements are prepared once and reused for every save.
        var writer = _writer!;
        SqliteCommand Prepared(string sql, params string[] names)
        {
            var cmd = writer.CreateCommand();
            cmd.CommandText = sql;
            foreach (var n in names) cmd.Parameters.Add(new SqliteParameter("@" + n, 0));
            cmd.Prepare();
            return cmd;
        }
        using var best = Prepared(SaveSql(KeepRule.Best), "game", "openid", "score", "now");
        using var latest = Prepared(SaveSql(KeepRule.Latest), "game", "openid", "score", "now");
        using var bestPeriods = Prepared(PeriodSaveSql(KeepRule.Best, "@now"), "game", "openid", "score", "now", "day", "week");
        using var latestPeriods = Prepared(PeriodSaveSql(KeepRule.Latest, "@now"), "game", "openid", "score", "now", "day", "week");

        var batch = new List<(PendingSave Save, SavedRows Outcome, Exception? Error)>(MaxBatch);
        while (await _saves.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _saves.Reader.TryRead(out var next)) batch.Add((next, default, null));
            await _gate.WaitAsync();
            try
            {
                using var tx = writer.BeginTransaction();
                for (int i = 0; i < batch.Count; i++)
                {
                    var s = batch[i].Save;
                    var up = s.Rule == KeepRule.Best ? best : latest;
                    up.Transaction = tx;
                    up.Parameters[0].Value = s.GameId;
                    up.Parameters[1].Value = s.OpenId;
                    up.Parameters[2].Value = s.Score;
                    long now = NextMicros();
                    up.Parameters[3].Value = now;
                    Ranking.IndexEntry all;
                    bool visible;
                    using (var r = up.ExecuteReader())
                    {
                        r.Read();
                        all = new Ranking.IndexEntry(s.OpenId, r.GetInt32(0), r.GetInt64(1));
                        visible = r.GetBoolean(2);
                    }
                    var periods = s.Rule == KeepRule.Best ? bestPeriods : latestPeriods;
                    periods.Transaction = tx;
                    periods.Parameters[0].Value = s.GameId;
                    periods.Parameters[1].Value = s.OpenId;
                    periods.Parameters[2].Value = s.Score;
                    periods.Parameters[3].Value = now;
                    periods.Parameters[4].Value = s.DayStart;
                    periods.Parameters[5].Value = s.WeekStart;
                    using (var r = periods.ExecuteReader())
                        batch[i] = (s, await PeriodRowsAsync(r, all, visible, CancellationToken.None), null);
                }
                tx.Commit();
            }
            catch (Exception e)
            {
                // The transaction is rolled back, so nothing of the batch was kept: every caller hears of it.
                for (int i = 0; i < batch.Count; i++) batch[i] = (batch[i].Save, default, e);
            }
            finally
            {
                _gate.Release();
            }
            foreach (var (save, outcome, error) in batch)
            {
                if (error != null) save.Done.TrySetException(error);
                else save.Done.TrySetResult(outcome);
            }
        }
    }

    /// <summary>
    /// The all-time save in one statement: the upsert, and in its RETURNING (which sees the row as written) the kept
    /// score, when it was reached and whether the entry shows.
    /// </summary>
    private static string SaveSql(KeepRule rule) =>
        "INSERT INTO scores (game_id, openid, score, reached) VALUES (@game, @openid, @score, @now) " +
        $"ON CONFLICT (game_id, openid) DO UPDATE SET score = CASE WHEN {Counts(rule, "scores")} THEN excluded.score ELSE scores.score END, " +
        $"reached = CASE WHEN {Counts(rule, "scores")} THEN excluded.reached ELSE scores.reached END " +
        $"RETURNING score, reached, {EntryVisible}";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    protected override async ValueTask<Lease> WriterAsync(CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        return new Lease(_writer ?? throw new InvalidOperationException("store not initialised"), () =>
        {
            _gate.Release();
            return ValueTask.CompletedTask;
        });
    }

    private int _disposed;

    public override async ValueTask DisposeAsync()
    {
        // A second dispose would wait forever on the gate the first one kept.
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        _saves.Writer.TryComplete();
        if (_saving != null) await _saving;
        _stopping.Set();
        _checkpointer?.Join();
        await _gate.WaitAsync();
        if (_writer != null) await _writer.DisposeAsync();
        _writer = null;
        SqliteConnection.ClearAllPools();
    }
}
