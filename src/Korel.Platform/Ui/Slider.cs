using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// A horizontal bar from <see cref="Min"/> (left) to <see cref="Max"/> (right). The fill rectangle stretches from
/// the left of its parent to the value, the handle sits at the value; pressing or dragging sets the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min, _max = 1f, _value;
    private UiRect? _fillRect, _handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool WholeNumbers { get; set; }

    public float Min { get => _min; set { _min = value; SetValueInternal(_value, true); } }
    public float Max { get => _max; set { _max = value; SetValueInternal(_value, true); } }

    public float Value
    {
        get => _value;
        set => SetValueInternal(value, true);
    }

    public void SetValueWithoutNotify(float value) => SetValueInternal(value, false);

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public UiRect? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public UiRect? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void SetValueInternal(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (_fillRect != null)
        {
            _fillRect.AnchorMin = new Vector2(0, _fillRect.AnchorMin.Y);
            _fillRect.AnchorMax = new Vector2(t, _fillRect.AnchorMax.Y);
        }
        if (_handleRect != null)
        {
            _handleRect.AnchorMin = new Vector2(t, _handleRect.AnchorMin.Y);
            _handleRect.AnchorMax = new Vector2(t, _handleRect.AnchorMax.Y);
        }
    }

    /// <summary>The rectangle the value spans: the handle's parent, else the fill's parent, else the slider.</summary>
    private UiRect Track =>
        (_handleRect?.Parent as UiRect) ?? (_fillRect?.Parent as UiRect) ?? UiRect;

    private void SetFromPointer(PointerEventData e)
    {
        var track = Track;
        var local = track.InverseTransformPoint(e.CanvasPosition);
        var r = track.LocalRect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        e.UseDragThreshold = false;
        SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromPointer(e);
    }
}
