using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Root of a scene's widgets: a 1080 x 1920 rectangle (canvas units, origin bottom-left) scaled to the window
/// and letterboxed. Overlay canvases draw over every world, by <see cref="SortingOrder"/> then scene load order;
/// a background canvas draws before its own scene's world.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
    public bool DrawBehindWorld { get; set; }

    public override void Awake()
    {
        var r = UiRect;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
        r.AnchoredPosition = new Vector2(Screen.ReferenceWidth / 2, Screen.ReferenceHeight / 2);
    }

    /// <summary>Creates a root canvas object in the scene being built or run.</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var o = SceneObject.CreateUi(name);
        return o.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }
}
