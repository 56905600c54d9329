using System.Runtime.CompilerServices;
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>
/// Anti-aliased shapes from signed distances, in picture space 0..1 with y down. Each shape is one pass over
/// the picture, skipping the tiles it cannot reach.
/// </summary>
internal sealed class StarPainter
{
    private readonly PixelBuffer _b;

    public StarPainter(PixelBuffer buffer) => _b = buffer;

    public delegate float ShapeFn(Vector2 p);
    public delegate Color PaintFn(Vector2 p);

    private const int Tile = 8;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(ShapeFn shape, PaintFn paint)
    {
        int w = _b.Width, h = _b.Height;
        float px = 1f / w, py = 1f / h;
        // Every shape here is a distance that grows at most as fast as the point moves away, so a tile whose
        // centre is farther out than its half diagonal (and a pixel more) covers none of its pixels: skipped
        // unseen, with the same pixels as a full pass.
        for (int ty = 0; ty < h; ty += Tile)
            for (int tx = 0; tx < w; tx += Tile)
            {
                int x1 = Math.Min(tx + Tile, w), y1 = Math.Min(ty + Tile, h);
                var centre = new Vector2((tx + x1) * 0.5f * px, (ty + y1) * 0.5f * py);
                float reach = new Vector2((x1 - tx) * 0.5f * px, (y1 - ty) * 0.5f * py).Length();
                if (shape(centre) > reach + 2 * px) continue;
                for (int y = ty; y < y1; y++)
                    for (int x = tx; x < x1; x++)
                    {
                        var p = new Vector2((x + 0.5f) * px, (y + 0.5f) / h);
                        float coverage = Math.Clamp(0.5f - shape(p) / px, 0f, 1f);
                        if (coverage > 0) _b.BlendPixel(x, y, paint(p), coverage);
                    }
            }
    }

    public void Fill(ShapeFn shape, Color colour) => Fill(shape, _ => colour);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - width;
    }

    /// <summary>The lower half of a ring: a smile.</summary>
    public static float Smile(Vector2 p, Vector2 c, float r, float width) =>
        MathF.Max(MathF.Abs(Vector2.Distance(p, c) - r) - width, c.Y - p.Y);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Corners of a star with <paramref name="points"/> tips, the first tip straight up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points = 5, float turn = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + turn + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    public static float Heart(Vector2 p, Vector2 c, float size)
    {
        float a = Circle(p, c + new Vector2(-0.5f, -0.25f) * size, 0.55f * size);
        float b = Circle(p, c + new Vector2(0.5f, -0.25f) * size, 0.55f * size);
        float t = Polygon(p, new[]
        {
            c + new Vector2(-1.02f, 0.0f) * size, c + new Vector2(0f, 1.05f) * size, c + new Vector2(1.02f, 0.0f) * size,
            c + new Vector2(0f, -0.3f) * size,
        });
        return MathF.Min(MathF.Min(a, b), t);
    }

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
