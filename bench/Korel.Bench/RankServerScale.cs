using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Korel.Loopback;
using Korel.RankServer;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace Korel.Bench;

/// <summary>
/// The ranking server as boards grow: stores seeded directly (bulk inserts) at 1 000, 100 000 and 1 000 000 players,
/// then 64 clients reading the top list, reading the places around a player in the middle, and saving scores of
/// players in the middle, for SQLite and PostgreSQL. Also the top read against a bare minimal API serving the same
/// bytes (interleaved rounds), the start time with a million players, and reads through HAProxy in front of three
/// instances against one (each instance pinned to its own processors, as separate machines would be).
/// Arguments: --sizes 1000,100000 (default all three), --scale-seconds N (per phase, default 3), --no-scale.
/// </summary>
public sealed partial class RankServerBench
{
    private const int ScaleGame = 1;
    private const string TopPath = "/backend/rank/national?gameId=1";

    /// <summary>Where the around-me read lives; a server that answers 404 there has none, and the figure is left out.</summary>
    private static string AroundPath(string openId) => $"/backend/rank/around?gameId={ScaleGame}&openid={openId}&count=10";

    private sealed record Seeded(string[] ServerArgs, (string OpenId, string Token, int Score)[] Middle, Action Drop);

    private List<(string, double, string)> Scale(string[] args, LoadSettings settings, string? pg)
    {
        var figures = new List<(string, double, string)>();
        var sizes = TextArg(args, "--sizes") is { } list
            ? list.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(s => s != "none").Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray()
            : [1000, 100_000, 1_000_000];
        double seconds = Arg(args, "--scale-seconds", 3, 1, 60);
        var stores = new List<string> { "sqlite" };
        if (pg != null) stores.Add("postgres");
        foreach (var store in stores)
            foreach (int players in sizes)
            {
                var clock = Stopwatch.StartNew();
                var seeded = store == "sqlite" ? SeedSqlite(players) : SeedPostgres(pg!, players);
                Console.Error.WriteLine($"rankserver: {store} seeded with {players} players in {clock.Elapsed.TotalSeconds:0.0} s");
                try
                {
                    figures.AddRange(MeasureBoard(store, players, seeded, settings, seconds, first: players == sizes[0]).GetAwaiter().GetResult());
                }
                finally
                {
                    seeded.Drop();
                }
                figures.Add(($"load_average_after_{store}_{players}", LoadAverage(), "1-min"));
            }
        if (pg == null) Console.Error.WriteLine("rankserver: balancer run skipped: no PostgreSQL");
        else if ((LoopbackService.HaproxyUnavailable ?? LoopbackService.RedisUnavailable) is { } why) Console.Error.WriteLine("rankserver: balancer run skipped: " + why);
        else figures.AddRange(Balancer(pg, settings, seconds).GetAwaiter().GetResult());
        return figures;
    }

