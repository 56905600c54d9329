using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Window;

/// <summary>
/// The first frame's pictures and characters placed in the atlas before the window opens (as the program does while
/// the driver starts) draw as they do when the first frame loads them itself.
/// </summary>
[Trait("Category", "Window")]
public sealed class FirstFrameAheadTests
{
    private static readonly Color Background = Color.Hex(0x202020);
    private static readonly Color Left = Color.Hex(0xE02020), Right = Color.Hex(0x2040E0);

    [Fact]
    public void PicturesAndCharactersPlacedBeforeTheWindowOpensShowOnTheFirstFrame()
    {
        Korel.Tests.VirtualDisplay.Ensure();
        // Characters no other test shows, so none of them is loaded already.
        const string text = "麒麟貔貅鸾凤";
        foreach (var rune in text.EnumerateRunes()) Assert.False(FontGlyphs.Contains(rune.Value), $"'{rune}' was shown before this test");

        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, VSync = false, OpenOnAttach = false });
        using var engine = new Engine(backend, new EngineOptions { Seed = 1 });
        backend.KeepLastFrame = true;
        SceneObject.Create("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Background);
        var canvas = Canvas.Create();
        var halves = Art.Get("first-frame-halves", 64, 64, pb =>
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
        // As a text widget measures its text while its screen is built.
        engine.TextMeasurer.Measure(text, 96);

        backend.PrepareFirstFrame();
        Assert.False(backend.IsOpen);
        Assert.Equal(1, backend.FontAtlases);

        backend.Open();
        engine.Step(1f / 60f);
        var ahead = backend.LastFrame()!;
        Color At(float canvasX, float canvasY)
        {
            var s = Screen.CanvasToScreen(new Vector2(canvasX, canvasY));
            return ahead.GetPixel((int)s.X, ahead.Height - 1 - (int)s.Y);
        }
        foreach (var (x, expected) in new[] { (540 - 64f, Left), (540 + 64f, Right), (540 + 200f, Background) })
        {
            var c = At(x, 1400);
            Assert.True(Math.Abs(c.R8 - expected.R8) + Math.Abs(c.G8 - expected.G8) + Math.Abs(c.B8 - expected.B8) <= 12,
                $"at canvas x {x}: {c} where {expected} was painted");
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
