using System.Security.Claims;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer.Rooms;

/// <summary>
/// The rooms' real-time hub. A caller is the player of their bearer token (the server's player scheme), so a player
/// who comes back on a new connection, to this or another instance that holds the room, is back in their seat.
/// Every request answers a <see cref="RoomReply"/>; every change goes to the room's players and spectators as
/// "Room". A refusal changes nothing and leaves one warning in the log.
/// </summary>
[Authorize(Policy = RankClaims.PlayerPolicy)]
internal sealed class RoomHub(RoomRegistry rooms, RoomMetrics metrics, ILogger<RoomHub> log) : Hub
{
    /// <summary>The query parameter a balancer may hash to pin every connection of a room to one instance.</summary>
    public const string RoomQuery = "room";

    private string OpenId => Context.User!.FindFirstValue(RankClaims.OpenId)!;

    public async Task<RoomReply> CreateRoom(string game, string name)
    {
        if (RoomBoards.Create(game) is not { } board) return Refuse(null, "create", "bad_game", "game must be gomoku or tictactoe");
        if (!Texts.IsName(name?.Trim())) return Refuse(null, "create", "bad_name", $"name must be a text of 1 to {Texts.MaxNameLength} characters");
        string? wanted = null;
        if (Context.GetHttpContext()?.Request.Query[RoomQuery].ToString() is { Length: > 0 } query
            && (wanted = RoomRegistry.Normalize(query)) == null)
            return Refuse(null, "create", "bad_code", "the room code of the connection is malformed");
        var room = rooms.Open(board, wanted, OpenId, out var error);
        if (room == null)
            return Refuse(null, "create", error!, error switch
            {
                "code_taken" => "that room code is in use",
                "too_many_own_rooms" => $"a player may have {rooms.Options.MaxRoomsPerPlayer} rooms open at once",
                _ => "the server holds too many rooms",
            });
        var reply = await Enter(room, room.Join(OpenId, name!.Trim(), Context.ConnectionId, rooms.Now, rooms.Options.DropGrace));
        log.LogInformation("room {Code} ({Game}) opened by {OpenId}", room.Code, game, OpenId);
        return reply;
    }

    /// <summary>Takes a free seat, or the caller's own seat back.</summary>
    public async Task<RoomReply> JoinRoom(string code, string name)
    {
        if (!Texts.IsName(name?.Trim())) return Refuse(code, "join", "bad_name", $"name must be a text of 1 to {Texts.MaxNameLength} characters");
        if (Lookup(code, "join", out var room) is { } refused) return refused;
        var reply = room!.Join(OpenId, name!.Trim(), Context.ConnectionId, rooms.Now, rooms.Options.DropGrace);
        return reply.Ok ? await Enter(room, reply) : Refuse(room.Code, "join", reply);
    }

    public async Task<RoomReply> WatchRoom(string code)
    {
        if (Lookup(code, "watch", out var room) is { } refused) return refused;
        return await Enter(room!, room!.Watch(Context.ConnectionId, rooms.Now, rooms.Options.DropGrace));
    }

    /// <summary>A stone on (x, y); tic-tac-toe's cell y × 3 + x.</summary>
    public Task<RoomReply> Move(string code, int x, int y) => Act(code, "move", r => r.Move(OpenId, x, y, rooms.Now, rooms.Options.DropGrace));

    public Task<RoomReply> AskUndo(string code) => Act(code, "undo", r => r.AskUndo(OpenId, rooms.Now, rooms.Options.DropGrace));

    public Task<RoomReply> AnswerUndo(string code, bool accept) =>
        Act(code, "undo answer", r => r.AnswerUndo(OpenId, accept, rooms.Now, rooms.Options.DropGrace));

    public Task<RoomReply> ClaimWin(string code) => Act(code, "claim", r => r.Claim(OpenId, rooms.Now, rooms.Options.DropGrace));

    public Task<RoomReply> Rematch(string code) => Act(code, "rematch", r => r.Rematch(OpenId, rooms.Now, rooms.Options.DropGrace));

    public async Task<RoomReply> Leave(string code)
    {
        if (Lookup(code, "leave", out var room) is { } refused) return refused;
        var reply = room!.Leave(OpenId, Context.ConnectionId, rooms.Now, rooms.Options.DropGrace);
        if (!reply.Ok) return Refuse(room.Code, "leave", reply);
        rooms.Exit(Context.ConnectionId, room.Code);
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, room.Code);
        if (room.IsEmpty && rooms.Close(room, "both players left"))
            await Clients.Group(room.Code).SendAsync(RoomWords.ClosedMessage, new RoomClosed(room.Code, "left"));
        else
            await Clients.Group(room.Code).SendAsync(RoomWords.StateMessage, reply.State);
        return reply;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        foreach (var room in rooms.Disconnected(Context.ConnectionId))
            await Clients.Group(room.Code).SendAsync(RoomWords.StateMessage, room.State(rooms.Now, rooms.Options.DropGrace));
        await base.OnDisconnectedAsync(exception);
    }

    private async Task<RoomReply> Act(string code, string what, Func<Room, RoomReply> act)
    {
        if (Lookup(code, what, out var room) is { } refused) return refused;
        var reply = act(room!);
        if (!reply.Ok) return Refuse(room!.Code, what, reply);
        // The caller reads the new state in its answer; everyone else in the room is told.
        await Clients.OthersInGroup(room!.Code).SendAsync(RoomWords.StateMessage, reply.State);
        if (what == "move") metrics.Moved(room.Game);
        if (what is "move" or "claim" && reply.State is { Phase: RoomWords.Over, Reason: { } reason } s)
        {
            metrics.Ended(s.Game, reason);
            log.LogInformation("room {Code} ({Game}): {Result} after {Moves} moves", s.Code, s.Game,
                    s.Winner < 0 ? "a draw" : $"seat {s.Winner} ({s.Seats[s.Winner].Name}) won by {reason}", s.Moves);
        }
        return reply;
    }

    private async Task<RoomReply> Enter(Room room, RoomReply reply)
    {
        rooms.Enter(Context.ConnectionId, room.Code);
        await Groups.AddToGroupAsync(Context.ConnectionId, room.Code);
        await Clients.OthersInGroup(room.Code).SendAsync(RoomWords.StateMessage, reply.State);
        return reply;
    }

    private RoomReply? Lookup(string? code, string what, out Room? room)
    {
        room = null;
        var normal = RoomRegistry.Normalize(code);
        if (normal == null) return Refuse(null, what, "bad_code", "a room code is six letters or digits");
        room = rooms.Find(normal);
        if (room == null) return Refuse(normal, what, "no_room", "no room has this code (it may have closed)");
        // A connection pinned to one room by the balancer speaks for that room only.
        if (Context.GetHttpContext()?.Request.Query[RoomQuery].ToString() is { Length: > 0 } pinned && RoomRegistry.Normalize(pinned) != normal)
        {
            room = null;
            return Refuse(normal, what, "wrong_room", "this connection belongs to another room");
        }
        return null;
    }

    private RoomReply Refuse(string? code, string what, RoomReply refusal) => Refuse(code, what, refusal.Error!, refusal.Message!);

    private RoomReply Refuse(string? code, string what, string error, string message)
    {
        log.LogWarning("room {Code}: refused {What} from {OpenId}: {Error}", code ?? "-", what, OpenId, error);
        metrics.Refused(error);
        return RoomReply.Refused(error, message);
    }
}