    private static async Task<List<(string, double, string)>> MeasureBoard(string store, int players, Seeded seeded, LoadSettings settings, double seconds, bool first)
    {
        var figures = new List<(string, double, string)>();
        using var server = await ServerProcess.StartAsync(settings.ServerDir, [.. seeded.ServerArgs, .. QuietArgs], readyPath: TopPath);
        if (players == 1_000_000) figures.Add((store == "sqlite" ? "start_ms_1m_players" : "start_ms_1m_players_postgres", server.StartTime.TotalMilliseconds, "ms"));
        var endPoint = new IPEndPoint(IPAddress.Loopback, server.Port);
        var host = $"127.0.0.1:{server.Port}";
        var middle = seeded.Middle;
        int clients = settings.Clients;

        var top = Encoding.ASCII.GetBytes($"GET {TopPath} HTTP/1.1\r\nHost: {host}\r\n\r\n");
        var topPhase = RawLoad(endPoint, clients, seconds, (_, _) => top);
        figures.Add(($"top_read_p99_ms_{store}_{players}", topPhase.P99Ms, "ms"));
        figures.Add(($"top_read_rps_{store}_{players}", topPhase.Rps, "req/s"));

        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var probe = new HttpRequestMessage(HttpMethod.Get, AroundPath(middle[0].OpenId));
        probe.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", middle[0].Token);
        long aroundErrors = 0;
        using (var answer = await http.SendAsync(probe))
        {
            if (answer.StatusCode == HttpStatusCode.NotFound)
            {
                Console.Error.WriteLine("rankserver: this server has no around-me read; its figure is left out");
            }
            else
            {
                var arounds = middle.Select(p => Encoding.ASCII.GetBytes(
                    $"GET {AroundPath(p.OpenId)} HTTP/1.1\r\nHost: {host}\r\nAuthorization: Bearer {p.Token}\r\n\r\n")).ToArray();
                var around = RawLoad(endPoint, clients, seconds, (c, _) => arounds[c % arounds.Length]);
                figures.Add(($"around_me_p99_ms_{store}_{players}", around.P99Ms, "ms"));
                figures.Add(($"around_me_rps_{store}_{players}", around.Rps, "req/s"));
                aroundErrors = around.Errors;
            }
        }

        // Each client saves for its own player in the middle, a little higher each time, so every save moves a row.
        var save = RawLoad(endPoint, clients, seconds, (c, n) =>
        {
            var p = middle[c % middle.Length];
            var body = $"{{\"openid\":\"{p.OpenId}\",\"score\":{p.Score + 1 + n}}}";
            return Encoding.ASCII.GetBytes($"POST /backend/rank/saveUserScore?gameId={ScaleGame} HTTP/1.1\r\nHost: {host}\r\n" +
                $"Authorization: Bearer {p.Token}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n{body}");
        });
        figures.Add(($"save_p99_ms_{store}_{players}", save.P99Ms, "ms"));
        figures.Add(($"save_p50_ms_{store}_{players}", save.P50Ms, "ms"));
        figures.Add(($"save_rps_{store}_{players}", save.Rps, "req/s"));
        figures.Add(($"errors_{store}_{players}", topPhase.Errors + aroundErrors + save.Errors, "requests"));

        if (first && store == "sqlite") figures.AddRange(await OverBare(server, settings));
        return figures;
    }

    /// <summary>Rounds of two loads taken in turn, so both meet the same machine.</summary>
    private static (List<Phase> A, List<Phase> B) Alternate(int rounds, Func<Phase> a, Func<Phase> b)
    {
        var (first, second) = (new List<Phase>(), new List<Phase>());
        for (int round = 0; round < rounds; round++)
        {
            first.Add(a());
            second.Add(b());
        }
        return (first, second);
    }

    private static readonly string[] QuietArgs = ["--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Logging:LogLevel:Default=Warning"];

    /// <summary>
    /// The top read against a minimal API that answers the same bytes and nothing else, in alternating rounds so
    /// both see the same machine.
    /// </summary>
    private static async Task<List<(string, double, string)>> OverBare(ServerProcess server, LoadSettings settings)
    {
        using var http = new HttpClient();
        var bytes = await http.GetByteArrayAsync(server.BaseUrl + TopPath);
        var file = Path.GetTempFileName();
        await File.WriteAllBytesAsync(file, bytes);
        try
        {
            using var bare = await ServerProcess.StartAsync(AppContext.BaseDirectory, [BareList.Mode, file], readyPath: TopPath, dll: "Korel.Bench.dll",
                environment: new Dictionary<string, string> { ["DOTNET_gcServer"] = "1" });
            var (theirs, ours) = Alternate(4, () => Round(bare.Port), () => Round(server.Port));
            double oursRps = ours.Average(p => p.Rps), bareRps = theirs.Average(p => p.Rps);
            return
            [
                ("top_read_over_bare", oursRps / bareRps, "x"),
                ("top_read_rps_interleaved", oursRps, "req/s"),
                ("bare_read_rps_interleaved", bareRps, "req/s"),
                ("bare_errors", theirs.Sum(p => p.Errors) + ours.Sum(p => p.Errors), "requests"),
            ];
        }
        finally
        {
            File.Delete(file);
        }

        Phase Round(int port)
        {
            var get = Encoding.ASCII.GetBytes($"GET {TopPath} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n\r\n");
            return RawLoad(new IPEndPoint(IPAddress.Loopback, port), settings.Clients, 1.5, (_, _) => get, warmSeconds: 0.3);
        }
    }

