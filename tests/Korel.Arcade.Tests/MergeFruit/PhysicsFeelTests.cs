/*
 * Drops 24 fruit at seeded random places, lets the jar come to rest and then checks the physics by
 * measurement: walls, floor, remaining speed and the gap between each pair of balls.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.MergeFruit;

public sealed class PhysicsFeelTests
{
    [Fact]
    public void DroppedFruitSettlesInsideTheJarWithoutSinkingIntoEachOther()
    {
        using var f = new MergeFruitFixture(seed: 21);
        var rng = new Random(4);
        for (int i = 0; i < 24; i++)
        {
            f.StepUntilHanging();
            // Taps range over ±2.5, a little beyond the walls at ±2.36, so drops aimed past the
            // edge are covered too.
            f.TapAt((float)(rng.NextDouble() * 5 - 2.5));
            f.App.StepSeconds(0.4f);
        }
        f.App.StepSeconds(4f);

        var balls = f.Settled;
        Assert.True(balls.Count >= 6, $"{balls.Count} fruit in the jar");
        foreach (var ball in balls)
        {
            var p = ball.Transform.Position;
            float r = ball.Radius;
            Assert.InRange(p.X, -2.36f + r - 0.02f, 2.36f - r + 0.02f);
            Assert.True(p.Y >= r - 0.02f, $"{ball.Name} at {p} sinks into the floor");
            Assert.True(ball.Velocity.Length() < 0.05f, $"{ball.Name} still moves");
        }
        for (int i = 0; i < balls.Count; i++)
            for (int j = i + 1; j < balls.Count; j++)
            {
                // The gap is the centre distance less both radii, negative on overlap: radii 0.4
                // and 0.5 with centres 0.88 apart give -0.02, which still passes.
                float gap = Vector2.Distance(balls[i].Transform.Position, balls[j].Transform.Position)
                    - balls[i].Radius - balls[j].Radius;
                Assert.True(gap > -0.03f, $"{balls[i].Name} and {balls[j].Name} overlap by {-gap}");
            }
        Assert.True(f.Game.Score > 0, "some fruit merged on the way");
        Assert.Empty(f.App.Log.Errors);
    }
}
