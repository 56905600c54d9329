namespace Korel.Games.Stars.Rules;

/// <summary>What a player did on the star board, in the rules' terms.</summary>
public enum StarActionKind : byte { Tap, Hammer, Recolour, LevelEnd }

/// <summary>One action: a tap on a group, a hammer on a star, a recolour of a star to <see cref="Colour"/>, or the end of a level.</summary>
public readonly record struct StarAction(StarActionKind Kind, int Row = 0, int Column = 0, StarType Colour = StarType.Blue)
{
    public override string ToString() => Kind switch
    {
        StarActionKind.LevelEnd => "level end",
        StarActionKind.Recolour => $"recolour ({Row}, {Column}) to {Colour}",
        _ => $"{Kind.ToString().ToLowerInvariant()} ({Row}, {Column})",
    };
}

/// <summary>
/// A star-game run as the rules play it: every level's board comes from the seed (star i of level L is draw i of
/// stream L), the record is the seed and the actions, and a level ends where the record says it ended (the app
/// writes that mark when it starts counting the remaining stars). The levels of a run are one record.
/// </summary>
public sealed class StarRun
{
    public const int GameId = 1;
    public const int MaxActions = 1_000_000;

    /// <summary>A star of the replayed board.</summary>
    public sealed class Cell : IStarCell
    {
        public int Row { get; set; }
        public int Column { get; set; }
        public int moveDownCount { get; set; }
        public int moveLeftCount { get; set; }
        public StarType starType { get; set; }
    }

    public ulong Seed { get; }
    public int? DailyDay { get; }
    public int Level { get; private set; } = 1;
    public int TotalScore { get; private set; }
    public bool Over { get; private set; }
    public List<Cell> Stars { get; } = new();
    public List<StarAction> Actions { get; } = new();

    private readonly List<Cell> _group = new(), _falling = new(), _shifting = new();

    public StarRun(ulong seed, int? dailyDay = null)
    {
        Seed = seed;
        DailyDay = dailyDay;
    }

    /// <summary>The colour of star <paramref name="index"/> (bottom row first, left to right) of a level's board.</summary>
    public StarType Colour(int level, int index) => (StarType)RunRandom.Below(Seed, level, index, StarRules.ColourCount);

    /// <summary>Draws the current level's board.</summary>
    public void DealLevel()
    {
        Stars.Clear();
        int i = 0;
        StarRules.Generate(Stars, () => (int)Colour(Level, i++), (r, c, t) => new Cell { Row = r, Column = c, starType = t });
    }

    private Cell? At(int row, int column)
    {
        foreach (var s in Stars)
            if (s.Row == row && s.Column == column) return s;
        return null;
    }

    /// <summary>Plays one action; the reason it is not legal on this board, or null.</summary>
    public string? Play(StarAction a)
    {
        if (Over) return "the run is over";
        if (a.Kind == StarActionKind.LevelEnd)
        {
            if (!StarRules.CheckLevelIsOver(Stars, _group)) return "the level is not over";
            EndLevel();
            Actions.Add(a);
            return null;
        }
        var star = At(a.Row, a.Column);
        if (star == null) return $"no star at ({a.Row}, {a.Column})";
        switch (a.Kind)
        {
            case StarActionKind.Tap:
                _group.Clear();
                StarRules.FindTheSameStars(Stars, star, _group);
                if (_group.Count == 0) return $"the star at ({a.Row}, {a.Column}) has no group";
                Remove();
                break;
            case StarActionKind.Hammer:
                _group.Clear();
                _group.Add(star);
                Remove();
                break;
            case StarActionKind.Recolour:
                if (a.Colour == star.starType || (int)a.Colour is < 0 or >= StarRules.ColourCount) return $"{a.Colour} is no other colour";
                star.starType = a.Colour;
                break;
            default:
                return $"action kind {(int)a.Kind} is not known";
        }
        Actions.Add(a);
        return null;
    }

    private void Remove()
    {
        TotalScore += StarScoring.GroupScore(_group.Count);
        _falling.Clear();
        _shifting.Clear();
        StarRules.Remove(Stars, _group, _falling, _shifting);
        foreach (var s in _falling) StarRules.ApplyFall(s);
        foreach (var s in _shifting) StarRules.ApplyShift(s);
    }