    /// <summary>
    /// Reads through HAProxy: one frontend in front of one instance, one in front of three, over one PostgreSQL and one
    /// Redis, half of them top lists and half a player's place. Each instance gets its own processors (taskset), as a machine of its own would, and HAProxy its own
    /// too, so the balancer is not what limits three instances; rounds alternate between the frontends.
    /// </summary>
    private static async Task<List<(string, double, string)>> Balancer(string pg, LoadSettings settings, double seconds)
    {
        // Processors: two per instance, what is left but three for HAProxy's threads, the rest for the load.
        int cores = Environment.ProcessorCount;
        int share = Math.Max(1, cores / 7);
        int proxyThreads = Math.Max(1, cores - 3 * share - 3);
        var seeded = SeedPostgres(pg, 100_000);
        using var redis = LoopbackService.StartRedis();
        var servers = new List<ServerProcess>();
        try
        {
            for (int i = 0; i < 3; i++)
                servers.Add(await ServerProcess.StartAsync(settings.ServerDir,
                    [.. seeded.ServerArgs, .. QuietArgs, $"--ConnectionStrings:Redis=127.0.0.1:{redis.Port}", "--ForwardedHeaders:KnownProxies:0=127.0.0.1"],
                    cpus: $"{i * share}-{i * share + share - 1}", readyPath: TopPath));
            var haproxyCpus = $"{3 * share}-{3 * share + proxyThreads - 1}";
            using var one = LoopbackService.StartHaproxy([servers[0].Port], haproxyCpus);
            using var three = LoopbackService.StartHaproxy(servers.Select(s => s.Port).ToList(), haproxyCpus);
            var (oneRounds, threeRounds) = Alternate(3, () => Round(one.Port), () => Round(three.Port));
            double oneRps = oneRounds.Average(p => p.Rps), threeRps = threeRounds.Average(p => p.Rps);
            // What one instance answers without the balancer: how much HAProxy itself costs.
            var direct = Round(servers[0].Port);
            return
            [
                ("balancer_direct_rps_one", direct.Rps, "req/s"),
                ("balancer_reads_over_one", threeRps / oneRps, "x"),
                ("balancer_reads_rps_three", threeRps, "req/s"),
                ("balancer_reads_rps_one", oneRps, "req/s"),
                ("balancer_reads_p99_ms_three", threeRounds.Max(p => p.P99Ms), "ms"),
                ("balancer_cpus_per_instance", share, "cpus"),
                ("balancer_haproxy_threads", proxyThreads, "threads"),
                ("balancer_errors", oneRounds.Sum(p => p.Errors) + threeRounds.Sum(p => p.Errors), "requests"),
            ];
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
            seeded.Drop();
        }

        // A player opening the rank panel reads the top list and their own place: the clients alternate the two.
        Phase Round(int port)
        {
            var top = Encoding.ASCII.GetBytes($"GET {TopPath} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n\r\n");
            var arounds = seeded.Middle.Select(p => Encoding.ASCII.GetBytes($"GET {AroundPath(p.OpenId)} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n\r\n")).ToArray();
            return RawLoad(new IPEndPoint(IPAddress.Loopback, port), settings.Clients, Math.Max(seconds / 2, 1),
                (c, n) => n % 2 == 0 ? top : arounds[c % arounds.Length], warmSeconds: 0.3);
        }
    }

