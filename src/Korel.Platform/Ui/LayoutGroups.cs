using System.Numerics;

namespace Korel.Platform;

/// <summary>Inner margins of a layout, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Shared settings of the row, column and grid layouts.</summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    private Padding _padding;
    private Alignment _childAlignment = Alignment.TopLeft;

    public Padding Padding { get => _padding; set { _padding = value; SetDirty(); } }
    public Alignment ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    public abstract float PreferredWidth { get; }
    public abstract float PreferredHeight { get; }

    /// <summary>The rectangle children go in, relative to the top-left (x right, y down).</summary>
    protected (float x, float y, float w, float h) Inner
    {
        get
        {
            var s = UiRect.Size;
            return (_padding.Left, _padding.Top, s.X - _padding.Left - _padding.Right, s.Y - _padding.Top - _padding.Bottom);
        }
    }

    internal override void Apply()
    {
        GetComponent<ContentSizeFitter>()?.Fit();
        Arrange();
    }

    protected abstract void Arrange();
}

/// <summary>
/// Stacks active children top to bottom (<see cref="VerticalLayout"/>) or left to right (<see cref="HorizontalLayout"/>).
/// Controlling the size across the stack stretches each child to the inner extent; along the stack it sets the
/// child to its preferred size (texts and nested layouts; other children keep theirs).
/// </summary>
public abstract class StackLayout : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth, _controlHeight;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool ControlChildWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }
    public bool ControlChildHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }

    protected abstract bool Vertical { get; }

    // Along = the stacking axis.
    private float Along(Vector2 v) => Vertical ? v.Y : v.X;
    private float Across(Vector2 v) => Vertical ? v.X : v.Y;
    private bool ControlAlong => Vertical ? _controlHeight : _controlWidth;
    private bool ControlAcross => Vertical ? _controlWidth : _controlHeight;

    private Vector2 UsedSize(SceneObject c) => ControlAlong ? PreferredOf(c) : c.UiRect.Size;

    private (float along, float across, int count) Measure()
    {
        float along = 0, across = 0;
        int n = 0;
        // Indexed: a foreach over the read-only list boxes its enumerator, and this runs every frame.
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!IsLaidOut(c)) continue;
            var s = UsedSize(c);
            along += Along(s);
            across = MathF.Max(across, ControlAcross ? Across(PreferredOf(c)) : Across(s));
            n++;
        }
        if (n > 1) along += _spacing * (n - 1);
        return (along, across, n);
    }

    public override float PreferredWidth
    {
        get
        {
            var (along, across, _) = Measure();
            return (Vertical ? across : along) + Padding.Left + Padding.Right;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            var (along, across, _) = Measure();
            return (Vertical ? along : across) + Padding.Top + Padding.Bottom;
        }
    }

    protected override void Arrange()
    {
        var (ix, iy, iw, ih) = Inner;
        float innerAlong = Vertical ? ih : iw, innerAcross = Vertical ? iw : ih;

        // Size the children first: a text's preferred height depends on the width it was given.
        float total = 0;
        int n = 0;
        foreach (var c in SceneObject.Children)
        {
            if (!IsLaidOut(c)) continue;
            var r = c.UiRect;
            var size = r.Size;
            if (ControlAcross) size = Vertical ? new Vector2(innerAcross, size.Y) : new Vector2(size.X, innerAcross);
            if (ControlAcross) SetSize(r, size);
            if (ControlAlong && c.GetComponent<ILayoutElement>() != null)
            {
                var pref = PreferredOf(c);
                size = Vertical ? new Vector2(size.X, pref.Y) : new Vector2(pref.X, size.Y);
                SetSize(r, size);
            }
            total += Along(size);
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);

        float alongAlign = Vertical ? ChildAlignment.Vertical() : ChildAlignment.Horizontal();
        float acrossAlign = Vertical ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        float pos = (innerAlong - total) * alongAlign;
        foreach (var c in SceneObject.Children)
        {
            if (!IsLaidOut(c)) continue;
            var r = c.UiRect;
            var size = r.Size;
            float cross = (innerAcross - Across(size)) * acrossAlign;
            if (Vertical) Place(r, ix + cross, iy + pos, size.X, size.Y);
            else Place(r, ix + pos, iy + cross, size.X, size.Y);
            pos += Along(size) + Spacing;
        }
    }

    private static void SetSize(UiRect r, Vector2 size)
    {
        // Fix the anchors first so the size sticks regardless of how the child was anchored.
        var topLeft = new Vector2(0, 1);
        r.AnchorMin = topLeft;
        r.AnchorMax = topLeft;
        r.SizeDelta = size;
    }
}

public sealed class VerticalLayout : StackLayout
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayout : StackLayout
{
    protected override bool Vertical => false;
}

internal enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its widget to the preferred size of its layout or text (a scroll view's content grows with its rows).</summary>
internal sealed class ContentSizeFitter : LayoutController
{
    private FitMode _horizontal, _vertical = FitMode.PreferredSize;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; SetDirty(); } }
    public FitMode VerticalFit { get => _vertical; set { _vertical = value; SetDirty(); } }

    internal override void Apply()
    {
        // With a layout group on the object, the group fits first and then arranges.
        if (GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            group.Dirty = true;
            return;
        }
        Fit();
    }

    internal void Fit()
    {
        ILayoutElement? source = null;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutElement e && components[i] != this && !components[i].IsDestroyed && components[i].Enabled) { source = e; break; }
        if (source == null) return;
        var size = UiRect.Size;
        if (_horizontal == FitMode.PreferredSize) size.X = source.PreferredWidth;
        if (_vertical == FitMode.PreferredSize) size.Y = source.PreferredHeight;
        if (size != UiRect.Size) UiRect.Size = size;
    }

    internal override int ComputeSignature()
    {
        var h = new HashCode();
        h.Add(base.ComputeSignature());
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutElement e && components[i] != this && !components[i].IsDestroyed) { h.Add(e.PreferredWidth); h.Add(e.PreferredHeight); break; }
        return h.ToHashCode();
    }
}
