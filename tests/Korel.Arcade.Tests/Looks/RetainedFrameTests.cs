using Korel.Platform;

namespace Korel.Arcade.Tests.Looks;

/// <summary>
/// A frame painted only where it differs from the one before looks exactly like the same frame painted whole: the
/// hub with its drifting decorations and games played by the seeded player (boards, pieces flying, cards and shades
/// fading in, dialogs popping up over a shade that stopped, the whole picture nudged by a vibration), every frame compared pixel for pixel with a full repaint of its own draws.
/// </summary>
[Trait("Category", "Window")]
public sealed class RetainedFrameTests
{
    public static TheoryData<string> Scenes => new() { "Hub", "Game7_2048", "Game6_PopStar", "Game1_Gomoku", "Game4_HeChengDaXiGua", "Game2_GongDeAdd", "Game5_Piano" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryFramePaintedInPartsMatchesItPaintedWhole(string scene)
    {
        Korel.Tests.VirtualDisplay.Ensure();
        using var log = Korel.Platform.Log.Capture();
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, VSync = false });
        var fed = new FedInputBackend(backend);
        using var engine = new Engine(fed, new EngineOptions { Seed = 11 });
        backend.KeepLastFrame = true;
        ArcadeApp.Boot(engine);
        engine.Step(HeadlessHost.FrameSeconds);
        Monkey? monkey = null;
        if (scene != "Hub")
        {
            var game = GameModule.Find(scene)!;
            MainSceneController.Instance.LoadGameScene(scene);
            for (int i = 0; i < 60 && !game.IsOpen; i++) engine.Step(HeadlessHost.FrameSeconds);
            Assert.True(game.IsOpen, $"{scene} did not open");
            monkey = new Monkey(fed, game, 5) { GameOnly = true };
        }

        long screen = 540L * 960;
        int partial = 0, changed = 0;
        PixelBuffer? before = null;
        for (int frame = 0; frame < 150; frame++)
        {
            monkey?.Next();
            engine.Step(HeadlessHost.FrameSeconds);
            var kept = backend.LastFrame()!;
            if (backend.LastPaintedPixels < screen) partial++;
            // A frame that went straight into the window is compared with the same painted there.
            var whole = backend.RepaintInFull(offscreen: !backend.LastPaintedDirect);
            var (worst, x, y) = Difference(kept, whole);
            // Draws painted into the window round a unit differently from those painted into a texture; a frame
            // made of both is held to what the direct check below allows.
            if (worst > (backend.LastPaintedMixed ? 2 : 0))
            {
                var dir = Path.Combine(Path.GetTempPath(), "korel-retained-" + scene);
                Directory.CreateDirectory(dir);
                PngFile.Write(kept, Path.Combine(dir, "kept.png"));
                PngFile.Write(whole, Path.Combine(dir, "whole.png"));
                Assert.Fail($"{scene} frame {frame}: painted in parts it differs from the whole by {worst}/255 at ({x}, {y}); both in {dir}");
            }
            if (before != null && Difference(before, kept).Worst > 0) changed++;
            before = kept;
        }
        // Painted straight into the window (as when the kept frame is off), the last frame looks the same.
        var direct = backend.RepaintInFull(offscreen: false);
        var (off, dx, dy) = Difference(before!, direct);
        Assert.True(off <= 2, $"{scene}: painted straight into the window the frame differs by {off}/255 at ({dx}, {dy})");
        // Not a still picture compared with itself: the frames moved, and most were painted in parts.
        Assert.True(changed >= 20, $"{scene}: only {changed} of 150 frames changed");
        Assert.True(partial >= 50, $"{scene}: only {partial} of 150 frames were painted in parts");
        // These plays bring up a shade over a board: the part under it was made from the kept frame, and checked above.
        if (scene is "Game7_2048" or "Game2_GongDeAdd")
            Assert.True(backend.LowerPartsFromKept > 0, $"{scene}: no lower part was made from the kept frame");
        // These bring up a card or a dialog over a shade that has stopped fading: the still part was kept, checked above.
        if (scene is "Game6_PopStar" or "Game1_Gomoku")
            Assert.True(backend.StillPartsKept > 0, $"{scene}: nothing standing still over the lower part was kept");
        Assert.Empty(log.Errors);
    }

    private static (int Worst, int X, int Y) Difference(PixelBuffer a, PixelBuffer b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int worst = 0, wx = 0, wy = 0;
        var da = a.Data;
        var db = b.Data;
        for (int i = 0; i < da.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(da[i] - db[i]), Math.Max(Math.Abs(da[i + 1] - db[i + 1]), Math.Abs(da[i + 2] - db[i + 2])));
            if (d > worst) (worst, wx, wy) = (d, i / 4 % a.Width, i / 4 / a.Width);
        }
        return (worst, wx, wy);
    }
}
