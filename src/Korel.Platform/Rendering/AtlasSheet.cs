namespace Korel.Platform;

/// <summary>A rectangle of whole pixels, row 0 at the top.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new PixelRect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }
}

/// <summary>
/// One texture's worth of small pictures packed in shelves, kept on the CPU with its whole mipmap chain so that
/// pictures added later only touch (and upload) the part of every level they cover. The sheet is a fixed width
/// and grows downwards by doubling its height up to <see cref="MaxHeight"/>; every size is a power of two, so
/// each level is exactly half the one above. Places start on a multiple of <see cref="Align"/> pixels and keep
/// <see cref="Align"/> free pixels between pictures, so the first few levels never mix two pictures.
/// </summary>
public sealed class AtlasSheet
{
    public const int Align = 8;

    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private byte[][] _levels;
    private PixelRect _dirty;
    private int _bottom;

    public int Width { get; }
    public int Height { get; private set; }
    public int MaxHeight { get; }
    public int Channels { get; }

    /// <summary>Every level, largest first, each <c>width * height * Channels</c> bytes.</summary>
    public IReadOnlyList<byte[]> Levels => _levels;

    /// <summary>The height changed since the last <see cref="Flush"/>: the texture is to be made anew.</summary>
    public bool Resized { get; private set; } = true;

    private readonly byte[]? _empty;

    /// <param name="empty">What a pixel holds before anything is written to it (zeros when null).</param>
    public AtlasSheet(int width, int height, int maxHeight, int channels, byte[]? empty = null)
    {
        _empty = empty != null && empty.Any(b => b != 0) ? empty : null;
        if (!IsPowerOfTwo(width) || !IsPowerOfTwo(height) || !IsPowerOfTwo(maxHeight) || height > maxHeight)
            throw new ArgumentException("atlas sizes are powers of two with the first height at most the last");
        Width = width;
        Height = height;
        MaxHeight = maxHeight;
        Channels = channels;
        _levels = Allocate(width, height, channels, _empty);
    }

