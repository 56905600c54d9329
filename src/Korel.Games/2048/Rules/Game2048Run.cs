namespace Korel.Games.Game2048.Rules;

/// <summary>
/// A 2048 run as the rules play it: the seed decides every spawn (spawn k starts its cell search at draw k), and
/// the record is the seed and the swipes that changed the board. The app plays through it and the server replays
/// a record with it, so both reach the same boards.
/// </summary>
public sealed class Game2048Run
{
    public const int GameId = 3;
    /// <summary>More swipes than a board can take: every changed swipe adds a tile, and the sum stays under 2^18.</summary>
    public const int MaxMoves = 200_000;

    public ulong Seed { get; }
    public int? DailyDay { get; }
    public TileBoardRules Board { get; }
    public int Spawns { get; private set; }
    public List<Swipe> Moves { get; } = new();
    public int BestScore { get; private set; }
    public bool Over { get; private set; }

    public Game2048Run(ulong seed, int? dailyDay = null, int width = 4, int height = 4)
    {
        Seed = seed;
        DailyDay = dailyDay;
        Board = new TileBoardRules(width, height);
    }

    /// <summary>Where the next spawn starts its search for an empty cell; counts the spawn.</summary>
    public int NextSpawnStart() => RunRandom.Below(Seed, 0, Spawns++, Board.Size);

    /// <summary>The two tiles of a new game.</summary>
    public void Start()
    {
        Spawn();
        Spawn();
        BestScore = Board.Sum();
    }

    private void Spawn()
    {
        int index = Board.RandomEmptyCell(NextSpawnStart());
        if (index >= 0) Board.Place(2, index % Board.Width, index / Board.Width);
    }

    /// <summary>Plays one swipe: slide, settle, spawn. False (nothing changed) when the swipe moves no tile or the game is over.</summary>
    public bool Play(Swipe swipe)
    {
        if (Over || swipe is < Swipe.Right or > Swipe.Down) return false;
        if (Board.Move(MoveScan.For(swipe, Board.Width, Board.Height)) == 0) return false;
        Board.Unlock();
        if (!Board.IsFull) Spawn();
        Moves.Add(swipe);
        BestScore = Math.Max(BestScore, Board.Sum());
        Over = Board.IsGameOver();
        return true;
    }

    public RunRecord ToRecord() => new(GameId, Seed, DailyDay, EncodeMoves(Moves));

    /// <summary>The swipes, four to a byte after their count.</summary>
    public static byte[] EncodeMoves(IReadOnlyList<Swipe> moves)
    {
        var w = new RecordWriter(moves.Count / 4 + 4);
        w.VarUInt((ulong)moves.Count);
        for (int i = 0; i < moves.Count; i += 4)
        {
            int b = 0;
            for (int k = 0; k < 4 && i + k < moves.Count; k++) b |= ((int)moves[i + k] - 1) << (2 * k);
            w.Byte((byte)b);
        }
        return w.ToArray();
    }

    /// <summary>
    /// Replays a record from the start. Stops at the first swipe the app could not have recorded and names it;
    /// <paramref name="afterMove"/> sees the run after the start (0) and after each swipe.
    /// </summary>
    public static Game2048Run? Replay(RunRecord record, out string? problem, Func<Game2048Run, int, bool>? afterMove = null)
    {
        var r = record.ReadBody(GameId, MaxMoves, out int count, out problem);
        if (r == null) return null;
        if (r.Remaining != (count + 3) / 4)
        {
            problem = r.Remaining < (count + 3) / 4 ? "record is truncated" : "record has bytes after its moves";
            return null;
        }
        var run = new Game2048Run(record.Seed, record.DailyDay);
        run.Start();
        if (afterMove != null && !afterMove(run, 0)) return run;
        int packed = 0;
        for (int i = 0; i < count; i++)
        {
            if (i % 4 == 0) packed = r.Byte();
            var swipe = (Swipe)(((packed >> (2 * (i % 4))) & 3) + 1);
            if (!run.Play(swipe))
            {
                problem = $"move {i + 1} is not legal";
                return run;
            }
            if (afterMove != null && !afterMove(run, i + 1)) return run;
        }
        return run;
    }

    /// <summary>The server's check: the replay's best score and whether the game ended.</summary>
    public static ReplayResult Check(RunRecord record)
    {
        var run = Replay(record, out var problem);
        return problem != null ? ReplayResult.Fault(problem, run?.BestScore ?? 0) : new ReplayResult(run!.BestScore, run.Over, null);
    }

    /// <summary>Whether the board holds exactly these tiles (x, y, number) in any order.</summary>
    public bool BoardIs(IReadOnlyList<(int X, int Y, int Number)> tiles)
    {
        if (tiles.Count != Board.Tiles.Count) return false;
        foreach (var (x, y, n) in tiles)
            if (Board.At(x, y) is not { } t || t.Number != n) return false;
        return true;
    }
}
