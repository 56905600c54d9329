using System.Data.Common;

namespace Korel.RankServer;

/// <summary>
/// The statements both providers share (both accept @name parameters and ON CONFLICT upserts); a provider gives its
/// connections, column types, its own save and, where the database needs it, a gate around writes.
/// </summary>
internal abstract class SqlRankStore : IRankStore
{
    protected abstract string BlobType { get; }
    protected abstract string BigIntType { get; }

    /// <summary>A connection for reading, closed by the caller.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A connection for one write, handed back by disposing the lease.</summary>
    protected abstract ValueTask<Lease> WriterAsync(CancellationToken ct);

    /// <summary>A writing connection and what to do when the write is over (close it, or release a gate).</summary>
    protected readonly struct Lease(DbConnection connection, Func<ValueTask> release) : IAsyncDisposable
    {
        public DbConnection Connection => connection;
        public ValueTask DisposeAsync() => release();
    }

    /// <summary>A statement that keeps other instances from creating the tables at the same moment, or null.</summary>
    protected virtual string? SchemaLockSql => null;

    public virtual async Task InitializeAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        foreach (var sql in new[]
        {
            SchemaLockSql,
            $"CREATE TABLE IF NOT EXISTS players (openid TEXT PRIMARY KEY, name TEXT NOT NULL, token_hash {BlobType} NOT NULL UNIQUE, created_at {BigIntType} NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS login_codes (code_hash {BlobType} PRIMARY KEY, openid TEXT NOT NULL, expires_at {BigIntType} NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS scores (game_id INTEGER NOT NULL, openid TEXT NOT NULL, score INTEGER NOT NULL, reached {BigIntType} NOT NULL, PRIMARY KEY (game_id, openid))",
            "CREATE INDEX IF NOT EXISTS scores_order ON scores (game_id, score DESC, reached, openid)",
            // The day and week boards; the all-time board stays in scores, as databases of earlier versions hold it.
            "CREATE TABLE IF NOT EXISTS period_scores (game_id INTEGER NOT NULL, period INTEGER NOT NULL, period_start INTEGER NOT NULL, " +
            $"openid TEXT NOT NULL, score INTEGER NOT NULL, reached {BigIntType} NOT NULL, PRIMARY KEY (game_id, period, period_start, openid))",
            "CREATE INDEX IF NOT EXISTS period_scores_order ON period_scores (game_id, period, period_start, score DESC, reached, openid)",
            $"CREATE TABLE IF NOT EXISTS hidden_entries (game_id INTEGER NOT NULL, openid TEXT NOT NULL, hidden_by TEXT NOT NULL, hidden_at {BigIntType} NOT NULL, PRIMARY KEY (game_id, openid))",
            // Scores no replay proved, kept for the operators; and the daily challenge's boards, one entry per player per day.
            $"CREATE TABLE IF NOT EXISTS unverified_scores (game_id INTEGER NOT NULL, openid TEXT NOT NULL, score INTEGER NOT NULL, reason TEXT NOT NULL, reached {BigIntType} NOT NULL, PRIMARY KEY (game_id, openid))",
            $"CREATE TABLE IF NOT EXISTS daily_scores (game_id INTEGER NOT NULL, day INTEGER NOT NULL, openid TEXT NOT NULL, score INTEGER NOT NULL, reached {BigIntType} NOT NULL, record_hash {BlobType} NOT NULL, PRIMARY KEY (game_id, day, openid))",
            "CREATE INDEX IF NOT EXISTS daily_scores_order ON daily_scores (game_id, day, score DESC, reached, openid)",
            $"CREATE TABLE IF NOT EXISTS bans (openid TEXT PRIMARY KEY, banned_by TEXT NOT NULL, banned_at {BigIntType} NOT NULL)",
        })
        {
            if (sql == null) continue;
            await using var cmd = Command(c, sql);
            cmd.Transaction = tx;
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    public async Task<bool> AddPlayerAsync(string openId, string name, byte[] tokenHash, long createdAtUs, CancellationToken ct)
    {
        await using var lease = await WriterAsync(ct);
        var c = lease.Connection;
        await using var cmd = Command(c,
            "INSERT INTO players (openid, name, token_hash, created_at) VALUES (@openid, @name, @hash, @at) ON CONFLICT DO NOTHING",
            ("openid", openId), ("name", name), ("hash", tokenHash), ("at", createdAtUs));
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }

    public async Task PingAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT COUNT(*) FROM bans");
        await cmd.ExecuteScalarAsync(ct);
    }