    private void EndLevel()
    {
        TotalScore += StarScoring.EndBonus(Stars.Count);
        Stars.Clear();
        if (StarScoring.IsPassed(TotalScore, StarScoring.CalculateTargetScore(Level)) && Level < StarScoring.MaxLevel)
        {
            Level++;
            DealLevel();
        }
        else Over = true;
    }

    public RunRecord ToRecord() => new(GameId, Seed, DailyDay, EncodeActions(Actions));

    // A tap is its cell (0..99), a hammer 100 + cell, the end of a level 200, a recolour 201 + colour and the cell.
    private const int HammerBase = 100, LevelEndByte = 200, RecolourBase = 201;

    public static byte[] EncodeActions(IReadOnlyList<StarAction> actions)
    {
        var w = new RecordWriter(actions.Count + 4);
        w.VarUInt((ulong)actions.Count);
        foreach (var a in actions)
        {
            int cell = a.Row * StarRules.Columns + a.Column;
            switch (a.Kind)
            {
                case StarActionKind.Tap: w.Byte((byte)cell); break;
                case StarActionKind.Hammer: w.Byte((byte)(HammerBase + cell)); break;
                case StarActionKind.LevelEnd: w.Byte(LevelEndByte); break;
                case StarActionKind.Recolour:
                    w.Byte((byte)(RecolourBase + (int)a.Colour));
                    w.Byte((byte)cell);
                    break;
            }
        }
        return w.ToArray();
    }

    /// <summary>Replays a record; stops at the first action that is not legal and names it. <paramref name="after"/> sees the run after each.</summary>
    public static StarRun? Replay(RunRecord record, out string? problem, Func<StarRun, int, bool>? after = null)
    {
        var r = record.ReadBody(GameId, MaxActions, out int count, out problem);
        if (r == null) return null;
        var run = new StarRun(record.Seed, record.DailyDay);
        run.DealLevel();
        if (after != null && !after(run, 0)) return run;
        for (int i = 0; i < count; i++)
        {
            int b = r.Byte();
            StarAction a;
            if (b < HammerBase) a = new StarAction(StarActionKind.Tap, b / StarRules.Columns, b % StarRules.Columns);
            else if (b < LevelEndByte) a = new StarAction(StarActionKind.Hammer, (b - HammerBase) / StarRules.Columns, (b - HammerBase) % StarRules.Columns);
            else if (b == LevelEndByte) a = new StarAction(StarActionKind.LevelEnd);
            else if (b < RecolourBase + StarRules.ColourCount)
            {
                int cell = r.Byte();
                if (cell >= StarRules.Rows * StarRules.Columns)
                {
                    problem = $"move {i + 1} is not legal (cell {cell})";
                    return run;
                }
                a = new StarAction(StarActionKind.Recolour, cell / StarRules.Columns, cell % StarRules.Columns, (StarType)(b - RecolourBase));
            }
            else
            {
                problem = $"move {i + 1} is not legal (code {b})";
                return run;
            }
            if (r.Truncated)
            {
                problem = "record is truncated";
                return run;
            }
            if (run.Play(a) is { } why)
            {
                problem = $"move {i + 1} is not legal ({why})";
                return run;
            }
            if (after != null && !after(run, i + 1)) return run;
        }
        if (!r.AtEnd) problem = "record has bytes after its moves";
        return run;
    }

    public static ReplayResult Check(RunRecord record)
    {
        var run = Replay(record, out var problem);
        return problem != null ? ReplayResult.Fault(problem, run?.TotalScore ?? 0) : new ReplayResult(run!.TotalScore, run.Over, null);
    }

    /// <summary>Whether the board holds exactly these stars (row, column, colour) in any order.</summary>
    public bool BoardIs(IReadOnlyList<(int Row, int Column, StarType Colour)> stars)
    {
        if (stars.Count != Stars.Count) return false;
        foreach (var (row, column, colour) in stars)
            if (At(row, column) is not { } s || s.starType != colour) return false;
        return true;
    }
}
