namespace Korel.Online;

/// <summary>
/// A room as the server last told it. Cells are 0 empty, 1 the first mover's mark (black, O), 2 the other's; a Gomoku
/// cell (x, y) is at x × size + y, a tic-tac-toe cell at its index.
/// </summary>
public sealed record RoomView(
    string Code,
    string Game,
    long Version,
    string Phase,
    int Size,
    int[] Cells,
    int ToMove,
    int FirstSeat,
    RoomSeat[] Seats,
    int Winner,
    string? Reason,
    int[]? Line,
    int LastCell,
    int Moves,
    int UndoAskedBy,
    bool[] RematchAsked,
    int Watchers)
{
    public const string Waiting = "waiting";
    public const string Playing = "playing";
    public const string Over = "over";

    public bool IsPlaying => Phase == Playing;
    public bool IsOver => Phase == Over;

    /// <summary>The mark a seat plays: 1 for the seat that moves first, 2 for the other.</summary>
    public int MarkOf(int seat) => seat == FirstSeat ? 1 : 2;
}

/// <summary>A seat: its player's name, whether they are connected, the seconds left of a dropped player's grace (-1 when connected).</summary>
public sealed record RoomSeat(string? Name, bool Connected, double GraceSecondsLeft, bool Left);

/// <summary>The server's answer to a request: accepted (with the room and the caller's seat, -1 a spectator) or refused with a reason.</summary>
public sealed record RoomAnswer(bool Ok, string? Error, string? Message, int Seat, RoomView? State)
{
    public static RoomAnswer Failed(string error, string message) => new(false, error, message, -1, null);
}

/// <summary>Why the server closed a room.</summary>
public sealed record RoomClosedNotice(string Code, string Reason);

/// <summary>Where the client's link to the server stands.</summary>
public enum RoomLink { Offline, Connecting, Connected, Reconnecting, Closed }
