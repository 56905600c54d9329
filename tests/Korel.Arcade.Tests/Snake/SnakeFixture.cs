using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Snake;

/// <summary>
/// The snake scene opened through the hub. By default the food timer is held off, so a test places the food it
/// needs; <c>spawning: true</c> keeps the scene's own 3 s timer.
/// </summary>
internal sealed class SnakeFixture : IDisposable
{
    public ArcadeHost App { get; }
    public Scene Scene { get; }

    public SnakeFixture(int seed = 5, bool spawning = false, bool wrap = false)
    {
        App = new ArcadeHost(seed, new MemoryPreferenceStore());
        App.EnsureEffects();
        Scene = App.OpenWithInput(GameManager.SceneName);
        Snake.wrapAround = wrap;
        if (!spawning) Manager.foodSpawnTimer = Manager.foodSpawnInterval = 1e6f;
    }

    public GameManager Manager => Scene.FindObjectOfType<GameManager>()!;
    public SnakeController Snake => Scene.FindObjectOfType<SnakeController>()!;
    public Vector2 Head => Snake.snakeSegments[0];
    public List<AudioClip> Played => AudioManager.Instance.effectsSource!.OneShots.Select(v => v.Clip).ToList();
    public List<long> Submitted => App.Submitted(LeaderboardManager.leaderboardId_Snake);

    public SceneObject Widget(string name) =>
        Scene.RootObjects.First(o => o.Name == "Canvas").FindDeep(name) ?? throw new InvalidOperationException($"no widget '{name}'");

    /// <summary>Puts a food item on cell (i, j) as a spawn would.</summary>
    public Food2D Place(FoodType type, int i, int j)
    {
        var obj = SceneObject.Instantiate(Manager.GetFoodTemplateByType(type)!, Manager.foodContainer, new Vector2(i, j));
        var food = obj.GetComponent<Food2D>()!;
        food.foodType = type;
        food.Initialize(Manager);
        Manager.activeFood.Add(food);
        return food;
    }

    /// <summary>Lays the snake on cells, head first; its last step was from the second cell to the head.</summary>
    public void Lay(params (int X, int Y)[] cells)
    {
        Snake.snakeSegments.Clear();
        foreach (var (x, y) in cells) Snake.snakeSegments.Add(new Vector2(x, y));
        var last = Snake.snakeSegments[0] - Snake.snakeSegments[1];
        Snake.currentDirection = Snake.nextDirection = last;
    }

    /// <summary>Steps frames until the snake has taken one step (or died).</summary>
    public void StepSnake()
    {
        var before = Head;
        Assert.True(App.StepUntil(() => Head != before || !Snake.isAlive, 120), "the snake did not step");
    }

    public void StepSnake(int steps)
    {
        for (int i = 0; i < steps; i++) StepSnake();
    }

    public void Dispose() => App.Dispose();
}
