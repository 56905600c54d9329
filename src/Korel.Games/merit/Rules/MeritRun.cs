namespace Korel.Games.Merit.Rules;

/// <summary>One knock on the fish: milliseconds since the knock before it (or since the toy opened) and the fish knocked.</summary>
public readonly record struct Knock(int GapMs, int Fish);

/// <summary>
/// The merit knocked since the total was last 0: the seed decides the random fish's amounts (knock k of the run
/// draws k), the record is the seed and the knocks. There is no board to replay; the check proves the knocks were a
/// person's: fish that exist, no two knocks closer than <see cref="MinGapMs"/>, at most <see cref="MaxPerSecond"/>
/// in any second, and a total that is the sum of what they add.
/// </summary>
public sealed class MeritRun
{
    public const int GameId = 4;
    public const int MinGapMs = 40;
    public const int MaxPerSecond = 15;
    public const int MaxKnocks = 2_000_000;

    public ulong Seed { get; }
    public int? DailyDay { get; }
    public List<Knock> Knocks { get; } = new();
    public int Total { get; private set; }

    public MeritRun(ulong seed, int? dailyDay = null)
    {
        Seed = seed;
        DailyDay = dailyDay;
    }

    /// <summary>What knock <paramref name="index"/> of the run on <paramref name="fish"/> adds.</summary>
    public int AmountOf(int index, int fish) => fish switch
    {
        1 => 2,
        2 => RunRandom.Between(Seed, 0, index, MeritRules.RandomMin, MeritRules.RandomMax),
        _ => 1,
    };

    /// <summary>Records a knock; answers the merit it adds.</summary>
    public int Knock(int gapMs, int fish)
    {
        int amount = AmountOf(Knocks.Count, fish);
        Knocks.Add(new Knock(Math.Max(0, gapMs), fish));
        Total += amount;
        return amount;
    }

    public RunRecord ToRecord()
    {
        var w = new RecordWriter(Knocks.Count * 2 + 4);
        w.VarUInt((ulong)Knocks.Count);
        foreach (var k in Knocks) w.VarUInt(((ulong)k.GapMs << 2) | (uint)k.Fish);
        return new RunRecord(GameId, Seed, DailyDay, w.ToArray());
    }

    /// <summary>Reads a record's knocks; <paramref name="after"/> sees the run after each (0 before any).</summary>
    public static MeritRun? Replay(RunRecord record, out string? problem, Func<MeritRun, int, bool>? after = null)
    {
        var r = record.ReadBody(GameId, MaxKnocks, out int count, out problem);
        if (r == null) return null;
        var run = new MeritRun(record.Seed, record.DailyDay);
        if (after != null && !after(run, 0)) return run;
        for (int i = 0; i < count; i++)
        {
            ulong v = r.VarUInt();
            if (r.Truncated)
            {
                problem = "record is truncated";
                return run;
            }
            int fish = (int)(v & 3);
            ulong gap = v >> 2;
            if (gap > int.MaxValue)
            {
                problem = $"knock {i + 1} is not legal (gap out of range)";
                return run;
            }
            run.Knock((int)gap, fish);
            if (after != null && !after(run, i + 1)) return run;
        }
        if (!r.AtEnd) problem = "record has bytes after its knocks";
        return run;
    }

    /// <summary>The server's check: the knocks are a person's, and the total they add.</summary>
    public static ReplayResult Check(RunRecord record)
    {
        var run = Replay(record, out var problem);
        if (problem != null) return ReplayResult.Fault(problem);
        if (run!.TooFast() is { } fast) return ReplayResult.Fault(fast, run.Total);
        return new ReplayResult(run.Total, true, null);
    }

    /// <summary>Why the knocks are faster than a person taps, or null.</summary>
    public string? TooFast()
    {
        // The first knock's gap counts from before the run (the previous knock or the toy's opening).
        long at = 0;
        var times = new long[Knocks.Count];
        for (int i = 0; i < Knocks.Count; i++)
        {
            if (i > 0 && Knocks[i].GapMs < MinGapMs) return $"knock {i + 1} comes {Knocks[i].GapMs} ms after the one before";
            at += Knocks[i].GapMs;
            times[i] = at;
            if (i >= MaxPerSecond && times[i] - times[i - MaxPerSecond] < 1000)
                return $"knocks {i - MaxPerSecond + 1} to {i + 1} fall within one second";
        }
        return null;
    }
}
