/*
 * Drives FruitWorld directly, step by step, and checks merging, scoring, the two ways a game ends,
 * replay and saving. Hang puts up a fruit, Drop lets it go at an x, and Step moves the world on.
 * Touching equals are first marked as a pending merge, and a pass on every fifth step turns them
 * into the next fruit and its score. Tests read the outcome from the world's state or from
 * TakeEvents, which adds the events since the last call to the given list. Time is counted in
 * steps only, so a run can be repeated exactly.
 */
using System.Numerics;

namespace Korel.Arcade.Tests.MergeFruit;

/// <summary>The jar's simulation on its own, without the engine: what the ranking server replays.</summary>
public sealed class FruitWorldTests
{
    private static FruitWorld World() => new(seed: 1);

    private static void Steps(FruitWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.Step();
    }

    /// <summary>
    /// Hang overrides the fruit the seed would have given. The assertion makes a refused drop fail
    /// here and not as a puzzling result later.
    /// </summary>
    private static void DropAt(FruitWorld world, int value, float x)
    {
        world.Hang(MergeFruitRules.LevelOf(value));
        Assert.NotNull(world.Drop(x));
    }

    /// <summary>
    /// The score is twice the value made: 2 and 2 make 4 and score 8. Unequal fruit stay apart, and
    /// two of 512, the top kind, stay as they are.
    /// </summary>
    [Theory]
    [InlineData(2, 2, new[] { 4 }, 8)]
    [InlineData(16, 16, new[] { 32 }, 64)]
    [InlineData(256, 256, new[] { 512 }, 1024)]
    [InlineData(2, 4, new[] { 2, 4 }, 0)]
    [InlineData(128, 64, new[] { 64, 128 }, 0)]
    [InlineData(512, 512, new[] { 512, 512 }, 0)]
    public void AFruitDroppedOnAnotherMergesIntoTheNextKindOnlyWhenTheyAreEqualAndBelowTheTop(
        int first, int second, int[] left, int score)
    {
        var world = World();
        DropAt(world, first, 0);
        // The first fruit gets 100 steps to come to rest, so that the second falls onto it and
        // does not meet it in the air.
        Steps(world, 100);
        DropAt(world, second, 0);
        Steps(world, 150);

        // Sorted, because the order of the fruit in the jar is not part of the rule.
        Assert.Equal(left, world.Fruits.Select(f => f.Value).Order());
        Assert.Equal(score, world.Score);
        Assert.Empty(world.PendingMerges);
        Assert.All(world.Fruits, f => Assert.False(f.IsMerging));
        if (left.Length == 1)
        {
            // Both fell on the jar's centre line, and so does what they made.
            var merged = world.Fruits[0];
            Assert.InRange(merged.Position.X, -0.05f, 0.05f);
            // The floor is at y = 0, so a resting fruit's centre is one radius above it.
            Assert.InRange(merged.Position.Y, merged.Radius - 0.05f, merged.Radius + 0.05f);
        }
    }

    [Fact]
    public void TheMergeBeginsAtTheContactAndTheMergedFruitComesOnTheNextTenthOfASecondWithItsScore()
    {
        var world = World();
        float r = MergeFruitRules.Radii[3];
        // The centres are 1.96 radii apart, a little less than the two radii at which they would
        // just touch, so the contact is there from the first step.
        world.Place(3, new Vector2(-r * 0.98f, r));
        world.Place(3, new Vector2(r * 0.98f, r));
        var events = new List<FruitEvent>();
        world.Step();
        world.TakeEvents(events);
        Assert.Equal(new[] { FruitEventKind.Spawned, FruitEventKind.MergeBegun, FruitEventKind.MergeBegun }, events.Select(e => e.Kind));
        // Both fruit report MergeBegun, but the pair has one pending merge: two fruit of level 3,
        // worth 16 each, will make 32.
        Assert.Equal(32, Assert.Single(world.PendingMerges).Value);

        // The merge pass runs every fifth step: the first one is at step 5.
        events.Clear();
        // Steps 2 to 4 must stay quiet; the single step after them is the fifth, on which the
        // merge is made.
        Steps(world, 3);
        world.TakeEvents(events);
        Assert.Empty(events);
        world.Step();
        world.TakeEvents(events);
        var merged = Assert.Single(events);
        Assert.Equal((FruitEventKind.Merged, 32, true, 0), (merged.Kind, merged.Value, merged.Scored, merged.ScoreBefore));
        Assert.Equal(64, world.Score);
    }

