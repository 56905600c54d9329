using System.Numerics;

namespace Korel.Platform;

/// <summary>Anchor points of a parent rectangle (fractions, y up).</summary>
public static class Anchors
{
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
}

/// <summary>
/// Small builders for scene content. Each creates one widget object under a parent and returns its main
/// component; <see cref="UiPlacement"/> positions the result in the same expression.
/// </summary>
public static class Ui
{
    /// <summary>An empty widget (a container) filling its parent.</summary>
    public static SceneObject Node(SceneObject parent, string name)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.UiRect.Fill();
        return o;
    }

    /// <summary>A full-size image behind its siblings' content: a solid colour, or a sliced sprite when given.</summary>
    public static Image Panel(SceneObject parent, string name, Color color, Sprite? sprite = null)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.UiRect.Fill();
        return AddImage(o, sprite, color);
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite, Color color,
        Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.UiRect.Place(anchor, position, size);
        return AddImage(o, sprite, color);
    }

    /// <summary>A text filling its parent (place it with <see cref="UiPlacement.Placed{T}"/>).</summary>
    public static Text Text(SceneObject parent, string name, string text, float size, Color color,
        Alignment alignment = Alignment.Center)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.UiRect.Fill();
        return o.AddComponent<Text>(t =>
        {
            t.Content = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
        });
    }

    /// <summary>A button with an image and, when <paramref name="label"/> is given, a centred label child named "Text".</summary>
    public static Button Button(SceneObject parent, string name, Sprite? sprite, Color color, string? label,
        Action? onClick = null, float labelSize = 44, Color? labelColor = null)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.UiRect.SizeDelta = new Vector2(320, 120);
        AddImage(o, sprite, color);
        var b = o.AddComponent<Button>();
        if (label != null) Text(o, "Text", label, labelSize, labelColor ?? Palette.TextOnPrimary);
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>An on/off switch: a background image and a "Checkmark" image shown while on.</summary>
    public static Toggle Toggle(SceneObject parent, string name, bool isOn, Color background, Color check,
        Action<bool>? onChanged = null, Sprite? sprite = null, Sprite? checkSprite = null)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.UiRect.SizeDelta = new Vector2(120, 120);
        o.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = background; });
        var mark = SceneObject.CreateUi("Checkmark", o);
        mark.UiRect.Fill(16, 16, 16, 16);
        mark.AddComponent<Image>(i => { i.Sprite = checkSprite; i.Color = check; i.RaycastTarget = false; });
        var t = o.AddComponent<Toggle>();
        t.Checkmark = mark;
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) t.OnValueChanged.AddListener(onChanged);
        return t;
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, float value,
        Color background, Color fill, Color? handle = null, Vector2? size = null)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.UiRect.SizeDelta = size ?? new Vector2(600, 60);
        var bg = Panel(o, "Background", background);
        bg.RaycastTarget = true;
        var fillArea = Node(o, "Fill Area");
        var fillObj = SceneObject.CreateUi("Fill", fillArea);
        fillObj.UiRect.AnchorMin = Vector2.Zero;
        fillObj.UiRect.AnchorMax = new Vector2(0, 1);
        fillObj.UiRect.SizeDelta = Vector2.Zero;
        fillObj.UiRect.Pivot = new Vector2(0, 0.5f);
        fillObj.AddComponent<Image>(i => { i.Color = fill; i.RaycastTarget = false; });
        UiRect? handleRect = null;
        if (handle is { } hc)
        {
            var area = Node(o, "Handle Slide Area");
            var h = SceneObject.CreateUi("Handle", area);
            float hs = o.UiRect.SizeDelta.Y * 1.4f;
            h.UiRect.AnchorMin = new Vector2(0, 0.5f);
            h.UiRect.AnchorMax = new Vector2(0, 0.5f);
            h.UiRect.SizeDelta = new Vector2(hs, hs);
            h.AddComponent<Image>(i => i.Color = hc);
            handleRect = h.UiRect;
        }
        var s = o.AddComponent<Slider>(sl =>
        {
            sl.TargetGraphic = handleRect?.SceneObject.GetComponent<Image>() ?? bg;
        });
        s.FillRect = fillObj.UiRect;
        s.HandleRect = handleRect;
        s.Min = min;
        s.Max = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// A vertical scroll view filling its parent: a raycast-catching background, a clipping "Viewport" and a
    /// "Content" pinned to the top that stacks its children and grows with them.
    /// </summary>
    public static ScrollView ScrollView(SceneObject parent, string name, float spacing = 0, Padding padding = default,
        Color? background = null)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.UiRect.Fill();
        o.AddComponent<Image>(i => i.Color = background ?? Color.Clear);
        var viewport = Node(o, "Viewport");
        viewport.AddComponent<RectMask>();
        var content = SceneObject.CreateUi("Content", viewport);
        var r = content.UiRect;
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
        content.AddComponent<VerticalLayout>(l =>
        {
            l.Spacing = spacing;
            l.Padding = padding;
            l.ChildAlignment = Alignment.Top;
            l.ControlChildWidth = true;
        });
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return o.AddComponent<ScrollView>(s => s.Content = r);
    }

    /// <summary>An image of a colour or sprite; a sprite with a nine-slice border is drawn sliced.</summary>
    private static Image AddImage(SceneObject o, Sprite? sprite, Color color) =>
        o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            if (sprite != null && sprite.Border != default) i.Type = ImageType.Sliced;
        });
}

/// <summary>Positioning in the same expression that builds a widget: <c>Ui.Text(...).Placed(Anchors.Top, pos, size)</c>.</summary>
public static class UiPlacement
{
    public static T Placed<T>(this T c, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : Component
    {
        c.UiRect.Place(anchor, position, size, pivot);
        return c;
    }

    public static T Filled<T>(this T c, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component
    {
        c.UiRect.Fill(left, bottom, right, top);
        return c;
    }

    public static T Sized<T>(this T c, float width, float height) where T : Component
    {
        c.UiRect.SizeDelta = new Vector2(width, height);
        return c;
    }
}
