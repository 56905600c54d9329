using Korel.Rules;

namespace Korel.Games.MergeFruit.Rules;

/// <summary>
/// A merge-fruit run as its record: the world's seed, whether it watched the death line, and each drop's aim with the
/// fixed step it happened on. The app records its drops into one and the server plays the same world again from it.
/// </summary>
public sealed class FruitRun
{
    public const int GameId = 2;
    /// <summary>More drops than a run can take: a fruit hangs at most once a second.</summary>
    public const int MaxDrops = 200_000;
    /// <summary>The latest step a drop can come on: two days of play, far beyond any run the jar can hold.</summary>
    public const long MaxStep = 2L * 24 * 3600 * 50;
    /// <summary>How long the replay lets the jar settle after the last drop (a minute of steps).</summary>
    public const int SettleSteps = 3000;

    private const byte NoDeathLine = 1;

    public int Seed { get; }
    public int? DailyDay { get; }
    /// <summary>False for a world restarted after a game over: the timed death-line check does not come back.</summary>
    public bool WatchesDeathLine { get; }
    public List<(long Step, int Aim)> Drops { get; } = new();

    public FruitRun(int seed, bool watchesDeathLine = true, int? dailyDay = null)
    {
        Seed = seed;
        WatchesDeathLine = watchesDeathLine;
        DailyDay = dailyDay;
    }

    /// <summary>The world this run starts from.</summary>
    public FruitWorld NewWorld() => new(Seed) { WatchesDeathLine = WatchesDeathLine };

    /// <summary>Drops the hanging fruit at <paramref name="x"/> and records the drop when the world took it.</summary>
    public Fruit? Drop(FruitWorld world, float x)
    {
        var fruit = world.Drop(x);
        if (fruit != null) Drops.Add((world.StepCount, FruitWorld.AimOf(x)));
        return fruit;
    }

    public RunRecord ToRecord() => new(GameId, (uint)Seed, DailyDay, EncodeDrops(Drops, WatchesDeathLine));

    /// <summary>The drops after their count and a flags byte: each the steps since the one before and its aim, as varints.</summary>
    public static byte[] EncodeDrops(IReadOnlyList<(long Step, int Aim)> drops, bool watchesDeathLine = true)
    {
        var w = new RecordWriter(drops.Count * 3 + 4);
        w.VarUInt((ulong)drops.Count);
        w.Byte(watchesDeathLine ? (byte)0 : NoDeathLine);
        long last = 0;
        foreach (var (step, aim) in drops)
        {
            w.VarUInt((ulong)(step - last));
            w.VarUInt((ulong)(aim + FruitWorld.MaxAim));
            last = step;
        }
        return w.ToArray();
    }

    /// <summary>The run a record holds, or null with the reason it is not one the app writes.</summary>
    public static FruitRun? Decode(RunRecord record, out string? problem)
    {
        var r = record.ReadBody(GameId, MaxDrops, out int count, out problem);
        if (r == null) return null;
        if (record.Seed > int.MaxValue) return Fail($"record seed {record.Seed} is not one the app deals", out problem);
        byte flags = r.Byte();
        if ((flags & ~NoDeathLine) != 0 && !r.Truncated) return Fail($"record flags {flags} are not known", out problem);
        var run = new FruitRun((int)record.Seed, (flags & NoDeathLine) == 0, record.DailyDay);
        long step = 0;
        for (int i = 0; i < count && !r.Truncated; i++)
        {
            ulong delta = r.VarUInt(), aim = r.VarUInt();
            if (r.Truncated) break;
            if (delta > (ulong)MaxStep || (step += (long)delta) > MaxStep) return Fail($"move {i + 1} comes after the longest run", out problem);
            if (aim > (ulong)(2 * FruitWorld.MaxAim)) return Fail($"move {i + 1} is not legal (its x is outside the jar)", out problem);
            run.Drops.Add((step, (int)aim - FruitWorld.MaxAim));
        }
        if (r.Truncated) return Fail("record is truncated", out problem);
        if (r.Remaining != 0) return Fail("record has bytes after its moves", out problem);
        return run;
    }

    /// <summary>
    /// Plays the record again: steps to each drop's step and drops there, then lets the jar settle (at most
    /// <see cref="SettleSteps"/>) or the game end. Stops at the first drop the app could not have made and names it.
    /// </summary>
    public static ReplayResult Check(RunRecord record) => Replay(record, out _);

    public static ReplayResult Replay(RunRecord record, out FruitWorld? world)
    {
        world = null;
        var run = Decode(record, out var problem);
        if (run == null) return ReplayResult.Fault(problem!);
        var w = world = run.NewWorld();
        int best = 0;
        for (int i = 0; i < run.Drops.Count; i++)
        {
            var (step, aim) = run.Drops[i];
            while (w.StepCount < step && !w.IsOver)
            {
                w.Step();
                best = Math.Max(best, w.Score);
            }
            if (w.StepCount != step || w.Drop(FruitWorld.XOfAim(aim)) == null)
                return ReplayResult.Fault($"move {i + 1} is not legal", best);
            best = Math.Max(best, w.Score);
        }
        for (int k = 0; k < SettleSteps && !w.IsOver && !w.IsSettled; k++)
        {
            w.Step();
            best = Math.Max(best, w.Score);
        }
        return new ReplayResult(best, w.IsOver, null);
    }

    private static FruitRun? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
