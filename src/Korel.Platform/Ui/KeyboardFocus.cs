using System.Numerics;

namespace Korel.Platform;

/// <summary>A widget that takes typing while shown: Space then types instead of clicking the focused button.</summary>
public interface ITextEntry
{
    bool TakesTyping { get; }
}

/// <summary>
/// A card that owns the keyboard while it is active (a game-over card, a shop between levels): focus stays inside
/// it, the arrow keys move it, and its <see cref="Default"/> button (or its first) is focused when it appears.
/// </summary>
public sealed class FocusScope : Component
{
    public Selectable? Default { get; set; }
}

/// <summary>
/// Keyboard focus over the clickable widgets a pointer could reach now (those a raycast at their centre finds, or
/// inside a scroll view that is not covered): Tab and Shift+Tab walk them in reading order, the arrow keys move to
/// the nearest one in that direction, Enter or Space clicks the focused one. A key the focus used is taken from
/// the frame's input, so the scene under it never sees it. While <see cref="ArrowsNavigate"/> says no (a game owns
/// the keys) and nothing is focused, arrows, Enter and Space are left to the game; Tab still reaches its buttons,
/// and Tab past the last one hands the keys back. A press of the pointer clears the focus.
/// </summary>
public sealed class KeyboardFocus : EngineSystem
{
    private readonly List<Selectable> _candidates = new();
    private double _clicksFrom;
    private bool _placePending;
    private bool _keyboardInUse;
    private Selectable? _beforeScope;
    private SceneObject? _scopeSeen;

    /// <summary>Seconds after a card takes the focus before a key clicks in it: the game's own key, still being
    /// pressed as the round ends, must not restart the round unseen.</summary>
    public const double CardGrace = 0.5;

    public override int Order => -90;

    /// <summary>The focused widget, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the arrow keys move the focus when nothing is focused yet; the program says no while a game plays.</summary>
    public Func<bool> ArrowsNavigate { get; set; } = static () => true;

    public static KeyboardFocus Current => Engine.Current.GetSystem<KeyboardFocus>();

    public void Focus(Selectable? widget)
    {
        Focused = widget;
        if (widget != null) ScrollIntoView(widget);
    }

    /// <summary>
    /// The root of what is shown over everything else (a dialog), or null: focus stays inside it, and moves into it
    /// when it appears while the keyboard is in use. The program names its topmost overlay here.
    /// </summary>
    public Func<SceneObject?> ModalRoot { get; set; } = static () => null;

    public override void BeforeUpdate()
    {
        var input = Engine.Input;
        if (input.PointerDown) { Focused = null; _keyboardInUse = false; }

        var modal = ModalRoot();
        var card = modal == null ? ActiveScope() : null;
        var scope = modal ?? card?.SceneObject;
        if (scope != _scopeSeen)
        {
            // Leaving a dialog gives the focus back to what opened it.
            if (scope == null && _beforeScope is { } back && IsReachable(back) && _keyboardInUse) Focused = back;
            else if (_scopeSeen == null) _beforeScope = Focused;
            _scopeSeen = scope;
            // End cards always take the focus (Enter plays again); a dialog takes it when the keyboard opened it,
            // unless it asks for typing: there Enter is its own confirm until Tab reaches its buttons.
            _placePending = card != null || modal != null && _keyboardInUse && !TypingShown();
        }
        if (Focused != null && (!IsReachable(Focused) || scope != null && !Focused.SceneObject.IsDescendantOf(scope))) Focused = null;
        if (_placePending && scope != null && !Tweens.IsTweening(scope.Transform))
        {
            // A card that flies in may not be reachable on its first frames: place the focus once it has landed.
            Collect(scope);
            var first = card?.Default is { } d && _candidates.Contains(d) ? d : _candidates.Count > 0 ? First() : null;
            if (first != null)
            {
                Focus(first);
                _placePending = false;
                _clicksFrom = Engine.Clock.RealTime + CardGrace;
            }
        }

        bool tab = input.GetKeyDown(KeyCode.Tab);
        int dx = input.GetKeyDown(KeyCode.RightArrow) ? 1 : input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
        int dy = input.GetKeyDown(KeyCode.UpArrow) ? 1 : input.GetKeyDown(KeyCode.DownArrow) ? -1 : 0;
        bool enter = input.GetKeyDown(KeyCode.Return);
        bool space = input.GetKeyDown(KeyCode.Space);
        if (!tab && dx == 0 && dy == 0 && !enter && !space) return;
        _keyboardInUse = true;

        bool owned = Focused != null || scope != null || ArrowsNavigate();
        if (tab)
        {
            input.Consume(KeyCode.Tab);
            Collect(scope);
            Step(input.GetKey(KeyCode.LeftShift) ? -1 : 1, wrap: owned && (scope != null || ArrowsNavigate()));
            return;
        }
        if (!owned) return;

        if (dx != 0 || dy != 0)
        {
            input.Consume(dx > 0 ? KeyCode.RightArrow : dx < 0 ? KeyCode.LeftArrow : dy > 0 ? KeyCode.UpArrow : KeyCode.DownArrow);
            Collect(scope);
            if (Focused == null) Focus(_candidates.Count > 0 ? First() : null);
            else if (Nearest(Focused, new Vector2(dx, dy)) is { } next) Focus(next);
            return;
        }

        bool typing = TypingShown();
        if (space && typing) space = false;
        if (!enter && !space) return;
        if (Focused == null)
        {
            // Enter with nothing focused is a dialog's own confirm; in a menu it shows where the focus is.
            if (space || typing || !ArrowsNavigate() && scope == null) return;
            Collect(scope);
            if (_candidates.Count == 0) return;
            input.Consume(KeyCode.Return);
            Focus(First());
            return;
        }
        input.Consume(enter ? KeyCode.Return : KeyCode.Space);
        if (Engine.Clock.RealTime >= _clicksFrom) Click(Focused);
    }

