using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Window;

/// <summary>
/// A line with a shadow and an outline, kept as one picture, looks like its layers drawn one by one, right way up;
/// faded, it fades as a whole; turned, it is drawn as layers.
/// </summary>
[Trait("Category", "Window")]
public sealed class DecoratedTextTests
{
    private static readonly Color Background = Color.Hex(0x2A6040);

    [Fact]
    public void KeptLineLooksLikeItsLayersAndFadesAsAWhole()
    {
        using var window = new Window();
        var (backend, engine, canvas) = (window.Backend, window.Engine, window.Canvas);
        // Asymmetric marks (a shadow down-right, a top-heavy 7, a hook) tell an upside-down or mirrored picture.
        var text = Korel.Platform.Ui.Text(canvas.SceneObject, "Line", "功德 +7¿", 110, Color.Hex(0xFFD24A))
            .Placed(Anchors.Center, new Vector2(3.3f, 40.6f), new Vector2(900, 150));
        text.OutlineColor = Color.Hex(0x5A2A10);
        text.OutlineWidth = 4;
        text.ShadowColor = new Color(0, 0, 0, 0.5f);
        text.ShadowOffset = new Vector2(7, -7);

        var kept = Frames(engine, 3);
        Assert.True(backend.DecoratedLinesKept > 0, "the line was not kept as a picture");
        // The picture is put at the whole pixel nearest its place: moved onto that pixel (half a window pixel is a
        // canvas unit here, y up), the line's layers land exactly where the picture does.
        var corner = backend.LastDecoratedCorner;
        var nudge = new Vector2(MathF.Round(corner.X) - corner.X, -(MathF.Round(corner.Y) - corner.Y)) * 2;
        text.UiRect.AnchoredPosition += nudge;
        kept = Frames(engine, 2);
        backend.KeepDecoratedText = false;
        long keptSoFar = backend.DecoratedLinesKept;
        var layers = Frames(engine, 2);
        Assert.Equal(keptSoFar, backend.DecoratedLinesKept);

        int ink = 0, worst = 0, wx = 0, wy = 0;
        for (int y = 0; y < kept.Height; y++)
            for (int x = 0; x < kept.Width; x++)
            {
                if (Diff(layers.GetPixel(x, y), Background) > 24) ink++;
                int d = Diff(kept.GetPixel(x, y), layers.GetPixel(x, y));
                if (d > worst) (worst, wx, wy) = (d, x, y);
            }
        Assert.True(ink > 3000, $"only {ink} pixels of text: the line did not draw");
        Assert.True(worst <= 3, $"the kept line differs from its layers by {worst}/255 at ({wx}, {wy})");

        // Half faded: every pixel halfway between the line at full strength and the background.
        backend.KeepDecoratedText = true;
        text.Color = text.Color with { A = 0.5f };
        keptSoFar = backend.DecoratedLinesKept;
        var faded = Frames(engine, 2);
        Assert.True(backend.DecoratedLinesKept > keptSoFar, "the faded line was not drawn from the kept picture");
        int fadeWorst = 0, fx = 0, fy = 0;
        for (int y = 0; y < faded.Height; y++)
            for (int x = 0; x < faded.Width; x++)
            {
                var full = kept.GetPixel(x, y);
                var half = new Color((full.R + Background.R) / 2, (full.G + Background.G) / 2, (full.B + Background.B) / 2);
                int d = Diff(faded.GetPixel(x, y), half);
                if (d > fadeWorst) (fadeWorst, fx, fy) = (d, x, y);
            }
        Assert.True(fadeWorst <= 2, $"faded, the line is {fadeWorst}/255 off halfway at ({fx}, {fy})");

        // The same line in another label, aligned left lower down, is the same picture drawn where that label puts it:
        // its ink lands where its layers' does, to the pixel.
        text.Color = text.Color with { A = 1 };
        var other = Korel.Platform.Ui.Text(canvas.SceneObject, "Other", "功德 +7¿", 110, Color.Hex(0xFFD24A), Alignment.Left)
            .Placed(Anchors.Center, new Vector2(-60.7f, -500.2f), new Vector2(900, 150));
        other.OutlineColor = text.OutlineColor;
        other.OutlineWidth = text.OutlineWidth;
        other.ShadowColor = text.ShadowColor;
        other.ShadowOffset = text.ShadowOffset;
        var both = Frames(engine, 3);
        backend.KeepDecoratedText = false;
        var bothLayers = Frames(engine, 2);
        backend.KeepDecoratedText = true;
        Assert.Equal(InkBox(bothLayers, 600), InkBox(both, 600), new BoxWithin(1));

        // Turned, it is drawn as its layers.
        SceneObject.Destroy(other.SceneObject);
        text.UiRect.LocalRotation = 12;
        keptSoFar = backend.DecoratedLinesKept;
        Frames(engine, 3);
        Assert.Equal(keptSoFar, backend.DecoratedLinesKept);
    }