    /// <summary>
    /// A seeded board: player i has openid o + i, a token made from i (so the bench can act as them), a random score
    /// and a distinct time of reaching it. Also answers the 64 players around the middle of the board.
    /// </summary>
    private static (string OpenId, string Token, byte[] TokenHash, int Score, long Reached)[] Players(int count)
    {
        var rng = new Random(11);
        var rows = new (string, string, byte[], int, long)[count];
        for (int i = 0; i < count; i++)
        {
            var token = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes("korel-bench-" + i))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            rows[i] = ($"o{i:D27}", token, Secrets.Hash(token), rng.Next(0, 10 * count), 1_700_000_000_000_000L + i);
        }
        return rows;
    }

    private static (string, string, int)[] Middle((string OpenId, string Token, byte[] TokenHash, int Score, long Reached)[] rows)
    {
        var order = rows.OrderByDescending(r => r.Score).ThenBy(r => r.Reached).ToArray();
        int from = Math.Max(0, order.Length / 2 - 32);
        return order.Skip(from).Take(64).Select(r => (r.OpenId, r.Token, r.Score)).ToArray();
    }

    private static Seeded SeedSqlite(int count)
    {
        var folder = Directory.CreateTempSubdirectory("korel-bench-scale-");
        var path = Path.Combine(folder.FullName, SqliteRankStore.FileName);
        var store = new SqliteRankStore(path);
        store.InitializeAsync(CancellationToken.None).GetAwaiter().GetResult();
        store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        var rows = Players(count);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            // A seed is a throwaway: no syncs, and a page cache that holds the indexes being filled.
            Exec(c, "PRAGMA synchronous=OFF");
            Exec(c, "PRAGMA cache_size=-1000000");
            using var tx = c.BeginTransaction();
            using var players = Prepared(c, tx, "INSERT INTO players (openid, name, token_hash, created_at) VALUES ($1, $2, $3, $4)", 4);
            using var scores = Prepared(c, tx, "INSERT INTO scores (game_id, openid, score, reached) VALUES ($1, $2, $3, $4)", 4);
            foreach (var r in rows)
            {
                players.Parameters[0].Value = r.OpenId;
                players.Parameters[1].Value = "bench";
                players.Parameters[2].Value = r.TokenHash;
                players.Parameters[3].Value = r.Reached;
                players.ExecuteNonQuery();
                scores.Parameters[0].Value = ScaleGame;
                scores.Parameters[1].Value = r.OpenId;
                scores.Parameters[2].Value = r.Score;
                scores.Parameters[3].Value = r.Reached;
                scores.ExecuteNonQuery();
            }
            tx.Commit();
            Exec(c, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        SqliteConnection.ClearAllPools();
        return new Seeded(["--data-dir", folder.FullName], Middle(rows), () =>
        {
            SqliteConnection.ClearAllPools();
            try { folder.Delete(recursive: true); } catch (IOException) { }
        });
    }

    private static SqliteCommand Prepared(SqliteConnection c, SqliteTransaction tx, string sql, int parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        for (int i = 1; i <= parameters; i++) cmd.Parameters.Add(new SqliteParameter("$" + i, 0));
        cmd.Prepare();
        return cmd;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static Seeded SeedPostgres(string pg, int count)
    {
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        Exec(pg, $"CREATE SCHEMA {schema}");
        var inSchema = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 100 }.ToString();
        var store = new PostgresRankStore(inSchema);
        store.InitializeAsync(CancellationToken.None).GetAwaiter().GetResult();
        store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        var rows = Players(count);
        using (var c = new NpgsqlConnection(inSchema))
        {
            c.Open();
            using (var copy = c.BeginBinaryImport("COPY players (openid, name, token_hash, created_at) FROM STDIN (FORMAT BINARY)"))
            {
                foreach (var r in rows)
                {
                    copy.StartRow();
                    copy.Write(r.OpenId, NpgsqlDbType.Text);
                    copy.Write("bench", NpgsqlDbType.Text);
                    copy.Write(r.TokenHash, NpgsqlDbType.Bytea);
                    copy.Write(r.Reached, NpgsqlDbType.Bigint);
                }
                copy.Complete();
            }
            using (var copy = c.BeginBinaryImport("COPY scores (game_id, openid, score, reached) FROM STDIN (FORMAT BINARY)"))
            {
                foreach (var r in rows)
                {
                    copy.StartRow();
                    copy.Write(ScaleGame, NpgsqlDbType.Integer);
                    copy.Write(r.OpenId, NpgsqlDbType.Text);
                    copy.Write(r.Score, NpgsqlDbType.Integer);
                    copy.Write(r.Reached, NpgsqlDbType.Bigint);
                }
                copy.Complete();
            }
            using var analyze = new NpgsqlCommand("ANALYZE", c);
            analyze.ExecuteNonQuery();
        }
        return new Seeded(["--ConnectionStrings:Postgres=" + inSchema], Middle(rows), () =>
        {
            NpgsqlConnection.ClearAllPools();
            Exec(pg, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
        });
    }
}