    private void Click(Selectable widget)
    {
        if (widget is not IPointerClickHandler handler) return;
        var previous = Engine.EnterScene(widget.Scene);
        try { handler.OnPointerClick(new PointerEventData { CurrentTarget = widget.SceneObject, PressedTarget = widget.SceneObject }); }
        catch (Exception e) { Engine.ReportHookException(widget, "OnPointerClick", e); }
        finally { Engine.LeaveScene(previous); }
    }

    private void Step(int direction, bool wrap)
    {
        if (_candidates.Count == 0) { Focused = null; return; }
        int i = Focused == null ? -1 : _candidates.IndexOf(Focused);
        if (i < 0) { Focus(direction > 0 ? _candidates[0] : _candidates[^1]); return; }
        int next = i + direction;
        if (next < 0 || next >= _candidates.Count)
        {
            // Past either end: in a game the keys go back to it; in a menu the walk wraps round.
            if (!wrap) { Focused = null; return; }
            next = (next + _candidates.Count) % _candidates.Count;
        }
        Focus(_candidates[next]);
    }

    private Selectable First() => _candidates[0];

    /// <summary>The nearest candidate whose centre lies within 45 degrees of the direction, by distance along it plus twice the gap across.</summary>
    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var c = CentreOf(from);
        var fr = from.UiRect.CanvasRect;
        var fromList = ListOf(from);
        Selectable? best = null;
        float bestCost = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (s == from) continue;
            // From outside a list only its visible items are in reach; inside it, the next ones scroll in.
            if (ListOf(s) is { } list && list != fromList && !list.Viewport.CanvasRect.Contains(CentreOf(s))) continue;
            var d = CentreOf(s) - c;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            // Across is the gap between the two widgets side-on, so a wide card straight below counts as in line.
            var r = s.UiRect.CanvasRect;
            float across = direction.X != 0 ? Gap(fr.YMin, fr.YMax, r.YMin, r.YMax) : Gap(fr.XMin, fr.XMax, r.XMin, r.XMax);
            if (across > along) continue;
            float cost = along + 2f * across;
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        return best;
    }

    private static Vector2 CentreOf(Selectable s) => s.UiRect.CanvasRect.Center;

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0, MathF.Max(a0 - b1, b0 - a1));

    private static ScrollView? ListOf(Selectable s) =>
        s.SceneObject.GetComponentInParent<ScrollView>() is { } v && v.SceneObject != s.SceneObject ? v : null;

    private FocusScope? ActiveScope()
    {
        FocusScope? top = null;
        int topOrder = int.MinValue;
        var comps = Engine.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not FocusScope f || !f.IsActiveAndEnabled) continue;
            int order = f.SceneObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0;
            if (order >= topOrder) { top = f; topOrder = order; }
        }
        return top;
    }

    private bool TypingShown()
    {
        var comps = Engine.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITextEntry { TakesTyping: true } && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The reachable clickable widgets (inside <paramref name="scope"/> when given), in reading order: rows from the top, left to right.</summary>
    private void Collect(SceneObject? scope)
    {
        _candidates.Clear();
        var comps = Engine.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Selectable s || s is not IPointerClickHandler || !s.IsInteractable) continue;
            if (scope != null && !s.SceneObject.IsDescendantOf(scope)) continue;
            if (IsReachable(s)) _candidates.Add(s);
        }
        _candidates.Sort(static (a, b) =>
        {
            var (ba, ia, xa) = ReadingKey(a);
            var (bb, ib, xb) = ReadingKey(b);
            if (MathF.Abs(ba - bb) > 30f) return bb.CompareTo(ba);
            if (MathF.Abs(ia - ib) > 30f) return ib.CompareTo(ia);
            return xa.CompareTo(xb);
        });
    }

    /// <summary>A list's items read as one block where the list stands, in their order in the list however it is scrolled.</summary>
    private static (float Block, float Inner, float X) ReadingKey(Selectable s)
    {
        var c = CentreOf(s);
        var scroll = s.SceneObject.GetComponentInParent<ScrollView>();
        if (scroll?.Content is not { } content || scroll.SceneObject == s.SceneObject) return (c.Y, 0, c.X);
        return (scroll.Viewport.CanvasRect.YMax, c.Y - content.CanvasRect.YMax, c.X);
    }

    private bool IsReachable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsInteractable || !s.SceneObject.IsUi) return false;
        var rect = s.UiRect.CanvasRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var scroll = s.SceneObject.GetComponentInParent<ScrollView>();
        if (scroll != null && scroll.SceneObject != s.SceneObject)
        {
            // A button scrolled out of its list is still reachable: the list itself must not be covered.
            var view = scroll.Viewport.CanvasRect;
            var probe = Hit(rect.Intersect(view) is { Width: > 0, Height: > 0 } visible ? visible.Center : view.Center);
            return probe != null && probe.IsDescendantOf(scroll.SceneObject);
        }
        var hit = Hit(rect.Center);
        return hit != null && UiEventSystem.FindHandler<IPointerClickHandler>(hit) == s.SceneObject;
    }

    private SceneObject? Hit(Vector2 canvasPoint) => UiRaycaster.Raycast(Engine, Screen.CanvasToScreen(canvasPoint));

    private static void ScrollIntoView(Selectable s)
    {
        var scroll = s.SceneObject.GetComponentInParent<ScrollView>();
        if (scroll == null || scroll.SceneObject == s.SceneObject) return;
        var rect = s.UiRect.CanvasRect;
        var view = scroll.Viewport.CanvasRect;
        const float margin = 20f;
        // Offsets grow as the content moves up, which brings lower items into view.
        if (rect.YMin < view.YMin + margin) scroll.ScrollOffset += view.YMin + margin - rect.YMin;
        else if (rect.YMax > view.YMax - margin) scroll.ScrollOffset -= rect.YMax - (view.YMax - margin);
    }

    public override void SceneUnloaded(Scene scene)
    {
        if (Focused != null && Focused.Scene == scene) Focused = null;
        _scopeSeen = null;
    }

    public override void DrawOverlay(IGraphics g)
    {
        if (Focused is not { } f || f.IsDestroyed || !f.IsActiveAndEnabled) return;
        var r = f.UiRect.CanvasRect;
        var a = Screen.CanvasToScreen(new Vector2(r.XMin, r.YMin)) + Screen.DrawOffset;
        var b = Screen.CanvasToScreen(new Vector2(r.XMax, r.YMax)) + Screen.DrawOffset;
        float s = Screen.CanvasScale;
        g.SetSpace(Matrix3x2.Identity);
        // A dark ring outside a light one: visible on pale cards and on dark backdrops alike.
        Ring(g, a, b, 10f * s, MathF.Max(2f, 8f * s), RingDark);
        Ring(g, a, b, 4f * s, MathF.Max(2f, 6f * s), RingLight);
    }

    public static readonly Color RingDark = new(0.06f, 0.09f, 0.25f);
    public static readonly Color RingLight = new(1f, 0.86f, 0.2f);

    private static void Ring(IGraphics g, Vector2 min, Vector2 max, float grow, float width, Color color)
    {
        var lo = min - new Vector2(grow);
        var hi = max + new Vector2(grow);
        g.DrawSprite(null, Matrix3x2.Identity, new Rect(lo.X, lo.Y, hi.X - lo.X, width), color);
        g.DrawSprite(null, Matrix3x2.Identity, new Rect(lo.X, hi.Y - width, hi.X - lo.X, width), color);
        g.DrawSprite(null, Matrix3x2.Identity, new Rect(lo.X, lo.Y, width, hi.Y - lo.Y), color);
        g.DrawSprite(null, Matrix3x2.Identity, new Rect(hi.X - width, lo.Y, width, hi.Y - lo.Y), color);
    }
}
