using System.Numerics;

namespace Korel.Platform;

/// <summary>A click target: pointer down and up on the same button while it is interactable raise <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private Vector2 _scaleBeforePress;
    private bool _scaled;

    public UiEvent OnClick { get; } = new();

    /// <summary>Scale applied while pressed; 1 turns the feedback off.</summary>
    public float PressScale { get; set; } = 0.95f;

    /// <summary>Clicks it as the pointer would (a key that stands for it); nothing while it is not interactable.</summary>
    public void Click() => OnPointerClick(new PointerEventData { CurrentTarget = SceneObject, PressedTarget = SceneObject });

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    protected override void PressStarted()
    {
        if (PressScale == 1f) return;
        _scaleBeforePress = Transform.LocalScale;
        Transform.LocalScale = _scaleBeforePress * PressScale;
        _scaled = true;
    }

    protected override void PressEnded()
    {
        if (!_scaled) return;
        _scaled = false;
        // Leave the scale alone if something else (a tween) changed it meanwhile.
        if (Vector2.DistanceSquared(Transform.LocalScale, _scaleBeforePress * PressScale) < 1e-8f)
            Transform.LocalScale = _scaleBeforePress;
    }

    public override void OnDisable()
    {
        if (_scaled) PressEnded();
        base.OnDisable();
    }
}
