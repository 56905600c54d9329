using Raylib_cs;

namespace Korel.Platform;

/// <summary>The window's frame loop: steps the engine with the real frame time until the window closes.</summary>
public static class WindowHost
{
    /// <summary>
    /// Runs until the window is closed, <paramref name="maxFrames"/> frames have run or
    /// <paramref name="quitRequested"/> says so; then saves the last frame to <paramref name="screenshotPath"/>
    /// if one is given. Returns the number of frames run.
    /// </summary>
    public static int Run(Engine engine, RaylibBackend backend, int? maxFrames = null, string? screenshotPath = null,
        Func<bool>? quitRequested = null)
    {
        backend.Open();
        engine.TextMeasurer = backend.TextMeasurer!;
        if (screenshotPath != null) backend.KeepLastFrame = true;
        int frames = 0;
        while (!backend.CloseRequested && (maxFrames is not { } max || frames < max) && !(quitRequested?.Invoke() ?? false))
        {
            // raylib's frame time is that of the previous frame; the first frame gets a nominal one.
            float dt = frames == 0 ? 1f / 60f : Raylib.GetFrameTime();
            engine.Step(dt);
            frames++;
        }
        if (screenshotPath != null) backend.SaveScreenshot(screenshotPath);
        return frames;
    }
}
