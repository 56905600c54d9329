using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Korel.RankServer;

/// <summary>
/// The default store: one SQLite file in WAL mode. Readers use pooled connections and run alongside the one writer;
/// writes pass one at a time through a gate, so they never meet SQLite's busy error.
/// </summary>
public sealed class SqliteRankStore(string path) : SqlRankStore
{
    public const string FileName = "rank.db";

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 10,
    }.ToString();

    private readonly SemaphoreSlim _writer = new(1, 1);

    protected override string BlobType => "BLOB";
    protected override string BigIntType => "INTEGER";

    public string Path => path;

    public override async Task InitializeAsync(CancellationToken ct)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        await using (var c = await OpenAsync(ct))
        {
            await using var wal = c.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode=WAL";
            await wal.ExecuteNonQueryAsync(ct);
        }
        await base.InitializeAsync(ct);
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        // Per connection: a commit in WAL mode is then a write to the log without a sync to disk.
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    protected override async ValueTask<IDisposable?> WriteGateAsync(CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        return new Release(_writer);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private SemaphoreSlim? _gate = gate;
        public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