    [Theory]
    // Where a floating fruit rests, whether a drop follows, and which check ends the game (none: still playing).
    [InlineData(6.8f, true, FruitEventKind.OverAtDrop)]
    [InlineData(6.8f, false, null)]
    [InlineData(7.3f, false, FruitEventKind.OverAtDeathLine)]
    [InlineData(6.4f, true, null)]
    public void TheDropCheckLooksAtTheContainerAndTheTimedCheckAtTheDeathLine(float y, bool drop, FruitEventKind? ending)
    {
        var world = World();
        // Gives the game a score of 16 without a real merge, so both endings have a score to
        // report.
        world.AddMerged(8, new Vector2(-2, 0.4f));
        // Floating holds the fruit at its height. The rows place the limits for this fruit: the
        // drop check trips between 6.4 and 6.8, the timed one between 6.8 and 7.3.
        world.Place(0, new Vector2(1.8f, y)).Floating = true;
        world.Step();
        // A 2 dropped at x = -1 lands away from the floating 2 and beside the 8, so no merge
        // changes the score.
        if (drop) DropAt(world, 2, -1);
        Steps(world, 110);

        var events = new List<FruitEvent>();
        world.TakeEvents(events);
        var over = events.Where(e => e.Kind is FruitEventKind.OverAtDrop or FruitEventKind.OverAtDeathLine).ToList();
        // The cast to a nullable kind makes "no ending" come out as null and not as the enum's
        // zero value. Two endings in one run would throw.
        Assert.Equal(ending, over.Select(e => (FruitEventKind?)e.Kind).SingleOrDefault());
        Assert.Equal(ending != null, world.IsOver);
        if (ending == null) return;
        // The score reached is 16 either way; the timed check resets the running score.
        Assert.Equal(16, over[0].Value);
        Assert.Equal(ending == FruitEventKind.OverAtDrop ? 16 : 0, world.Score);
        // Once the game is over, a drop is refused and returns null.
        Assert.Null(world.Drop(0));
    }

    // A run as the ranking server gets it: the seed, and each drop's x and the step it happened on.
    private static readonly (long Step, float X)[] Drops =
        Enumerable.Range(0, 30).Select(i => (60L + i * 55, MathF.Sin(i * 1.7f) * 2.2f)).ToArray();

    private static (List<int> Bits, List<int> Values, int Score, int Dropped) Replay(int seed)
    {
        var world = new FruitWorld(seed);
        int next = 0, dropped = 0;
        while (world.StepCount < 2000)
        {
            // Each drop is made just before the step it is listed for: 60, 115 and so on up to
            // 1655. That leaves 345 steps for the jar to settle before the run stops at 2000.
            if (next < Drops.Length && Drops[next].Step == world.StepCount)
            {
                if (world.Drop(Drops[next].X) != null) dropped++;
                next++;
            }
            world.Step();
        }
        var bits = new List<int>();
        foreach (var f in world.Fruits)
        {
            // The raw bits are kept so that even the smallest rounding difference between two runs
            // shows.
            bits.Add(BitConverter.SingleToInt32Bits(f.Position.X));
            bits.Add(BitConverter.SingleToInt32Bits(f.Position.Y));
            bits.Add(BitConverter.SingleToInt32Bits(f.Rotation));
        }
        return (bits, world.Fruits.Select(f => f.Value).ToList(), world.Score, dropped);
    }

    [Fact]
    public void ARunReplayedFromItsSeedAndDropsEndsBitForBitAlike()
    {
        var first = Replay(seed: 42);
        var second = Replay(seed: 42);
        // These three checks show that the run was a real game: no drop was refused, fruit were
        // left, and something merged. Two empty runs would also be equal.
        Assert.Equal(30, first.Dropped);
        Assert.True(first.Values.Count >= 5, $"{first.Values.Count} fruit in the jar");
        Assert.True(first.Score > 0, "no merge in the run");
        Assert.Equal(first.Bits, second.Bits);
        Assert.Equal(first.Values, second.Values);
        Assert.Equal(first.Score, second.Score);

        // The seed decides which fruit hang, so another seed plays another game.
        var other = Replay(seed: 43);
        Assert.NotEqual(first.Values, other.Values);
    }

    [Fact]
    public void ASaveKeepsTheHangingFruitAtItsAimAndAVanishingPairOnlyUntilItsMergeIsMade()
    {
        var world = World();
        // Level 2 is the fruit worth 8, the last value in both saves below.
        world.Hang(2);
        world.HangingX = 1.25f;
        float r = MergeFruitRules.Radii[0];
        world.Place(0, new Vector2(-1 - r * 0.98f, r));
        world.Place(0, new Vector2(-1 + r * 0.98f, r));
        world.Step();
        var pending = world.ToSave(30);
        // One step has begun the pair's merge but not made it, so both 2s are still saved, and the
        // hanging fruit comes last at its aimed x.
        Assert.Equal(new[] { 2, 2, 8 }, pending.Values);
        Assert.Equal(new Vector2(1.25f, FruitWorld.HangY), pending.Postions[2]);
        Assert.Equal(30, pending.CurrentScore);
        // Four more steps reach the fifth, where the merge is made: the two 2s are gone and one 4
        // stands in their place.
        Steps(world, 4);
        Assert.Equal(new[] { 4, 8 }, world.ToSave(30).Values);
    }
}
