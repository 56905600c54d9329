using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korel.RankServer.Rooms;

/// <summary>
/// A room as every player and spectator sees it. Cells are 0 empty, 1 the first mover's mark (black, O), 2 the
/// other's; a Gomoku cell (x, y) is at x × size + y, a tic-tac-toe cell at its index 0 to 8.
/// </summary>
public sealed record RoomState(
    string Code,
    string Game,
    long Version,
    string Phase,
    int Size,
    int[] Cells,
    int ToMove,
    int FirstSeat,
    SeatView[] Seats,
    int Winner,
    string? Reason,
    int[]? Line,
    int LastCell,
    int Moves,
    int UndoAskedBy,
    bool[] RematchAsked,
    int Watchers);

/// <summary>A seat: who sits there, whether they are connected, and what is left of a dropped player's grace.</summary>
public sealed record SeatView(string? Name, bool Connected, double GraceSecondsLeft, bool Left);

/// <summary>The answer to every request: accepted with the room, or refused with an error code and a reason.</summary>
public sealed record RoomReply(bool Ok, string? Error, string? Message, int Seat, RoomState? State)
{
    public static RoomReply Refused(string error, string message) => new(false, error, message, -1, null);
}

/// <summary>Why a room was closed, sent to everyone in it.</summary>
public sealed record RoomClosed(string Code, string Reason);

/// <summary>Names of the room phases and the messages the hub sends.</summary>
public static class RoomWords
{
    public const string Waiting = "waiting";
    public const string Playing = "playing";
    public const string Over = "over";

    public const string StateMessage = "Room";
    public const string ClosedMessage = "RoomClosed";

    public const string Gomoku = "gomoku";
    public const string TicTacToe = "tictactoe";
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(RoomState))]
[JsonSerializable(typeof(RoomReply))]
[JsonSerializable(typeof(RoomClosed))]
internal sealed partial class RoomJson : JsonSerializerContext;
