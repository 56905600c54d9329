namespace Korel.RankServer.Rooms;

/// <summary>
/// One room: two seats known by their players' openids (never by a connection), the spectators' connections, and the
/// board the server plays with the game's rules. Every method takes the room's lock; the caller broadcasts the
/// state it answers. Seat s plays first when s is <see cref="FirstSeat"/>; a rematch gives the first move to the other.
/// </summary>
internal sealed class Room(string code, IRoomBoard board, DateTimeOffset now, string openedBy)
{
    private sealed class Seat(string openId, string name)
    {
        public readonly string OpenId = openId;
        public string Name = name;
        public readonly HashSet<string> Connections = new();
        /// <summary>When the last connection went; null while connected.</summary>
        public DateTimeOffset? DroppedAt;
        public bool GraceOverTold;
    }

    private readonly object _gate = new();
    private readonly Seat?[] _seats = new Seat?[2];
    private readonly HashSet<string> _watchers = new();
    private readonly bool[] _rematch = new bool[2];
    private string _phase = RoomWords.Waiting;
    private int _firstSeat;
    private int _winner = -1;
    private string? _reason;
    private int _undoAskedBy = -1;
    private long _version;

    public string Code { get; } = code;
    /// <summary>The player who opened the room, whose count of open rooms it is in.</summary>
    public string OpenedBy { get; } = openedBy;
    public string Game => board.Game;
    public DateTimeOffset LastActivity { get; private set; } = now;
    public int FirstSeat => _firstSeat;

    public bool IsEmpty
    {
        get { lock (_gate) return _seats[0] == null && _seats[1] == null; }
    }

    private int SeatOf(string openId) =>
        _seats[0]?.OpenId == openId ? 0 : _seats[1]?.OpenId == openId ? 1 : -1;

    private int SeatOfPlayer(int player) => player == 0 ? _firstSeat : 1 - _firstSeat;
    private int PlayerOfSeat(int seat) => seat == _firstSeat ? 0 : 1;

    private RoomReply Done(int seat, DateTimeOffset now, TimeSpan grace)
    {
        _version++;
        LastActivity = now;
        return new RoomReply(true, null, null, seat, Snapshot(now, grace));
    }

