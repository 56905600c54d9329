using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korel.Platform;

/// <summary>Preferred size a layout reads from a child (texts, nested layouts, <see cref="LayoutElement"/>).</summary>
internal interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}

/// <summary>Overrides a child's preferred size, or takes it out of its parent's layout.</summary>
internal sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>Negative means "use the current size".</summary>
    public float PreferredWidthOverride { get; set; } = -1;
    public float PreferredHeightOverride { get; set; } = -1;
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth => PreferredWidthOverride >= 0 ? PreferredWidthOverride : UiRect.Size.X;
    public float PreferredHeight => PreferredHeightOverride >= 0 ? PreferredHeightOverride : UiRect.Size.Y;
}

/// <summary>
/// A component that sizes or places widgets. It rebuilds before drawing when what it depends on changed (its
/// size, its children's presence, activity and sizes) or a property of it was set, and at once through
/// <see cref="LayoutRebuilder.ForceRebuildImmediate"/>.
/// </summary>
public abstract class LayoutController : Component
{
    internal int Signature;
    internal int Depth;
    internal bool Dirty = true;

    protected void SetDirty() => Dirty = true;

    public override void OnEnable()
    {
        Dirty = true;
        Engine.Current.GetSystem<LayoutSystem>().Register(this);
    }

    public override void OnDisable() => Engine.Current.FindSystem<LayoutSystem>()?.Unregister(this);

    /// <summary>Does the sizing or placing now.</summary>
    internal abstract void Apply();

    internal virtual int ComputeSignature()
    {
        var h = new HashCode();
        h.Add(UiRect.Size);
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            h.Add(RuntimeHelpers.GetHashCode(c));
            h.Add(c.ActiveSelf);
            if (!c.IsUi) continue;
            h.Add(c.UiRect.Size);
            h.Add(c.UiRect.Pivot);
            if (c.GetComponent<ILayoutElement>() is { } e) { h.Add(e.PreferredWidth); h.Add(e.PreferredHeight); }
        }
        return h.ToHashCode();
    }

    /// <summary>Whether a child takes part in layouts: a live, active widget not marked to be ignored.</summary>
    internal static bool IsLaidOut(SceneObject c) =>
        c.IsUi && c.ActiveSelf && !c.IsDestroyed && c.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    internal static Vector2 PreferredOf(SceneObject c)
    {
        if (c.GetComponent<ILayoutElement>() is { } e) return new Vector2(e.PreferredWidth, e.PreferredHeight);
        return c.UiRect.Size;
    }

    /// <summary>Places a child by its top-left corner, measured from the parent rectangle's top-left (x right, y down).</summary>
    internal static void Place(UiRect child, float x, float yDown, float w, float h)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        child.SizeDelta = new Vector2(w, h);
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + p.X * w, -yDown - (1 - p.Y) * h);
    }
}

/// <summary>Runs the layouts that changed, deepest first, before each frame is drawn.</summary>
internal sealed class LayoutSystem : EngineSystem
{
    private readonly List<LayoutController> _controllers = new();
    private static readonly Comparison<LayoutController> DeepestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    internal void Register(LayoutController c)
    {
        if (!_controllers.Contains(c)) _controllers.Add(c);
    }

    internal void Unregister(LayoutController c) => _controllers.Remove(c);

    public override void EndFrame() => RebuildChanged();

    internal void RebuildChanged()
    {
        if (_controllers.Count == 0) return;
        for (int i = 0; i < _controllers.Count; i++) _controllers[i].Depth = DepthOf(_controllers[i].SceneObject);
        _controllers.Sort(DeepestFirst);
        // A parent resizing a child can change the child's own layout: settle in a few passes.
        for (int pass = 0; pass < 3; pass++)
        {
            bool any = false;
            for (int i = 0; i < _controllers.Count; i++)
            {
                var c = _controllers[i];
                if (!c.IsActiveAndEnabled) continue;
                if (!c.Dirty && c.ComputeSignature() == c.Signature) continue;
                LayoutRebuilder.ApplyOne(c);
                any = true;
            }
            if (!any) break;
        }
    }

    private static int DepthOf(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}

public static class LayoutRebuilder
{
    /// <summary>Rebuilds every layout and size fitter in the subtree of <paramref name="root"/> now.</summary>
    public static void ForceRebuildImmediate(UiRect root)
    {
        var list = new List<LayoutController>();
        Collect(root.SceneObject, list);
        // Post-order lists children before parents; a second pass places with the settled sizes.
        for (int pass = 0; pass < 2; pass++)
            foreach (var c in list)
                if (c.IsActiveAndEnabled) ApplyOne(c);
    }

    private static void Collect(SceneObject o, List<LayoutController> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var child in o.Children) Collect(child, into);
        foreach (var c in o.Components)
            if (c is LayoutController lc && !c.IsDestroyed) into.Add(lc);
    }

    internal static void ApplyOne(LayoutController c)
    {
        try { c.Apply(); }
        catch (Exception e) { Log.Error($"Layout of '{c.Name}' failed: {e}"); }
        c.Signature = c.ComputeSignature();
        c.Dirty = false;
    }
}
