using Raylib_cs;

namespace Korel.Platform;

/// <summary>The window's frame loop: steps the engine with the real frame time until the window closes.</summary>
public static class WindowHost
{
    /// <summary>
    /// Runs until the window is closed, <paramref name="maxFrames"/> frames have run or
    /// <paramref name="quitRequested"/> says so; then saves the last frame to <paramref name="screenshotPath"/>
    /// if one is given. <paramref name="beforeFrame"/> gets the number of the frame about to run;
    /// <paramref name="fixedStep"/> steps every frame by that many seconds instead of the real frame time (a
    /// scripted run then plays the same in every run). Returns the number of frames run.
    /// </summary>
    public static int Run(Engine engine, RaylibBackend backend, int? maxFrames = null, string? screenshotPath = null,
        Func<bool>? quitRequested = null, Action<int>? beforeFrame = null, float? fixedStep = null)
    {
        backend.Open();
        engine.TextMeasurer = backend.TextMeasurer!;
        int frames = 0;
        while (!backend.CloseRequested && (maxFrames is not { } max || frames < max) && !(quitRequested?.Invoke() ?? false))
        {
            // Reading a frame back stalls the GPU: only the last one is kept for the picture.
            if (screenshotPath != null && frames + 1 == maxFrames) backend.KeepLastFrame = true;
            beforeFrame?.Invoke(frames);
            // raylib's frame time is that of the previous frame; the first frame gets a nominal one.
            float dt = fixedStep ?? (frames == 0 ? 1f / 60f : Raylib.GetFrameTime());
            engine.Step(dt);
            frames++;
        }
        engine.FindSystem<FrameStatsSystem>()?.Stats.EndRun();
        if (screenshotPath == null) return frames;
        // Stopped before a known last frame (closed, asked to quit), or the last frame was not shown (a scene was
        // loading): the picture is of the next frame shown.
        backend.KeepLastFrame = true;
        for (int extra = 0; !backend.HasLastFrame && extra < 10; extra++) engine.Step(fixedStep ?? 1f / 60f);
        backend.SaveScreenshot(screenshotPath);
        return frames;
    }
}
