using System.Data.Common;
using Npgsql;

namespace Korel.RankServer;

/// <summary>
/// The store for more than one server instance: PostgreSQL through Npgsql's pooled data source. Times come from the
/// database's clock, so instances on different machines agree on who reached a score first.
/// </summary>
public sealed class PostgresRankStore(string connectionString) : SqlRankStore
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(Tuned(connectionString));

    // The same few statements run all day: let Npgsql prepare them, and skip the session reset on each return to the
    // pool (the store sets no session state). Either stays as given when the connection string names it.
    private static string Tuned(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (!b.ContainsKey("Max Auto Prepare")) b.MaxAutoPrepare = 16;
        if (!b.ContainsKey("No Reset On Close")) b.NoResetOnClose = true;
        return b.ToString();
    }

    protected override string BlobType => "BYTEA";
    protected override string BigIntType => "BIGINT";
    private const string Now = "CAST(EXTRACT(EPOCH FROM clock_timestamp()) * 1000000 AS BIGINT)";

    protected override string SchemaLockSql => "SELECT pg_advisory_xact_lock(5180)";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    protected override async ValueTask<Lease> WriterAsync(CancellationToken ct)
    {
        var c = await _source.OpenConnectionAsync(ct);
        return new Lease(c, c.DisposeAsync);
    }

    /// <summary>
    /// A save is one statement, so one round trip in its own transaction. The upsert always touches the row (keeping its
    /// values when the new score does not count), so RETURNING gives the kept row even when another save of the same
    /// player got there first. Other players are counted from the statement's snapshot, leaving out this player's own
    /// old row.
    /// </summary>
    private static string SaveSql(KeepRule rule, string now)
    {
        var counts = rule == KeepRule.Best ? "excluded.score > scores.score" : "excluded.score <> scores.score";
        return
            $"WITH s AS (INSERT INTO scores (game_id, openid, score, reached) VALUES (@game, @openid, @score, {now}) " +
            $"ON CONFLICT (game_id, openid) DO UPDATE SET score = CASE WHEN {counts} THEN excluded.score ELSE scores.score END, " +
            $"reached = CASE WHEN {counts} THEN excluded.reached ELSE scores.reached END RETURNING score, reached, openid) " +
            "SELECT s.score, " +
            "(SELECT COUNT(*) FROM scores o WHERE o.game_id = @game AND o.score > s.score AND o.openid <> s.openid) + " +
            "(SELECT COUNT(*) FROM scores o WHERE o.game_id = @game AND o.score = s.score AND o.openid <> s.openid " +
            "AND (o.reached, o.openid) < (s.reached, s.openid)) FROM s";
    }

    private static readonly string SaveBestSql = SaveSql(KeepRule.Best, Now);
    private static readonly string SaveLatestSql = SaveSql(KeepRule.Latest, Now);

    public override async Task<SaveOutcome> SaveScoreAsync(int gameId, string openId, int score, KeepRule rule, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand(rule == KeepRule.Best ? SaveBestSql : SaveLatestSql);
        cmd.Parameters.Add(new NpgsqlParameter<int>("game", gameId));
        cmd.Parameters.Add(new NpgsqlParameter<string>("openid", openId));
        cmd.Parameters.Add(new NpgsqlParameter<int>("score", score));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        return new SaveOutcome(r.GetInt32(0), r.GetInt64(1) + 1);
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
