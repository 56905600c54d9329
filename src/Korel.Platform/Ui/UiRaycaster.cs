using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Finds the widgets under a screen point, front-most first: canvases from the last drawn to the first, and
/// within a canvas the reverse of drawing order (later siblings and children over their parents). Inactive
/// objects, groups that do not block raycasts, and children outside an enclosing clip are skipped.
/// </summary>
internal static class UiRaycaster
{
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<Canvas> Scratch = new();

    private static void CollectCanvases(Engine engine)
    {
        Canvases.Clear();
        var loaded = engine.Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
        {
            RenderPipeline.CollectCanvases(engine, Scratch, loaded[i], behindWorld: true);
            Canvases.AddRange(Scratch);
        }
        RenderPipeline.CollectCanvases(engine, Scratch, null, behindWorld: false);
        Canvases.AddRange(Scratch);
    }

    /// <summary>The front-most raycast target under the point, or null.</summary>
    public static SceneObject? Raycast(Engine engine, Vector2 screenPoint)
    {
        CollectCanvases(engine);
        var p = Screen.ScreenToCanvas(screenPoint);
        for (int i = Canvases.Count - 1; i >= 0; i--)
        {
            var hit = Visit(Canvases[i].SceneObject, p, null);
            if (hit != null) return hit;
        }
        return null;
    }

    public static void RaycastAll(Engine engine, Vector2 screenPoint, List<SceneObject> into)
    {
        CollectCanvases(engine);
        var p = Screen.ScreenToCanvas(screenPoint);
        for (int i = Canvases.Count - 1; i >= 0; i--) Visit(Canvases[i].SceneObject, p, into);
    }

    // With a list, collects every hit and returns null; without, returns the first hit.
    private static SceneObject? Visit(SceneObject obj, Vector2 p, List<SceneObject>? all)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || !obj.IsUi) return null;
        var comps = obj.Components;
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is OpacityGroup { BlocksRaycasts: false }) return null;
            if (c is IUiClip clip && !clip.ClipCanvasRect.Contains(p)) clipped = true;
        }
        if (!clipped)
        {
            var children = obj.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var hit = Visit(children[i], p, all);
                if (hit != null) return hit;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IRaycastTarget { RaycastTarget: true } || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            if (!obj.UiRect.ContainsCanvasPoint(p)) break;
            if (all == null) return obj;
            all.Add(obj);
            break;
        }
        return null;
    }
}

/// <summary>What games that read the raw pointer ask of the UI.</summary>
public static class UiEvents
{
    /// <summary>Whether a raycast target of any canvas lies under the pointer.</summary>
    public static bool IsPointerOverUi => UiRaycaster.Raycast(Engine.Current, Engine.Current.Input.PointerPosition) != null;

    /// <summary>The front-most raycast target under a screen point, or null.</summary>
    public static SceneObject? Raycast(Vector2 screenPoint) => UiRaycaster.Raycast(Engine.Current, screenPoint);

    /// <summary>Every raycast target under a screen point, front-most first.</summary>
    public static List<SceneObject> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<SceneObject>();
        UiRaycaster.RaycastAll(Engine.Current, screenPoint, list);
        return list;
    }

    /// <summary>The dispatcher delivering events now, if any.</summary>
    public static InputEventDispatcher? CurrentDispatcher => Engine.Current.FindSystem<UiEventSystem>()?.Current;
}
