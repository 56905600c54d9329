namespace Korel.Platform;

/// <summary>What the engine needs from a host: the screen size, input, and drawing when there is a window.</summary>
public interface IBackend
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Null when nothing is drawn (headless).</summary>
    IGraphics? Graphics { get; }

    void Attach(Engine engine);

    /// <summary>Writes this frame's raw pointer, keys and scroll into <paramref name="input"/>.</summary>
    void PollInput(InputState input);

    void BeginDraw();
    void EndDraw();
}
