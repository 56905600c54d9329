namespace Korel.Games.Game2048.Rules;

/// <summary>One numbered tile of the rules board. <see cref="View"/> is the widget showing it, if any.</summary>
public sealed class BoardTile
{
    public int Number { get; internal set; }
    public int X { get; internal set; }
    public int Y { get; internal set; }
    /// <summary>Set once the tile has absorbed another in the current move; cleared by the settle.</summary>
    public bool Locked { get; internal set; }
    /// <summary>False once the tile has been merged away or the board was cleared.</summary>
    public bool OnBoard { get; internal set; }
    public object? View { get; set; }

    internal BoardTile(int number, int x, int y)
    {
        Number = number;
        X = x;
        Y = y;
        OnBoard = true;
    }

    public override string ToString() => $"{Number}@({X},{Y})";
}

/// <summary>What one tile did in a move: slid to (ToX, ToY), or slid into <see cref="Into"/> and vanished.</summary>
public readonly record struct TileStep(BoardTile Tile, int ToX, int ToY, BoardTile? Into)
{
    public bool IsMerge => Into != null;
}
