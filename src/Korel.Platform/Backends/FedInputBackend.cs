using System.Numerics;

namespace Korel.Platform;

/// <summary>Input set by a program instead of a player (a scripted run, a test).</summary>
public interface IInputFeed
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The pointer at a screen position (y up), held down or not, from the next frame on.</summary>
    void SetPointer(Vector2 screenPosition, bool held);

    /// <summary>A press and release that both land within the next frame.</summary>
    void QueueClick(Vector2 screenPosition);

    /// <summary>A key press and release that both land within the next frame.</summary>
    void QueueKeyTap(KeyCode key);
}

/// <summary>
/// Another backend (a real window) whose input comes from a feed: the window is drawn and presented as usual, and
/// what the feed says replaces the pointer and keys the window saw.
/// </summary>
public sealed class FedInputBackend(IBackend inner) : IBackend, IInputFeed
{
    private readonly HeadlessBackend _feed = new();

    public IBackend Inner => inner;
    public bool IsHeadless => inner.IsHeadless;
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public IGraphics? Graphics => inner.Graphics;

    public void Attach(Engine engine) => inner.Attach(engine);

    public void SetPointer(Vector2 screenPosition, bool held) => _feed.SetPointer(screenPosition, held);
    public void QueueClick(Vector2 screenPosition) => _feed.QueueClick(screenPosition);
    public void QueueKeyTap(KeyCode key) => _feed.QueueKeyTap(key);

    public void PollInput(InputState input)
    {
        // The window still reads its events (and its size); the feed then sets every pointer and key state.
        inner.PollInput(input);
        _feed.PollInput(input);
    }

    public void BeginDraw() => inner.BeginDraw();
    public void EndDraw() => inner.EndDraw();
}
