using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.AnimalStack;

/// <summary>The stacking scene opened through the hub, with helpers to choose the animals and play drops.</summary>
internal sealed class AnimalStackFixture : IDisposable
{
    public ArcadeHost App { get; }
    public AnimalStackGame Game => AnimalStackGame.Instance;

    public AnimalStackFixture(int seed = 3)
    {
        App = new ArcadeHost(seed, new MemoryPreferenceStore());
        App.OpenWithInput(AnimalStackGame.SceneName);
    }

    public static AnimalKind Kind(string name) => AnimalKind.All.First(k => k.Name == name);

    /// <summary>From now on only <paramref name="kind"/> spawns; the game restarts with one.</summary>
    public void Only(string kind)
    {
        Game.animalTemplates = new[] { AnimalStackScene.TemplateOf(Kind(kind)) };
        Game.RestartGame();
        App.Step(2);
    }

    public SceneObject Hanging => Game.currentAnimal ?? throw new InvalidOperationException("no animal hangs");
    public float SpawnY => Game.spawnPoint.Transform.Position.Y;
    public float CameraY => Game.mainCamera.Transform.Position.Y;

    /// <summary>Turns the hanging animal by key presses, slides it to <paramref name="x"/> and drops it with Space.</summary>
    public SceneObject DropAt(float x, int turns = 0)
    {
        var animal = Hanging;
        for (int i = 0; i < turns; i++) App.PressKey(KeyCode.UpArrow);
        Game.MoveAnimal(x - animal.Transform.Position.X);
        App.PressKey(KeyCode.Space);
        return animal;
    }

    /// <summary>Drops and waits for the follow-up: the next animal hangs.</summary>
    public SceneObject DropAndWait(float x, int turns = 0)
    {
        var dropped = DropAt(x, turns);
        Assert.True(App.StepUntil(() => Game.currentAnimal != dropped && Game.canControl, 150), "no next animal after a drop");
        return dropped;
    }

    /// <summary>Animals in the scene that are not destroyed.</summary>
    public List<SceneObject> LiveAnimals => Game.animals.Children.Where(c => !c.IsDestroyed).ToList();

    public List<long> Submitted => App.Submitted(LeaderboardManager.leaderboardId_AnimalStack);

    public SceneObject Widget(string name) =>
        Scenes.Get(AnimalStackGame.SceneName).RootObjects.First(o => o.Name == "Canvas").FindDeep(name)
        ?? throw new InvalidOperationException($"no widget '{name}'");

    public Vector2 ScreenOf(Vector2 world) => Game.mainCamera.WorldToScreen(world);

    public void Dispose() => App.Dispose();
}
