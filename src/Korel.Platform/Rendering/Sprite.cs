namespace Korel.Platform;

/// <summary>
/// A picture. Pixels come from a painter run once, when a backend that draws first needs them
/// (headless runs never paint, they keep sizes only). <see cref="Border"/> is the nine-slice inset in pixels
/// (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; init; } = 100f;
    public (int Left, int Bottom, int Right, int Top) Border { get; init; }
    public Action<PixelBuffer>? Painter { get; }

    /// <summary>Backend texture handle, created on first draw.</summary>
    public object? Native { get; set; }

    public Sprite(string name, int width, int height, Action<PixelBuffer>? painter)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Painter = painter;
    }

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Paints into a new buffer (used by the window backend and by tests of pictures).</summary>
    public PixelBuffer Rasterize()
    {
        var buffer = new PixelBuffer(Width, Height);
        Painter?.Invoke(buffer);
        return buffer;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
