using System.Numerics;

namespace Korel.Platform;

/// <summary>One press of the pointer, from down to up, as the handlers see it. Positions in canvas units are
/// relative to the bottom-left of the 1080 x 1920 canvas; deltas are this frame's movement.</summary>
public sealed class PointerEventData
{
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 CanvasPosition { get; internal set; }
    /// <summary>Movement since the previous frame, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressCanvasPosition { get; internal set; }
    /// <summary>The raycast target hit when the press began (null when it began over nothing).</summary>
    public SceneObject? PressedTarget { get; internal set; }
    /// <summary>The raycast target under the pointer now.</summary>
    public SceneObject? CurrentTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False once the press turned into a drag: the release will not click.</summary>
    public bool EligibleForClick { get; set; } = true;
    /// <summary>A down handler clears this to get drag events from the first movement (sliders).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Wheel movement of this frame (positive away from the user), for scroll handlers.</summary>
    public float ScrollDelta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
internal interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
internal interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
internal interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
internal interface IDragHandler { void OnDrag(PointerEventData e); }
internal interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
internal interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A widget the pointer can hit (images, texts).</summary>
internal interface IRaycastTarget
{
    bool RaycastTarget { get; }
}
