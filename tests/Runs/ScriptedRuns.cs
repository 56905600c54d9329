using Korel.Games.Game2048.Rules;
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

    public static string Base64(this RunRecord record) => record.ToBase64();
}
