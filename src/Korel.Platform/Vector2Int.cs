namespace Korel.Platform;

/// <summary>An integer pair; saved games write it as {"x":..,"y":..}.</summary>
public record struct Vector2Int(int x, int y)
{
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public override readonly string ToString() => $"({x}, {y})";
}