    public async Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c,
            "SELECT p.openid, EXISTS (SELECT 1 FROM bans b WHERE b.openid = p.openid) FROM players p WHERE p.token_hash = @hash", ("hash", tokenHash));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new PlayerRecord(r.GetString(0), r.GetBoolean(1));
    }

    public async Task<bool> PlayerExistsAsync(string openId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT 1 FROM players WHERE openid = @openid", ("openid", openId));
        return await cmd.ExecuteScalarAsync(ct) != null;
    }

    public async Task AddLoginCodeAsync(byte[] codeHash, string openId, long expiresAtUs, CancellationToken ct)
    {
        await using var lease = await WriterAsync(ct);
        var c = lease.Connection;
        // Expired codes go when new ones are made, so the table holds only live ones.
        await using (var purge = Command(c, "DELETE FROM login_codes WHERE expires_at < @now", ("now", expiresAtUs - RankServerOptions.LoginCodeLifetimeUs)))
            await purge.ExecuteNonQueryAsync(ct);
        await using var cmd = Command(c, "INSERT INTO login_codes (code_hash, openid, expires_at) VALUES (@hash, @openid, @at)",
            ("hash", codeHash), ("openid", openId), ("at", expiresAtUs));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<string?> TakeLoginCodeAsync(byte[] codeHash, long nowUs, CancellationToken ct)
    {
        await using var lease = await WriterAsync(ct);
        var c = lease.Connection;
        // Deleting and reading in one statement makes the code single-use even under concurrent requests.
        await using var cmd = Command(c, "DELETE FROM login_codes WHERE code_hash = @hash RETURNING openid, expires_at", ("hash", codeHash));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        var openId = r.GetString(0);
        return r.GetInt64(1) >= nowUs ? openId : null;
    }

    /// <summary>Each provider saves its own way: SQLite through its one writer, PostgreSQL in one round trip.</summary>
    public abstract Task<SavedRows> SaveScoreAsync(int gameId, string openId, int score, KeepRule rule, int dayStart, int weekStart, CancellationToken ct);

    /// <summary>Whether a new score replaces the kept one: only a higher one for Best, any other one for Latest.</summary>
    protected static string Counts(KeepRule rule, string table) =>
        rule == KeepRule.Best ? $"excluded.score > {table}.score" : $"excluded.score <> {table}.score";

    /// <summary>
    /// The upsert of the day and week rows. A score that does not count writes nothing, so a player keeps their place
    /// among equals (and a save that improves no period costs no write there).
    /// </summary>
    protected static string PeriodSaveSql(KeepRule rule, string now) =>
        "INSERT INTO period_scores (game_id, period, period_start, openid, score, reached) VALUES " +
        $"(@game, {(int)Period.Day}, @day, @openid, @score, {now}), (@game, {(int)Period.Week}, @week, @openid, @score, {now}) " +
        "ON CONFLICT (game_id, period, period_start, openid) DO UPDATE SET score = excluded.score, reached = excluded.reached " +
        $"WHERE {Counts(rule, "period_scores")} RETURNING period, score, reached";

    /// <summary>An entry <c>x</c> that no operator hid and whose player is not banned.</summary>
    protected const string Visible =
        "NOT EXISTS (SELECT 1 FROM hidden_entries h WHERE h.game_id = x.game_id AND h.openid = x.openid) " +
        "AND NOT EXISTS (SELECT 1 FROM bans b WHERE b.openid = x.openid)";

    /// <summary>The rows <c>x</c> of a board.</summary>
    private static string From(Board board) => board.Period == Period.All
        ? "FROM scores x WHERE x.game_id = @game"
        : "FROM period_scores x WHERE x.game_id = @game AND x.period = @period AND x.period_start = @start";

    // The all-time board names neither period nor start.
    private static DbCommand BoardCommand(DbConnection c, Board board, string sql, params (string, object)[] more) =>
        Command(c, sql, board.Period == Period.All
            ? [("game", board.GameId), .. more]
            : [("game", board.GameId), ("period", (int)board.Period), ("start", board.StartDay), .. more]);

    /// <summary>Every visible row of a board in board order, streamed: what a rank index is built from.</summary>
    public async IAsyncEnumerable<Ranking.IndexEntry> ReadBoardAsync(Board board, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // While no one is moderated (the usual case) the board is read without a look-up per row.
        bool moderated;
        await using (var any = Command(c, "SELECT EXISTS (SELECT 1 FROM hidden_entries WHERE game_id = @game) OR EXISTS (SELECT 1 FROM bans)", ("game", board.GameId)))
            moderated = Convert.ToBoolean(await any.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        var filter = moderated ? $" AND {Visible}" : "";
        await using var cmd = BoardCommand(c, board, $"SELECT x.openid, x.score, x.reached {From(board)}{filter} ORDER BY x.score DESC, x.reached, x.openid");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) yield return new Ranking.IndexEntry(r.GetString(0), r.GetInt32(1), r.GetInt64(2));
    }

    public async Task SaveUnverifiedAsync(int gameId, string openId, int score, KeepRule rule, string reason, long atUs, CancellationToken ct)
    {
        await using var lease = await WriterAsync(ct);
        await using var cmd = Command(lease.Connection,
            "INSERT INTO unverified_scores (game_id, openid, score, reason, reached) VALUES (@game, @openid, @score, @reason, @at) " +
            $"ON CONFLICT (game_id, openid) DO UPDATE SET score = excluded.score, reason = excluded.reason, reached = excluded.reached WHERE {Counts(rule, "unverified_scores")}",
            ("game", gameId), ("openid", openId), ("score", score), ("reason", reason), ("at", atUs));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<IReadOnlyList<UnverifiedEntry>> UnverifiedAsync(int gameId, int count, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT openid, score, reason, reached FROM unverified_scores WHERE game_id = @game ORDER BY score DESC, reached, openid LIMIT @limit",
            ("game", gameId), ("limit", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<UnverifiedEntry>();
        while (await r.ReadAsync(ct)) list.Add(new UnverifiedEntry(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt64(3)));
        return list;
    }

    public async Task<bool> SaveDailyAsync(int gameId, int day, string openId, int score, byte[] recordHash, long atUs, CancellationToken ct)
    {
        if (await WriteOne("INSERT INTO daily_scores (game_id, day, openid, score, reached, record_hash) VALUES (@game, @day, @openid, @score, @at, @hash) ON CONFLICT DO NOTHING", ct,
                ("game", gameId), ("day", day), ("openid", openId), ("score", score), ("at", atUs), ("hash", recordHash)))
            return true;
        // The same run sent again (with its best score, then as the day's attempt) is still the ranked one.
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT record_hash FROM daily_scores WHERE game_id = @game AND day = @day AND openid = @openid",
            ("game", gameId), ("day", day), ("openid", openId));
        return await cmd.ExecuteScalarAsync(ct) is byte[] kept && kept.AsSpan().SequenceEqual(recordHash);
    }

    public async Task<IReadOnlyList<RankEntry>> DailyAsync(int gameId, int day, int count, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c,
            $"SELECT x.openid, x.score FROM daily_scores x WHERE x.game_id = @game AND x.day = @day AND {Visible} ORDER BY x.score DESC, x.reached, x.openid LIMIT @limit",
            ("game", gameId), ("day", day), ("limit", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<RankEntry>();
        while (await r.ReadAsync(ct)) list.Add(new RankEntry(r.GetString(0), r.GetInt32(1)));
        return list;
    }

    /// <summary>
    /// The kept rows of a save: the all-time one, then the day and week rows the period upsert returned (none for a
    /// board the save did not improve).
    /// </summary>
    protected static async Task<SavedRows> PeriodRowsAsync(DbDataReader r, Ranking.IndexEntry all, bool visible, CancellationToken ct)
    {
        Ranking.IndexEntry? day = null, week = null;
        while (await r.ReadAsync(ct))
        {
            var row = new Ranking.IndexEntry(all.OpenId, r.GetInt32(1), r.GetInt64(2));
            if (r.GetInt32(0) == (int)Period.Day) day = row;
            else week = row;
        }
        return new SavedRows(all, day, week, visible);
    }

    /// <summary>Whether no operator hid the entry <c>@game</c>, <c>@openid</c> (a banned player never gets to save).</summary>
    protected const string EntryVisible = "NOT EXISTS (SELECT 1 FROM hidden_entries h WHERE h.game_id = @game AND h.openid = @openid)";

    public Task<bool> HideAsync(int gameId, string openId, string by, long atUs, CancellationToken ct) => WriteOne(
        "INSERT INTO hidden_entries (game_id, openid, hidden_by, hidden_at) VALUES (@game, @openid, @by, @at) ON CONFLICT DO NOTHING", ct,
        ("game", gameId), ("openid", openId), ("by", by), ("at", atUs));

    public Task<bool> UnhideAsync(int gameId, string openId, CancellationToken ct) =>
        WriteOne("DELETE FROM hidden_entries WHERE game_id = @game AND openid = @openid", ct, ("game", gameId), ("openid", openId));

    public Task<bool> BanAsync(string openId, string by, long atUs, CancellationToken ct) => WriteOne(
        "INSERT INTO bans (openid, banned_by, banned_at) VALUES (@openid, @by, @at) ON CONFLICT DO NOTHING", ct,
        ("openid", openId), ("by", by), ("at", atUs));

    public Task<bool> UnbanAsync(string openId, CancellationToken ct) => WriteOne("DELETE FROM bans WHERE openid = @openid", ct, ("openid", openId));

    private async Task<bool> WriteOne(string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var lease = await WriterAsync(ct);
        await using var cmd = Command(lease.Connection, sql, parameters);
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }

    public async Task<(IReadOnlyList<HiddenEntry> Hidden, IReadOnlyList<Ban> Bans)> ModerationAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        var hidden = new List<HiddenEntry>();
        await using (var cmd = Command(c, "SELECT game_id, openid, hidden_by, hidden_at FROM hidden_entries ORDER BY hidden_at, game_id, openid"))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) hidden.Add(new HiddenEntry(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));
        var bans = new List<Ban>();
        await using (var cmd = Command(c, "SELECT openid, banned_by, banned_at FROM bans ORDER BY banned_at, openid"))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) bans.Add(new Ban(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return (hidden, bans);
    }

    private static long _lastMicros;

    // Strictly increasing, so two saves of one process never share a time even when the clock stalls or steps back.
    protected static long NextMicros()
    {
        long now = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        while (true)
        {
            long last = Interlocked.Read(ref _lastMicros);
            long next = Math.Max(now, last + 1);
            if (Interlocked.CompareExchange(ref _lastMicros, next, last) == last) return next;
        }
    }

    protected static DbCommand Command(DbConnection c, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters) AddParameter(cmd, name, value);
        return cmd;
    }

    protected static void AddParameter(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = "@" + name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
