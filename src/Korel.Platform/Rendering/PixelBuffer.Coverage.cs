using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Korel.Platform;

// How much of each pixel a shape covers, rasterised by Skia from the shape's outline: the same coverage as the
// distance field's one-pixel ramp, at a fraction of its cost for shapes built from many parts.
public sealed partial class PixelBuffer
{
    /// <summary>Paint every shape from its distance field, as before outlines were rasterised (to compare the two).</summary>
    internal static bool PaintFromDistance { get; set; }

    /// <summary>A window of coverage values (0..255), one byte per pixel, rows one after another.</summary>
    private readonly record struct Mask(int X, int Y, int Width, int Height, byte[] Values);

    /// <summary>One layer of a mask: the shape grown by <c>Grow</c>, added with <c>Weight</c> (0..255) or cut out.</summary>
    private readonly record struct Layer(float Grow, byte Weight, bool Cut = false);

    /// <summary>
    /// Coverage of the layers over the pixels of <paramref name="bounds"/> widened by <paramref name="pad"/>; false
    /// when the shape has no outline to rasterise, or the window is empty (<paramref name="mask"/> is then default).
    /// </summary>
    private unsafe bool TryMask(Shape shape, Rect bounds, float pad, ReadOnlySpan<Layer> layers, out Mask mask)
    {
        mask = default;
        if (PaintFromDistance) return false;
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.XMin - pad)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.XMax + pad));
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.YMin - pad)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.YMax + pad));
        var paths = new SKPath?[layers.Length];
        {
            for (int i = 0; i < layers.Length; i++)
                if ((paths[i] = shape.Outline(layers[i].Grow)) == null) return false;
            if (x1 < x0 || y1 < y0) return true;
            int w = x1 - x0 + 1, h = y1 - y0 + 1;
            var values = new byte[w * h];
            fixed (byte* p = values)
            {
                using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul), (IntPtr)p, w);
                if (surface == null) return false;
                var canvas = surface.Canvas;
                canvas.Translate(-x0, -y0);
                using var paint = new SKPaint { IsAntialias = true };
                for (int i = 0; i < layers.Length; i++)
                {
                    var path = paths[i]!;
                    if (path.IsEmpty) continue;
                    paint.Color = new SKColor(255, 255, 255, layers[i].Weight);
                    paint.BlendMode = layers[i].Cut ? SKBlendMode.DstOut : i == 0 ? SKBlendMode.SrcOver : SKBlendMode.Plus;
                    canvas.DrawPath(path, paint);
                }
                canvas.Flush();
            }
            mask = new Mask(x0, y0, w, h, values);
            return true;
        }
    }

    /// <summary>Blends <paramref name="paint"/> over the buffer where the mask covers it.</summary>
    private void Blend(in Mask mask, Paint paint)
    {
        if (mask.Values == null) return;
        var m = mask;
        if ((long)m.Width * m.Height >= ParallelPixels)
            Parallel.For(0, m.Height, row => BlendRow(m, row, paint));
        else
            for (int row = 0; row < m.Height; row++) BlendRow(m, row, paint);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlendRow(in Mask m, int row, Paint paint)
    {
        int y = m.Y + row, at = row * m.Width;
        float py = y + 0.5f;
        for (int i = 0; i < m.Width; i++)
        {
            byte v = m.Values[at + i];
            if (v == 0) continue;
            int x = m.X + i;
            BlendPixel(x, y, paint.At(x + 0.5f, py), v / 255f);
        }
    }
}
