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

    private PixelBuffer? _prepared;
    private readonly object _paintGate = new();

    /// <summary>Paints into a new buffer (used by the window backend and by tests of pictures).</summary>
    public PixelBuffer Rasterize()
    {
        var buffer = new PixelBuffer(Width, Height);
        Painter?.Invoke(buffer);
        return buffer;
    }

    /// <summary>Whether <see cref="Prepare"/> has pixels waiting for <see cref="TakePrepared"/>.</summary>
    public bool IsPrepared { get { lock (_paintGate) return _prepared != null; } }

    /// <summary>
    /// Makes the pixels ahead of their first use, on any thread: from <paramref name="load"/> when it has them,
    /// else painted (and edge-bled for filtering) and handed to <paramref name="store"/>.
    /// </summary>
    public void Prepare(Func<Sprite, PixelBuffer?>? load = null, Action<Sprite, PixelBuffer>? store = null)
    {
        lock (_paintGate)
        {
            if (_prepared != null || Native != null) return;
            var pixels = load?.Invoke(this);
            if (pixels == null)
            {
                pixels = Rasterize();
                pixels.BleedEdges();
                store?.Invoke(this, pixels);
            }
            _prepared = pixels;
        }
    }

    /// <summary>The prepared pixels (once), or null when none were prepared.</summary>
    public PixelBuffer? TakePrepared()
    {
        lock (_paintGate)
        {
            var p = _prepared;
            _prepared = null;
            return p;
        }
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
