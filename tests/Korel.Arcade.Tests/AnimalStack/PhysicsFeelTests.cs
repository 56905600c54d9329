using Korel.Platform;

namespace Korel.Arcade.Tests.AnimalStack;

public sealed class PhysicsFeelTests
{
    /// <summary>
    /// A careful player: waits for the tower to freeze, then drops each animal unturned over the middle of the animal
    /// on top. With the game's own random animals that builds ten high without a loss.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void ACarefulPlayerBuildsATowerTenAnimalsHigh(int seed)
    {
        using var f = new AnimalStackFixture(seed);
        for (int i = 0; i < 10; i++)
        {
            var top = f.Game.placedAnimals
                .OrderByDescending(a => a.GetComponent<PolygonShape>()!.Bounds.YMax)
                .FirstOrDefault();
            float x = top == null ? 0 : top.GetComponent<PolygonShape>()!.Bounds.Center.X;
            var dropped = f.DropAndWait(x);
            var rest = dropped.GetComponent<Animal>()!;
            Assert.True(f.App.StepUntil(() => rest.isStable || f.Game.isGameOver, 600), $"animal {i + 1} ({dropped.Name}) never settled");
            Assert.False(f.Game.isGameOver, $"the tower fell at animal {i + 1} ({dropped.Name})");
        }
        Assert.Equal(10, f.Game.placedAnimals.Count);
        Assert.All(f.Game.placedAnimals, a => Assert.Equal(BodyType.Kinematic, a.GetComponent<Body2D>()!.BodyType));
        Assert.True(f.Game.TowerTop() > 6f, $"ten animals reach only {f.Game.TowerTop()}");
        Assert.Equal(100, f.Game.score);
        Assert.Empty(f.App.Log.Errors);
    }
}
