using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Korel.Platform;

namespace Korel.Online;

/// <summary>
/// The app's side of an online room: one connection to the server's room hub per room, known to the server by the
/// player's ranking token. A lost link is tried again with back-off for as long as the room is wanted, and each new
/// link takes the seat (or the spectator's place) back and reads the position from the server, so a dropped
/// connection never loses the game here. Answers and states arrive on pool threads; the scene reads
/// <see cref="State"/>, <see cref="Link"/> and <see cref="LastRefusal"/> each frame.
/// </summary>
public sealed class OnlineRoomClient : IAsyncDisposable
{
    public const string HubPath = "/backend/rooms";
    public const string Gomoku = "gomoku";
    public const string TicTacToe = "tictactoe";
    public const int CodeLength = 6;
    public const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    /// <summary>Waits between attempts to link again, the last one repeated.</summary>
    public static readonly TimeSpan[] Backoff =
        [TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2),
         TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(8), TimeSpan.FromSeconds(10)];

    private enum Role { None, Player, Watcher }

    private readonly string _baseUrl;
    private readonly string _token;
    private readonly string _name;
    private readonly object _gate = new();
    private HubConnection? _connection;
    private Role _role;
    private volatile RoomView? _state;
    private volatile RoomAnswer? _lastRefusal;
    private volatile RoomClosedNotice? _closed;
    private volatile bool _disposed;
    private int _reconnecting;

    public OnlineRoomClient(string baseUrl, string token, string name)
    {
        _baseUrl = baseUrl.TrimEnd('/');
        _token = token;
        _name = name;
    }

    public string? Code { get; private set; }
    /// <summary>The caller's seat (0 or 1), -1 for a spectator or before a room.</summary>
    public int Seat { get; private set; } = -1;
    public RoomView? State => _state;
    public RoomLink Link { get; private set; } = RoomLink.Offline;
    /// <summary>The last refused request, with the server's reason.</summary>
    public RoomAnswer? LastRefusal => _lastRefusal;
    /// <summary>Set when the server closed the room (idle, both left, or gone after a restart).</summary>
    public RoomClosedNotice? ClosedNotice => _closed;
    /// <summary>Links made after the first: each one resumed the room.</summary>
    public int Reconnects { get; private set; }

    /// <summary>Raised on a pool thread with every newer state.</summary>
    public event Action<RoomView>? Changed;

    public static string NewCode() => new(RandomNumberGenerator.GetItems<char>(CodeAlphabet, CodeLength));

    /// <summary>The code as the server keeps it, or null when it cannot be one.</summary>
    public static string? Normalize(string? code)
    {
        var c = code?.Trim().ToUpperInvariant();
        return c is { Length: CodeLength } && c.All(CodeAlphabet.Contains) ? c : null;
    }

    /// <summary>Opens a room of <paramref name="game"/>. The code is drawn here so that a balancer can pin the room's connections by it.</summary>
    public async Task<RoomAnswer> CreateAsync(string game)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var code = NewCode();
            var answer = await Start(code, Role.Player, c => c.InvokeAsync<RoomAnswer>("CreateRoom", game, _name));
            if (answer.Error != "code_taken") return answer;
        }
        return Refused(RoomAnswer.Failed("code_taken", "no free room code"));
    }

    public Task<RoomAnswer> JoinAsync(string code) => Enter(code, Role.Player);

    public Task<RoomAnswer> WatchAsync(string code) => Enter(code, Role.Watcher);

    private Task<RoomAnswer> Enter(string code, Role role)
    {
        var normal = Normalize(code);
        if (normal == null) return Task.FromResult(Refused(RoomAnswer.Failed("bad_code", "a room code is six letters or digits")));
        return Start(normal, role, c => Rejoin(c, normal, role));
    }

    private Task<RoomAnswer> Rejoin(HubConnection c, string code, Role role) => role == Role.Player
        ? c.InvokeAsync<RoomAnswer>("JoinRoom", code, _name)
        : c.InvokeAsync<RoomAnswer>("WatchRoom", code);

    public Task<RoomAnswer> MoveAsync(int x, int y) => Call("Move", x, y);
    public Task<RoomAnswer> AskUndoAsync() => Call("AskUndo");
    public Task<RoomAnswer> AnswerUndoAsync(bool accept) => Call("AnswerUndo", accept);
    public Task<RoomAnswer> ClaimWinAsync() => Call("ClaimWin");
    public Task<RoomAnswer> RematchAsync() => Call("Rematch");

    /// <summary>Gives up the seat (a game in progress goes to the opponent) and ends the link.</summary>
    public async Task<RoomAnswer> LeaveAsync()
    {
        var answer = await Call("Leave");
        _role = Role.None;
        await DisposeAsync();
        return answer;
    }

    private async Task<RoomAnswer> Call(string method, params object[] args)
    {
        var c = _connection;
        if (c == null || Code == null || c.State != HubConnectionState.Connected)
            return Refused(RoomAnswer.Failed("offline", "not connected to the room"));
        try
        {
            var answer = await c.InvokeCoreAsync<RoomAnswer>(method, [Code, .. args]);
            return Take(answer);
        }
        catch (Exception e) when (e is HubException or InvalidOperationException or IOException or System.Net.Http.HttpRequestException or TaskCanceledException)
        {
            return Refused(RoomAnswer.Failed("offline", e.Message));
        }
    }

    private async Task<RoomAnswer> Start(string code, Role role, Func<HubConnection, Task<RoomAnswer>> first)
    {
        await DropConnection();
        Code = code;
        _role = role;
        _closed = null;
        Link = RoomLink.Connecting;
        var c = Build(code);
        try
        {
            await c.StartAsync();
            var answer = await first(c);
            if (!answer.Ok)
            {
                await c.DisposeAsync();
                Link = RoomLink.Offline;
                _role = Role.None;
                return Refused(answer);
            }
            _connection = c;
            Link = RoomLink.Connected;
            c.Closed += OnClosed;
            return Take(answer);
        }
        catch (Exception e) when (e is HubException or InvalidOperationException or IOException or System.Net.Http.HttpRequestException
                                      or TaskCanceledException or System.Net.WebSockets.WebSocketException)
        {
            await c.DisposeAsync();
            Link = RoomLink.Offline;
            _role = Role.None;
            return Refused(RoomAnswer.Failed("offline", e.Message));
        }
    }

    private HubConnection Build(string code)
    {
        var c = new HubConnectionBuilder()
            .WithUrl($"{_baseUrl}{HubPath}?room={Uri.EscapeDataString(code)}", o =>
            {
                o.AccessTokenProvider = () => Task.FromResult<string?>(_token);
                // One WebSocket, no negotiation round: a balancer hashing the room code sees one request.
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            })
            .Build();
        c.On<RoomView>("Room", s => Take(s));
        c.On<RoomClosedNotice>("RoomClosed", n =>
        {
            _closed = n;
            _role = Role.None;
            Link = RoomLink.Closed;
        });
        return c;
    }

    private Task OnClosed(Exception? error)
    {
        if (_disposed || _role == Role.None) return Task.CompletedTask;
        if (Interlocked.Exchange(ref _reconnecting, 1) == 1) return Task.CompletedTask;
        Link = RoomLink.Reconnecting;
        Log.Warning($"联机房间 {Code} 断开，正在重连");
        _ = Task.Run(ReconnectLoop);
        return Task.CompletedTask;
    }

    private async Task ReconnectLoop()
    {
        try
        {
            for (int attempt = 0; !_disposed && _role != Role.None; attempt++)
            {
                await Task.Delay(Backoff[Math.Min(attempt, Backoff.Length - 1)]);
                if (_disposed || _role == Role.None || Code is not { } code) return;
                var role = _role;
                var c = Build(code);
                try
                {
                    await c.StartAsync();
                    var answer = await Rejoin(c, code, role);
                    if (!answer.Ok)
                    {
                        await c.DisposeAsync();
                        Refused(answer);
                        // The room is gone (a restart, idleness) or the seat was given up: nothing to come back to.
                        if (answer.Error is "no_room" or "room_full")
                        {
                            _closed = new RoomClosedNotice(code, answer.Error);
                            _role = Role.None;
                            Link = RoomLink.Closed;
                            return;
                        }
                        continue;
                    }
                    var old = _connection;
                    _connection = c;
                    c.Closed += OnClosed;
                    Reconnects++;
                    Link = RoomLink.Connected;
                    Take(answer);
                    if (old != null) _ = old.DisposeAsync().AsTask();
                    if (_disposed) await c.DisposeAsync();
                    return;
                }
                catch (Exception e) when (e is HubException or InvalidOperationException or IOException or System.Net.Http.HttpRequestException
                                              or TaskCanceledException or System.Net.WebSockets.WebSocketException)
                {
                    await c.DisposeAsync();
                }
            }
        }
        finally
        {
            Interlocked.Exchange(ref _reconnecting, 0);
        }
    }

    private RoomAnswer Take(RoomAnswer answer)
    {
        if (!answer.Ok) return Refused(answer);
        Seat = answer.Seat;
        if (answer.State != null) Take(answer.State);
        return answer;
    }

    private void Take(RoomView state)
    {
        lock (_gate)
        {
            if (_state is { } known && known.Code == state.Code && known.Version >= state.Version) return;
            _state = state;
        }
        Changed?.Invoke(state);
    }

    private RoomAnswer Refused(RoomAnswer answer)
    {
        _lastRefusal = answer;
        return answer;
    }

    private async Task DropConnection()
    {
        var c = _connection;
        _connection = null;
        if (c != null)
        {
            c.Closed -= OnClosed;
            await c.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _disposed = true;
        await DropConnection();
        if (Link != RoomLink.Closed) Link = RoomLink.Offline;
    }
}