    [Fact]
    public void MoreLinesThanThePageHoldsStillShowEveryOne()
    {
        using var window = new Window();
        var (backend, engine, canvas) = (window.Backend, window.Engine, window.Canvas);
        // About eighteen of these lines fit the page: twenty-four fill it every time it is emptied.
        backend.UseTextPage(512, 256);
        for (int i = 0; i < 24; i++)
        {
            var line = Korel.Platform.Ui.Text(canvas.SceneObject, "Line" + i, $"第{i + 1}行 +{i * 7}", 56, Color.Hex(0xFFD24A))
                .Placed(Anchors.Center, new Vector2(i % 2 == 0 ? -250 : 250, 880 - i / 2 * 150), new Vector2(500, 100));
            line.OutlineColor = Color.Hex(0x5A2A10);
            line.ShadowColor = new Color(0, 0, 0, 0.5f);
        }

        backend.KeepDecoratedText = false;
        var layers = Frames(engine, 2);
        backend.KeepDecoratedText = true;
        long emptied = backend.DecoratedPagesEmptied, kept = backend.DecoratedLinesKept;
        // Lines kept, the page full, emptied, kept again: every frame of the cycle shows every line where it was.
        for (int frame = 0; frame < 8; frame++)
        {
            var shown = Frames(engine, 1);
            var (worst, x, y) = WorstNearby(shown, layers);
            // Half a pixel moves a thin stroke of small text a long way; a missing or wrong line is off by about 210.
            Assert.True(worst <= 110, $"frame {frame}: {worst}/255 off the lines' layers at ({x}, {y})");
        }
        Assert.True(backend.DecoratedLinesKept > kept, "no line was kept");
        Assert.True(backend.DecoratedPagesEmptied > emptied, "the page never filled");
    }

    // The largest difference between a pixel and the closest of the other frame's pixels a pixel away at most: lines
    // kept as pictures sit at whole pixels, their layers where the layout puts them.
    private static (int Worst, int X, int Y) WorstNearby(PixelBuffer a, PixelBuffer b)
    {
        int worst = 0, wx = 0, wy = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                int best = int.MaxValue;
                for (int dy = -1; dy <= 1 && best > 0; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (x + dx >= 0 && y + dy >= 0 && x + dx < a.Width && y + dy < a.Height)
                            best = Math.Min(best, Diff(a.GetPixel(x, y), b.GetPixel(x + dx, y + dy)));
                if (best > worst) (worst, wx, wy) = (best, x, y);
            }
        return (worst, wx, wy);
    }

    // A window of its own with a camera over the background and a canvas; raylib has one window a process at a time.
    private sealed class Window : IDisposable
    {
        public readonly RaylibBackend Backend;
        public readonly Engine Engine;
        public readonly Canvas Canvas;

        public Window()
        {
            Korel.Tests.VirtualDisplay.Ensure();
            Backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, VSync = false, HighDpi = false });
            Engine = new Engine(Backend, new EngineOptions { Seed = 1 });
            Backend.KeepLastFrame = true;
            SceneObject.Create("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Background);
            Canvas = Canvas.Create();
        }

        public void Dispose()
        {
            Engine.Dispose();
            Backend.Dispose();
        }
    }

    // The box (left, top, right, bottom) of the pixels below row fromY that differ clearly from the background.
    private static (int, int, int, int) InkBox(PixelBuffer frame, int fromY)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = fromY; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
                if (Diff(frame.GetPixel(x, y), Background) > 24)
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        Assert.True(x1 >= 0, "no ink below the first line");
        return (x0, y0, x1, y1);
    }

    private sealed class BoxWithin(int pixels) : IEqualityComparer<(int, int, int, int)>
    {
        public bool Equals((int, int, int, int) a, (int, int, int, int) b) =>
            Math.Abs(a.Item1 - b.Item1) <= pixels && Math.Abs(a.Item2 - b.Item2) <= pixels &&
            Math.Abs(a.Item3 - b.Item3) <= pixels && Math.Abs(a.Item4 - b.Item4) <= pixels;

        public int GetHashCode((int, int, int, int) box) => 0;
    }

    private static int Diff(Color a, Color b) =>
        Math.Max(Math.Abs(a.R8 - b.R8), Math.Max(Math.Abs(a.G8 - b.G8), Math.Abs(a.B8 - b.B8)));

    private static PixelBuffer Frames(Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.Step(1f / 60f);
        var frame = ((RaylibBackend)engine.Backend).LastFrame();
        Assert.NotNull(frame);
        return frame!;
    }
}
