using Microsoft.Data.Sqlite;

namespace Korel.RankServer.Tests;

/// <summary>What only the SQLite store does: its log is copied back into the database file while the server runs.</summary>
public sealed class SqliteStoreTests
{
    [Fact]
    public async Task SavedScoresReachTheDatabaseFileItselfWhileTheServerRuns()
    {
        using var kind = new SqliteKind();
        await using var server = await RunningServer.StartAsync([.. kind.Args, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Rank:UnrecordedSaves=trusted"]);
        using var client = new RankClient(server.BaseUrl);
        var p = await client.Register("落盘");
        Assert.Equal(200, (await client.Save(p, 1, 4321)).Status);

        // The database file alone, without its log, holds the score once a checkpoint has run. The writer makes none
        // itself, so without the checkpoint thread this never happens and the log grows for as long as the server runs.
        var db = Path.Combine(kind.Folder.FullName, SqliteRankStore.FileName);
        var copy = Path.Combine(kind.Folder.FullName, "copy.db");
        int? found = null;
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); found == null && waited.Elapsed < TimeSpan.FromSeconds(10); await Task.Delay(100))
        {
            File.Copy(db, copy, overwrite: true);
            using var c = new SqliteConnection($"Data Source={copy};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT score FROM scores WHERE game_id = 1 AND openid = $openid";
            cmd.Parameters.AddWithValue("$openid", p.OpenId);
            // Before the first checkpoint the copy may lack even the tables, and a copy taken mid-write may be torn.
            try { found = cmd.ExecuteScalar() is long score ? (int)score : null; }
            catch (SqliteException) { }
        }
        Assert.Equal(4321, found);
    }

    [Fact]
    public async Task TheLogFileIsEmptiedWhenSavesStop()
    {
        using var kind = new SqliteKind();
        await using var server = await RunningServer.StartAsync([.. kind.Args, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Rank:UnrecordedSaves=trusted"]);
        using var client = new RankClient(server.BaseUrl);
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => client.Register("空闲" + i)));
        await Task.WhenAll(players.SelectMany((p, i) => Enumerable.Range(0, 20).Select(k => client.Save(p, 1 + i % 3, k))));
        var wal = new FileInfo(Path.Combine(kind.Folder.FullName, SqliteRankStore.FileName + "-wal"));
        wal.Refresh();
        Assert.True(wal.Exists && wal.Length > 0, "the saves went through the log");

        // Quiet for a few checkpoint rounds: the log is copied back and its file cut to nothing.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); wal.Length > 0 && waited.Elapsed < TimeSpan.FromSeconds(10); await Task.Delay(100))
            wal.Refresh();
        Assert.Equal(0, wal.Length);
        Assert.Equal(19, (await client.National(1)).First().Score);
    }
}
