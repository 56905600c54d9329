using System.Runtime.InteropServices;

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
/// each level is exactly half the one above. A picture's room is a multiple of <see cref="Align"/> pixels with
/// <see cref="Align"/> pixels around the picture: half of them for its padding or repeated edges, half left clear.
/// Filtering of the first few levels, down to eight pixels a texel, then never reads another picture.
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

    /// <summary>
    /// Every level, largest first: rows of <c>width * Channels</c> bytes, the level's first <c>height</c> rows in use
    /// (each array has room for the largest height, so growing moves nothing).
    /// </summary>
    public IReadOnlyList<byte[]> Levels => new ArraySegment<byte[]>(_levels, 0, LevelCount(Width, Height));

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
        _levels = Allocate(width, maxHeight, channels);
        Clear(0);
    }

    public static int LevelCount(int width, int height) => MipChain.LevelCount(width, height);

    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>Finds room for a <paramref name="width"/> x <paramref name="height"/> picture; false when the sheet is full.</summary>
    public bool TryPlace(int width, int height, out PixelRect place)
    {
        place = default;
        int cellW = RoundUp(width + 2 * Align), cellH = RoundUp(height + 2 * Align);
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
        place = new PixelRect(shelf.X + Align, shelf.Y + Align, width, height);
        _shelves[best] = shelf with { X = shelf.X + cellW };
        return true;
    }

    /// <summary>Copies tightly packed pixels of <paramref name="channels"/> bytes into the top level at <paramref name="at"/>.</summary>
    public void Write(PixelRect at, ReadOnlySpan<byte> pixels, int channels)
    {
        var top = _levels[0];
        if (channels != Channels && channels != 1)
            throw new ArgumentException($"cannot write {channels}-byte pixels into a {Channels}-byte sheet");
        for (int y = 0; y < at.Height; y++)
        {
            int row = ((at.Y + y) * Width + at.X) * Channels;
            var source = pixels.Slice(y * at.Width * channels, at.Width * channels);
            if (channels == Channels)
            {
                source.CopyTo(top.AsSpan(row, source.Length));
                continue;
            }
            // One coverage byte a pixel: white (or grey) at full, the coverage as alpha.
            if (Channels == 4 && BitConverter.IsLittleEndian)
            {
                // A whole pixel at a time: the glyphs of a first screen are a million of them.
                var pixelsOut = MemoryMarshal.Cast<byte, uint>(top.AsSpan(row, at.Width * 4));
                for (int x = 0; x < pixelsOut.Length; x++) pixelsOut[x] = 0x00FFFFFFu | (uint)source[x] << 24;
                continue;
            }
            var target = top.AsSpan(row, at.Width * Channels);
            for (int x = 0; x < at.Width; x++)
            {
                var pixel = target.Slice(x * Channels, Channels);
                pixel.Fill(255);
                pixel[^1] = source[x];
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
        int rowBytes = at.Width * Channels;
        for (int y = -extrude; y < at.Height + extrude; y++)
        {
            int sy = Math.Clamp(y, 0, at.Height - 1), row = ((at.Y + y) * Width + at.X) * Channels;
            var source = pixels.Slice(sy * rowBytes, rowBytes);
            source.CopyTo(top.AsSpan(row, rowBytes));
            for (int x = 1; x <= extrude; x++)
            {
                source[..Channels].CopyTo(top.AsSpan(row - x * Channels, Channels));
                source[^Channels..].CopyTo(top.AsSpan(row + rowBytes + (x - 1) * Channels, Channels));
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
        for (int l = 1; l < LevelCount(Width, Height); l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            rect = new PixelRect(rect.X / 2, rect.Y / 2, 0, 0) with
            {
                Width = Math.Min(dw, (rect.Right + 1) / 2) - rect.X / 2,
                Height = Math.Min(dh, (rect.Bottom + 1) / 2) - rect.Y / 2,
            };
            Halve(l, sw, sh, dw, dh, rect);
            changed.Add((l, resized ? new PixelRect(0, 0, dw, dh) : rect));
            sw = dw;
            sh = dh;
        }
        return changed;
    }

    // A large part (a first screen's whole sheet) is made in bands of rows on every core.
    private void Halve(int level, int sw, int sh, int dw, int dh, PixelRect rect)
    {
        byte[] src = _levels[level - 1], dst = _levels[level];
        const int BandRows = 32;
        if ((long)rect.Width * rect.Height < 256 * 1024)
        {
            MipChain.Halve(src, sw, sh, dst, dw, dh, Channels, rect);
            return;
        }
        Parallel.For(0, (rect.Height + BandRows - 1) / BandRows, band =>
        {
            int y = rect.Y + band * BandRows;
            MipChain.Halve(src, sw, sh, dst, dw, dh, Channels, rect with { Y = y, Height = Math.Min(BandRows, rect.Bottom - y) });
        });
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
        int levels = LevelCount(Width, Height);
        long total = 0;
        for (int l = 0; l < levels; l++)
        {
            var (w, h) = LevelSize(Width, Height, l);
            total += (long)w * h * Channels;
        }
        var chain = new byte[total];
        int at = 0;
        for (int l = 0; l < levels; l++)
        {
            var (w, h) = LevelSize(Width, Height, l);
            _levels[l].AsSpan(0, w * h * Channels).CopyTo(chain.AsSpan(at));
            at += w * h * Channels;
        }
        return chain;
    }

    private void Grow()
    {
        Height *= 2;
        if (Height > _clearTo) Clear(_clearTo);
        _dirty = new PixelRect(0, 0, Width, Height);
        Resized = true;
    }

    // Top-level rows from the top known to hold what the sheet starts with, or what was written since.
    private int _clearTo;

    /// <summary>
    /// Clears, now, every row the sheet may grow into, on every core: the first write to fresh memory costs far
    /// more than the copy itself, and this way a screen's first pictures do not pay for it. Only while nothing else
    /// uses the sheet; rows below the height are never written, so they stay clear until the sheet grows over them.
    /// </summary>
    public void ClearAhead()
    {
        if (_clearTo >= MaxHeight) return;
        var bands = new List<(int Level, int From, int To)>();
        for (int l = 0; l < _levels.Length; l++)
        {
            int from = LevelSize(Width, _clearTo, l).Height, to = LevelSize(Width, MaxHeight, l).Height;
            for (int y = from; y < to; y += 64) bands.Add((l, y, Math.Min(to, y + 64)));
        }
        Parallel.ForEach(bands, band => ClearRows(band.Level, band.From, band.To));
        _clearTo = MaxHeight;
    }

    private void ClearRows(int level, int from, int to)
    {
        int w = LevelSize(Width, Height, level).Width;
        var rows = _levels[level].AsSpan(from * w * Channels, (to - from) * w * Channels);
        if (_empty == null) rows.Clear();
        else if (Channels == 4) MemoryMarshal.Cast<byte, uint>(rows).Fill(BitConverter.ToUInt32(_empty, 0));
        else if (Channels == 2) MemoryMarshal.Cast<byte, ushort>(rows).Fill(BitConverter.ToUInt16(_empty, 0));
        else rows.Fill(_empty[0]);
    }

    /// <summary>Sets every level's rows from <paramref name="fromHeight"/> (a top-level height) to the current height clear.</summary>
    private void Clear(int fromHeight)
    {
        for (int l = 0; l < LevelCount(Width, Height); l++)
        {
            int h = LevelSize(Width, Height, l).Height;
            int from = fromHeight == 0 ? 0 : LevelSize(Width, fromHeight, l).Height;
            if (from < h) ClearRows(l, from, h);
        }
        _clearTo = Height;
    }

    // Room for the largest height from the start, left as it comes: rows are cleared as the sheet grows into them.
    private static byte[][] Allocate(int width, int maxHeight, int channels)
    {
        var levels = new byte[LevelCount(width, maxHeight)][];
        for (int l = 0; l < levels.Length; l++)
        {
            var (w, h) = LevelSize(width, maxHeight, l);
            levels[l] = GC.AllocateUninitializedArray<byte>(w * h * channels);
        }
        return levels;
    }

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
