using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// This frame's input. A backend writes the raw pointer and keys in <see cref="IBackend.PollInput"/>;
/// edges (down/up this frame), touch 0 and the axes are derived here. Positions are screen pixels, y up.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _prevHeld = new();
    private readonly HashSet<KeyCode> _pressedThisFrame = new();
    private readonly List<char> _typed = new();
    private readonly HashSet<KeyCode> _consumed = new();
    private bool _pointerHeld, _prevPointerHeld;
    private Vector2 _prevPointer;
    private bool _pressEdge, _releaseEdge;
    private float _horizontal;

    // Raw state written by the backend.
    public Vector2 PointerPosition { get; set; }
    public bool PointerButtonHeld { get; set; }
    public float ScrollDelta { get; set; }

    // Derived each frame.
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public IReadOnlyList<char> TypedChars => _typed;

    /// <summary>Marks keys held now; keys not set since the last poll are released.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if (held)
        {
            if (_held.Add(key)) _pressedThisFrame.Add(key);
        }
        else _held.Remove(key);
    }

    /// <summary>A press that started and ended between two polls still counts as a press this frame.</summary>
    public void PressEdge(KeyCode key) => _pressedThisFrame.Add(key);

    /// <summary>A click that started and ended between two polls still counts as down then up.</summary>
    public void PointerTapEdge() { _pressEdge = true; _releaseEdge = true; }

    public void Type(char c) => _typed.Add(c);

    /// <summary>Takes a key's press from this frame: whoever reads after sees it neither pressed nor held.</summary>
    public void Consume(KeyCode k)
    {
        _pressedThisFrame.Remove(k);
        _consumed.Add(k);
    }

    public bool GetKey(KeyCode k) => _held.Contains(k) && !_consumed.Contains(k);
    public bool GetKeyDown(KeyCode k) => _pressedThisFrame.Contains(k);

    /// <summary>A key or the pointer went down this frame.</summary>
    public bool AnyKeyDown => _pressedThisFrame.Count > 0 || PointerDown;
    public bool GetKeyUp(KeyCode k) => _prevHeld.Contains(k) && !_held.Contains(k);

    internal void BeginPoll()
    {
        _prevHeld.Clear();
        foreach (var k in _held) _prevHeld.Add(k);
        _pressedThisFrame.Clear();
        _consumed.RemoveWhere(k => !_held.Contains(k));
        _typed.Clear();
        _prevPointerHeld = _pointerHeld;
        _prevPointer = PointerPosition;
        ScrollDelta = 0;
        _pressEdge = _releaseEdge = false;
    }

    internal void EndPoll()
    {
        _pointerHeld = PointerButtonHeld;
        PointerDown = (_pointerHeld && !_prevPointerHeld) || _pressEdge;
        PointerUp = (!_pointerHeld && _prevPointerHeld) || _releaseEdge;
        PointerDelta = PointerPosition - _prevPointer;

        float raw = RawHorizontal;
        float dt = Engine.HasCurrent ? Engine.Current.Clock.UnscaledDeltaTime : 1f / 60f;
        if (dt <= 0) dt = 1f / 60f;
        // Smoothed like a joystick: 3 units per second toward the target, snapping back through zero.
        if (raw != 0 && MathF.Sign(raw) != MathF.Sign(_horizontal) && _horizontal != 0) _horizontal = 0;
        float step = 3f * dt;
        if (_horizontal < raw) _horizontal = MathF.Min(raw, _horizontal + step);
        else if (_horizontal > raw) _horizontal = MathF.Max(raw, _horizontal - step);
    }

    private float RawHorizontal =>
        (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f);

    private float RawVertical =>
        (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f);

    /// <summary>"Horizontal", "Vertical" (smoothed keys), "Mouse X", "Mouse Y" (pointer movement), "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => RawVertical,
        "Mouse X" => PointerDelta.X * 0.1f,
        "Mouse Y" => PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => ScrollDelta * 0.1f,
        _ => 0f,
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawHorizontal,
        "Vertical" => RawVertical,
        _ => GetAxis(name),
    };

    /// <summary>The mouse is touch 0: there is one touch while the button is held, and on the frame it is released.</summary>
    public int TouchCount => _pointerHeld || PointerUp ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        TouchPhase phase = PointerDown ? TouchPhase.Began
            : PointerUp ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, PointerDown ? Vector2.Zero : PointerDelta, phase);
    }
}

/// <summary>Static view of the running engine's input, as the running code may see it (see <see cref="IInputMask"/>).</summary>
public static class Input
{
    private static InputState S => Engine.Current.VisibleInput;

    public static Vector2 MousePosition => S.PointerPosition;
    public static float MouseScrollDelta => S.ScrollDelta;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerButtonHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool AnyKeyDown => S.AnyKeyDown;
}
