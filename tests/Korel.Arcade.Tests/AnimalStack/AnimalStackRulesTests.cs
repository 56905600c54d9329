/*
 * Checks the stacking game's number rules directly, with no scene opened: how far steering may
 * carry the animal, when a body counts as resting, and when the spawn point has to rise. The last
 * test joins those rules to the real animal outlines, so a new outline too tall for the starting
 * spawn height fails here.
 */
using System.Numerics;

namespace Korel.Arcade.Tests.AnimalStack;

public sealed class AnimalStackRulesTests
{
    /// <summary>
    /// The limit is 3 on both sides: 2.5 + 1 gives 3, not 3.5. An infinite or NaN delta is ignored
    /// rather than clamped, so x = 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 1.5f)]
    [InlineData(2.5f, 1f, 3f)]
    [InlineData(-2.5f, -1f, -3f)]
    [InlineData(3f, 0f, 3f)]
    [InlineData(1f, float.PositiveInfinity, 1f)]
    [InlineData(1f, float.NaN, 1f)]
    public void SteeringClampsToThreeAndABrokenReadingLeavesTheAnimalWhereItIs(float x, float delta, float expected)
    {
        Assert.Equal(expected, AnimalStackRules.SteerX(x, delta));
    }

    /// <summary>Both the speed and the spin, either way round, must be under 0.1 for an animal to be at rest.</summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.09f, 0.09f, true)]
    [InlineData(0.09f, -0.09f, true)]
    [InlineData(0f, -0.05f, true)]
    [InlineData(0f, 0.1f, false)]
    [InlineData(0f, -0.1f, false)]
    [InlineData(0f, -0.11f, false)]
    [InlineData(0f, -5f, false)]
    [InlineData(0f, -720f, false)]
    [InlineData(0.05f, -0.5f, false)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.2f, -0.05f, false)]
    public void AnAnimalRestsOnlyWhenItsSpeedAndItsSpinEitherWayAreUnderTheThreshold(float speed, float spin, bool resting)
    {
        Assert.Equal(resting, AnimalStackRules.IsResting(speed, spin));
    }

    /// <summary>
    /// A raise needs top + 3 to lie above the present height: a top of 2.4 asks for 5.4 again and
    /// yields null, 2.5 yields 5.5.
    /// </summary>
    [Theory]
    [InlineData(5.4f, 1f, null)]
    [InlineData(5.4f, 2.4f, null)]
    [InlineData(5.4f, 2.5f, 5.5f)]
    [InlineData(9f, 0f, null)]
    public void TheSpawnPointRisesToThreeAboveTheTowerTopAndNeverDrops(float spawn, float top, float? expected)
    {
        var raised = AnimalStackRules.RaisedSpawn(spawn, top);
        if (expected == null) Assert.Null(raised);
        else Assert.Equal(expected.Value, raised!.Value, 4);
    }

    [Fact]
    public void NoSingleAnimalLyingOnTheBarePlatformInAnyOrientationReachesTheStartingSpawnPointLessThree()
    {
        float start = AnimalStackRules.StartSpawnHeight(0, AnimalKind.All);
        foreach (var kind in AnimalKind.All)
            for (int degrees = 0; degrees < 360; degrees += 5)
            {
                var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180);
                var ys = kind.Outline.Select(p => Vector2.Transform(p, turn).Y).ToArray();
                // Measured between the turned outline's own extremes, so the position of its
                // origin does not matter.
                float height = ys.Max() - ys.Min();
                Assert.True(height + AnimalStackRules.SpawnPointOffset < start, $"{kind.Name} turned {degrees}° stands {height} tall");
            }
    }
}
