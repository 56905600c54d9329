using System.Data.Common;
using Npgsql;

namespace Korel.RankServer;

/// <summary>
/// The store for more than one server instance: PostgreSQL through Npgsql's pooled data source. Times come from the
/// database's clock, so instances on different machines agree on who reached a score first.
/// </summary>
internal sealed class PostgresRankStore(string connectionString) : SqlRankStore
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
    /// A save is one round trip: the all-time upsert and the period rows in one batch, in one transaction. The upsert
    /// always touches the row (keeping its values when the new score does not count), so RETURNING gives the kept row
    /// even when another save of the same player got there first. Other visible players are counted from the
    /// statement's snapshot (all those ahead less the moderated ones), leaving out this player's own old row.
    /// </summary>
    private static string SaveSql(KeepRule rule) =>
        $"WITH s AS (INSERT INTO scores (game_id, openid, score, reached) VALUES (@game, @openid, @score, {Now}) " +
        $"ON CONFLICT (game_id, openid) DO UPDATE SET score = CASE WHEN {Counts(rule, "scores")} THEN excluded.score ELSE scores.score END, " +
        $"reached = CASE WHEN {Counts(rule, "scores")} THEN excluded.reached ELSE scores.reached END RETURNING score, reached, openid) " +
        "SELECT s.score, " +
        "(SELECT COUNT(*) FROM scores x WHERE x.game_id = @game AND x.score > s.score AND x.openid <> s.openid) + " +
        "(SELECT COUNT(*) FROM scores x WHERE x.game_id = @game AND x.score = s.score AND x.openid <> s.openid " +
        "AND (x.reached, x.openid) < (s.reached, s.openid)) - " +
        $"(SELECT COUNT(*) FROM scores x WHERE x.game_id = @game AND x.openid <> s.openid AND {Excluded} " +
        "AND (x.score > s.score OR (x.score = s.score AND (x.reached, x.openid) < (s.reached, s.openid)))) FROM s";

    private static readonly string SaveBestSql = SaveSql(KeepRule.Best);
    private static readonly string SaveLatestSql = SaveSql(KeepRule.Latest);
    private static readonly string PeriodsBestSql = PeriodSaveSql(KeepRule.Best, Now);
    private static readonly string PeriodsLatestSql = PeriodSaveSql(KeepRule.Latest, Now);

    public override async Task<SaveOutcome> SaveScoreAsync(int gameId, string openId, int score, KeepRule rule, int dayStart, int weekStart, CancellationToken ct)
    {
        await using var batch = _source.CreateBatch();
        var all = new NpgsqlBatchCommand(rule == KeepRule.Best ? SaveBestSql : SaveLatestSql);
        all.Parameters.Add(new NpgsqlParameter<int>("game", gameId));
        all.Parameters.Add(new NpgsqlParameter<string>("openid", openId));
        all.Parameters.Add(new NpgsqlParameter<int>("score", score));
        var periods = new NpgsqlBatchCommand(rule == KeepRule.Best ? PeriodsBestSql : PeriodsLatestSql);
        periods.Parameters.Add(new NpgsqlParameter<int>("game", gameId));
        periods.Parameters.Add(new NpgsqlParameter<string>("openid", openId));
        periods.Parameters.Add(new NpgsqlParameter<int>("score", score));
        periods.Parameters.Add(new NpgsqlParameter<int>("day", dayStart));
        periods.Parameters.Add(new NpgsqlParameter<int>("week", weekStart));
        batch.BatchCommands.Add(all);
        batch.BatchCommands.Add(periods);
        // A batch without its own transaction runs as one implicit transaction: both boards or neither.
        await using var r = await batch.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        var outcome = new SaveOutcome(r.GetInt32(0), r.GetInt64(1) + 1);
        while (await r.NextResultAsync(ct)) { }
        return outcome;
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
