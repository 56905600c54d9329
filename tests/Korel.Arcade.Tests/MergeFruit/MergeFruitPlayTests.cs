using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.MergeFruit;

/// <summary>Some 25 seconds of play, headless: fruit dropped across the jar piles up inside it and nothing logs an error.</summary>
public sealed class MergeFruitPlayTests
{
    [Fact]
    public void DroppingFruitAcrossTheJarFillsItWithoutAnErrorLine()
    {
        using var f = new MergeFruitFixture(seed: 5);
        var rng = new Random(3);
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            // Every 0.8 s the hanging fruit is let go somewhere across the jar, as a player would.
            if (frame % 48 == 47 && f.Game is { currentFruit: { } fruit } game && SceneObject.Exists(fruit))
                game.DropAt((float)(rng.NextDouble() * 3.6 - 1.8));
            f.App.Step();
        }
        // A quiet second: the next fruit hangs over the jar.
        f.App.Step(70);
        Assert.True(SceneObject.Exists(f.Game.currentFruit));
        Assert.True(f.Settled.Count >= 5, $"{f.Settled.Count} balls in the jar");
        Assert.All(f.Settled, b => Assert.InRange(b.Transform.Position.X, -MergeFruitRules.JarHalfWidth, MergeFruitRules.JarHalfWidth));
        Assert.True(f.Game.Score > 0, "no merge in 25 seconds of play");
        Assert.Empty(f.App.Log.Errors);
    }
}
