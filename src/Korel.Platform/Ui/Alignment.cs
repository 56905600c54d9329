namespace Korel.Platform;

/// <summary>Where content sits inside a rectangle: vertical (top, middle, bottom) by horizontal (left, center, right).</summary>
public enum Alignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

public static class AlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (a fraction of the free space taken above the content).</summary>
    public static float Vertical(this Alignment a) => (int)a / 3 * 0.5f;

    public static TextAlign HorizontalAlign(this Alignment a) => (TextAlign)((int)a % 3);
}
