using System.Collections;
using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>Spawns obstacles at the spawn point every 3 to 7 s of game time and keeps the list of live ones.</summary>
internal sealed class ObstaclesController : Singleton<ObstaclesController>
{
    public List<Template> obstaclesTemplates = new();
    /// <summary>New obstacles appear here, as its children.</summary>
    public SceneObject spawnPoint = null!;
    public List<Obstacle> obstacles = new();

    public override void Start() => StartRoutine(Spawning());

    // Spawning never stops: not while paused, not while dead (game time stands still at game over).
    private IEnumerator Spawning()
    {
        CreateObstacle();
        while (true)
        {
            yield return Wait.Seconds(GameRandom.Range(RunnerRules.MinSpawnSeconds, RunnerRules.MaxSpawnSeconds));
            CreateObstacle();
        }
    }

    public Obstacle? CreateObstacle()
    {
        if (obstaclesTemplates.Count == 0 || !SceneObject.Exists(spawnPoint)) return null;
        var template = obstaclesTemplates[GameRandom.Range(0, obstaclesTemplates.Count)];
        var obj = SceneObject.Instantiate(template, spawnPoint, spawnPoint.Transform.Position);
        obj.Transform.Rotation = 0;
        var obstacle = obj.GetComponent<Obstacle>() ?? obj.AddComponent<Obstacle>();
        obstacles.Add(obstacle);
        return obstacle;
    }

    public void ClearObstacles()
    {
        foreach (var o in obstacles)
            if (!o.IsDestroyed) SceneObject.Destroy(o.SceneObject);
        obstacles.Clear();
    }

    public void StopObstacles()
    {
        foreach (var o in obstacles) o.speed = 0;
    }

    public void MoveObstacles()
    {
        foreach (var o in obstacles) o.Move();
    }
}
