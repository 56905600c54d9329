using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// A vertical scroll view. <see cref="Content"/> is a child of the viewport (which should carry a
/// <see cref="RectMask"/>); dragging or the wheel moves it, clamped so its top never drops below the viewport's
/// top and its bottom never rises above the viewport's bottom. A drag that starts on a button inside scrolls
/// instead of clicking. Positions are kept in unscaled time so a paused game can still scroll.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    private float _velocity;

    public UiRect? Content { get; set; }

    /// <summary>The rectangle the content scrolls in: the content's parent.</summary>
    public UiRect Viewport => Content?.Parent as UiRect ?? UiRect;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelSensitivity { get; set; } = 80f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the fling speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Velocity => _velocity;

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float ScrollableHeight
    {
        get
        {
            if (Content == null) return 0;
            return MathF.Max(0, Content.Size.Y * Content.LocalScale.Y - Viewport.LocalRect.Height);
        }
    }

    /// <summary>Distance from the content's top to the viewport's top; 0 shows the top of the content.</summary>
    public float ScrollOffset
    {
        get
        {
            if (Content == null) return 0;
            float contentTop = Content.LocalPosition.Y + Content.LocalRect.YMax * Content.LocalScale.Y;
            return contentTop - Viewport.LocalRect.YMax;
        }
        set
        {
            if (Content == null) return;
            float target = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, ScrollableHeight);
            float delta = target - ScrollOffset;
            if (MathF.Abs(delta) < 1e-4f) return;
            Content.AnchoredPosition += new Vector2(0, delta);
            OnValueChanged.Invoke(VerticalNormalizedPosition);
        }
    }

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float h = ScrollableHeight;
            return h <= 0 ? 1f : Math.Clamp(1f - ScrollOffset / h, 0f, 1f);
        }
        set
        {
            _velocity = 0;
            ScrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * ScrollableHeight;
        }
    }

    public void StopMovement() => _velocity = 0;

    private float CanvasToViewport(float canvasDy)
    {
        float s = Viewport.LossyScale.Y;
        return MathF.Abs(s) < 1e-6f ? canvasDy : canvasDy / s;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        float before = ScrollOffset;
        ScrollOffset = before + CanvasToViewport(e.Delta.Y);
        float dt = Engine.Current.Clock.UnscaledDeltaTime;
        if (dt > 0) _velocity = 0.5f * _velocity + 0.5f * (ScrollOffset - before) / dt;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        if (!Inertia) _velocity = 0;
    }

    public void OnScroll(PointerEventData e)
    {
        _velocity = 0;
        ScrollOffset -= e.ScrollDelta * WheelSensitivity;
    }

    public override void OnDisable()
    {
        _dragging = false;
        _velocity = 0;
    }

    public override void Update()
    {
        if (Content == null) return;
        float offset = ScrollOffset, max = ScrollableHeight;
        if (offset < 0 || offset > max) ScrollOffset = offset;
        if (_dragging || _velocity == 0) return;
        float dt = Engine.Current.Clock.UnscaledDeltaTime;
        float next = ScrollOffset + _velocity * dt;
        ScrollOffset = next;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(_velocity) < 5f || next <= 0 || next >= max) _velocity = 0;
    }
}
