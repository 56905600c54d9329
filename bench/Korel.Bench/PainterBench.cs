using System.Diagnostics;
using Korel.Platform;
using SkiaSharp;

namespace Korel.Bench;

/// <summary>
/// One glossy star piece (the collection's most common picture) painted by our painter and by SkiaSharp with the
/// same shapes: drop shadow, darker rim, body gradient, highlight over the upper half.
/// </summary>
public sealed class PainterBench : IBenchSuite
{
    private const int Size = 128, Rounds = 60;

    public string Suite => "engine";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        var color = Palette.Pieces[0];
        double ours = MedianMs(() =>
        {
            var pb = new PixelBuffer(Size, Size);
            Art.PaintGem(pb, GemShape.Star, color, Size);
        });
        double skia = MedianMs(() => PaintWithSkia(color));
        yield return ("paint_gem_ms_ours", ours, "ms");
        yield return ("paint_gem_ms_skia", skia, "ms");
        yield return ("paint_gem_ours_over_skia", ours / skia, "x");
    }

    private static double MedianMs(Action paint)
    {
        for (int i = 0; i < 10; i++) paint();
        var samples = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            paint();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return samples.Order().ElementAt(Rounds / 2);
    }

    private static SKColor Sk(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static byte[] PaintWithSkia(Color color)
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        float c = Size / 2f, u = Size / 128f, r = 56 * u;
        var points = Shape.StarPoints(c, c - 3 * u + r * 0.06f, r * 0.9f, r * 0.45f);
        using var star = new SKPath();
        star.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) star.LineTo(points[i].X, points[i].Y);
        star.Close();
        // The outline grown by a tenth of the radius with round joins, as our shape's Expand.
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = r * 0.2f, StrokeJoin = SKStrokeJoin.Round };
        using var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = r * 0.2f, StrokeJoin = SKStrokeJoin.Round,
            Color = Sk(Palette.Shadow), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3 * u) };
        canvas.Save();
        canvas.Translate(0, 4 * u);
        canvas.DrawPath(star, shadow);
        canvas.Restore();
        outline.Color = Sk(Palette.Darken(color, 0.28f));
        canvas.DrawPath(star, outline);
        // The body: the star grown less (5 pixels in from the rim), with a vertical gradient.
        var bounds = star.Bounds;
        using var body = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = r * 0.2f - 10 * u, StrokeJoin = SKStrokeJoin.Round,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                new[] { Sk(Palette.Lighten(color, 0.25f)), Sk(Palette.Darken(color, 0.08f)) }, SKShaderTileMode.Clamp) };
        canvas.DrawPath(star, body);
        // The highlight: white fading down over the upper half, inside the body.
        using var gloss = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Top + bounds.Height * 0.48f),
                new[] { new SKColor(255, 255, 255, 128), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        canvas.Save();
        canvas.ClipPath(star, antialias: true);
        canvas.DrawRect(bounds, gloss);
        canvas.Restore();
        return bitmap.Bytes;
    }
}
