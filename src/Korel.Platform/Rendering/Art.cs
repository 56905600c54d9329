using System.Globalization;

namespace Korel.Platform;

public enum GemShape { Circle, Square, Diamond, Hexagon, Heart, Star, Triangle }

/// <summary>
/// Pictures painted from shapes and gradients. Each factory returns one cached <see cref="Sprite"/> per
/// argument set; the painting itself happens only when a drawing backend uploads the sprite.
/// </summary>
public static partial class Art
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly List<Sprite> Unprepared = new();
    private static readonly object Gate = new();

    /// <summary>A cached sprite of your own: the painter runs at most once per key, on upload.</summary>
    public static Sprite Get(string key, int width, int height, Action<PixelBuffer> painter,
        float pixelsPerUnit = 100f, (int Left, int Bottom, int Right, int Top) border = default)
    {
        // Painters may run on several threads at once and ask for other pictures.
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            s = new Sprite(key, width, height, painter) { PixelsPerUnit = pixelsPerUnit, Border = border };
            Cache[key] = s;
            Unprepared.Add(s);
            if (PrepareOnRequest) ThreadPool.UnsafeQueueUserWorkItem(Prepare, s, preferLocal: false);
            return s;
        }
    }

    /// <summary>
    /// Start preparing each picture on a pool thread as soon as it is asked for, so a screen's pictures are painted
    /// while the screen is still being built (a window's start, a game's first open). Off, they wait for
    /// <see cref="PreparePending"/>; headless runs, which never paint, leave it off.
    /// </summary>
    public static bool PrepareOnRequest { get; set; }

    /// <summary>
    /// Pictures a screen shows only later (fruit still to come, a note not yet struck): painted now on pool threads,
    /// and no frame waits for them until one is drawn. Off the window (nothing paints there), it does nothing.
    /// </summary>
    public static void PaintAhead(IEnumerable<Sprite> sprites)
    {
        if (!PrepareOnRequest) return;
        var batch = sprites.ToArray();
        lock (Gate)
            foreach (var s in batch) Unprepared.Remove(s);
        foreach (var s in batch) ThreadPool.UnsafeQueueUserWorkItem(Prepare, s, preferLocal: false);
    }

    /// <summary>The picture's pixels made now, or waited for if a pool thread is making them.</summary>
    internal static void PrepareNow(Sprite sprite) => Prepare(sprite);

    private static void Prepare(Sprite sprite)
    {
        var cache = DiskCache;
        sprite.Prepare(cache == null ? null : cache.Load, cache == null ? null : cache.Store);
    }

    /// <summary>
    /// Prepares every picture asked for since the last call, in parallel, from the disk cache where it holds them.
    /// A drawing backend calls this before a frame, so a screen's pictures are ready at once instead of being
    /// painted one by one as they are first drawn.
    /// </summary>
    public static void PreparePending()
    {
        var batch = TakePending();
        if (batch.Length == 0) return;
        // A picture already being prepared on request is waited for here.
        Parallel.ForEach(batch, Prepare);
        lock (Gate) Prepared.AddRange(batch);
    }

    private static readonly List<Sprite> Prepared = new();

    /// <summary>The pictures prepared since the last call (on any thread), for a backend to upload together.</summary>
    internal static Sprite[] TakePrepared()
    {
        lock (Gate)
        {
            var batch = Prepared.ToArray();
            Prepared.Clear();
            return batch;
        }
    }

    /// <summary>Puts pictures taken with <see cref="TakePrepared"/> back, first in line for the next taker.</summary>
    internal static void ReturnPrepared(IEnumerable<Sprite> sprites)
    {
        lock (Gate) Prepared.InsertRange(0, sprites);
    }

    /// <summary>The pictures asked for since the last call and not prepared yet.</summary>
    internal static Sprite[] TakePending()
    {
        lock (Gate)
        {
            var batch = Unprepared.ToArray();
            Unprepared.Clear();
            return batch;
        }
    }

    /// <summary>Forgets every picture, so the next request for any of them paints it anew (for measuring painters).</summary>
    internal static void ForgetAll()
    {
        lock (Gate)
        {
            Cache.Clear();
            Unprepared.Clear();
            Prepared.Clear();
        }
    }

    /// <summary>Where painted pictures are kept between runs; null keeps none.</summary>
    public static ArtDiskCache? DiskCache { get; set; }

    private static string Key(string kind, params object[] parts) =>
        kind + ":" + string.Join(',', parts.Select(p => p switch
        {
            Color c => $"{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => p?.ToString() ?? "",
        }));

    /// <summary>
    /// A rounded panel for nine-slicing: corners of <paramref name="radius"/> pixels stay their size when the
    /// panel stretches. An optional outline is drawn inside the edge, and a soft top-to-bottom shade.
    /// </summary>
    public static Sprite RoundedPanel(Color fill, int radius = 32, Color? outline = null, int outlineWidth = 0, float shade = 0.04f)
    {
        radius = Math.Max(1, radius);
        outlineWidth = Math.Max(0, outlineWidth);
        int inset = radius + outlineWidth + 2;
        int size = inset * 2 + 4;
        return Get(Key("panel", fill, radius, outline ?? Color.Clear, outlineWidth, shade), size, size, pb =>
        {
            var shape = Shape.RoundedRect(0, 0, size, size, radius + outlineWidth);
            pb.Fill(shape, Paint.Vertical(Palette.Lighten(fill, shade), Palette.Darken(fill, shade), 0, size));
            if (outline is { } o && outlineWidth > 0) pb.Outline(shape, outlineWidth, o);
        }, border: (inset, inset, inset, inset));
    }

    /// <summary>A plain rounded rectangle (not sliced) of a fixed pixel size.</summary>
    public static Sprite RoundedRect(int width, int height, int radius, Color color) =>
        Get(Key("rrect", width, height, radius, color), width, height,
            pb => pb.FillRoundedRect(0, 0, width, height, radius, color));

    public static Sprite Circle(Color color, int diameter = 128, Color? outline = null, int outlineWidth = 0) =>
        Get(Key("circle", color, diameter, outline ?? Color.Clear, outlineWidth), diameter, diameter, pb =>
        {
            float r = diameter / 2f;
            var shape = Shape.Circle(r, r, r - 0.5f);
            pb.Fill(shape, color);
            if (outline is { } o && outlineWidth > 0) pb.Outline(shape, outlineWidth, o);
        });

    /// <summary>A glossy five-point star with a darker rim, lit from above.</summary>
    public static Sprite Star(Color color, int size = 128) => Gem(GemShape.Star, color, size);

    /// <summary>A glossy piece: soft shadow, gradient body, darker rim and a highlight.</summary>
    public static Sprite Gem(GemShape shape, Color color, int size = 128) =>
        Get(Key("gem", shape, color, size), size, size, pb => PaintGem(pb, shape, color, size));

    public static void PaintGem(PixelBuffer pb, GemShape kind, Color color, float size, float x = 0, float y = 0)
    {
        float c = size / 2, u = size / 128f;
        var shape = GemOutline(kind, x + c, y + c - 3 * u, 56 * u);
        pb.Shadow(shape, 0, 4 * u, 6 * u, Palette.Shadow);
        pb.Fill(shape, Palette.Darken(color, 0.28f));
        var body = shape.Expand(-5 * u);
        pb.Fill(body, Paint.Vertical(Palette.Lighten(color, 0.25f), Palette.Darken(color, 0.08f), body.Bounds.YMin, body.Bounds.YMax));
        pb.Gloss(body, 0.5f, 0.48f);
    }

    private static Shape GemOutline(GemShape kind, float cx, float cy, float r) => kind switch
    {
        GemShape.Circle => Shape.Circle(cx, cy, r),
        GemShape.Square => Shape.RoundedRect(cx - r * 0.9f, cy - r * 0.9f, r * 1.8f, r * 1.8f, r * 0.3f),
        GemShape.Diamond => Shape.RegularPolygon(cx, cy, r * 0.92f, 4).Expand(r * 0.08f),
        GemShape.Hexagon => Shape.Hexagon(cx, cy, r * 0.92f).Expand(r * 0.08f),
        GemShape.Heart => Shape.Heart(cx, cy, r),
        GemShape.Triangle => Shape.RegularPolygon(cx, cy + r * 0.15f, r * 0.92f, 3).Expand(r * 0.1f),
        _ => Shape.Star(cx, cy + r * 0.06f, r * 0.9f, r * 0.45f).Expand(r * 0.1f),
    };

    /// <summary>A vertical gradient, for backgrounds (stretched by the widget or renderer).</summary>
    public static Sprite Gradient(Color top, Color bottom, int height = 256, int width = 4) =>
        Get(Key("vgrad", top, bottom, width, height), width, height, pb => pb.FillVerticalGradient(top, bottom));

    /// <summary>A round glow: <paramref name="inner"/> at the centre fading to <paramref name="outer"/> at the rim.</summary>
    public static Sprite RadialGradient(Color inner, Color outer, int size = 128) =>
        Get(Key("rgrad", inner, outer, size), size, size, pb => pb.FillRadialGradient(size / 2f, size / 2f, size / 2f, inner, outer));
}
