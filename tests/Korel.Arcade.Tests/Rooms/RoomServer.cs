using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;
using Korel.RankServer;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korel.Arcade.Tests.Rooms;

/// <summary>A clock that stands still until the test moves it.</summary>
public sealed class RoomClock() : TimeProvider
{
    private long _ticks = new DateTimeOffset(2026, 5, 4, 12, 0, 0, TimeSpan.Zero).UtcTicks;

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Interlocked.Read(ref _ticks);
}

/// <summary>A ranking server with rooms on a loopback port, its clock held by the test, its log read back.</summary>
public sealed class RoomServer : IAsyncDisposable
{
    private readonly RunningServer _server;
    private readonly DirectoryInfo _folder;
    private readonly HttpClient _http;
    private readonly List<OnlineRoomClient> _clients = new();

    public RoomClock Clock { get; }
    public string BaseUrl => _server.BaseUrl;
    public ConcurrentQueue<string> Log { get; }

    private RoomServer(RunningServer server, DirectoryInfo folder, RoomClock clock, ConcurrentQueue<string> log)
    {
        _server = server;
        _folder = folder;
        Clock = clock;
        Log = log;
        _http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    /// <summary>A server; <paramref name="settings"/> are extra command-line settings (--Rooms:MessageBurst=5).</summary>
    public static Task<RoomServer> StartAsync(params string[] settings) => StartAsync(null, settings);

    /// <summary>A server keeping its players in <paramref name="shared"/> (another instance's folder), else a folder of its own.</summary>
    public static async Task<RoomServer> StartAsync(DirectoryInfo? shared, params string[] settings)
    {
        var folder = shared ?? Directory.CreateTempSubdirectory("korel-rooms-test-");
        var clock = new RoomClock();
        var log = new ConcurrentQueue<string>();
        var server = await RunningServer.StartAsync(s =>
            {
                s.AddSingleton<TimeProvider>(clock);
                s.AddSingleton<ILoggerProvider>(new QueueLog(log));
            },
            ["--data-dir", folder.FullName, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0",
             "--Rooms:MessageBurst=100000", "--Rooms:SweepMilliseconds=20", .. settings]);
        return new RoomServer(server, folder, clock, log) { _ownsFolder = shared == null };
    }

    private bool _ownsFolder;
    public DirectoryInfo Folder => _folder;

    /// <summary>A registered player's token.</summary>
    public async Task<string> RegisterAsync(string name)
    {
        using var answer = await _http.PostAsJsonAsync("/backend/user/addUser", new { name });
        answer.EnsureSuccessStatusCode();
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>The app's room client for a new player, disposed with the server.</summary>
    public async Task<(OnlineRoomClient Client, string Token)> PlayerAsync(string name)
    {
        var token = await RegisterAsync(name);
        return (Client(token, name), token);
    }

    public OnlineRoomClient Client(string token, string name)
    {
        var c = new OnlineRoomClient(BaseUrl, token, name);
        _clients.Add(c);
        return c;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) await c.DisposeAsync();
        _http.Dispose();
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (_ownsFolder)
            try { _folder.Delete(recursive: true); } catch (IOException) { }
    }

    private sealed class QueueLog(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(lines);
        public void Dispose() { }

        private sealed class Logger(ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue($"{logLevel}: {formatter(state, exception)}");
        }
    }
}

public static class RoomWait
{
    /// <summary>Waits until the client holds a state that passes <paramref name="test"/>; fails after 10 s.</summary>
    public static async Task<RoomView> Until(OnlineRoomClient client, Func<RoomView, bool> test, string what)
    {
        for (int i = 0; i < 1000; i++)
        {
            if (client.State is { } s && test(s)) return s;
            await Task.Delay(10);
        }
        Assert.Fail($"never saw {what}; last state: {client.State}");
        return null!;
    }

    /// <summary>Every accepted request answered true.</summary>
    public static RoomAnswer Ok(RoomAnswer answer)
    {
        Assert.True(answer.Ok, $"refused: {answer.Error} {answer.Message}");
        return answer;
    }
}
