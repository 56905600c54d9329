using Korel.Platform;

namespace Korel.Platform.Tests.Window;

/// <summary>
/// A window wider than 9:16 (900 x 800: the picture is 450 pixels wide, with a 225-pixel margin each side): the
/// margins carry the scene's backdrop. One window for every state (raylib is process-global).
/// </summary>
[Trait("Category", "Window")]
public sealed class MarginBackdropTests
{
    private static readonly Color Background = Color.Hex(0x203040);
    private static readonly Color Red = Color.Hex(0xE02020), Blue = Color.Hex(0x2040E0);

    // Left half red, right half blue: each margin continues the half beside it.
    private static readonly Sprite Halves = new("halves", 64, 64, pb =>
    {
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                pb.SetPixel(x, y, x < 32 ? Red : Blue);
    });

    [Fact]
    public void MarginsContinueTheBackdrop()
    {
        Korel.Tests.VirtualDisplay.Ensure();
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 900, Height = 800, VSync = false, HighDpi = false });
        using var engine = new Engine(backend, new EngineOptions { Seed = 1 });
        backend.KeepLastFrame = true;
        SceneObject.Create("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Background);
        var canvas = Canvas.Create();

        // (x, y) in window pixels from the top: far left, the left margin's inner edge, inside the picture, the right margin.
        (string, int, int)[] points = { ("left edge", 2, 400), ("left margin", 222, 100), ("picture", 300, 400), ("right margin", 880, 700) };
        string[] Frame()
        {
            for (int i = 0; i < 3; i++) engine.Step(1f / 60f);
            var frame = backend.LastFrame()!;
            Assert.Equal((900, 800), (frame.Width, frame.Height));
            return points.Select(p => $"{p.Item1}: {Hex(frame.GetPixel(p.Item2, p.Item3))}").ToArray();
        }

        // Only a camera's background: it fills the margins as it fills the picture.
        Assert.Equal(new[] { "left edge: 203040", "left margin: 203040", "picture: 203040", "right margin: 203040" }, Frame());

        // A picture covering the canvas reaches into the margins, each from its own side.
        var picture = Korel.Platform.Ui.Panel(canvas.SceneObject, "Background", Color.White, Halves);
        Assert.Equal(new[] { "left edge: E02020", "left margin: E02020", "picture: E02020", "right margin: 2040E0" }, Frame());

        // A half-transparent dim over everything dims the margins once, like the picture.
        Korel.Platform.Ui.Panel(canvas.SceneObject, "Dim", new Color(0, 0, 0, 0.5f));
        AssertNear(new[] { "left edge: 701010", "left margin: 701010", "picture: 701010", "right margin: 102070" }, Frame());

        // A picture smaller than the canvas stays inside it.
        picture.UiRect.Fill(10, 10, 10, 10);
        AssertNear(new[] { "left edge: 101820", "left margin: 101820", "picture: 701010", "right margin: 101820" }, Frame());
    }

    private static string Hex(Color c) => $"{c.R8:X2}{c.G8:X2}{c.B8:X2}";

    // Blending rounds either way by a step or two: each channel within 3 of the expectation.
    private static void AssertNear(string[] expected, string[] actual)
    {
        static int[] Channels(string line)
        {
            var hex = line[(line.LastIndexOf(' ') + 1)..];
            return Enumerable.Range(0, 3).Select(i => Convert.ToInt32(hex.Substring(i * 2, 2), 16)).ToArray();
        }
        bool near = expected.Length == actual.Length && expected.Zip(actual).All(p =>
            p.First[..p.First.LastIndexOf(' ')] == p.Second[..p.Second.LastIndexOf(' ')]
            && Channels(p.First).Zip(Channels(p.Second)).All(c => Math.Abs(c.First - c.Second) <= 3));
        Assert.True(near, $"expected {string.Join(", ", expected)}\n  actual {string.Join(", ", actual)}");
    }
}
