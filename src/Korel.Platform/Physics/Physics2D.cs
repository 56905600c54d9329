using System.Numerics;

namespace Korel.Platform;

/// <summary>Per-scene gravity and queries against the shapes of a scene.</summary>
internal static class Physics2D
{
    private static PhysicsSystem System => PhysicsSystem.Of(Engine.Current);

    public static PhysicsWorld World(Scene scene) => System.WorldFor(scene);

    public static Vector2 GetGravity(Scene scene) => System.FindWorld(scene)?.Gravity ?? PhysicsSystem.DefaultGravity;

    public static void SetGravity(Scene scene, Vector2 gravity) => System.WorldFor(scene).Gravity = gravity;

    /// <summary>The first enabled shape containing the point, or null.</summary>
    public static Shape2D? OverlapPoint(Scene scene, Vector2 point, bool includeTriggers = true)
    {
        var all = OverlapPointAll(scene, point, includeTriggers);
        return all.Count > 0 ? all[0] : null;
    }

    public static List<Shape2D> OverlapPointAll(Scene scene, Vector2 point, bool includeTriggers = true)
    {
        var list = new List<Shape2D>();
        if (System.FindWorld(scene) is not { } w) return list;
        w.SyncFromTransforms();
        w.CollectAt(point.ToAether(), includeTriggers, list);
        return list;
    }

    /// <summary>The first enabled shape overlapping the circle, or null.</summary>
    public static Shape2D? OverlapCircle(Scene scene, Vector2 centre, float radius, bool includeTriggers = true)
    {
        var all = OverlapCircleAll(scene, centre, radius, includeTriggers);
        return all.Count > 0 ? all[0] : null;
    }

    public static List<Shape2D> OverlapCircleAll(Scene scene, Vector2 centre, float radius, bool includeTriggers = true)
    {
        var list = new List<Shape2D>();
        if (System.FindWorld(scene) is not { } w || !(radius > 0)) return list;
        w.SyncFromTransforms();
        w.CollectInCircle(centre, radius, includeTriggers, list);
        return list;
    }

    /// <summary>The nearest shape along a ray from <paramref name="origin"/>, within <paramref name="distance"/>.</summary>
    public static RaycastHit2D? Raycast(Scene scene, Vector2 origin, Vector2 direction, float distance, bool includeTriggers = false)
    {
        if (System.FindWorld(scene) is not { } w) return null;
        w.SyncFromTransforms();
        return w.Raycast(origin, direction, distance, includeTriggers);
    }
}
