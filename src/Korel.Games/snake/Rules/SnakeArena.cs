using System.Numerics;

namespace Korel.Games.Snake.Rules;

/// <summary>
/// The square arena around its centre: cells at origin + gridSize × (i, j); a point is inside while its offset lies
/// within both half extents, the limits themselves included (20 × 20 cells of size 1 give columns −10 to +10).
/// </summary>
public readonly record struct SnakeArena(Vector2 Origin, float GridSize, int MapWidth, int MapHeight)
{
    public float HalfWidth => GridSize * MapWidth * 0.5f;
    public float HalfHeight => GridSize * MapHeight * 0.5f;

    public bool IsOutside(Vector2 cell, out float dx, out float dy)
    {
        dx = cell.X - Origin.X;
        dy = cell.Y - Origin.Y;
        return dx < -HalfWidth || dx > HalfWidth || dy < -HalfHeight || dy > HalfHeight;
    }

    /// <summary>A cell beyond an edge line goes onto the opposite edge line itself.</summary>
    public Vector2 Wrap(Vector2 cell)
    {
        float dx = cell.X - Origin.X, dy = cell.Y - Origin.Y;
        float hw = HalfWidth, hh = HalfHeight;
        if (dx > hw) dx = -hw;
        else if (dx < -hw) dx = hw;
        if (dy > hh) dy = -hh;
        else if (dy < -hh) dy = hh;
        return new Vector2(Origin.X + dx, Origin.Y + dy);
    }

    /// <summary>The cell of column i and row j.</summary>
    public Vector2 Cell(int i, int j) => Origin + GridSize * new Vector2(i, j);
}
