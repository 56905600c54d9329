using System.Data.Common;

namespace Korel.RankServer;

/// <summary>
/// The statements both providers share (both accept @name parameters and ON CONFLICT upserts); a provider gives its
/// connections, column types, its own save and, where the database needs it, a gate around writes.
/// </summary>
public abstract class SqlRankStore : IRankStore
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

    public async Task<string?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT openid FROM players WHERE token_hash = @hash", ("hash", tokenHash));
        return await cmd.ExecuteScalarAsync(ct) as string;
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

    /// <summary>Each provider saves its own way: SQLite through its one writer, PostgreSQL in one statement.</summary>
    public abstract Task<SaveOutcome> SaveScoreAsync(int gameId, string openId, int score, KeepRule rule, CancellationToken ct);

    public async Task<IReadOnlyList<RankEntry>> TopAsync(int gameId, int limit, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT openid, score FROM scores WHERE game_id = @game ORDER BY score DESC, reached, openid LIMIT @limit",
            ("game", gameId), ("limit", limit));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<RankEntry>();
        while (await r.ReadAsync(ct)) list.Add(new RankEntry(r.GetString(0), r.GetInt32(1)));
        return list;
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
