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
    /// even when another save of the same player got there first.
    /// </summary>
    private static string SaveSql(KeepRule rule) =>
        $"INSERT INTO scores (game_id, openid, score, reached) VALUES (@game, @openid, @score, {Now}) " +
        $"ON CONFLICT (game_id, openid) DO UPDATE SET score = CASE WHEN {Counts(rule, "scores")} THEN excluded.score ELSE scores.score END, " +
        $"reached = CASE WHEN {Counts(rule, "scores")} THEN excluded.reached ELSE scores.reached END RETURNING score, reached, {EntryVisible}";

    private static readonly string SaveBestSql = SaveSql(KeepRule.Best);
    private static readonly string SaveLatestSql = SaveSql(KeepRule.Latest);
    private static readonly string PeriodsBestSql = PeriodSaveSql(KeepRule.Best, Now);
    private static readonly string PeriodsLatestSql = PeriodSaveSql(KeepRule.Latest, Now);

    public override async Task<SavedRows> SaveScoreAsync(int gameId, string openId, int score, KeepRule rule, int dayStart, int weekStart, CancellationToken ct)
    {
        await using var batch = _source.CreateBatch();
        var upsert = new NpgsqlBatchCommand(rule == KeepRule.Best ? SaveBestSql : SaveLatestSql);
        upsert.Parameters.Add(new NpgsqlParameter<int>("game", gameId));
        upsert.Parameters.Add(new NpgsqlParameter<string>("openid", openId));
        upsert.Parameters.Add(new NpgsqlParameter<int>("score", score));
        var periods = new NpgsqlBatchCommand(rule == KeepRule.Best ? PeriodsBestSql : PeriodsLatestSql);
        periods.Parameters.Add(new NpgsqlParameter<int>("game", gameId));
        periods.Parameters.Add(new NpgsqlParameter<string>("openid", openId));
        periods.Parameters.Add(new NpgsqlParameter<int>("score", score));
        periods.Parameters.Add(new NpgsqlParameter<int>("day", dayStart));
        periods.Parameters.Add(new NpgsqlParameter<int>("week", weekStart));
        batch.BatchCommands.Add(upsert);
        batch.BatchCommands.Add(periods);
        // A batch without its own transaction runs as one implicit transaction: both boards or neither.
        await using var r = await batch.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        var all = new Ranking.IndexEntry(openId, r.GetInt32(0), r.GetInt64(1));
        bool visible = r.GetBoolean(2);
        await r.NextResultAsync(ct);
        var rows = await PeriodRowsAsync(r, all, visible, ct);
        while (await r.NextResultAsync(ct)) { }
        return rows;
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
