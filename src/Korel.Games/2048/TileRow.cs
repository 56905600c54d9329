using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>One row widget: its cells in layout order, gathered when the row is created.</summary>
internal sealed class TileRow : Component
{
    public TileCell[] cells = Array.Empty<TileCell>();

    public override void Awake()
    {
        var list = new List<TileCell>();
        foreach (var child in SceneObject.Children)
            if (child.GetComponent<TileCell>() is { } cell) list.Add(cell);
        cells = list.ToArray();
    }
}
