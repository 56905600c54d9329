using System.Runtime.CompilerServices;
using System.Numerics;

namespace Korel.Platform;

// Anti-aliased painting. Coordinates are pixels with (0, 0) at the top-left corner and y down;
// pixel (x, y) is sampled at its centre (x + 0.5, y + 0.5). The per-pixel loops are compiled optimised on their first
// call: pictures are painted in the first moments of a start or an open, before tiered compilation would get to them.
public sealed partial class PixelBuffer
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Fills a shape; edges get one pixel of coverage ramp.</summary>
    public void Fill(Shape shape, Paint paint)
    {
        if (TryMask(shape, shape.Bounds, 1, [new Layer(0, 255)], out var mask)) Blend(mask, paint);
        else Cover(shape.Bounds, 1, shape, paint, static (s, x, y) => Edge(s.Distance(x, y)));
    }

    /// <summary>Draws a band of <paramref name="thickness"/> pixels centred on the shape's edge.</summary>
    public void Stroke(Shape shape, float thickness, Paint paint)
    {
        float half = thickness / 2;
        if (TryMask(shape, shape.Bounds, half + 1, [new Layer(half, 255), new Layer(-half, 255, Cut: true)], out var mask)) Blend(mask, paint);
        else Cover(shape.Bounds, half + 1, (shape, half), paint, static (s, x, y) => Edge(MathF.Abs(s.shape.Distance(x, y)) - s.half));
    }

    /// <summary>A band of <paramref name="thickness"/> pixels just inside the shape's edge (a border).</summary>
    public void Outline(Shape shape, float thickness, Paint paint) => Stroke(shape.Expand(-thickness / 2), thickness, paint);

    /// <summary>A blurred copy of the shape, offset (a soft drop shadow); paint it before the shape.</summary>
    public void Shadow(Shape shape, float offsetX, float offsetY, float blur, Color color)
    {
        var moved = shape.Offset(offsetX, offsetY);
        float b = MathF.Max(blur, 1);
        if (TryMask(moved, moved.Bounds, b, ShadowLayers(b), out var mask)) Blend(mask, color);
        else Cover(moved.Bounds, b, (moved, b), color, static (s, x, y) => 1 - SmoothStep(-s.b / 2, s.b / 2, s.moved.Distance(x, y)));
    }

    /// <summary>
    /// The shadow's soft edge (full inside, fading over <paramref name="blur"/> pixels across the edge along a
    /// smooth step) as nested grown copies of the shape, each adding an equal share: a step every pixel and a half
    /// at most, each step itself anti-aliased over a pixel, so the steps do not show in a shadow.
    /// </summary>
    private static Layer[] ShadowLayers(float blur)
    {
        int n = Math.Clamp((int)MathF.Ceiling(blur / 1.5f), 4, 16);
        var layers = new Layer[n];
        for (int k = 1; k <= n; k++)
        {
            // Where the fade falls to (k - 0.5) / n: the inverse of the smooth step.
            float c = (k - 0.5f) / n;
            float t = 0.5f - MathF.Sin(MathF.Asin(2 * c - 1) / 3);
            byte weight = (byte)(MathF.Round(255f * k / n) - MathF.Round(255f * (k - 1) / n));
            layers[k - 1] = new Layer(-blur / 2 + t * blur, weight);
        }
        return layers;
    }

    /// <summary>
    /// A glossy highlight over the upper part of the shape: white fading downwards, kept inside the shape
    /// with a margin, so round pieces look lit from above.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Gloss(Shape shape, float strength = 0.45f, float coverage = 0.5f)
    {
        var bounds = shape.Bounds;
        float margin = MathF.Max(1.5f, MathF.Min(bounds.Width, bounds.Height) * 0.06f);
        float top = bounds.Y, span = MathF.Max(1, bounds.Height * coverage);
        var white = Color.White;
        if (TryMask(shape, bounds, 0, [new Layer(-margin, 255)], out var mask))
        {
            if (mask.Values == null) return;
            for (int row = 0; row < mask.Height; row++)
            {
                int y = mask.Y + row;
                float t = (y + 0.5f - top) / span;
                if (y < (int)MathF.Floor(top) || t >= 1) continue;
                float fade = (1 - t) * (1 - t);
                for (int i = 0; i < mask.Width; i++)
                {
                    byte v = mask.Values[row * mask.Width + i];
                    if (v > 0) BlendPixel(mask.X + i, y, white, v / 255f * fade * strength);
                }
            }
            return;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.XMin)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.XMax));
        int y0 = Math.Max(0, (int)MathF.Floor(top)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(top + span));
        for (int y = y0; y <= y1; y++)
        {
            float t = (y + 0.5f - top) / span;
            if (t >= 1) continue;
            float fade = (1 - t) * (1 - t);
            for (int x = x0; x <= x1; x++)
            {
                float c = Edge(shape.Distance(x + 0.5f, y + 0.5f) + margin);
                if (c > 0) BlendPixel(x, y, white, c * fade * strength);
            }
        }
    }

    public void FillCircle(float cx, float cy, float radius, Paint paint) => Fill(Shape.Circle(cx, cy, radius), paint);

    /// <summary>A ring between <paramref name="radius"/> - <paramref name="thickness"/> and <paramref name="radius"/>.</summary>
    public void FillRing(float cx, float cy, float radius, float thickness, Paint paint) =>
        Stroke(Shape.Circle(cx, cy, radius - thickness / 2), thickness, paint);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Paint paint) =>
        Fill(Shape.RoundedRect(x, y, width, height, radius), paint);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint) => Fill(Shape.Polygon(points.ToArray()), paint);

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Paint paint) => Fill(Shape.Capsule(a, b, thickness / 2), paint);

    /// <summary>Fills the whole buffer with a vertical gradient.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillVerticalGradient(Color top, Color bottom)
    {
        var p = Paint.Vertical(top, bottom, 0, Height);
        for (int y = 0; y < Height; y++)
        {
            var c = p.At(0, y + 0.5f);
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
        }
    }

    /// <summary>Fills the whole buffer with a radial gradient around (cx, cy).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRadialGradient(float cx, float cy, float radius, Color inner, Color outer)
    {
        var p = Paint.Radial(inner, outer, new Vector2(cx, cy), radius);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, p.At(x + 0.5f, y + 0.5f));
    }

    /// <summary>
    /// Copies the colour of covered neighbours into fully transparent pixels, so bilinear filtering of the
    /// texture does not pull dark fringes in from transparent black.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BleedEdges(int passes = 2)
    {
        var src = new byte[Data.Length];
        for (int pass = 0; pass < passes; pass++)
        {
            Buffer.BlockCopy(Data, 0, src, 0, Data.Length);
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = (y * Width + x) * 4;
                    if (src[i + 3] != 0 || (src[i] | src[i + 1] | src[i + 2]) != 0) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if ((uint)yy >= (uint)Height) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if ((uint)xx >= (uint)Width) continue;
                            int j = (yy * Width + xx) * 4;
                            if (src[j + 3] == 0 && (src[j] | src[j + 1] | src[j + 2]) == 0) continue;
                            r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                        }
                    }
                    if (n == 0) continue;
                    Data[i] = (byte)(r / n); Data[i + 1] = (byte)(g / n); Data[i + 2] = (byte)(b / n);
                }
            }
        }
    }

    private void Cover<TState>(Rect bounds, float pad, TState state, Paint paint, Func<TState, float, float, float> coverage)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.XMin - pad)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.XMax + pad));
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.YMin - pad)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.YMax + pad));
        if (x1 < x0 || y1 < y0) return;
        // Rows are independent (each pixel is written once), so big fills are shared out between cores.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) >= ParallelPixels)
            Parallel.For(y0, y1 + 1, y => CoverRow(y, x0, x1, state, paint, coverage));
        else
            for (int y = y0; y <= y1; y++) CoverRow(y, x0, x1, state, paint, coverage);
    }

    private const int ParallelPixels = 128 * 128;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CoverRow<TState>(int y, int x0, int x1, TState state, Paint paint, Func<TState, float, float, float> coverage)
    {
        float py = y + 0.5f;
        for (int x = x0; x <= x1; x++)
        {
            float px = x + 0.5f;
            float c = coverage(state, px, py);
            if (c > 0) BlendPixel(x, y, paint.At(px, py), c);
        }
    }

    private static float Edge(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
