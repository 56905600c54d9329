namespace Korel.Platform;

/// <summary>A loaded (or loading) scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>Position in load order; later scenes draw on top.</summary>
    public int LoadIndex { get; internal set; }

    internal Scene(string name) => Name = name;

    public List<SceneObject> RootObjects => new(Roots);

    internal void AddRoot(SceneObject o) => Roots.Add(o);
    internal void RemoveRoot(SceneObject o) => Roots.Remove(o);

    /// <summary>The first component of a type in this scene (depth first over the roots).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in Roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public SceneObject? FindRoot(string name) => Roots.FirstOrDefault(r => r.Name == name && !r.IsDestroyed);

    public override string ToString() => Name;
}
