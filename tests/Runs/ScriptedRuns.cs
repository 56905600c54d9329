using Korel.Games.Game2048.Rules;
using Korel.Games.MergeFruit.Rules;
using Korel.Games.Merit.Rules;
using Korel.Games.Stars.Rules;
using Korel.Rules;

namespace Korel.Tests.Runs;

/// <summary>Runs played by a fixed policy through the games' rules, for records a test or a benchmark sends.</summary>
internal static class ScriptedRuns
{
    private static readonly Swipe[] CornerOrder = [Swipe.Down, Swipe.Left, Swipe.Right, Swipe.Up];

    /// <summary>2048 by the corner habit: down, else left, else right, else up; until the game ends or the moves run out.</summary>
    public static Game2048Run Play2048(ulong seed, int maxMoves = int.MaxValue, int? day = null)
    {
        var run = new Game2048Run(seed, day);
        run.Start();
        while (!run.Over && run.Moves.Count < maxMoves)
        {
            bool moved = false;
            foreach (var s in CornerOrder)
                if (run.Play(s)) { moved = true; break; }
            if (!moved) break;
        }
        return run;
    }

    /// <summary>
    /// The star game tapping the largest group (the first found among equals, or the <paramref name="pick"/>-th
    /// largest on the first move), ending each level when no group is left; until the run ends or the actions run out.
    /// </summary>
    public static StarRun PlayStars(ulong seed, int maxActions = int.MaxValue, int? day = null, int pick = 0)
    {
        var run = new StarRun(seed, day);
        run.DealLevel();
        var group = new List<StarRun.Cell>();
        while (!run.Over && run.Actions.Count < maxActions)
        {
            var groups = new List<(StarRun.Cell Star, int Size)>();
            var seen = new HashSet<StarRun.Cell>();
            foreach (var s in run.Stars)
            {
                if (seen.Contains(s)) continue;
                group.Clear();
                StarRules.FindTheSameStars(run.Stars, s, group);
                foreach (var g in group) seen.Add(g);
                if (group.Count > 0) groups.Add((s, group.Count));
            }
            var action = groups.Count == 0
                ? new StarAction(StarActionKind.LevelEnd)
                : Tap(groups.OrderByDescending(g => g.Size).ElementAt(run.Actions.Count == 0 ? Math.Min(pick, groups.Count - 1) : 0).Star);
            if (run.Play(action) is { } problem) throw new InvalidOperationException(problem);
        }
        return run;
    }

    private static StarAction Tap(StarRun.Cell s) => new(StarActionKind.Tap, s.Row, s.Column);

    /// <summary><paramref name="knocks"/> knocks <paramref name="gapMs"/> apart, changing fish every <paramref name="fishEvery"/> knocks.</summary>
    public static MeritRun KnockMerit(ulong seed, int knocks, int gapMs, int fishEvery = 50)
    {
        var run = new MeritRun(seed);
        for (int i = 0; i < knocks; i++) run.Knock(gapMs, i / fishEvery % MeritRules.FishCount);
        return run;
    }

    /// <summary>
    /// Merge fruit as a player who waits <paramref name="gapSteps"/> steps between drops and drops over the highest
    /// fruit of the hanging one's value (else sweeps the jar); until the game ends or <paramref name="maxSteps"/> pass.
    /// The score is the best the world reached, as the app sends it.
    /// </summary>
    public static (FruitRun Run, int Score, FruitWorld World) PlayFruit(int seed, long maxSteps = long.MaxValue, int gapSteps = 60, int maxDrops = int.MaxValue)
    {
        var run = new FruitRun(seed);
        var world = run.NewWorld();
        int best = 0;
        long last = -gapSteps;
        float[] sweep = [-1.8f, 1.2f, -0.4f, 1.9f, 0.3f, -1.1f, 0.8f];
        while (!world.IsOver && world.StepCount < maxSteps)
        {
            if (world.HangingLevel >= 0 && world.StepCount - last >= gapSteps && run.Drops.Count < maxDrops)
            {
                float x = sweep[run.Drops.Count % sweep.Length];
                float top = float.MinValue;
                foreach (var f in world.Fruits)
                    if (!f.IsMerging && f.Level == world.HangingLevel && f.Position.Y > top) (top, x) = (f.Position.Y, f.Position.X);
                run.Drop(world, x);
                last = world.StepCount;
            }
            else if (run.Drops.Count >= maxDrops && world.IsSettled) break;
            world.Step();
            best = Math.Max(best, world.Score);
        }
        return (run, best, world);
    }

    public static string Base64(this RunRecord record) => record.ToBase64();
}
