/*
 * Draws one scene in a real raylib window and checks the pixels it reads back. The test builds
 * world shapes, canvas widgets, a clip and a line of text, steps the engine, then samples points
 * whose colour follows from each object's place and size. At and AtWorld turn canvas and world
 * positions into frame pixels, AssertColor compares colours, and AssertGlyphs checks a line of
 * text cell by cell. A second round adds new characters and a shrunken picture to the same window,
 * so it builds on the state the first round left.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Window;

/// <summary>
/// Draws a real frame through raylib and reads it back. raylib is process-global, so every check shares one
/// window in one test. Without a DISPLAY it starts its own virtual one.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowDrawingTests
{
    /// <summary>
    /// Limits its children to its own canvas rectangle, which is asked of UiRect on each access
    /// rather than stored. It draws nothing itself.
    /// </summary>
    private sealed class ClipArea : Component, IUiClip
    {
        public Rect ClipCanvasRect => UiRect.CanvasRect;
    }

    /// <summary>
    /// The five test colours differ pairwise by at least 160 of 255 in some channel, far beyond
    /// AssertColor's tolerance of about 20, so one cannot pass for another.
    /// </summary>
    private static readonly Color Background = Color.Hex(0x202020);
    private static readonly Color Red = Color.Hex(0xE02020), Green = Color.Hex(0x20C040), Blue = Color.Hex(0x2040E0), Yellow = Color.Hex(0xF0D020);

    // Quadrants of the picture as painted (row 0 at the top): top-left red, top-right green, bottom-left blue, bottom-right yellow.
    private static readonly Sprite Quadrants = new("quadrants", 64, 64, pb =>
    {
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                pb.SetPixel(x, y, y < 32 ? (x < 32 ? Red : Green) : (x < 32 ? Blue : Yellow));
    });

    /// <summary>
    /// Places an empty widget by its centre, in canvas units with y upwards. The rotation is in
    /// degrees, counter-clockwise; callers add the component that draws.
    /// </summary>
    private static SceneObject Widget(Canvas canvas, Vector2 canvasCenter, Vector2 size, float rotation = 0)
    {
        var o = SceneObject.CreateUi("w", canvas.SceneObject);
        o.UiRect.Place(Vector2.Zero, canvasCenter, size);
        o.UiRect.LocalRotation = rotation;
        return o;
    }

    [Fact]
    public void FrameShowsPicturesWorldShapesClipsAndChineseText()
    {
        Korel.Tests.VirtualDisplay.Ensure();
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, VSync = false });
        using var engine = new Engine(backend, new EngineOptions { Seed = 1 });
        backend.KeepLastFrame = true;
        // The text measurements at the end mean something only if the engine is not using the
        // approximate measurer.
        Assert.IsNotType<ApproximateTextMeasurer>(engine.TextMeasurer);

        SceneObject.Create("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Background);
        var circle = SceneObject.Create("circle");
        circle.Transform.Position = new Vector2(-1.5f, -1.8f);
        circle.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.Circle; s.Color = Green; });
        var box = SceneObject.Create("box");
        box.Transform.Position = new Vector2(1.5f, -1.8f);
        box.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(1.2f, 0.8f); s.Color = Yellow; });
        var flipped = SceneObject.Create("flipped");
        flipped.Transform.Position = new Vector2(0, -0.5f);
        flipped.AddComponent<SpriteRenderer>(s => { s.Sprite = Quadrants; s.Size = Vector2.One; s.FlipX = true; });

        var canvas = Canvas.Create();
        Widget(canvas, new Vector2(270, 1500), new Vector2(200, 200)).AddComponent<Picture>(p => p.Sprite = Art.Circle(Red));
        Widget(canvas, new Vector2(540, 1200), new Vector2(200, 200)).AddComponent<Picture>(p => p.Sprite = Quadrants);
        Widget(canvas, new Vector2(840, 1200), new Vector2(200, 200), rotation: 90).AddComponent<Picture>(p => p.Sprite = Quadrants);
        Widget(canvas, new Vector2(540, 300), new Vector2(800, 240))
            .AddComponent<Picture>(p => { p.Sprite = Art.RoundedPanel(Color.White, radius: 40); p.Tint = Blue; p.Sliced = true; });
        var clip = Widget(canvas, new Vector2(840, 1500), new Vector2(100, 100));
        clip.AddComponent<ClipArea>();
        // Negative insets grow the child 100 units past the clip on each side: it spans x 690 to
        // 990 while the clip spans 790 to 890. The sample at x 910 below is thus inside the child
        // but outside the clip.
        var inside = SceneObject.CreateUi("inside", clip);
        inside.UiRect.Fill(-100, -100, -100, -100);
        inside.AddComponent<Picture>(p => p.Tint = Green);
        const string title = "开始游戏";
        // Place takes the centre, so a 400 x 120 box centred on (500, 1740) has its top-left at
        // (300, 1800), the corner handed to AssertGlyphs.
        Widget(canvas, new Vector2(300 + 200, 1800 - 60), new Vector2(400, 120)).AddComponent<TextLabel>(l => { l.Text = title; l.FontSize = 96; });

        for (int i = 0; i < 4; i++) engine.Step(1f / 60f);
        var frame = backend.LastFrame();
        Assert.NotNull(frame);
        Assert.Equal((540, 960), (frame!.Width, frame.Height));
        // Screen y grows upwards but frame rows count from the top, so the row is flipped: screen
        // y 0 is row 959 of 960. The function captures the variable frame, so once frame is
        // reassigned below it samples the new picture.
        Color At(float canvasX, float canvasY)
        {
            var s = Screen.CanvasToScreen(new Vector2(canvasX, canvasY));
            return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
        }
        Color AtWorld(Vector2 world)
        {
            var s = Camera.Main!.WorldToScreen(world);
            return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
        }

        AssertColor(Red, At(270, 1500), "picture centre");
        // About 134 units from the centre: past the circle's edge, yet still inside the widget's
        // 200-unit square.
        AssertColor(Background, At(270 + 95, 1500 + 95), "outside the round picture");
        AssertColor(Green, AtWorld(new Vector2(-1.5f, -1.8f)), "world circle");
        AssertColor(Background, AtWorld(new Vector2(-1.5f + 0.45f, -1.8f + 0.45f)), "outside the world circle");
        AssertColor(Yellow, AtWorld(new Vector2(1.5f + 0.5f, -1.8f + 0.3f)), "world rounded rectangle near its corner");
        // Only 0.01 inside both sides of the 1.2 x 0.8 box, so the background shows here only if
        // the corner is rounded.
        AssertColor(Background, AtWorld(new Vector2(1.5f + 0.59f, -1.8f + 0.39f)), "rounded-off corner");

        // Orientation: upright, turned a quarter counter-clockwise, and mirrored left to right in the world.
        AssertColor(Red, At(540 - 50, 1200 + 50), "upright top-left");
        AssertColor(Yellow, At(540 + 50, 1200 - 50), "upright bottom-right");
        // A quarter turn takes an offset (x, y) to (-y, x): red's (-50, 50) lands at (-50, -50),
        // and green's (50, 50) at (-50, 50).
        AssertColor(Red, At(840 - 50, 1200 - 50), "turned: top-left goes to bottom-left");
        AssertColor(Green, At(840 - 50, 1200 + 50), "turned: top-right goes to top-left");
        AssertColor(Green, AtWorld(new Vector2(-0.25f, -0.25f)), "mirrored: top-right shows at top-left");
        AssertColor(Blue, AtWorld(new Vector2(0.25f, -0.75f)), "mirrored: bottom-left shows at bottom-right");

        // Nine-slice: the corner keeps its round shape on a wide panel, the middle is filled.
        AssertColor(Blue, At(540, 300), "panel middle");
        AssertColor(Blue, At(540 - 390, 300), "panel left edge middle");
        // One unit inside the panel's left and top sides, where a square corner would show blue.
        AssertColor(Background, At(540 - 399, 300 + 119), "panel corner rounded");

        AssertColor(Green, At(840, 1500), "inside clip");
        AssertColor(Background, At(840 + 70, 1500), "child cut off by its clip");

        AssertGlyphs(frame, title, 96, new Vector2(300, 1800));

        // Characters first shown after the opening frame still draw (from a later atlas), and a picture drawn far
        // smaller than it was painted keeps its colours (from its smaller levels).
        const string later = "再来一局";
        // Read before the new text exists; the same count is required after it has been drawn.
        int atlases = backend.FontAtlases;
        // The box starts at (300, 1070) and is 320 wide, four cells of 80.
        Widget(canvas, new Vector2(300 + 160, 1070 - 48), new Vector2(320, 96)).AddComponent<TextLabel>(l => { l.Text = later; l.FontSize = 80; });
        Widget(canvas, new Vector2(150, 1000), new Vector2(40, 40)).AddComponent<Picture>(p => p.Sprite = Quadrants);
        for (int i = 0; i < 2; i++) engine.Step(1f / 60f);
        frame = backend.LastFrame()!;
        AssertGlyphs(frame, later, 80, new Vector2(300, 1070));
        // Loading the new characters must leave the ones already on screen intact.
        AssertGlyphs(frame, title, 96, new Vector2(300, 1800));
        AssertColor(Red, At(150 - 10, 1000 + 10), "small picture top-left");
        AssertColor(Yellow, At(150 + 10, 1000 - 10), "small picture bottom-right");
        Assert.Equal(atlases, backend.FontAtlases);

        var path = Path.Combine(Path.GetTempPath(), $"korel-window-{Environment.ProcessId}.png");
        Assert.True(backend.SaveScreenshot(path));
        var bytes = File.ReadAllBytes(path);
        // Deleted before the PNG signature is checked, so a wrong signature leaves no file behind.
        File.Delete(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);

        var measured = engine.TextMeasurer.Measure(title, 50);
        // Four full-width characters at size 50 should take about 50 each: 200 in all, accepted
        // from 180 to 220.
        Assert.InRange(measured.X, 4 * 50 * 0.9f, 4 * 50 * 1.1f);
        // A measurer giving every letter the same width would make these two equal and fail.
        Assert.True(engine.TextMeasurer.Measure("il", 50).X < engine.TextMeasurer.Measure("WM", 50).X);
    }

    // The text's cells must each hold ink, and differ from one another: a missing glyph draws nothing or the same box.
    private static void AssertGlyphs(PixelBuffer frame, string text, float fontSize, Vector2 canvasTopLeft)
    {
        var topLeft = Screen.CanvasToScreen(canvasTopLeft);
        // A cell is one font size wide, and lineTop turns the upward screen y into a row from the
        // top. At a scale of 0.5, size 96 gives cells 48 pixels wide and 57 rows (57.6 cut down).
        float scale = Screen.CanvasScale, cell = fontSize * scale, lineTop = frame.Height - topLeft.Y;
        int rows = (int)(fontSize * 1.2f * scale);
        var cells = new List<bool[]>();
        // One cell per char, which suits only texts whose characters take a single UTF-16 unit and
        // advance by one font size.
        for (int k = 0; k < text.Length; k++)
        {
            var ink = new bool[(int)cell * rows];
            int count = 0;
            for (int y = 0; y < rows; y++)
                for (int x = 0; x < (int)cell; x++)
                {
                    var c = frame.GetPixel((int)(topLeft.X + k * cell) + x, (int)lineTop + y);
                    // White sums to 3 and the 0x202020 background to about 0.38, so 1.5 counts
                    // pixels that text covers by roughly half or more.
                    if (c.R + c.G + c.B > 1.5f) { ink[y * (int)cell + x] = true; count++; }
                }
            float fraction = count / (float)ink.Length;
            // Under 4% the cell is as good as empty; over 60% it is closer to a solid block than
            // to a character.
            Assert.True(fraction is > 0.04f and < 0.6f, $"glyph {k} of '{text}' covers {fraction:P0} of its cell");
            cells.Add(ink);
        }
        for (int a = 0; a < cells.Count; a++)
            for (int b = a + 1; b < cells.Count; b++)
            {
                // All cells have the same size, so they compare pixel by pixel. Two copies of one
                // placeholder box would hardly differ and stay under the 5% floor.
                int diff = cells[a].Zip(cells[b]).Count(p => p.First != p.Second);
                Assert.True(diff > cells[a].Length * 0.05f, $"glyphs {a} and {b} look the same");
            }
    }

    private static void AssertColor(Color expected, Color actual, string where)
    {
        // The channel that is furthest off decides, and 0.08 is about 20 of 255. Alpha is not
        // compared.
        float d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d < 0.08f, $"{where}: expected {expected.R8:X2}{expected.G8:X2}{expected.B8:X2}, found {actual.R8:X2}{actual.G8:X2}{actual.B8:X2}");
    }
}
