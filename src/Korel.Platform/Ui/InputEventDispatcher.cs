namespace Korel.Platform;

/// <summary>
/// Routes the pointer to widgets. Any number may exist (one per scene, usually); only the first enabled and active
/// one in scene load order delivers events, and with none nothing is delivered.
/// </summary>
public sealed class InputEventDispatcher : Component
{
    /// <summary>Canvas units a press must move before it becomes a drag (and no longer clicks).</summary>
    public float DragThreshold { get; set; } = 10f;

    internal int Sequence;

    public override void OnEnable()
    {
        Engine.Current.GetSystem<UiEventSystem>().Register(this);
        Engine.Current.GetSystem<KeyboardFocus>();
    }

    public override void OnDisable() => Engine.Current.FindSystem<UiEventSystem>()?.Unregister(this);
}

/// <summary>
/// Delivers pointer down, up, click, drag and wheel events before the components' Update. Each event goes to the
/// nearest object, from the hit target up through its ancestors, that has an enabled handler for it; a click
/// goes there only when the release lands on the same click handler as the press and the press never became a drag.
/// </summary>
internal sealed class UiEventSystem : EngineSystem
{
    private readonly List<InputEventDispatcher> _dispatchers = new();
    private int _sequence;
    private PointerEventData? _press;
    private SceneObject? _downTarget, _clickTarget, _dragTarget;

    public override int Order => -100;

    /// <summary>The dispatcher in charge this frame.</summary>
    public InputEventDispatcher? Current
    {
        get
        {
            InputEventDispatcher? best = null;
            foreach (var d in _dispatchers)
            {
                if (!d.IsActiveAndEnabled) continue;
                if (best == null || d.Scene.LoadIndex < best.Scene.LoadIndex ||
                    d.Scene.LoadIndex == best.Scene.LoadIndex && d.Sequence < best.Sequence) best = d;
            }
            return best;
        }
    }

    /// <summary>The press in progress, if any.</summary>
    public PointerEventData? ActivePress => _press;

    internal void Register(InputEventDispatcher d)
    {
        if (_dispatchers.Contains(d)) return;
        d.Sequence = _sequence++;
        _dispatchers.Add(d);
    }

    internal void Unregister(InputEventDispatcher d) => _dispatchers.Remove(d);

    public override void BeforeUpdate()
    {
        var dispatcher = Current;
        var input = Engine.Input;
        var screen = input.PointerPosition;
        var canvas = Screen.ScreenToCanvas(screen);
        if (dispatcher == null)
        {
            // The dispatcher went away mid-press: end the press without a click so nothing stays held.
            if (_press != null)
            {
                _press.EligibleForClick = false;
                Release(screen, canvas);
            }
            return;
        }
        float scale = Screen.CanvasScale;
        var delta = scale > 0 ? input.PointerDelta / scale : input.PointerDelta;

        if (input.ScrollDelta != 0) Scroll(screen, canvas, input.ScrollDelta);

        // A release and a new press between two polls: finish the old press first.
        bool releaseFirst = input.PointerUp && input.PointerDown && input.PointerButtonHeld;
        if (releaseFirst) Release(screen, canvas);
        if (input.PointerDown) Press(screen, canvas);
        if (_press != null && !input.PointerDown) Move(dispatcher, screen, canvas, delta);
        if (input.PointerUp && !releaseFirst) Release(screen, canvas);
    }

    private void Scroll(System.Numerics.Vector2 screen, System.Numerics.Vector2 canvas, float amount)
    {
        var hit = UiRaycaster.Raycast(Engine, screen);
        var target = FindHandler<IScrollHandler>(hit);
        if (target == null) return;
        var data = new PointerEventData { ScreenPosition = screen, CanvasPosition = canvas, CurrentTarget = hit, ScrollDelta = amount };
        Send<IScrollHandler>(target, h => h.OnScroll(data));
    }

    private void Press(System.Numerics.Vector2 screen, System.Numerics.Vector2 canvas)
    {
        var hit = UiRaycaster.Raycast(Engine, screen);
        _press = new PointerEventData
        {
            ScreenPosition = screen, CanvasPosition = canvas, PressCanvasPosition = canvas,
            PressedTarget = hit, CurrentTarget = hit,
        };
        _downTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        var data = _press;
        if (_downTarget != null) Send<IPointerDownHandler>(_downTarget, h => h.OnPointerDown(data));
    }

    private void Move(InputEventDispatcher dispatcher, System.Numerics.Vector2 screen, System.Numerics.Vector2 canvas, System.Numerics.Vector2 delta)
    {
        var data = _press!;
        data.ScreenPosition = screen;
        data.CanvasPosition = canvas;
        data.Delta = delta;
        if (_dragTarget == null || !_dragTarget.ActiveInHierarchy) return;
        if (!data.Dragging)
        {
            float moved = System.Numerics.Vector2.Distance(canvas, data.PressCanvasPosition);
            if (data.UseDragThreshold && moved <= dispatcher.DragThreshold) return;
            if (moved == 0) return;
            data.Dragging = true;
            data.EligibleForClick = false;
            Send<IBeginDragHandler>(_dragTarget, h => h.OnBeginDrag(data));
        }
        if (delta != System.Numerics.Vector2.Zero) Send<IDragHandler>(_dragTarget, h => h.OnDrag(data));
    }

    private void Release(System.Numerics.Vector2 screen, System.Numerics.Vector2 canvas)
    {
        var data = _press;
        if (data == null) return;
        _press = null;
        data.ScreenPosition = screen;
        data.CanvasPosition = canvas;
        if (_downTarget != null) Send<IPointerUpHandler>(_downTarget, h => h.OnPointerUp(data));
        if (data.EligibleForClick && _clickTarget != null)
        {
            var hit = UiRaycaster.Raycast(Engine, screen);
            data.CurrentTarget = hit;
            if (FindHandler<IPointerClickHandler>(hit) == _clickTarget)
                Send<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(data));
        }
        if (data.Dragging && _dragTarget != null) Send<IEndDragHandler>(_dragTarget, h => h.OnEndDrag(data));
        _downTarget = _clickTarget = _dragTarget = null;
    }

    /// <summary>The hit object or its nearest ancestor with an enabled, active handler of type <typeparamref name="T"/>.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed) return;
        var comps = target.Components.ToArray();
        foreach (var c in comps)
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            var previous = Engine.EnterScene(c.Scene);
            try { call(h); }
            catch (Exception e) { Engine.ReportHookException(c, typeof(T).Name, e); }
            finally { Engine.LeaveScene(previous); }
        }
    }

    public override void SceneUnloaded(Scene scene)
    {
        _dispatchers.RemoveAll(d => d.Scene == scene);
    }
}
