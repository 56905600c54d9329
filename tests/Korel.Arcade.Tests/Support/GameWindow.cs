using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests;

/// <summary>
/// The program in a real 540x960 window, booted with a captured log and one game launched through the hub.
/// Starts a virtual display when there is none.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public CaptureSink Log { get; }
    public RaylibBackend Backend { get; }
    public Engine Engine { get; }

    public GameWindow(string sceneName)
    {
        Korel.Tests.VirtualDisplay.Ensure();
        Log = Korel.Platform.Log.Capture();
        Backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, VSync = false });
        Engine = new Engine(Backend, new EngineOptions { Seed = 5 });
        Backend.KeepLastFrame = true;
        ArcadeApp.Boot(Engine);
        Engine.Step(1f / 60f);
        MainSceneController.Instance.LoadGameScene(sceneName);
    }

    public void Step(int frames = 1)
    {
        for (int frame = 0; frame < frames; frame++) Engine.Step(1f / 60f);
    }

    /// <summary>Runs <paramref name="frames"/> without drawing them (play that prepares what a drawn frame checks).</summary>
    public void Play(int frames)
    {
        Engine.Drawing = false;
        try { Step(frames); }
        finally { Engine.Drawing = true; }
    }

    /// <summary>The last painted frame, also saved to the file named by <paramref name="screenshotVariable"/> (plus <paramref name="suffix"/>) when that is set.</summary>
    public PixelBuffer Shot(string screenshotVariable, string suffix = "")
    {
        var frame = Backend.LastFrame() ?? throw new InvalidOperationException("no frame was kept");
        if (Environment.GetEnvironmentVariable(screenshotVariable) is { Length: > 0 } path) Backend.SaveScreenshot(path + suffix);
        return frame;
    }

    /// <summary>The colour of <paramref name="frame"/> at a point in canvas units.</summary>
    public static Color PixelAtCanvas(PixelBuffer frame, Vector2 canvas)
    {
        var s = Screen.CanvasToScreen(canvas);
        return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Backend.Dispose();
        Log.Dispose();
    }
}
