/*
 * Paints one frame through IGraphics and works out the order in which canvases stack. Render looks
 * for the topmost scene whose camera hides everything beneath it, clears with that camera's
 * colour, then walks upwards from there, drawing each scene's canvases and sorted world
 * components. Overlay canvases and the letterbox bars follow once the scenes are done. Each canvas
 * is drawn by walking its object tree recursively, passing opacity down and nesting clip
 * rectangles. The space set on the graphics object persists between draws, so each stage sets its
 * own before drawing.
 */
using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Draw order of a frame: clear; per scene in load order, its background canvases then its world through its
/// camera (sorted by sorting order, then Z, then creation); then every overlay canvas; then the letterbox bars.
/// </summary>
internal static class RenderPipeline
{
    /// <summary>
    /// Scratch lists reused from frame to frame to avoid allocating. They are static and refilled
    /// during a render, so Render must not be re-entered or run on two threads.
    /// </summary>
    private static readonly List<(IWorldDrawable d, int order, float z, int seq)> World = new();
    private static readonly List<Canvas> CanvasList = new();
    /// <summary>
    /// List.Sort is not stable, so seq, the index in the engine's component list, settles ties and
    /// keeps equal items from swapping between frames.
    /// </summary>
    private static readonly Comparison<(IWorldDrawable d, int order, float z, int seq)> WorldOrder = static (a, b) =>
    {
        int c = a.order.CompareTo(b.order);
        if (c != 0) return c;
        c = a.z.CompareTo(b.z);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    };
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Scene.LoadIndex.CompareTo(b.Scene.LoadIndex);
    };

    public static void Render(Engine engine, IGraphics g)
    {
        g.SetSpace(Matrix3x2.Identity);
        var area = Screen.GameArea;
        var loaded = engine.Scenes.Loaded;

        // A scene whose camera paints an opaque background hides everything drawn before it (the scenes under it,
        // its own backdrop canvases): those are not drawn at all, and its background is the frame's clear.
        int first = 0;
        bool backdrop = false;
        var clear = engine.ClearColor;
        // Searches from the last loaded scene down, so the topmost opaque background wins. With
        // three scenes where only the middle one qualifies, first becomes 1 and scene 0 is
        // skipped; a background alpha of 0.99 does not qualify.
        for (int s = loaded.Count - 1; s >= 0; s--)
        {
            var cam = Camera.Of(loaded[s]);
            if (cam is { IsActiveAndEnabled: true, ClearBackground: true } && cam.BackgroundColor.A >= 1f)
            {
                first = s;
                clear = cam.BackgroundColor;
                backdrop = true;
                break;
            }
        }
        g.Clear(clear);

        for (int s = first; s < loaded.Count; s++)
        {
            var scene = loaded[s];
            var cam = Camera.Of(scene);
            bool covered = backdrop && s == first;
            if (!covered)
            {
                CollectCanvases(engine, CanvasList, scene, behindWorld: true);
                foreach (var c in CanvasList) DrawCanvas(g, c);
            }

            // Without an active camera only the world is skipped; the scene's background canvases
            // are already drawn and its overlays still come later.
            if (cam == null || !cam.IsActiveAndEnabled) continue;
            // Only translucent backgrounds get here, since the scan above chose the last opaque
            // one. The quad therefore tints what is already drawn instead of replacing it.
            if (cam.ClearBackground && !covered)
            {
                g.SetSpace(Matrix3x2.Identity);
                g.DrawSprite(null, Matrix3x2.Identity, area, cam.BackgroundColor);
            }
            World.Clear();
            var comps = engine.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IWorldDrawable d && comps[i].Scene == scene && comps[i].IsActiveAndEnabled)
                    World.Add((d, d.SortingOrder, comps[i].Transform.Z, i));
            }
            World.Sort(WorldOrder);
            g.SetSpace(cam.WorldToScreenMatrix);
            g.PushClip(area);
            foreach (var w in World) w.d.DrawWorld(g);
            g.PopClip();
        }

        // A null scene also takes in overlays of the scenes skipped above, so a covered scene
        // still shows its overlay canvases.
        CollectCanvases(engine, CanvasList, null, behindWorld: false);
        foreach (var c in CanvasList) DrawCanvas(g, c);

        // Letterbox bars.
        g.SetSpace(Matrix3x2.Identity);
        var bars = new Color(0.04f, 0.04f, 0.06f);
        var size = g.ScreenSize;
        // Drawn last to hide whatever canvases spill outside the game area. A 1920 x 1080 window
        // gives a scale of 0.5625 and an area 607.5 wide, so each side bar is 656.25 pixels.
        if (area.X > 0.5f)
        {
            g.DrawSprite(null, Matrix3x2.Identity, new Rect(0, 0, area.X, size.Y), bars);
            g.DrawSprite(null, Matrix3x2.Identity, new Rect(area.XMax, 0, size.X - area.XMax, size.Y), bars);
        }
        if (area.Y > 0.5f)
        {
            g.DrawSprite(null, Matrix3x2.Identity, new Rect(0, 0, size.X, area.Y), bars);
            g.DrawSprite(null, Matrix3x2.Identity, new Rect(0, area.YMax, size.X, size.Y - area.YMax), bars);
        }
    }

    /// <summary>Active canvases in draw order; <paramref name="scene"/> null means every scene.</summary>
    public static void CollectCanvases(Engine engine, List<Canvas> into, Scene? scene, bool behindWorld)
    {
        into.Clear();
        var comps = engine.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas c && c.IsActiveAndEnabled && c.DrawBehindWorld == behindWorld && (scene == null || c.Scene == scene))
                into.Add(c);
        }
        into.Sort(CanvasOrder);
    }

    /// <summary>All active canvases, front-most last (overlays after background ones).</summary>
    public static List<Canvas> CanvasesInDrawOrder(Engine engine)
    {
        var result = new List<Canvas>();
        // CollectCanvases clears the list it fills, so each batch goes through tmp before being
        // appended.
        var tmp = new List<Canvas>();
        foreach (var scene in engine.Scenes.Loaded)
        {
            CollectCanvases(engine, tmp, scene, behindWorld: true);
            result.AddRange(tmp);
        }
        CollectCanvases(engine, tmp, null, behindWorld: false);
        result.AddRange(tmp);
        return result;
    }

    private static void DrawCanvas(IGraphics g, Canvas canvas)
    {
        g.SetSpace(Screen.CanvasToScreenMatrix);
        DrawUiTree(g, canvas.SceneObject, 1f);
    }

    private static void DrawUiTree(IGraphics g, SceneObject obj, float alpha)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        // Opacity multiplies down the tree: a 0.5 object under a 0.5 parent draws at 0.25. Falling
        // to 0.001 or below drops the whole subtree.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiAlpha a && comps[i].Enabled) alpha *= a.Alpha;
        if (alpha <= 0.001f) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiDrawable d && comps[i].Enabled && !comps[i].IsDestroyed) d.DrawUi(g, alpha);
        // Clips are pushed after the object's own drawables, so they limit only its children. The
        // count keeps pushes and pops balanced.
        int clips = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IUiClip clip && comps[i].Enabled)
            {
                var r = clip.ClipCanvasRect;
                var a = Screen.CanvasToScreen(new Vector2(r.XMin, r.YMin));
                var b = Screen.CanvasToScreen(new Vector2(r.XMax, r.YMax));
                g.PushClip(Rect.FromMinMax(a, b));
                clips++;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawUiTree(g, children[i], alpha);
        for (int i = 0; i < clips; i++) g.PopClip();
    }
}
