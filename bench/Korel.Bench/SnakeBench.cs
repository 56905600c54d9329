using System.Diagnostics;
using System.Numerics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>
/// The snake scene headless: frame time and allocation while a 60-segment snake plays (steered round a closed path
/// that covers the arena, so it never crashes), and allocation per frame on the game-over card.
/// </summary>
public sealed class SnakeBench : IBenchSuite
{
    private const int Length = 60;

    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length == 0 || args[0] != GameManager.SceneName) yield break;

        using var host = new HeadlessHost(seed: 9);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(GameManager.SceneName);
        host.Step(3);
        var manager = Scenes.FindObjectOfType<GameManager>()!;
        var snake = manager.snakeController!;

        // Food would lengthen the snake; it is timed at exactly sixty segments.
        manager.foodSpawnInterval = manager.foodSpawnTimer = 1e9f;
        var cycle = Cycle(manager.mapWidth, manager.mapHeight);
        var next = new Dictionary<Vector2, Vector2>();
        for (int i = 0; i < cycle.Count; i++) next[cycle[i]] = cycle[(i + 1) % cycle.Count];
        snake.snakeSegments.Clear();
        for (int i = Length - 1; i >= 0; i--) snake.snakeSegments.Add(cycle[i]);
        for (int i = 0; i < Length - 3; i++) snake.CreateBodySegment(snake.snakeSegments[^1]);
        snake.currentDirection = snake.nextDirection = cycle[Length - 1] - cycle[Length - 2];
        SceneObject.Create("Steering").AddComponent<Steer>(s => { s.snake = snake; s.next = next; });

        var (playUs, playAlloc) = FrameSampler.Measure(host, warmupFrames: 240, frames: 3000);
        if (!snake.isAlive || snake.GetSnakeLength() != Length)
            throw new InvalidOperationException($"the bench snake crashed or changed length ({snake.GetSnakeLength()})");
        yield return ("engine_us_frame", playUs, "us");
        yield return ("play_alloc_bytes_per_frame", playAlloc, "B");

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 600; i++) host.Step();
        sw.Stop();
        yield return ("engine_us_frame_mean_600_playing", sw.Elapsed.TotalMicroseconds / 600, "us");

        snake.Die();
        var (idleUs, idleAlloc) = FrameSampler.Measure(host, warmupFrames: 120, frames: 3000);
        yield return ("engine_us_idle_frame", idleUs, "us");
        yield return ("idle_alloc_bytes_per_frame", idleAlloc, "B");
    }

    /// <summary>
    /// A closed path through every cell of the arena's lower 20 rows: up the left column, then row by row
    /// back and forth over the other columns down to the start.
    /// </summary>
    private static List<Vector2> Cycle(int mapWidth, int mapHeight)
    {
        int left = -mapWidth / 2, right = mapWidth / 2, bottom = -mapHeight / 2, top = mapHeight / 2 - 1;
        var cells = new List<Vector2>();
        for (int y = bottom; y <= top; y++) cells.Add(new Vector2(left, y));
        bool rightwards = true;
        for (int y = top; y >= bottom; y--, rightwards = !rightwards)
        {
            if (rightwards) for (int x = left + 1; x <= right; x++) cells.Add(new Vector2(x, y));
            else for (int x = right; x >= left + 1; x--) cells.Add(new Vector2(x, y));
        }
        return cells;
    }

    private sealed class Steer : Component
    {
        public SnakeController snake = null!;
        public Dictionary<Vector2, Vector2> next = null!;

        public override void Update()
        {
            var d = next[snake.snakeSegments[0]] - snake.snakeSegments[0];
            int key = d.X > 0 ? SnakeSteering.KeyRight : d.X < 0 ? SnakeSteering.KeyLeft : d.Y > 0 ? SnakeSteering.KeyUp : SnakeSteering.KeyDown;
            snake.SetDirection(key);
        }
    }
}
