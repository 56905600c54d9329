using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Drives an engine without a window at a fixed 1/60 s per frame, with injected pointer and key input.
/// Screen coordinates are pixels with y up; with the default screen they equal canvas units.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }

    public HeadlessHost(int seed = 1, IPreferenceStore? preferences = null, int width = 1080, int height = 1920)
    {
        Backend = new HeadlessBackend(width, height);
        Engine = new Engine(Backend, new EngineOptions { Seed = seed, Preferences = preferences });
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameSeconds);
    }

    /// <summary>Steps until at least <paramref name="seconds"/> of real frame time passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f)));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Press on one frame, release on the next (a tap), at a screen point.</summary>
    public void Tap(Vector2 screen)
    {
        Backend.SetPointer(screen, true);
        Step();
        Backend.SetPointer(screen, false);
        Step();
    }

    /// <summary>Taps the centre of a widget.</summary>
    public void Tap(SceneObject widget) => Tap(Screen.CanvasToScreen(widget.UiRect.CanvasRect.Center));

    public void PointerDown(Vector2 screen)
    {
        Backend.SetPointer(screen, true);
        Step();
    }

    public void PointerMove(Vector2 screen, int frames = 1)
    {
        Backend.MovePointer(screen);
        Step(frames);
    }

    public void PointerUp()
    {
        Backend.SetPointer(Engine.Input.PointerPosition, false);
        Step();
    }

    /// <summary>Drags from one point to another over <paramref name="seconds"/>, then releases.</summary>
    public void Swipe(Vector2 from, Vector2 to, float seconds = 0.1f)
    {
        PointerDown(from);
        int frames = Math.Max(1, (int)MathF.Round(seconds / FrameSeconds));
        for (int i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, i / (float)frames));
        Backend.SetPointer(to, false);
        Step();
    }

    /// <summary>Holds a key for one frame, then releases it on the next.</summary>
    public void PressKey(KeyCode key)
    {
        Backend.SetKey(key, true);
        Step();
        Backend.SetKey(key, false);
        Step();
    }

    public void HoldKey(KeyCode key, bool held) => Backend.SetKey(key, held);

    /// <summary>Types <paramref name="text"/> within one frame.</summary>
    public void TypeText(string text)
    {
        Backend.QueueText(text);
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
