using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Window;

/// <summary>
/// Characters a text first needs after the opening frame draw exactly as they do when the opening frame already
/// had them: the same pixels everywhere in the window, nothing blank, no stray marks.
/// </summary>
[Trait("Category", "Window")]
public sealed class LateGlyphTests
{
    private static readonly Color Background = Color.Hex(0x202020);

    // Rare characters no other test shows, several lines of them so a late load needs more than one row of glyphs,
    // at sizes that sample the sheet's top levels and its smaller ones, in two window sizes.
    private static readonly (int Width, int Height, string[] Lines)[] Cases =
    [
        (540, 960, ["鬣蜥鳟鲈貘", "犰狳鸬鹚鼹", "鼩鼱鲶鳊鲻", "鳜鳡鲥鳕鲑 3.25x"]),
        (360, 1000, ["饕餮魑魅魍", "魉夔犼狴犴", "蝤蛴螓蛾蟪", "蛄蜉蝣蟋蟀: 8"]),
    ];

    [Fact]
    public void CharactersFirstShownLaterMatchThemShownAtStartUp()
    {
        Korel.Tests.VirtualDisplay.Ensure();
        foreach (var (_, _, lines) in Cases)
            foreach (var line in lines)
                foreach (var rune in line.EnumerateRunes())
                    Assert.False(rune.Value >= 127 && FontGlyphs.Contains(rune.Value), $"'{rune}' was shown before this test");

        // One window for every case: raylib opens one per process, and opening it again is not reliable.
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, VSync = false, MinWidth = 100, MinHeight = 100 });
        using var engine = new Engine(backend, new EngineOptions { Seed = 1 });
        backend.KeepLastFrame = true;
        SceneObject.Create("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Background);
        var canvas = Canvas.Create();
        Show(canvas, "开始", 96, 1800);
        Frames(engine, 3);

        foreach (var (width, height, lines) in Cases)
        {
            Raylib_cs.Raylib.SetWindowSize(width, height);
            var frame = Frames(engine, 2);
            Assert.Equal((width, height), (frame.Width, frame.Height));

            // Late: the lines come after the opening frames, the first two measured the frame before (as a text
            // widget does), the others met for the first time while drawing.
            FontGlyphs.Require(lines[0]);
            FontGlyphs.Require(lines[1]);
            var labels = new List<SceneObject>();
            for (int i = 0; i < lines.Length; i++) labels.Add(Show(canvas, lines[i], i % 2 == 0 ? 80 : 44, 1500 - i * 160));
            var late = Frames(engine, 1);

            // Start-up: every glyph dropped, so the next frame loads them all at once as the first frame does.
            backend.ReloadFont();
            var early = Frames(engine, 1);

            int ink = 0, worst = 0, wx = 0, wy = 0;
            for (int y = 0; y < early.Height; y++)
                for (int x = 0; x < early.Width; x++)
                {
                    var a = early.GetPixel(x, y);
                    var b = late.GetPixel(x, y);
                    if (a.R > 0.5f) ink++;
                    int d = Math.Max(Math.Abs(a.R8 - b.R8), Math.Max(Math.Abs(a.G8 - b.G8), Math.Abs(a.B8 - b.B8)));
                    if (d > worst) (worst, wx, wy) = (d, x, y);
                }
            // Enough bright pixels for the text to be there at all (a blank window would match itself).
            Assert.True(ink > width * height / 100, $"{width}x{height}: only {ink} bright pixels, the text did not draw");
            Assert.True(worst <= 4, $"{width}x{height}: late text differs from start-up text by {worst}/255 at ({wx}, {wy})");
            foreach (var l in labels) SceneObject.Destroy(l);
        }
    }

    private static SceneObject Show(Canvas canvas, string text, float fontSize, float canvasTop)
    {
        var o = SceneObject.CreateUi("label", canvas.SceneObject);
        o.UiRect.Place(Vector2.Zero, new Vector2(540, canvasTop - fontSize * 0.6f), new Vector2(1000, fontSize * 1.2f));
        o.AddComponent<TextLabel>(l => { l.Text = text; l.FontSize = fontSize; });
        return o;
    }

    private static PixelBuffer Frames(Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.Step(1f / 60f);
        var frame = ((RaylibBackend)engine.Backend).LastFrame();
        Assert.NotNull(frame);
        return frame!;
    }
}