    public static int LevelCount(int width, int height) => MipChain.LevelCount(width, height);

    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>Finds room for a <paramref name="width"/> x <paramref name="height"/> picture; false when the sheet is full.</summary>
    public bool TryPlace(int width, int height, out PixelRect place)
    {
        place = default;
        int cellW = RoundUp(width + Align), cellH = RoundUp(height + Align);
        if (cellW > Width) return false;
        // The lowest shelf that is tall enough and not much taller, so small pictures do not waste tall rows.
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height >= cellH && s.Height <= cellH * 2 && s.X + cellW <= Width && (best < 0 || s.Height < _shelves[best].Height))
                best = i;
        }
        if (best < 0)
        {
            while (_bottom + cellH > Height)
            {
                if (Height >= MaxHeight) return false;
                Grow();
            }
            _shelves.Add((_bottom, cellH, 0));
            _bottom += cellH;
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        place = new PixelRect(shelf.X + Align / 2, shelf.Y + Align / 2, width, height);
        _shelves[best] = shelf with { X = shelf.X + cellW };
        return true;
    }

    /// <summary>Copies tightly packed pixels of <paramref name="channels"/> bytes into the top level at <paramref name="at"/>.</summary>
    public void Write(PixelRect at, ReadOnlySpan<byte> pixels, int channels)
    {
        var top = _levels[0];
        for (int y = 0; y < at.Height; y++)
        {
            int row = ((at.Y + y) * Width + at.X) * Channels;
            for (int x = 0; x < at.Width; x++)
            {
                int s = (y * at.Width + x) * channels, d = row + x * Channels;
                if (channels == Channels) pixels.Slice(s, channels).CopyTo(top.AsSpan(d, channels));
                else if (channels == 1 && Channels == 2) { top[d] = 255; top[d + 1] = pixels[s]; }
                else if (channels == 1 && Channels == 4) { top[d] = top[d + 1] = top[d + 2] = 255; top[d + 3] = pixels[s]; }
                else throw new ArgumentException($"cannot write {channels}-byte pixels into a {Channels}-byte sheet");
            }
        }
        _dirty = _dirty.Union(at);
    }

    /// <summary>
    /// Copies a picture of <see cref="Channels"/>-byte pixels into the top level at <paramref name="at"/> and repeats
    /// its edge pixels <paramref name="extrude"/> pixels outwards (at most half of <see cref="Align"/>), so filtering
    /// at its edges reads the picture's own colours, as from a texture of its own that is clamped at the edge.
    /// </summary>
    public void WriteExtruded(PixelRect at, ReadOnlySpan<byte> pixels, int extrude)
    {
        extrude = Math.Clamp(extrude, 0, Align / 2);
        var top = _levels[0];
        for (int y = -extrude; y < at.Height + extrude; y++)
        {
            int sy = Math.Clamp(y, 0, at.Height - 1), row = ((at.Y + y) * Width + at.X) * Channels;
            for (int x = -extrude; x < at.Width + extrude; x++)
            {
                int sx = Math.Clamp(x, 0, at.Width - 1);
                pixels.Slice((sy * at.Width + sx) * Channels, Channels).CopyTo(top.AsSpan(row + x * Channels, Channels));
            }
        }
        _dirty = _dirty.Union(new PixelRect(at.X - extrude, at.Y - extrude, at.Width + 2 * extrude, at.Height + 2 * extrude));
    }

    /// <summary>Something was written or the sheet grew since the last <see cref="Flush"/>.</summary>
    public bool HasChanges => Resized || !_dirty.IsEmpty;

    /// <summary>
    /// Brings the smaller levels up to date with what was written and returns, per level, the part that changed
    /// (all of every level after a resize), then starts a new round.
    /// </summary>
    public List<(int Level, PixelRect Rect)> Flush()
    {
        var changed = new List<(int, PixelRect)>();
        bool resized = Resized;
        // After a resize every level is new, but below the last shelf it holds only clear pixels already.
        var rect = resized ? new PixelRect(0, 0, Width, Math.Max(1, _bottom)) : _dirty;
        Resized = false;
        _dirty = default;
        if (rect.IsEmpty && !resized) return changed;
        changed.Add((0, resized ? new PixelRect(0, 0, Width, Height) : rect));
        int sw = Width, sh = Height;
        for (int l = 1; l < _levels.Length; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            rect = new PixelRect(rect.X / 2, rect.Y / 2, 0, 0) with
            {
                Width = Math.Min(dw, (rect.Right + 1) / 2) - rect.X / 2,
                Height = Math.Min(dh, (rect.Bottom + 1) / 2) - rect.Y / 2,
            };
            MipChain.Halve(_levels[l - 1], sw, sh, _levels[l], dw, dh, Channels, rect);
            changed.Add((l, resized ? new PixelRect(0, 0, dw, dh) : rect));
            sw = dw;
            sh = dh;
        }
        return changed;
    }

    /// <summary>The pixels of <paramref name="rect"/> at <paramref name="level"/>, rows one after another.</summary>
    public byte[] Copy(int level, PixelRect rect)
    {
        var (w, _) = LevelSize(Width, Height, level);
        var src = _levels[level];
        var result = new byte[rect.Width * rect.Height * Channels];
        for (int y = 0; y < rect.Height; y++)
            Array.Copy(src, ((rect.Y + y) * w + rect.X) * Channels, result, y * rect.Width * Channels, rect.Width * Channels);
        return result;
    }

    /// <summary>Every level one after another, as a texture with mipmaps is uploaded in one go.</summary>
    public byte[] Chain()
    {
        var chain = new byte[_levels.Sum(l => (long)l.Length)];
        int at = 0;
        foreach (var l in _levels)
        {
            l.CopyTo(chain, at);
            at += l.Length;
        }
        return chain;
    }

    private void Grow()
    {
        var old = _levels[0];
        Height *= 2;
        _levels = Allocate(Width, Height, Channels, _empty);
        // The width stays, so the rows of the top level carry over as they are; the levels below are redone.
        old.CopyTo(_levels[0], 0);
        _dirty = new PixelRect(0, 0, Width, Height);
        Resized = true;
    }

    private static byte[][] Allocate(int width, int height, int channels, byte[]? empty)
    {
        var levels = new byte[LevelCount(width, height)][];
        for (int l = 0; l < levels.Length; l++)
        {
            var (w, h) = LevelSize(width, height, l);
            levels[l] = new byte[w * h * channels];
            if (empty != null)
                for (int i = 0; i < levels[l].Length; i += channels) empty.AsSpan(0, channels).CopyTo(levels[l].AsSpan(i));
        }
        return levels;
    }

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
