using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Korel.Loopback;

namespace Korel.RankServer.Tests;

/// <summary>Needs PostgreSQL, redis-server and haproxy; skipped, saying which is missing, without them.</summary>
public sealed class BalancerFactAttribute : FactAttribute
{
    public BalancerFactAttribute() =>
        Skip = LoopbackService.HaproxyUnavailable ?? LoopbackService.RedisUnavailable ?? PostgresServer.Unavailable;
}

/// <summary>
/// Past one machine: three instances over one PostgreSQL and one Redis rank index, behind a real HAProxy that hands
/// requests round robin, every client talking only to the balancer.
/// </summary>
public sealed class BalancerTests
{
    /// <summary>A client of the balancer from its own loopback address (all of 127/8 is this machine), as a phone on its own network would be.</summary>
    private static HttpClient ClientFrom(string address, int port) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = new Uri($"http://127.0.0.1:{port}") };

    private static int PortOf(RunningServer s) => new Uri(s.BaseUrl).Port;

    [BalancerFact]
    public async Task Saves_through_any_instance_agree_everywhere_and_limits_count_each_client()
    {
        var cs = PostgresServer.NewSchema(out var schema);
        using var redis = LoopbackService.StartRedis();
        var servers = new List<RunningServer>();
        try
        {
            for (int i = 0; i < 3; i++)
                servers.Add(await RunningServer.StartAsync("--ConnectionStrings:Postgres=" + cs, $"--ConnectionStrings:Redis=127.0.0.1:{redis.Port}",
                    "--ForwardedHeaders:KnownProxies:0=127.0.0.1", "--RateLimit:PermitsPerSecond=1", "--RateLimit:Burst=12",
                    "--RateLimit:PlayerPermitsPerSecond=0", "--data-dir", Path.Combine(Path.GetTempPath(), "korel-rank-unused")));
            using var haproxy = LoopbackService.StartHaproxy(servers.Select(PortOf).ToList());
            using var http = ClientFrom("127.0.0.2", haproxy.Port);
            using var viaBalancer = new RankClient(http);

            // Three players, each registered and saving through whichever instance the balancer picks: round robin
            // puts consecutive requests on different instances.
            var (a, b, c) = (await viaBalancer.Register("甲"), await viaBalancer.Register("乙"), await viaBalancer.Register("丙"));
            var ranks = new List<int>();
            foreach (var (p, score) in new[] { (a, 300), (b, 500), (c, 400) })
                ranks.Add((await viaBalancer.Save(p, 1, score)).Json.RootElement.GetProperty("rank").GetInt32());
            Assert.Equal([1, 1, 2], ranks);

            // Every instance, asked directly, shows the same list and the same places within the cache's second.
            var expected = new[] { (b.OpenId, 500), (c.OpenId, 400), (a.OpenId, 300) };
            foreach (var server in servers)
            {
                using var direct = new RankClient(server.BaseUrl);
                var clock = Stopwatch.StartNew();
                while (!(await direct.National(1)).SequenceEqual(expected) && clock.Elapsed < TimeSpan.FromSeconds(3)) await Task.Delay(100);
                Assert.Equal(expected, await direct.National(1));
                var place = (await direct.Send(HttpMethod.Get, $"/backend/rank/around?gameId=1&openid={c.OpenId}&count=1")).Json.RootElement;
                Assert.Equal((2, b.OpenId, a.OpenId), (place.GetProperty("rank").GetInt32(),
                    place.GetProperty("above")[0].GetProperty("openid").GetString(), place.GetProperty("below")[0].GetProperty("openid").GetString()));
            }

            // The limit counts the client HAProxy saw, not HAProxy: one client runs dry (even naming another address in
            // a header of its own), while another client at the same moment is served.
            var refused = await FloodUntilRefused(http);
            Assert.NotNull(refused);
            Assert.True(refused!.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a 429 says when to come back");
            // Believed, the header would open a fresh bucket of 36 requests; a few tries meet the drained one.
            var spoofed = new List<HttpStatusCode>();
            while (spoofed.Count < 6 && !spoofed.Contains(HttpStatusCode.TooManyRequests))
            {
                using var spoof = new HttpRequestMessage(HttpMethod.Get, "/backend/rank/national?gameId=1");
                spoof.Headers.Add("X-Forwarded-For", "203.0.113.9");
                using var answer = await http.SendAsync(spoof);
                spoofed.Add(answer.StatusCode);
            }
            Assert.Contains(HttpStatusCode.TooManyRequests, spoofed);
            using var other = ClientFrom("127.0.0.3", haproxy.Port);
            using (var answer = await other.GetAsync("/backend/rank/national?gameId=1"))
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
            PostgresServer.DropSchema(schema);
        }
    }

    // Each instance counts on its own, so a client is refused by all three (three refusals in a row, round robin)
    // only after about three bursts.
    private static async Task<HttpResponseMessage?> FloodUntilRefused(HttpClient http)
    {
        int inRow = 0;
        for (int i = 0; i < 200; i++)
        {
            var answer = await http.GetAsync("/backend/rank/national?gameId=1");
            inRow = answer.StatusCode == HttpStatusCode.TooManyRequests ? inRow + 1 : 0;
            if (inRow == 3) return answer;
            answer.Dispose();
        }
        return null;
    }
}
