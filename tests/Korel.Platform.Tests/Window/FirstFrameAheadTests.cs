using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Window;

/// <summary>
/// The first frame's pictures and characters placed in the atlas before the window opens, and its texture made while
/// the window waits (as the program does while the driver starts and the screen is built), draw as they do when the
/// first frame loads them itself: whether the screen's pictures fill the atlas's first page or not.
/// </summary>
[Trait("Category", "Window")]
public sealed class FirstFrameAheadTests
{
    private static readonly Color Background = Color.Hex(0x202020);
    private static readonly Color Left = Color.Hex(0xE02020), Right = Color.Hex(0x2040E0);

    [Theory]
    [InlineData("麒麟貔貅", 0)]
    [InlineData("鸾凤鹓鹐", 40)]
    public void PicturesAndCharactersPlacedBeforeTheWindowOpensShowOnTheFirstFrame(string text, int fillers)
    {
        Korel.Tests.VirtualDisplay.Ensure();
        // Characters no other test shows, so none of them is loaded already.
        foreach (var rune in text.EnumerateRunes()) Assert.False(FontGlyphs.Contains(rune.Value), $"'{rune}' was shown before this test");

        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, VSync = false, OpenOnAttach = false });
        using var engine = new Engine(backend, new EngineOptions { Seed = 1 });
        backend.KeepLastFrame = true;
        SceneObject.Create("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Background);
        var canvas = Canvas.Create();
        var halves = Art.Get("first-frame-halves:" + fillers, 64, 64, pb =>
        {
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++) pb.SetPixel(x, y, x < 32 ? Left : Right);
        });
        var picture = SceneObject.CreateUi("picture", canvas.SceneObject);
        picture.UiRect.Place(Vector2.Zero, new Vector2(540, 1400), new Vector2(256, 256));
        picture.AddComponent<Picture>(p => p.Sprite = halves);
        var label = SceneObject.CreateUi("label", canvas.SceneObject);
        label.UiRect.Place(Vector2.Zero, new Vector2(540, 900), new Vector2(1000, 120));
        label.AddComponent<TextLabel>(l => { l.Text = text; l.FontSize = 96; });
        // Pictures of 256 x 256 enough to grow the first page to its full height; the last one is shown.
        Sprite? last = null;
        for (int i = 0; i < fillers; i++)
        {
            var fill = Color.Bytes((byte)(0x10 + 4 * i), 0xA0, 0x40);
            last = Art.Get($"first-frame-filler:{i}", 256, 256, pb => pb.Clear(fill));
        }
        if (last != null)
        {
            var shown = SceneObject.CreateUi("filler", canvas.SceneObject);
            shown.UiRect.Place(Vector2.Zero, new Vector2(540, 300), new Vector2(128, 128));
            shown.AddComponent<Picture>(p => p.Sprite = last);
        }
        // As a text widget measures its text while its screen is built.
        engine.TextMeasurer.Measure(text, 96);

        backend.PrepareFirstFrame();
        Assert.False(backend.IsOpen);
        Assert.Equal(1, backend.FontAtlases);

        backend.Open();
        backend.MakeTexturesAhead();
        engine.Step(1f / 60f);
        var ahead = backend.LastFrame()!;
        Color At(float canvasX, float canvasY)
        {
            var s = Screen.CanvasToScreen(new Vector2(canvasX, canvasY));
            return ahead.GetPixel((int)s.X, ahead.Height - 1 - (int)s.Y);
        }
        var expectations = new List<(float X, float Y, Color Colour)> { (540 - 64, 1400, Left), (540 + 64, 1400, Right), (540 + 200, 1400, Background) };
        if (fillers > 0) expectations.Add((540, 300, Color.Bytes((byte)(0x10 + 4 * (fillers - 1)), 0xA0, 0x40)));
        foreach (var (x, y, expected) in expectations)
        {
            var c = At(x, y);
            Assert.True(Math.Abs(c.R8 - expected.R8) + Math.Abs(c.G8 - expected.G8) + Math.Abs(c.B8 - expected.B8) <= 12,
                $"at canvas ({x}, {y}): {c} where {expected} was painted");
        }

        // The same characters loaded by the frame itself, as without the work ahead.
        backend.ReloadFont();
        engine.Step(1f / 60f);
        var loaded = backend.LastFrame()!;
        int ink = 0, worst = 0;
        for (int y = 0; y < ahead.Height; y++)
            for (int x = 0; x < ahead.Width; x++)
            {
                var a = ahead.GetPixel(x, y);
                var b = loaded.GetPixel(x, y);
                if (a.R > 0.5f && a.G > 0.5f && a.B > 0.5f) ink++;
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R8 - b.R8), Math.Max(Math.Abs(a.G8 - b.G8), Math.Abs(a.B8 - b.B8))));
            }
        Assert.True(ink > 2000, $"only {ink} white pixels: the text did not draw on the first frame");
        Assert.True(worst <= 4, $"the first frame differs by {worst}/255 from one that loaded its characters itself");
    }
}
