using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>One cell widget of the grid; its tile is whatever the board's rules hold at its coordinates.</summary>
internal sealed class TileCell : Component
{
    public Vector2Int corrdinates;
    internal TileGrid? Grid;

    public Tile? tile => Grid?.Rules.At(corrdinates.x, corrdinates.y)?.View as Tile;
    public bool empty => tile is not { IsDestroyed: false };
    public bool occupied => !empty;
}