    /// <summary>Takes a free seat, or the player's own seat again on another connection.</summary>
    public RoomReply Join(string openId, string name, string connection, DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate)
        {
            int seat = SeatOf(openId);
            if (seat < 0)
            {
                seat = _seats[0] == null ? 0 : _seats[1] == null ? 1 : -1;
                if (seat < 0) return RoomReply.Refused("room_full", "both seats are taken; watch instead");
                _seats[seat] = new Seat(openId, name);
                Array.Clear(_rematch);
                if (_seats[1 - seat] != null && _phase != RoomWords.Playing)
                {
                    // A new opponent after a finished game starts a fresh one, the first move going to the other seat.
                    if (_phase == RoomWords.Over) _firstSeat = 1 - _firstSeat;
                    StartGame();
                }
            }
            var s = _seats[seat]!;
            s.Connections.Add(connection);
            s.DroppedAt = null;
            s.GraceOverTold = false;
            s.Name = name;
            _watchers.Remove(connection);
            return Done(seat, now, grace);
        }
    }

    public RoomReply Watch(string connection, DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate)
        {
            _watchers.Add(connection);
            return Done(-1, now, grace);
        }
    }

    private void StartGame()
    {
        board.Reset();
        _phase = RoomWords.Playing;
        _winner = -1;
        _reason = null;
        _undoAskedBy = -1;
        Array.Clear(_rematch);
    }

    private void End(int winnerSeat, string reason)
    {
        _phase = RoomWords.Over;
        _winner = winnerSeat;
        _reason = reason;
        _undoAskedBy = -1;
        Array.Clear(_rematch);
    }

    private RoomReply? PlayerCheck(string openId, out int seat)
    {
        seat = SeatOf(openId);
        return seat < 0 ? RoomReply.Refused("not_a_player", "only the room's two players may do this") : null;
    }

    public RoomReply Move(string openId, int x, int y, DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate)
        {
            if (PlayerCheck(openId, out int seat) is { } refused) return refused;
            if (_phase != RoomWords.Playing) return RoomReply.Refused("not_playing", _phase == RoomWords.Over ? "the game is over" : "the opponent has not joined yet");
            if (SeatOfPlayer(board.ToMove) != seat) return RoomReply.Refused("not_your_turn", "it is the opponent's turn");
            if (board.Play(x, y) is { } error)
                return RoomReply.Refused(error, error == "occupied" ? "that point is taken" : "that point is not on the board");
            // A move instead of an answer declines a pending undo.
            _undoAskedBy = -1;
            if (board.IsOver) End(board.Winner >= 0 ? SeatOfPlayer(board.Winner) : -1, board.Winner >= 0 ? "line" : "draw");
            return Done(seat, now, grace);
        }
    }

    public RoomReply AskUndo(string openId, DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate)
        {
            if (PlayerCheck(openId, out int seat) is { } refused) return refused;
            if (_phase != RoomWords.Playing) return RoomReply.Refused("not_playing", "only a game in progress can take a move back");
            if (_undoAskedBy >= 0) return RoomReply.Refused("undo_pending", "an undo is already waiting for an answer");
            if (!HasMoved(PlayerOfSeat(seat))) return RoomReply.Refused("nothing_to_undo", "you have no move to take back");
            _undoAskedBy = seat;
            return Done(seat, now, grace);
        }
    }

    private bool HasMoved(int player)
    {
        for (int i = board.Moves - 1; i >= 0; i--)
            if (board.PlayerOfMove(i) == player) return true;
        return false;
    }

    /// <summary>The opponent's answer; accepted, the asker's last move (and any reply after it) is taken back.</summary>
    public RoomReply AnswerUndo(string openId, bool accept, DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate)
        {
            if (PlayerCheck(openId, out int seat) is { } refused) return refused;
            if (_undoAskedBy < 0 || _undoAskedBy == seat) return RoomReply.Refused("no_undo_asked", "the opponent has not asked to undo");
            if (accept)
            {
                int asker = PlayerOfSeat(_undoAskedBy);
                while (board.Moves > 0 && board.PlayerOfMove(board.Moves - 1) != asker) board.Undo();
                board.Undo();
            }
            _undoAskedBy = -1;
            return Done(seat, now, grace);
        }
    }

    /// <summary>The win, for the player whose opponent dropped and did not come back within the grace.</summary>
    public RoomReply Claim(string openId, DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate)
        {
            if (PlayerCheck(openId, out int seat) is { } refused) return refused;
            if (_phase != RoomWords.Playing) return RoomReply.Refused("not_playing", "there is no game in progress");
            var other = _seats[1 - seat];
            if (other?.DroppedAt is not { } dropped) return RoomReply.Refused("opponent_connected", "the opponent is connected");
            var left = dropped + grace - now;
            if (left > TimeSpan.Zero) return RoomReply.Refused("grace_running", $"the opponent has {Math.Ceiling(left.TotalSeconds)} s left to come back");
            End(seat, "claim");
            return Done(seat, now, grace);
        }
    }

    /// <summary>A finished game starts again when both players asked, the first move going to the other seat.</summary>
    public RoomReply Rematch(string openId, DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate)
        {
            if (PlayerCheck(openId, out int seat) is { } refused) return refused;
            if (_phase != RoomWords.Over) return RoomReply.Refused("not_over", "a rematch follows a finished game");
            if (_seats[1 - seat] == null) return RoomReply.Refused("no_opponent", "the opponent has left the room");
            _rematch[seat] = true;
            if (_rematch[1 - seat])
            {
                _firstSeat = 1 - _firstSeat;
                StartGame();
            }
            return Done(seat, now, grace);
        }
    }

    /// <summary>A spectator stops watching; a player gives up the seat, and a game in progress goes to the opponent.</summary>
    public RoomReply Leave(string openId, string connection, DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate)
        {
            int seat = SeatOf(openId);
            if (seat < 0)
            {
                if (!_watchers.Remove(connection)) return RoomReply.Refused("not_in_room", "this connection is not in the room");
                return Done(-1, now, grace);
            }
            if (_phase == RoomWords.Playing) End(1 - seat, "left");
            _seats[seat] = null;
            Array.Clear(_rematch);
            return Done(-1, now, grace);
        }
    }

    /// <summary>A connection went away; a seat left without connections starts its grace. False when nothing changed.</summary>
    public bool Disconnected(string connection, DateTimeOffset now)
    {
        lock (_gate)
        {
            if (_watchers.Remove(connection))
            {
                _version++;
                return true;
            }
            foreach (var s in _seats)
                if (s != null && s.Connections.Remove(connection))
                {
                    if (s.Connections.Count == 0) s.DroppedAt = now;
                    _version++;
                    return true;
                }
            return false;
        }
    }

    /// <summary>True once for each dropped seat whose grace has run out while a game is on: the other may now claim.</summary>
    public bool GraceEnded(DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate)
        {
            if (_phase != RoomWords.Playing) return false;
            bool changed = false;
            foreach (var s in _seats)
                if (s is { DroppedAt: { } at, GraceOverTold: false } && now - at >= grace)
                {
                    s.GraceOverTold = true;
                    changed = true;
                }
            if (changed) _version++;
            return changed;
        }
    }

    public RoomState State(DateTimeOffset now, TimeSpan grace)
    {
        lock (_gate) return Snapshot(now, grace);
    }

    private RoomState Snapshot(DateTimeOffset now, TimeSpan grace)
    {
        var seats = new SeatView[2];
        for (int i = 0; i < 2; i++)
        {
            var s = _seats[i];
            seats[i] = s == null
                ? new SeatView(null, false, -1, true)
                : new SeatView(s.Name, s.DroppedAt == null, s.DroppedAt is { } at ? Math.Max(0, (at + grace - now).TotalSeconds) : -1, false);
        }
        return new RoomState(Code, board.Game, _version, _phase, board.Size, board.Cells(),
            _phase == RoomWords.Playing ? SeatOfPlayer(board.ToMove) : -1, _firstSeat, seats, _winner, _reason,
            _phase == RoomWords.Over ? board.Line() : null, board.LastCell, board.Moves, _undoAskedBy, (bool[])_rematch.Clone(), _watchers.Count);
    }
}
