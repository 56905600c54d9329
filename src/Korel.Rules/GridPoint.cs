namespace Korel.Rules;

/// <summary>A cell of a board as an integer pair. Fields, not properties: saved games write it as {"x":..,"y":..}.</summary>
public record struct GridPoint
{
    public int x;
    public int y;

    public GridPoint(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public override readonly string ToString() => $"({x}, {y})";
}
