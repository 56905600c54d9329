using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// No window: a fixed screen (1080 x 1920 by default, so screen pixels equal canvas units), injected input.
/// </summary>
public sealed class HeadlessBackend : IBackend, IInputFeed
{
    // Enum.GetValues builds a new array on every call; polling runs every frame.
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();
    private readonly HashSet<KeyCode> _held = new();
    private readonly List<KeyCode> _taps = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _pointerTap;
    private float _scroll;

    public HeadlessBackend(int width = 1080, int height = 1920)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public IGraphics? Graphics { get; set; } = DefaultGraphics?.Invoke();

    /// <summary>Makes the graphics every new headless backend draws into (null: none, nothing is drawn).</summary>
    public static Func<IGraphics>? DefaultGraphics { get; set; }

    public void Attach(Engine engine) { }

    public void SetPointer(Vector2 screenPosition, bool held)
    {
        _pointer = screenPosition;
        _pointerHeld = held;
    }

    public void MovePointer(Vector2 screenPosition) => _pointer = screenPosition;

    /// <summary>A press and release that both land within the next frame.</summary>
    public void QueueClick(Vector2 screenPosition)
    {
        _pointer = screenPosition;
        _pointerTap = true;
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (held) _held.Add(key); else _held.Remove(key);
    }

    /// <summary>A key press and release that both land within the next frame.</summary>
    public void QueueKeyTap(KeyCode key) => _taps.Add(key);

    public void Scroll(float delta) => _scroll += delta;

    /// <summary>Characters typed within the next frame, as a keyboard's text input delivers them.</summary>
    public void TypeText(string text) => _typed.AddRange(text);

    private readonly List<char> _typed = new();

    public void PollInput(InputState input)
    {
        input.PointerPosition = _pointer;
        input.PointerButtonHeld = _pointerHeld;
        if (_pointerTap) { input.PointerTapEdge(); _pointerTap = false; }
        foreach (var k in AllKeys)
            if (k != KeyCode.None) input.SetKey(k, _held.Contains(k));
        foreach (var k in _taps) input.PressEdge(k);
        _taps.Clear();
        foreach (var c in _typed) input.Type(c);
        _typed.Clear();
        input.ScrollDelta = _scroll;
        _scroll = 0;
    }

    public void BeginDraw() { }
    /// <summary>Frames presented so far (drawn and ended).</summary>
    public int EndDraws { get; private set; }
    public void EndDraw() => EndDraws++;
}
