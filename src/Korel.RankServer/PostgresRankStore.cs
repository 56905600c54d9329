using System.Data.Common;
using Npgsql;

namespace Korel.RankServer;

/// <summary>
/// The store for more than one server instance: PostgreSQL through Npgsql's pooled data source. Times come from the
/// database's clock, so instances on different machines agree on who reached a score first.
/// </summary>
public sealed class PostgresRankStore(string connectionString) : SqlRankStore
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    protected override string BlobType => "BYTEA";
    protected override string BigIntType => "BIGINT";
    protected override string NowMicros => "CAST(EXTRACT(EPOCH FROM clock_timestamp()) * 1000000 AS BIGINT)";

    protected override string SchemaLockSql => "SELECT pg_advisory_xact_lock(5180)";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    protected override async ValueTask<Lease> WriterAsync(CancellationToken ct)
    {
        var c = await _source.OpenConnectionAsync(ct);
        return new Lease(c, c.DisposeAsync);
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
