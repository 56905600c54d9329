namespace Korel.Games.Gomoku.Rules;

/// <summary>An intersection of the board: x along the horizontal axis, y along the vertical one.</summary>
public readonly record struct GridPos(int x, int y)
{
    /// <summary>No intersection (no preview shown).</summary>
    public static readonly GridPos None = new(-1, -1);

    public override string ToString() => $"({x}, {y})";
}
