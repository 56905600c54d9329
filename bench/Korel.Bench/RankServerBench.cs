/*
 * Starts the ranking server as a child process, fills it with players and scores over HTTP, and
 * measures how fast it answers lists and saves. Measure first moves itself into a child with the
 * server collector if needed, then runs the SQLite load, the log-size phase, the PostgreSQL load
 * and the scale figures. Each load goes through RunAsync, which hands its requests to RawLoad
 * (threads and sockets) or Load (tasks and HttpClient); both reduce their samples to a Phase.
 * Temporary folders and the database schema are removed in finally blocks, after the server using
 * them has been disposed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Korel.RankServer;
using Npgsql;

namespace Korel.Bench;

/// <summary>
/// The ranking server under load on loopback: 64 clients asking national lists, then 64 clients saving scores, each
/// for a bounded time; SQLite always, PostgreSQL too when one answers (KOREL_TEST_POSTGRES or .ci/postgres's).
/// Arguments: --seconds N (per phase, default 5), --clients N (default 64), --client raw|httpclient (default raw: one
/// thread and one blocking keep-alive socket per client, so the generator adds few thread hops of its own), --server DIR
/// (the folder of another Korel.RankServer.dll, to compare builds under the same load).
/// The load average is printed before and after each run: on a shared machine it says what the figures are worth.
/// </summary>
public sealed partial class RankServerBench : IBenchSuite
{
    public string Suite => "rankserver";

    /// <summary>
    /// The percentiles are NaN when no request was sampled. Rps counts failed requests too, so read
    /// it together with Errors.
    /// </summary>
    private sealed record Phase(double P50Ms, double P99Ms, double Rps, long Errors);

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        // The load generator is itself a busy HTTP client: it runs in a child with the server collector, as the
        // server does, while the frame benchmarks keep the workstation one.
        if (!System.Runtime.GCSettings.IsServerGC) return MeasureInChild(args);
        // Numbers out of range are clamped, not refused: --seconds 500 runs 60 seconds.
        double seconds = Arg(args, "--seconds", 5, 1, 60);
        int clients = (int)Arg(args, "--clients", 64, 1, 512);
        // Any value but "httpclient", or none, selects the raw generator.
        bool raw = TextArg(args, "--client") != "httpclient";
        var serverDir = TextArg(args, "--server") ?? AppContext.BaseDirectory;
        // The log-size phase: 32 clients saving and 16 reading lists for this long (0 skips it).
        double walSeconds = Arg(args, "--wal-seconds", 60, 0, 600);
        var settings = new LoadSettings(seconds, clients, raw, serverDir, walSeconds);

        var folder = Directory.CreateTempSubdirectory("korel-bench-rank-");
        var figures = new List<(string, double, string)>();
        try
        {
            figures.Add(("load_average_before", LoadAverage(), "1-min"));
            var (get, save) = Run(["--data-dir", folder.FullName], settings);
            figures.Add(("load_average_after_sqlite", LoadAverage(), "1-min"));
            figures.Add(("national_get_p50_ms", get.P50Ms, "ms"));
            figures.Add(("national_get_p99_ms", get.P99Ms, "ms"));
            figures.Add(("national_get_rps", get.Rps, "req/s"));
            figures.Add(("save_score_p50_ms", save.P50Ms, "ms"));
            figures.Add(("save_score_p99_ms", save.P99Ms, "ms"));
            figures.Add(("save_score_rps", save.Rps, "req/s"));
            figures.Add(("errors", get.Errors + save.Errors, "requests"));
            if (settings.WalSeconds > 0)
            {
                // A folder of its own, so the log measured here starts empty and not with what the
                // load phase left behind.
                var wal = Directory.CreateTempSubdirectory("korel-bench-wal-");
                try
                {
                    var (max, idle, saves) = WalGrowth(wal.FullName, settings).GetAwaiter().GetResult();
                    figures.Add(("load_average_after_wal", LoadAverage(), "1-min"));
                    figures.Add(("wal_mb_max", max, $"MB over {settings.WalSeconds:0} s of saves"));
                    figures.Add(("wal_mb_idle", idle, "MB after 3 s idle"));
                    figures.Add(("wal_saves_rps", saves, "req/s"));
                }
                finally
                {
                    // A folder that cannot be deleted must not cost the figures already measured.
                    try { wal.Delete(recursive: true); } catch (IOException) { }
                }
            }

            var pg = PostgresConnection(out var why);
            if (pg == null)
            {
                Console.Error.WriteLine("rankserver: PostgreSQL run skipped: " + why);
            }
            else
            {
                // A new schema for each run keeps the benchmark's tables apart from whatever else
                // the database holds. The name starts with a letter and has only lower-case
                // letters, digits and an underscore, so it needs no quotes in SQL.
                var schema = "bench_" + Guid.NewGuid().ToString("N");
                Exec(pg, $"CREATE SCHEMA {schema}");
                try
                {
                    // The search path makes unqualified table names resolve to the new schema, so
                    // the server needs no setting for it.
                    var inSchema = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 100 }.ToString();
                    var (pgGet, pgSave) = Run(["--ConnectionStrings:Postgres=" + inSchema], settings);
                    figures.Add(("load_average_after_postgres", LoadAverage(), "1-min"));
                    figures.Add(("postgres_national_get_p99_ms", pgGet.P99Ms, "ms"));
                    figures.Add(("postgres_national_get_rps", pgGet.Rps, "req/s"));
                    figures.Add(("postgres_save_score_p99_ms", pgSave.P99Ms, "ms"));
                    figures.Add(("postgres_save_score_rps", pgSave.Rps, "req/s"));
                    figures.Add(("postgres_errors", pgGet.Errors + pgSave.Errors, "requests"));
                    // Saves are what the store decides; the lists come from memory either way.
                    figures.Add(("sqlite_vs_postgres_ratio", save.Rps / Math.Max(pgSave.Rps, 1e-9), "x save throughput"));
                }
                finally
                {
                    NpgsqlConnection.ClearAllPools();
                    // Runs when the load failed as well. CASCADE is needed because the schema is
                    // not empty once the server has made its tables.
                    Exec(pg, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
                }
            }
            // The connection string is null here when no PostgreSQL answered.
            if (!args.Contains("--no-scale")) figures.AddRange(Scale(args, settings, pg));
        }
        finally
        {
            // A pooled connection keeps its database file open, so the pools are emptied before
            // the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
        return figures;
    }

    private static List<(string, double, string)> MeasureInChild(string[] args)
    {
        // Only the output stream is redirected; the child's error stream goes straight to this
        // process's own, so skip messages and server logs still show.
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korel.Bench.dll"));
        info.ArgumentList.Add("rankserver");
        foreach (var a in args) info.ArgumentList.Add(a);
        // Read by the .NET runtime at start-up; it turns on the server collector, which Measure
        // checks for before it does any measuring itself.
        info.Environment["DOTNET_gcServer"] = "1";
        using var child = Process.Start(info)!;
        var figures = new List<(string, double, string)>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            // Splits a line as Program prints it: "save_score_rps: 5120.5 req/s" gives the name,
            // 5120.5 and "req/s". The unit may contain spaces, as in "MB after 3 s idle".
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^(\S+): (\S+) (.+)$");
            // Program formats values with the current culture, so they are parsed with it too; the
            // invariant one would misread a decimal comma.
            if (m.Success && double.TryParse(m.Groups[2].Value, System.Globalization.CultureInfo.CurrentCulture, out var v))
                figures.Add((m.Groups[1].Value, v, m.Groups[3].Value));
            else
                Console.Error.WriteLine(line);
        }
        // Called after the output is read to its end: waiting first could hang, with the child
        // blocked on a full pipe.
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the rankserver benchmark exited with {child.ExitCode}");
        return figures;
    }

    private sealed record LoadSettings(double Seconds, int Clients, bool Raw, string ServerDir, double WalSeconds);

    /// <summary>
    /// SQLite's log file under sustained saves: its largest size while 32 clients save and 16 read for the phase's
    /// length, and its size after three quiet seconds.
    /// </summary>
    private static async Task<(double MaxMb, double IdleMb, double SavesPerSecond)> WalGrowth(string folder, LoadSettings settings)
    {
        using var server = await ServerProcess.StartAsync(settings.ServerDir, ["--data-dir", folder, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Rank:UnrecordedSaves=trusted", "--Logging:LogLevel:Default=Warning"]);
        // The phase keeps 32 + 16 = 48 requests going at once, so with 64 connections none of them
        // queues inside the client.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64, UseProxy = false }) { BaseAddress = new Uri(server.BaseUrl) };
        var players = new List<(string OpenId, string Token)>();
        for (int i = 0; i < 32; i++) players.Add(await Register(http, "w" + i));
        // SQLite names the write-ahead log after the database file with "-wal" added. The file can
        // be absent, which counts as size 0.
        var walPath = Path.Combine(folder, "rank.db-wal");
        long Size() => File.Exists(walPath) ? new FileInfo(walPath).Length : 0;
        long max = 0;
        using var stop = new CancellationTokenSource();
        // Samples the size every 100 ms, so a shorter peak can go unseen. Only this task writes
        // max, and the method reads it after awaiting the task, so no lock is needed.
        var watch = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                max = Math.Max(max, Size());
                await Task.Delay(100);
            }
        });
        // Each client saves for its own player in one game, with its request number as the score,
        // so every score is higher than that player's last. Client 4 plays game 4 % 3 + 1 = 2.
        var saves = Load(32, settings.WalSeconds, async (client, n) =>
        {
            using var r = await SaveRaw(http, players[client], client % 3 + 1, n);
            return r.StatusCode == HttpStatusCode.OK;
        });
        var reads = Load(16, settings.WalSeconds, async (client, _) =>
        {
            using var r = await http.GetAsync($"/backend/rank/national?gameId={client % 3 + 1}");
            await r.Content.ReadAsByteArrayAsync();
            return r.StatusCode == HttpStatusCode.OK;
        });
        // Both loads were started before either is awaited, so saves and reads run at the same
        // time.
        var saved = await saves;
        await reads;
        // The watcher keeps sampling through the quiet time; the idle size is read after it has
        // stopped.
        await Task.Delay(3000);
        stop.Cancel();
        await watch;
        // Bytes become units of 1024 * 1024: 5,242,880 bytes are reported as 5.
        return (max / 1048576.0, Size() / 1048576.0, saved.Rps);
    }

    /// <summary>
    /// Blocks because the suite's interface is synchronous.
    /// </summary>
    private static (Phase Get, Phase Save) Run(string[] storeArgs, LoadSettings settings) => RunAsync(storeArgs, settings).GetAwaiter().GetResult();

    private static async Task<(Phase, Phase)> RunAsync(string[] storeArgs, LoadSettings settings)
    {
        int clients = settings.Clients;
        double seconds = settings.Seconds;
        // The server runs as its own process, with its own (server) garbage collector, as it is deployed.
        using var server = await ServerProcess.StartAsync(settings.ServerDir, [.. storeArgs, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Rank:UnrecordedSaves=trusted", "--Logging:LogLevel:Default=Warning"]);
        // Twice the number of clients, so that no request waits for a free connection and adds
        // that wait to its time.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, UseProxy = false })
        {
            BaseAddress = new Uri(server.BaseUrl),
        };

        // Full lists: more players than a list shows, in every game but the merit toy.
        var players = new List<(string OpenId, string Token)>();
        // At least 150 even with few clients, and never fewer than the clients, so each client can
        // save for a player of its own.
        for (int i = 0; i < Math.Max(clients, 150); i++) players.Add(await Register(http, "p" + i));
        var rng = new Random(7);
        // Seed scores stay below 100,000 and the load saves 100,000 + n, so each timed save beats
        // the player's previous score. The fixed random seed gives every run the same scores.
        foreach (var p in players)
            for (int game = 1; game <= 3; game++)
                await Save(http, p, game, rng.Next(0, 100_000));

        if (settings.Raw)
        {
            var uri = new Uri(server.BaseUrl);
            var endPoint = new IPEndPoint(IPAddress.Loopback, uri.Port);
            var host = uri.Authority;
            // The three list requests are encoded once, before the clock starts, so reading
            // clients spend no time building them.
            var gets = Enumerable.Range(1, 3).Select(g => Encoding.ASCII.GetBytes($"GET /backend/rank/national?gameId={g} HTTP/1.1\r\nHost: {host}\r\n\r\n")).ToArray();
            var rawGet = RawLoad(endPoint, clients, seconds, (client, _) => gets[client % 3]);
            var rawSave = RawLoad(endPoint, clients, seconds, (client, n) =>
            {
                var p = players[client % players.Count];
                // Encoded as ASCII, the body takes one byte per character, which is why
                // body.Length below serves as its Content-Length.
                var body = $"{{\"openid\":\"{p.OpenId}\",\"score\":{100_000 + n}}}";
                return Encoding.ASCII.GetBytes($"POST /backend/rank/saveUserScore?gameId={client % 3 + 1} HTTP/1.1\r\nHost: {host}\r\n" +
                    $"Authorization: Bearer {p.Token}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n{body}");
            });
            return (rawGet, rawSave);
        }

        // The same two phases through HttpClient. As in the raw branch, the lists are finished
        // before the saves begin, so neither disturbs the other.
        var get = await Load(clients, seconds, async (client, _) =>
        {
            using var r = await http.GetAsync($"/backend/rank/national?gameId={client % 3 + 1}", HttpCompletionOption.ResponseContentRead);
            await r.Content.ReadAsByteArrayAsync();
            return r.StatusCode == HttpStatusCode.OK;
        });
        var save = await Load(clients, seconds, async (client, n) =>
        {
            using var r = await SaveRaw(http, players[client % players.Count], client % 3 + 1, 100_000 + n);
            return r.StatusCode == HttpStatusCode.OK;
        });
        return (get, save);
    }

    // Each client sends its next request when the last one answered; a second of warm-up is not counted.
    private static async Task<Phase> Load(int clients, double seconds, Func<int, int, Task<bool>> request)
    {
        // Stopwatch.Frequency is the number of ticks in a second, so this is one second from now;
        // the measured time starts there.
        var warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        var endAt = warmUntil + (long)(seconds * Stopwatch.Frequency);
        var samples = new List<double>[clients];
        long errors = 0;
        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            // Each client writes only its own slot and list, so the samples need no lock. The list
            // starts with room for 65,536 entries to put off regrowing while requests are timed.
            var mine = samples[c] = new List<double>(1 << 16);
            int n = 0;
            while (true)
            {
                long start = Stopwatch.GetTimestamp();
                // Tested only before a request: one that began in time is completed and counted
                // even if it ends after endAt.
                if (start >= endAt) break;
                bool ok;
                try { ok = await request(c, n++); }
                catch (HttpRequestException) { ok = false; }
                long end = Stopwatch.GetTimestamp();
                // Decided by the start time, so a request begun during warm-up is left out along
                // with its error.
                if (start < warmUntil) continue;
                if (!ok) Interlocked.Increment(ref errors);
                mine.Add((end - start) * 1000.0 / Stopwatch.Frequency);
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        var all = samples.SelectMany(s => s).ToArray();
        Array.Sort(all);
        // Picks from the sorted samples without interpolation: of 200 samples, q = 0.99 takes
        // index 198. The Min keeps the index inside the array.
        double Pct(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(all.Length * q))];
        return new Phase(Pct(0.50), Pct(0.99), all.Length / seconds, errors);
    }

    // The lean generator: each client is a thread with one blocking keep-alive connection, so an answer wakes the
    // waiting thread directly instead of passing through an event loop and the thread pool.
    private static Phase RawLoad(IPEndPoint endPoint, int clients, double seconds, Func<int, int, byte[]> request, double warmSeconds = 1)
    {
        // The same timing rules as in Load, except that the warm-up length can be chosen.
        var warmUntil = Stopwatch.GetTimestamp() + (long)(warmSeconds * Stopwatch.Frequency);
        var endAt = warmUntil + (long)(seconds * Stopwatch.Frequency);
        var samples = new List<double>[clients];
        long errors = 0;
        var threads = Enumerable.Range(0, clients).Select(c => new Thread(() =>
        {
            var mine = samples[c] = new List<double>(1 << 16);
            // One buffer per thread, reused for each answer. Its size limits an answer's head, not
            // its body, which is skipped in pieces.
            var buffer = new byte[64 * 1024];
            Socket? socket = null;
            int n = 0;
            try
            {
                while (true)
                {
                    long start = Stopwatch.GetTimestamp();
                    if (start >= endAt) break;
                    bool ok;
                    try
                    {
                        // Connects on the first request and again after a failure, so the time of
                        // connecting counts in that request's sample.
                        socket ??= Connect(endPoint);
                        socket.Send(request(c, n++));
                        // Another status than 200 counts as an error but leaves the connection in
                        // use, since the answer was read to its end.
                        ok = ReadAnswer(socket, buffer) == 200;
                    }
                    catch (Exception e) when (e is SocketException or IOException or FormatException)
                    {
                        // After a failure the stream may still hold part of an answer, which the
                        // next read would take for its own, so the connection is dropped and the
                        // next turn opens a new one.
                        ok = false;
                        socket?.Dispose();
                        socket = null;
                    }
                    long end = Stopwatch.GetTimestamp();
                    if (start < warmUntil) continue;
                    if (!ok) Interlocked.Increment(ref errors);
                    mine.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                }
            }
            finally
            {
                socket?.Dispose();
            }
        }) { IsBackground = true, Name = "load " + c }).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // A slot is null if its thread never got as far as making its list.
        var all = samples.SelectMany(s => s ?? []).ToArray();
        Array.Sort(all);
        double Pct(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(all.Length * q))];
        return new Phase(Pct(0.50), Pct(0.99), all.Length / seconds, errors);
    }

    private static Socket Connect(IPEndPoint endPoint)
    {
        // NoDelay sends a small request at once instead of holding it back to merge with later
        // data. The ten-second timeouts end a stuck call with a SocketException, which RawLoad
        // counts as an error.
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, ReceiveTimeout = 10_000, SendTimeout = 10_000 };
        s.Connect(endPoint);
        return s;
    }

    /// <summary>Reads one HTTP/1.1 answer (Content-Length or chunked body) and returns its status code.</summary>
    private static int ReadAnswer(Socket socket, byte[] buffer)
    {
        // The buffer's first "have" bytes are filled; reading goes on until the blank line that
        // ends the head is among them. That may bring in bytes of the body as well.
        int have = 0, headEnd;
        while ((headEnd = buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8)) < 0)
        {
            if (have == buffer.Length) throw new FormatException("answer head too long");
            int read = socket.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
            // Zero bytes means the server closed its side; without this check the loop would spin
            // forever.
            if (read == 0) throw new IOException("connection closed");
            have += read;
        }
        var head = Encoding.ASCII.GetString(buffer, 0, headEnd);
        if (!head.StartsWith("HTTP/1.1 ", StringComparison.Ordinal)) throw new FormatException("not an HTTP/1.1 answer");
        // "HTTP/1.1 " is nine characters long, so the status is the three from index 9: 200 in
        // "HTTP/1.1 200 OK".
        int status = int.Parse(head.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
        int bodyStart = headEnd + 4;
        // -1 stands for no Content-Length; such an answer, if not chunked either, is taken to have
        // no body.
        long length = -1;
        bool chunked = false;
        foreach (var line in head.Split("\r\n").Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            var name = line.AsSpan(0, colon).Trim();
            var value = line.AsSpan(colon + 1).Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase) && value.Contains("chunked", StringComparison.OrdinalIgnoreCase)) chunked = true;
        }
        // Starts behind the blank line, with the body bytes that came along with the head.
        var rest = new Reader(socket, buffer, bodyStart, have);
        if (chunked)
        {
            while (true)
            {
                // The size is hexadecimal and may be followed by an extension after a semicolon:
                // "1a;x" is 26 bytes.
                long size = Convert.ToInt64(rest.Line().Split(';')[0].Trim(), 16);
                if (size == 0)
                {
                    // The zero chunk may be followed by trailer lines; an empty line ends them and
                    // the answer.
                    while (rest.Line().Length > 0) { }
                    break;
                }
                rest.Skip(size);
                if (rest.Line().Length != 0) throw new FormatException("chunk without its line end");
            }
        }
        else
        {
            rest.Skip(Math.Max(length, 0));
        }
        // A client has one request open at a time, so nothing may follow its answer. Leftover
        // bytes mean the length was misread, and the exception makes RawLoad give up the
        // connection.
        if (rest.Left != 0) throw new FormatException("more bytes than one answer");
        return status;
    }

    /// <summary>The bytes after an answer's head: what the buffer already holds, then the socket.</summary>
    private sealed class Reader(Socket socket, byte[] buffer, int at, int have)
    {
        /// <summary>
        /// The bytes from "at" up to "have" are received but not yet used; what lies before "at"
        /// may be overwritten.
        /// </summary>
        public int Left => have - at;

        private void Fill()
        {
            // Makes room before receiving: an empty range restarts at the front, and if the buffer
            // is filled to its end the unread bytes move there. Receiving into a space of zero
            // bytes would return 0 and look like a closed connection.
            if (at == have) at = have = 0;
            if (have == buffer.Length)
            {
                Buffer.BlockCopy(buffer, at, buffer, 0, have - at);
                have -= at;
                at = 0;
            }
            int read = socket.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
            if (read == 0) throw new IOException("connection closed");
            have += read;
        }

        public void Skip(long count)
        {
            while (count > 0)
            {
                // Body bytes are dropped, not copied. Skip(10) with 4 bytes at hand takes those 4,
                // fills the buffer and takes 6 more.
                if (at == have) Fill();
                int take = (int)Math.Min(count, have - at);
                at += take;
                count -= take;
            }
        }

        public string Line()
        {
            while (true)
            {
                // The line is returned without its line end, and "at" moves past both characters.
                // If no line end is there yet, more is received and the search repeats.
                int end = buffer.AsSpan(at, have - at).IndexOf("\r\n"u8);
                if (end >= 0)
                {
                    var line = Encoding.ASCII.GetString(buffer, at, end);
                    at += end + 2;
                    return line;
                }
                // Bounds what is collected for one line, so a stream out of step fails soon and
                // Fill still finds room.
                if (have - at > 1024) throw new FormatException("chunk line too long");
                Fill();
            }
        }
    }

    /// <summary>
    /// The first field of /proc/loadavg is the one-minute average. Systems without that file report
    /// NaN, and the benchmark goes on.
    /// </summary>
    internal static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }

    private static string? TextArg(string[] args, string name)
    {
        // A name given last, with no value behind it, counts as absent.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static async Task<(string, string)> Register(HttpClient http, string name)
    {
        using var r = await http.PostAsJsonAsync("/backend/user/addUser", new { name });
        var json = await r.Content.ReadFromJsonAsync<JsonElement>();
        // Save requests need both: the id goes into the body and the token into the Authorization
        // header. A reply lacking either one throws and ends the run before any load.
        return (json.GetProperty("openid").GetString()!, json.GetProperty("token").GetString()!);
    }

    private static async Task Save(HttpClient http, (string OpenId, string Token) p, int game, int score)
    {
        using var r = await SaveRaw(http, p, game, score);
        // Seeding must succeed, or the lists would be shorter than intended, so a failure throws
        // here. The load phases call SaveRaw instead and count failures.
        r.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Returns the answer whatever its status; the caller judges it and disposes it.
    /// </summary>
    private static Task<HttpResponseMessage> SaveRaw(HttpClient http, (string OpenId, string Token) p, int game, int score)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/backend/rank/saveUserScore?gameId={game}")
        {
            Content = new StringContent($"{{\"openid\":\"{p.OpenId}\",\"score\":{score}}}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        return http.SendAsync(request);
    }

    private static string? PostgresConnection(out string why)
    {
        // An unset or empty variable falls back to the local server.
        var cs = Environment.GetEnvironmentVariable("KOREL_TEST_POSTGRES") is { Length: > 0 } s ? s : "Host=127.0.0.1;Port=55432;Username=korel;Database=korel";
        try
        {
            // The three-second timeout is for this probe only; the string returned is the one
            // without it.
            using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(cs) { Timeout = 3 }.ToString());
            c.Open();
            why = "";
            return cs;
        }
        catch (Exception e)
        {
            // Any failure only skips the PostgreSQL figures, with the reason handed back for the
            // message.
            why = $"no server answers ({e.GetType().Name}: {e.Message}); start one with .ci/postgres start or set KOREL_TEST_POSTGRES";
            return null;
        }
    }

    private static void Exec(string cs, string sql)
    {
        using var c = new NpgsqlConnection(cs);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    private static double Arg(string[] args, string name, double fallback, double min, double max)
    {
        int i = Array.IndexOf(args, name);
        // A missing value or one that is not a number gives the fallback, unclamped.
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? Math.Clamp(v, min, max)
            : fallback;
    }

    /// <summary>Korel.RankServer started as a child process on a free loopback port; ended when disposed.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;
        public string BaseUrl { get; }

        private ServerProcess(Process process, string baseUrl)
        {
            _process = process;
            BaseUrl = baseUrl;
        }

        /// <summary>
        /// Time from just before the process was launched to its first successful answer, so it
        /// includes the runtime's own start.
        /// </summary>
        public TimeSpan StartTime { get; private init; }
        public int Port { get; private init; }

        /// <summary>
        /// Starts the server and waits until <paramref name="readyPath"/> answers 200. With <paramref name="cpus"/> (a
        /// taskset list such as "0-2") it runs on those processors only, as a machine of that size would.
        /// </summary>
        public static async Task<ServerProcess> StartAsync(string folder, string[] args, string? cpus = null, string readyPath = "/backend/rank/national?gameId=1",
            string dll = "Korel.RankServer.dll", IReadOnlyDictionary<string, string>? environment = null)
        {
            // Port 0 lets the system choose a free port; the listener is then stopped so that the
            // server can bind that port itself.
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var baseUrl = $"http://127.0.0.1:{port}";
            var clock = Stopwatch.StartNew();
            // With a processor list the command becomes "taskset -c 0-2 dotnet ...". taskset
            // replaces itself with dotnet, so the process held here is still the server and Kill
            // reaches it.
            var info = new ProcessStartInfo(cpus == null ? "dotnet" : "taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (cpus != null)
            {
                info.ArgumentList.Add("-c");
                info.ArgumentList.Add(cpus);
                info.ArgumentList.Add("dotnet");
            }
            // The server runs under its own settings (its runtimeconfig), not the collector forced on this generator.
            info.Environment.Remove("DOTNET_gcServer");
            // Applied after the removal above, so a caller can still choose a collector for the
            // server.
            foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
            info.ArgumentList.Add(Path.Combine(folder, dll));
            foreach (var a in args) info.ArgumentList.Add(a);
            info.ArgumentList.Add("--urls");
            info.ArgumentList.Add(baseUrl);
            var process = Process.Start(info)!;
            // Server output goes to the error stream because standard output carries the figures,
            // which MeasureInChild parses.
            process.OutputDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("rankserver: " + e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("rankserver: " + e.Data); };
            // Both streams must be drained all the time: a full pipe would block the server in the
            // middle of a load.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
            // Asks again about every 10 ms until the path answers. Refused connections and
            // timed-out requests are expected while the server starts, so they only lead to
            // another try.
            while (clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                // A server that ended, for instance over a bad argument, is reported at once
                // instead of after 120 seconds.
                if (process.HasExited) throw new InvalidOperationException($"the ranking server exited with {process.ExitCode}");
                try
                {
                    using var r = await http.GetAsync(readyPath);
                    if (r.IsSuccessStatusCode) return new ServerProcess(process, baseUrl) { StartTime = clock.Elapsed, Port = port };
                }
                catch (HttpRequestException) { }
                catch (TaskCanceledException) { }
                await Task.Delay(10);
            }
            process.Kill();
            throw new TimeoutException("the ranking server did not answer within 120 s");
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                // Kill returns before the process is gone; the wait gives it up to five seconds to
                // end and release its files, which callers delete next.
                _process.WaitForExit(5000);
            }
            _process.Dispose();
        }
    }
}
