namespace Korel.Platform;

/// <summary>
/// Opacity, interactivity and raycast blocking for a widget and everything under it; nested groups multiply
/// their alpha and combine their flags.
/// </summary>
public sealed class OpacityGroup : Component, IUiAlpha, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons, toggles and sliders under the group ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing under the group is hit: the pointer reaches what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group on the object and its ancestors allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is OpacityGroup g && g.Enabled && !g.IsDestroyed && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>The product of the enabled groups' alpha on the object and its ancestors.</summary>
    public static float InheritedAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUiAlpha g && comps[i].Enabled) a *= g.Alpha;
        }
        return a;
    }
}
