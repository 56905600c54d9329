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
    private sealed class Label : Component, IUiDrawable
    {
        public string Text = "";
        public float FontSize = 40;
        public void DrawUi(IGraphics g, float alpha)
        {
            var r = UiRect.LocalRect;
            g.DrawText(Text, UiRect.WorldMatrix, new Vector2(r.XMin, r.YMax), FontSize, Color.White.WithAlpha(alpha));
        }
    }

    private static readonly Color Background = Color.Hex(0x202020);

    // Rare characters no other test shows, several lines of them so a late load needs more than one row of glyphs,
    // at sizes that sample the sheet's top levels and its smaller ones.
    public static TheoryData<int, int, string[]> Cases => new()
    {
        { 540, 960, ["鬣蜥鳟鲈貘", "犰狳鸬鹚鼹", "鼩鼱鲶鳊鲻", "鳜鳡鲥鳕鲑 3.25x"] },
        { 360, 1000, ["饕餮魑魅魍", "魉夔犼狴犴", "蝤蛴螓蛾蟪", "蛄蜉蝣蟋蟀: 8"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CharactersFirstShownLaterMatchThemShownAtStartUp(int width, int height, string[] lines)
    {
        Korel.Tests.VirtualDisplay.Ensure();
        foreach (var line in lines)
            foreach (var rune in line.EnumerateRunes())
                Assert.False(rune.Value >= 127 && FontGlyphs.Contains(rune.Value), $"'{rune}' was shown before this test");

        // Late: the opening frames show only a title; the lines come afterwards, the first two measured by the
        // frame before (as a text widget does), the others met for the first time while drawing.
        PixelBuffer late;
        using (var window = new Window(width, height))
        {
            window.Show("开始", 96, 1800);
            window.Frames(3);
            FontGlyphs.Require(lines[0]);
            FontGlyphs.Require(lines[1]);
            for (int i = 0; i < lines.Length; i++) window.Show(lines[i], i % 2 == 0 ? 80 : 44, 1500 - i * 160);
            late = window.Frames(1);
        }

        // Start-up: the same labels are there from the first frame.
        PixelBuffer early;
        using (var window = new Window(width, height))
        {
            window.Show("开始", 96, 1800);
            for (int i = 0; i < lines.Length; i++) window.Show(lines[i], i % 2 == 0 ? 80 : 44, 1500 - i * 160);
            early = window.Frames(1);
        }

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
        Assert.True(ink > width * height / 100, $"only {ink} bright pixels: the text did not draw");
        Assert.True(worst <= 4, $"late text differs from start-up text by {worst}/255 at ({wx}, {wy})");
    }

    private sealed class Window : IDisposable
    {
        private readonly RaylibBackend _backend;
        private readonly Engine _engine;
        private readonly Canvas _canvas;

        public Window(int width, int height)
        {
            _backend = new RaylibBackend(new RaylibWindowOptions { Width = width, Height = height, VSync = false, MinWidth = 100, MinHeight = 100 });
            _engine = new Engine(_backend, new EngineOptions { Seed = 1 });
            _backend.KeepLastFrame = true;
            SceneObject.Create("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Background);
            _canvas = Canvas.Create();
        }

        public void Show(string text, float fontSize, float canvasTop)
        {
            var o = SceneObject.CreateUi("label", _canvas.SceneObject);
            o.UiRect.Place(Vector2.Zero, new Vector2(540, canvasTop - fontSize * 0.6f), new Vector2(1000, fontSize * 1.2f));
            o.AddComponent<Label>(l => { l.Text = text; l.FontSize = fontSize; });
        }

        public PixelBuffer Frames(int count)
        {
            for (int i = 0; i < count; i++) _engine.Step(1f / 60f);
            var frame = _backend.LastFrame();
            Assert.NotNull(frame);
            return frame!;
        }

        public void Dispose()
        {
            _engine.Dispose();
            _backend.Dispose();
        }
    }
}
