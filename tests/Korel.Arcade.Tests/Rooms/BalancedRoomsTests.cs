using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using static Korel.Arcade.Tests.Rooms.RoomWait;

namespace Korel.Arcade.Tests.Rooms;

/// <summary>
/// Two server instances over one store behind a real HAProxy that hashes the room code of the hub's address: every
/// connection of a room reaches the instance that holds it, whichever instance the players' other requests reach.
/// Needs Debian's haproxy (skipped without it).
/// </summary>
public sealed class BalancedRoomsTests
{
    internal static string? HaProxy() => new[] { "/usr/sbin/haproxy", "/usr/bin/haproxy" }.FirstOrDefault(File.Exists);

    /// <summary>A test that needs haproxy, skipped with the reason on a machine without it.</summary>
    public sealed class HaProxyFact : FactAttribute
    {
        public HaProxyFact()
        {
            if (HaProxy() == null) Skip = "haproxy is not installed (apt-get install haproxy)";
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private sealed class Balancer : IDisposable
    {
        private readonly Process _process;
        private readonly string _config;
        public string BaseUrl { get; }

        public Balancer(string haproxy, params string[] servers)
        {
            int port = FreePort();
            BaseUrl = $"http://127.0.0.1:{port}";
            _config = Path.Combine(Path.GetTempPath(), $"korel-rooms-haproxy-{port}.cfg");
            File.WriteAllText(_config, string.Join('\n',
            [
                "global", "  maxconn 4096",
                "defaults", "  mode http", "  timeout connect 2s", "  timeout client 60s", "  timeout server 60s", "  timeout tunnel 60s",
                "frontend rooms", $"  bind 127.0.0.1:{port}", "  default_backend instances",
                // A room's code in the hub address picks its instance; requests without one go round.
                "backend instances", "  balance url_param room", "  hash-type consistent",
                .. servers.Select((s, i) => $"  server i{i} {new Uri(s).Authority}"),
                "",
            ]));
            var info = new ProcessStartInfo(haproxy) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-db", "-f", _config }) info.ArgumentList.Add(a);
            _process = Process.Start(info)!;
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
            for (int i = 0; i < 500; i++)
            {
                try
                {
                    using var probe = new TcpClient();
                    probe.Connect(IPAddress.Loopback, port);
                    return;
                }
                catch (SocketException) { Thread.Sleep(10); }
            }
            throw new InvalidOperationException("haproxy did not start");
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(5000);
            _process.Dispose();
            File.Delete(_config);
        }
    }

    [HaProxyFact]
    public async Task PlayersMeetInTheirRoomOnWhicheverInstanceHoldsItAndComeBackToItThroughTheBalancer()
    {
        var haproxy = HaProxy()!;
        await using var first = await RoomServer.StartAsync();
        await using var second = await RoomServer.StartAsync(first.Folder);
        using var balancer = new Balancer(haproxy, first.BaseUrl, second.BaseUrl);

        const int Rooms = 12;
        var rooms = new List<(OnlineRoomClient Host, OnlineRoomClient Guest, string GuestToken, string Code)>();
        for (int i = 0; i < Rooms; i++)
        {
            // Registered on one instance, known on both: the token is the store's.
            var hostToken = await (i % 2 == 0 ? first : second).RegisterAsync($"主{i}");
            var guestToken = await (i % 2 == 0 ? second : first).RegisterAsync($"客{i}");
            var host = new OnlineRoomClient(balancer.BaseUrl, hostToken, $"主{i}");
            var guest = new OnlineRoomClient(balancer.BaseUrl, guestToken, $"客{i}");
            var code = Ok(await host.CreateAsync(i % 3 == 0 ? OnlineRoomClient.TicTacToe : OnlineRoomClient.Gomoku)).State!.Code;
            Ok(await guest.JoinAsync(code));
            rooms.Add((host, guest, guestToken, code));
        }
        try
        {
            foreach (var (host, guest, _, _) in rooms)
            {
                Ok(await host.MoveAsync(1, 1));
                await Until(guest, s => s.Moves == 1, "the host's move on the guest's side");
                Ok(await guest.MoveAsync(2, 2));
                await Until(host, s => s.Moves == 2, "the guest's move on the host's side");
            }
            // Each room was opened on exactly one instance, and the rooms went to both.
            int onFirst = rooms.Count(r => first.Log.Any(l => l.Contains($"room {r.Code} (") && l.Contains("opened")));
            int onSecond = rooms.Count(r => second.Log.Any(l => l.Contains($"room {r.Code} (") && l.Contains("opened")));
            Assert.Equal(Rooms, onFirst + onSecond);
            Assert.True(onFirst > 0 && onSecond > 0, $"{onFirst} rooms on the first instance, {onSecond} on the second");

            // A guest gone and back through the balancer finds the seat and the position on the same instance.
            var (h, g, token, code) = rooms[0];
            await g.DisposeAsync();
            await Until(h, s => !s.Seats[1].Connected, "the guest dropped");
            await using var again = new OnlineRoomClient(balancer.BaseUrl, token, "客0");
            var resumed = Ok(await again.JoinAsync(code));
            Assert.Equal((1, 2), (resumed.Seat, resumed.State!.Moves));
        }
        finally
        {
            foreach (var (host, guest, _, _) in rooms)
            {
                await host.DisposeAsync();
                await guest.DisposeAsync();
            }
        }
    }
}
