using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;

namespace Korel.Bench;

/// <summary>
/// Online rooms under load on loopback: a ranking server in a child process, then 1000 rooms (half Gomoku, half
/// tic-tac-toe), each with its two players on the app's own room client, playing for a bounded time: the player to
/// move sends a move every --interval-ms (200) and the time until the server's answer is the move's round trip;
/// a finished game is followed by a rematch. Arguments: --rooms N (1000), --seconds N (10), --interval-ms N (200),
/// --warmup-seconds N (3: played, not measured, while both processes' thread pools and JIT settle), --server-gc-heaps N
/// (the server's collector heaps, as an operator sets DOTNET_GCHeapCount on a shared machine; default its own).
/// memory_kb_per_room is the server's resident memory grown by opening the rooms with both players connected.
/// --url URL plays against a server already running there instead (tools/balancer's address: rooms across its
/// instances), without the memory figure.
/// </summary>
public sealed class RoomsBench : IBenchSuite
{
    public string Suite => "rooms";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args) =>
        // Two thousand connections in one client want the server collector, as the load generator of the ranking bench does.
        // Its heaps are capped so that, on a busy machine, the generator's own collections do not wait for a thread on
        // every core; the server runs under its own settings.
        System.Runtime.GCSettings.IsServerGC ? MeasureAsync(args).GetAwaiter().GetResult()
            : RankServerBench.MeasureInChild(Suite, args, new Dictionary<string, string> { ["DOTNET_GCHeapCount"] = "4" });

    private static double Arg(string[] args, string name, double fallback, double min, double max)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? Math.Clamp(v, min, max) : fallback;
    }

    private static async Task<List<(string, double, string)>> MeasureAsync(string[] args)
    {
        int rooms = (int)Arg(args, "--rooms", 1000, 1, 20_000);
        double seconds = Arg(args, "--seconds", 10, 1, 600);
        int interval = (int)Arg(args, "--interval-ms", 200, 0, 10_000);
        double warmup = Arg(args, "--warmup-seconds", 3, 0, 60);
        int serverHeaps = (int)Arg(args, "--server-gc-heaps", 0, 0, 1024);
        // The generator's own pool must not be what a move waits for: two thousand clients' answers land at once.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), io);
        var figures = new List<(string, double, string)> { ("load_average_before", RankServerBench.LoadAverage(), "1-min") };
        var folder = Directory.CreateTempSubdirectory("korel-bench-rooms-");
        int at = Array.IndexOf(args, "--url");
        string? url = at >= 0 && at + 1 < args.Length ? args[at + 1].TrimEnd('/') : null;
        var clients = new List<OnlineRoomClient>();
        try
        {
            using var server = url != null ? null : await RankServerBench.ServerProcess.StartAsync(AppContext.BaseDirectory,
                ["--data-dir", folder.FullName, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0",
                 "--Rooms:MessagesPerSecond=1000", "--Rooms:MessageBurst=1000", "--Logging:LogLevel:Default=Warning"],
                environment: serverHeaps > 0 ? new Dictionary<string, string> { ["DOTNET_GCHeapCount"] = serverHeaps.ToString("x") } : null);
            string baseUrl = url ?? server!.BaseUrl;
            using var http = new HttpClient { BaseAddress = new Uri(baseUrl) };
            var tokens = new string[rooms * 2];
            await Parallel.ForAsync(0, tokens.Length, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
            {
                using var r = await http.PostAsJsonAsync("/backend/user/addUser", new { name = $"p{i}" }, ct);
                r.EnsureSuccessStatusCode();
                using var json = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct));
                tokens[i] = json.RootElement.GetProperty("token").GetString()!;
            });

            long rssBefore = server == null ? 0 : ResidentKb(server.Id);
            var pairs = new (OnlineRoomClient Host, OnlineRoomClient Guest)[rooms];
            long setupErrors = 0;
            await Parallel.ForAsync(0, rooms, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
            {
                var host = new OnlineRoomClient(baseUrl, tokens[2 * i], $"p{2 * i}");
                var guest = new OnlineRoomClient(baseUrl, tokens[2 * i + 1], $"p{2 * i + 1}");
                lock (clients) clients.AddRange([host, guest]);
                var created = await host.CreateAsync(i % 2 == 0 ? OnlineRoomClient.Gomoku : OnlineRoomClient.TicTacToe);
                var joined = created.Ok ? await guest.JoinAsync(created.State!.Code) : created;
                if (!joined.Ok) Interlocked.Increment(ref setupErrors);
                pairs[i] = (host, guest);
            });
            await Task.Delay(1000);
            long rssAfter = server == null ? 0 : ResidentKb(server.Id);

            var rtts = new List<double>[rooms];
            long errors = setupErrors;
            var stop = Stopwatch.StartNew();
            var duration = TimeSpan.FromSeconds(warmup + seconds);
            var measureFrom = TimeSpan.FromSeconds(warmup);
            await Task.WhenAll(Enumerable.Range(0, rooms).Select(i => Task.Run(async () =>
            {
                var list = rtts[i] = new List<double>(1024);
                var (host, guest) = pairs[i];
                var random = new Random(i);
                var state = guest.State;
                // Spread the rooms' moves over the interval.
                await Task.Delay(interval == 0 ? 0 : random.Next(interval));
                while (state != null && stop.Elapsed < duration)
                {
                    if (interval > 0) await Task.Delay(interval);
                    if (state.IsOver)
                    {
                        var a = await host.RematchAsync();
                        var b = await guest.RematchAsync();
                        if (!a.Ok || !b.Ok) Interlocked.Increment(ref errors);
                        state = b.State ?? state;
                        continue;
                    }
                    var mover = state.ToMove == host.Seat ? host : guest;
                    int cell = EmptyCell(state, random);
                    int x = state.Size == 3 ? cell % 3 : cell / state.Size, y = state.Size == 3 ? cell / 3 : cell % state.Size;
                    long t0 = Stopwatch.GetTimestamp();
                    var reply = await mover.MoveAsync(x, y);
                    if (stop.Elapsed >= measureFrom) list.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (!reply.Ok || reply.State == null)
                    {
                        Interlocked.Increment(ref errors);
                        state = mover.State;
                        continue;
                    }
                    state = reply.State;
                }
            })));
            double elapsed = stop.Elapsed.TotalSeconds - warmup;
            var all = rtts.Where(l => l != null).SelectMany(l => l).OrderBy(v => v).ToArray();
            if (all.Length == 0) throw new InvalidOperationException("rooms: no move was measured");
            figures.Add(("load_average_after", RankServerBench.LoadAverage(), "1-min"));
            figures.Add(("rooms", rooms, "rooms"));
            figures.Add(("moves", all.Length, "moves"));
            figures.Add(("moves_per_second", all.Length / elapsed, "moves/s"));
            figures.Add(("move_rtt_ms_p50", all[all.Length / 2], "ms"));
            figures.Add(("move_rtt_ms_p99", all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))], "ms"));
            figures.Add(("errors", errors, "requests"));
            if (server != null)
                figures.Add(("memory_kb_per_room", (rssAfter - rssBefore) / (double)rooms, "KiB (server RSS, two players connected)"));
        }
        finally
        {
            await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
        return figures;
    }

    private static int EmptyCell(RoomView s, Random random)
    {
        int start = random.Next(s.Cells.Length);
        for (int k = 0; k < s.Cells.Length; k++)
        {
            int i = (start + k) % s.Cells.Length;
            if (s.Cells[i] == 0) return i;
        }
        return 0;
    }

    private static long ResidentKb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        throw new InvalidOperationException("no VmRSS for the server");
    }
}
