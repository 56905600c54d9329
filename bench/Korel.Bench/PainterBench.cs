using System.Diagnostics;
using Korel.Platform;
using SkiaSharp;

namespace Korel.Bench;

/// <summary>
/// One glossy star piece (the collection's most common picture) painted by our painter and by SkiaSharp with the
/// same shapes: drop shadow, darker rim, body gradient, highlight over the upper half. Then, per game, every
/// picture its first open asks for (the hub's own already painted), painted one after another: the painting a
/// first open in a new data folder does, before it is shared out between cores.
/// </summary>
public sealed class PainterBench : IBenchSuite
{
    private const int Size = 128, Rounds = 60;

    public string Suite => "engine";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        var color = Palette.Pieces[0];
        PixelBuffer.PaintFromDistance = true;
        double distance = MedianMs(() => Art.PaintGem(new PixelBuffer(Size, Size), GemShape.Star, color, Size));
        PixelBuffer.PaintFromDistance = false;
        double ours = MedianMs(() => Art.PaintGem(new PixelBuffer(Size, Size), GemShape.Star, color, Size));
        double skia = MedianMs(() => PaintWithSkia(color));
        yield return ("paint_gem_ms_distance", distance, "ms");
        yield return ("paint_gem_ms_ours", ours, "ms");
        yield return ("paint_gem_ms_skia", skia, "ms");
        yield return ("paint_gem_ours_over_skia", ours / skia, "x");
        foreach (var figure in PerGame()) yield return figure;
    }

    private static IEnumerable<(string, double, string)> PerGame()
    {
        double before = 0, after = 0;
        foreach (var game in new GameModule?[] { null }.Concat(GameModule.All))
        {
            Art.ForgetAll();
            using var host = new HeadlessHost(seed: 3);
            ArcadeApp.Boot(host.Engine);
            host.Step(2);
            if (game != null)
            {
                Art.TakePending();
                MainSceneController.Instance.LoadGameScene(game.SceneName);
                host.Step(4);
            }
            var sprites = Art.TakePending();
            var name = game?.SceneName ?? "Hub";
            if (sprites.Length == 0) throw new InvalidOperationException($"{name} asked for no pictures");
            PixelBuffer.PaintFromDistance = true;
            var (coldDistance, _) = Prepare(sprites);
            PixelBuffer.PaintFromDistance = false;
            var (cold, warm) = Prepare(sprites);
            yield return ($"open_prepare_ms_cold_distance_{name}", coldDistance, "ms");
            yield return ($"open_prepare_ms_cold_{name}", cold, "ms");
            yield return ($"open_prepare_ms_warm_{name}", warm, "ms");
            var (distanceMs, distancePixels) = Paint(sprites, fromDistance: true);
            var (outlineMs, outlinePixels) = Paint(sprites, fromDistance: false);
            var (worst, mean) = Difference(distancePixels, outlinePixels);
            before += distanceMs;
            after += outlineMs;
            yield return ($"paint_ms_distance_{name}", distanceMs, "ms");
            yield return ($"paint_ms_{name}", outlineMs, "ms");
            yield return ($"paint_pictures_{name}", sprites.Length, "pictures");
            yield return ($"paint_diff_max_{name}", worst, "/255");
            yield return ($"paint_diff_mean_{name}", mean, "/255");
        }
        yield return ("paint_ms_distance_all", before, "ms");
        yield return ("paint_ms_all", after, "ms");
    }

    /// <summary>
    /// The pictures prepared as a window prepares them before a frame (all at once on every core): painted and stored
    /// in a new picture cache, then, once forgotten, read back from it.
    /// </summary>
    private static (double Cold, double Warm) Prepare(Sprite[] sprites)
    {
        var folder = Path.Combine(Path.GetTempPath(), "korel-bench-art-" + Guid.NewGuid().ToString("N"));
        var previous = Art.DiskCache;
        Art.DiskCache = new ArtDiskCache(folder);
        try
        {
            double Round()
            {
                Art.ForgetAll();
                // The same recipes asked for again: new sprites, so nothing is prepared yet.
                foreach (var s in sprites) Art.Get(s.Name, s.Width, s.Height, s.Painter!, s.PixelsPerUnit, s.Border);
                long t0 = Stopwatch.GetTimestamp();
                Art.PreparePending();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Art.TakePrepared();
                return ms;
            }
            double cold = Round();
            double warm = Round();
            return (cold, warm);
        }
        finally
        {
            Art.DiskCache = previous;
            try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    /// <summary>Paints the pictures one after another (twice, the faster run counts): the time and the pixels.</summary>
    private static (double Ms, PixelBuffer[] Pixels) Paint(Sprite[] sprites, bool fromDistance)
    {
        PixelBuffer.PaintFromDistance = fromDistance;
        try
        {
            double best = double.MaxValue;
            var pixels = new PixelBuffer[sprites.Length];
            for (int round = 0; round < 2; round++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < sprites.Length; i++)
                {
                    pixels[i] = sprites[i].Rasterize();
                    pixels[i].BleedEdges();
                }
                best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            return (best, pixels);
        }
        finally
        {
            PixelBuffer.PaintFromDistance = false;
        }
    }

    /// <summary>The largest channel difference between two paintings of the same pictures, and the mean over all channels.</summary>
    private static (double Worst, double Mean) Difference(PixelBuffer[] a, PixelBuffer[] b)
    {
        int worst = 0;
        long sum = 0, count = 0;
        for (int i = 0; i < a.Length; i++)
        {
            var (da, db) = (a[i].Data, b[i].Data);
            // Compared as seen: colours weighted by their alpha, so the colour kept under a transparent pixel does not count.
            for (int j = 0; j < da.Length; j += 4)
                for (int c = 0; c < 4; c++)
                {
                    int va = c == 3 ? da[j + 3] : da[j + c] * da[j + 3] / 255, vb = c == 3 ? db[j + 3] : db[j + c] * db[j + 3] / 255;
                    int d = Math.Abs(va - vb);
                    worst = Math.Max(worst, d);
                    sum += d;
                }
            count += da.Length;
        }
        return (worst, count == 0 ? 0 : sum / (double)count);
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

        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) builder.LineTo(points[i].X, points[i].Y);
        builder.Close();
        using var star = builder.Detach();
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
