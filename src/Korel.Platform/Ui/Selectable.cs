using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Shared by widgets that react to the pointer: the interactable flag (also cleared by an enclosing
/// <see cref="OpacityGroup"/>), state tints on a target graphic, press and release events.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetSet;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>The graphic tinted by state; the Image (or other graphic) on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _targetGraphic : GetComponent<Image>() ?? GetComponent<Graphic>();
        set { _targetGraphic = value; _targetSet = true; ApplyTint(); }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised when the pointer goes down on the widget while it is interactable.</summary>
    public UiEvent OnDown { get; } = new();
    /// <summary>Raised when a press that began on the widget ends (wherever the pointer is).</summary>
    public UiEvent OnUp { get; } = new();

    public bool IsPressed { get; private set; }

    /// <summary>Interactable and not held off by an opacity group.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && OpacityGroup.AllowsInteraction(SceneObject);

    public override void OnEnable() => ApplyTint();

    public override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    public override void Update() => ApplyTint();

    protected void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null || g.IsDestroyed) return;
        g.Tint = !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        ApplyTint();
        PressStarted();
        OnDown.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        ApplyTint();
        PressEnded();
        OnUp.Invoke();
    }

    protected virtual void PressStarted() { }
    protected virtual void PressEnded() { }

    protected static Vector2 Clamp01(Vector2 v) => Vector2.Clamp(v, Vector2.Zero, Vector2.One);
}
