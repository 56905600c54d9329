using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>One obstacle: it moves left with the ground and removes itself once far off the left edge.</summary>
internal sealed class Obstacle : Component
{
    public const string GroundName = "GridGround";

    /// <summary>Leftward speed in world units per second; replaced at start by the ground's.</summary>
    public float speed;
    /// <summary>The last non-zero speed, restored by <see cref="Move"/>.</summary>
    public float speedOld;

    public override void Start()
    {
        if (FindGround() is not { } ground) return;
        speed = ground.speed;
        // Born while the ground stands still: it takes the ground's saved speed when everything moves again.
        if (speed == 0) speedOld = ground.speedOld;
    }

    public override void Update()
    {
        if (speed != 0) speedOld = speed;
        var t = Transform;
        var p = t.Position;
        if (speed != 0)
        {
            p.X -= speed * GameClock.DeltaTime;
            t.Position = p;
        }
        if (p.X < RunnerRules.DespawnX)
        {
            if (ObstaclesController.HasInstance) ObstaclesController.Instance.obstacles.Remove(this);
            SceneObject.Destroy(SceneObject);
        }
    }

    public void Move() => speed = speedOld;

    private static LoopingBackground? FindGround()
    {
        var loaded = Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i].FindRoot(GroundName)?.GetComponent<LoopingBackground>() is { } ground) return ground;
        return null;
    }
}
