using System.Numerics;

namespace Korel.Platform;

/// <summary>Keeps one <see cref="PhysicsWorld"/> per scene that has bodies or shapes and steps them on the fixed step.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    private readonly Dictionary<Scene, PhysicsWorld> _worlds = new();
    private readonly List<PhysicsWorld> _list = new();

    internal static PhysicsSystem Of(Engine engine) => engine.GetSystem<PhysicsSystem>();

    public IReadOnlyList<PhysicsWorld> Worlds => _list;

    /// <summary>The scene's world, created on first use.</summary>
    public PhysicsWorld WorldFor(Scene scene)
    {
        if (_worlds.TryGetValue(scene, out var w)) return w;
        w = new PhysicsWorld(scene, DefaultGravity);
        _worlds[scene] = w;
        _list.Add(w);
        return w;
    }

    public PhysicsWorld? FindWorld(Scene scene) => _worlds.GetValueOrDefault(scene);

    public override void FixedStep(float dt)
    {
        // A contact hook may build a new scene's first body; that world starts with the next step.
        int count = _list.Count;
        for (int i = 0; i < count; i++) _list[i].Step(dt);
    }

    public override void ObjectDestroyed(SceneObject obj)
    {
        if (_worlds.TryGetValue(obj.Scene, out var w)) w.Remove(obj);
    }

    public override void SceneUnloaded(Scene scene)
    {
        if (!_worlds.Remove(scene, out var w)) return;
        _list.Remove(w);
    }

    internal void BodyAdded(Body2D body)
    {
        if (body.Owner != null) return;
        WorldFor(body.SceneObject.Scene).BodyOf(body.SceneObject).AttachSettings(body);
    }

    internal void ShapeEnabled(Shape2D shape)
    {
        var obj = shape.SceneObject;
        var owner = WorldFor(obj.Scene).BodyOf(obj);
        // A body component added after the shapes still gets its settings in.
        if (owner.Settings == null && obj.GetComponent<Body2D>() is { Owner: null } body) owner.AttachSettings(body);
        owner.AddShape(shape);
    }
}
