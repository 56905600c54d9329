namespace Korel.Platform;

/// <summary>
/// A named factory for an object tree. <see cref="SceneObject.Instantiate"/> calls it; nothing is cloned,
/// so each instance is built fresh with its own components and fields.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject?, SceneObject> _build;

    public string Name { get; }

    /// <param name="build">Builds the tree under the given parent (null for a scene root) and returns its root.</param>
    public Template(string name, Func<SceneObject?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public SceneObject Build(SceneObject? parent) => _build(parent);
}
