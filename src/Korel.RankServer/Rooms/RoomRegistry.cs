using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Korel.RankServer.Rooms;

/// <summary>The rooms open on this instance, by code, and which rooms each connection is in.</summary>
internal sealed class RoomRegistry(IOptions<RoomOptions> options, TimeProvider clock, ILogger<RoomRegistry> log)
{
    public const int CodeLength = 6;
    /// <summary>Letters and digits a player reads out without confusion: no 0/O, 1/I/L.</summary>
    public const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    private readonly ConcurrentDictionary<string, Room> _rooms = new();
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, byte>> _byConnection = new();
    private readonly ConcurrentDictionary<string, int> _openedBy = new();

    public RoomOptions Options => options.Value;
    public DateTimeOffset Now => clock.GetUtcNow();
    public int Count => _rooms.Count;

    /// <summary>The code in its stored form (upper case), or null when it cannot be a room code.</summary>
    public static string? Normalize(string? code)
    {
        if (code is not { Length: CodeLength }) return null;
        Span<char> upper = stackalloc char[CodeLength];
        for (int i = 0; i < CodeLength; i++)
        {
            upper[i] = char.ToUpperInvariant(code[i]);
            if (!CodeAlphabet.Contains(upper[i])) return null;
        }
        return new string(upper);
    }

    public static string NewCode() => new(RandomNumberGenerator.GetItems<char>(CodeAlphabet, CodeLength));

    public Room? Find(string code) => _rooms.GetValueOrDefault(code);

    /// <summary>
    /// A new room under <paramref name="wanted"/> (a balancer may have pinned the connection by it) or a fresh code;
    /// null with the reason when none can be opened.
    /// </summary>
    public Room? Open(IRoomBoard board, string? wanted, string openId, out string? error)
    {
        error = null;
        if (_rooms.Count >= options.Value.MaxRooms)
        {
            error = "too_many_rooms";
            return null;
        }
        if (_openedBy.AddOrUpdate(openId, 1, (_, n) => n + 1) > options.Value.MaxRoomsPerPlayer)
        {
            Release(openId);
            error = "too_many_own_rooms";
            return null;
        }
        for (int attempt = 0; attempt < 16; attempt++)
        {
            var code = wanted ?? NewCode();
            var room = new Room(code, board, Now, openId);
            if (_rooms.TryAdd(code, room)) return room;
            if (wanted != null)
            {
                error = "code_taken";
                break;
            }
        }
        Release(openId);
        error ??= "too_many_rooms";
        return null;
    }

    private void Release(string openId)
    {
        if (_openedBy.AddOrUpdate(openId, 0, (_, n) => n - 1) <= 0) _openedBy.TryRemove(new KeyValuePair<string, int>(openId, 0));
    }

    public void Enter(string connection, string code) =>
        _byConnection.GetOrAdd(connection, _ => new ConcurrentDictionary<string, byte>())[code] = 0;

    public void Exit(string connection, string code)
    {
        if (_byConnection.TryGetValue(connection, out var codes)) codes.TryRemove(code, out _);
    }

    /// <summary>The rooms a closed connection was in; it has left them all.</summary>
    public List<Room> Disconnected(string connection)
    {
        var changed = new List<Room>();
        if (!_byConnection.TryRemove(connection, out var codes)) return changed;
        foreach (var code in codes.Keys)
            if (_rooms.TryGetValue(code, out var room) && room.Disconnected(connection, Now)) changed.Add(room);
        return changed;
    }

    public bool Close(Room room, string reason)
    {
        if (!_rooms.TryRemove(new KeyValuePair<string, Room>(room.Code, room))) return false;
        Release(room.OpenedBy);
        log.LogInformation("room {Code} ({Game}) closed: {Reason}", room.Code, room.Game, reason);
        return true;
    }

    /// <summary>Rooms whose dropped player's grace just ended, and rooms closed for idleness.</summary>
    public (List<Room> GraceEnded, List<Room> Closed) Sweep()
    {
        var now = Now;
        var o = options.Value;
        var ended = new List<Room>();
        var closed = new List<Room>();
        foreach (var room in _rooms.Values)
        {
            if (now - room.LastActivity >= o.Idle)
            {
                if (Close(room, "idle")) closed.Add(room);
            }
            else if (room.GraceEnded(now, o.DropGrace)) ended.Add(room);
        }
        return (ended, closed);
    }
}
