using Korel.Platform;
using Raylib_cs;

namespace Korel.Platform.Tests.Window;

/// <summary>The window's frame loop: the picture asked for is of the last frame, and only that frame is read back.</summary>
[Trait("Category", "Window")]
public sealed class WindowHostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korel-windowhost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Theory]
    // frame limit, frames after which the loop is asked to quit, frames run, frames timed
    [InlineData(6, null, 6)]
    [InlineData(null, 3, 3)]
    public void ScreenshotIsOfTheLastFrameWhichAloneIsReadBack(int? maxFrames, int? quitAfter, int expectedFrames)
    {
        Korel.Tests.VirtualDisplay.Ensure();
        var shot = Path.Combine(_dir, "shot.png");
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 270, Height = 480, VSync = false, OpenOnAttach = false });
        using var engine = new Engine(backend, new EngineOptions { Seed = 1 });
        var timing = engine.GetSystem<FrameStatsSystem>();
        var camera = SceneObject.Create("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Color.Hex(0x102030));
        // The last frame differs from the others, so a picture of an earlier one shows.
        int frames = 0;
        var ran = WindowHost.Run(engine, backend, maxFrames, shot, () => quitAfter is { } q && frames >= q, frame =>
        {
            frames = frame + 1;
            bool last = frame + 1 == (maxFrames ?? quitAfter);
            camera.BackgroundColor = last ? Color.Hex(0xC08040) : Color.Hex(0x102030);
        });

        Assert.Equal(expectedFrames, ran);
        Assert.Equal(1, backend.FramesReadBack);
        Assert.Equal(expectedFrames, timing.Stats.Count);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((270, 480), (image.Width, image.Height));
            var c = Raylib.GetImageColor(image, 135, 240);
            Assert.Equal((0xC0, 0x80, 0x40), (c.R, c.G, c.B));
        }
        finally { Raylib.UnloadImage(image); }
    }
}
