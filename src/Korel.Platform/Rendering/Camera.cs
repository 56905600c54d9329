using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Orthographic camera: shows <see cref="Size"/> world units above and below its position, over the letterboxed
/// game area (aspect 9:16). Its scene's world objects are drawn through it.
/// </summary>
public sealed class Camera : Component
{
    public float Size { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.Hex(0x1E2030);
    /// <summary>Fill the game area with the background before drawing this scene's world.</summary>
    public bool ClearBackground { get; set; } = true;
    /// <summary>Offset added at draw time only (screen nudges); not part of the conversions.</summary>
    public Vector2 ShakeOffset { get; set; }

    public float Aspect => Screen.ReferenceWidth / Screen.ReferenceHeight;
    public float HalfWidth => Size * Aspect;

    /// <summary>The first enabled camera of a scene.</summary>
    public static Camera? Of(Scene scene) => scene.FindObjectOfType<Camera>();

    /// <summary>The camera of the first loaded scene that has one (the "main" camera).</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var s in Scenes.Loaded)
            {
                var c = Of(s);
                if (c != null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>World point to viewport (0..1 across the game area, y up).</summary>
    public Vector2 WorldToViewport(Vector2 world)
    {
        var p = world - Transform.Position;
        return new Vector2(0.5f + p.X / (2 * HalfWidth), 0.5f + p.Y / (2 * Size));
    }

    public Vector2 ViewportToWorld(Vector2 viewport) =>
        Transform.Position + new Vector2((viewport.X - 0.5f) * 2 * HalfWidth, (viewport.Y - 0.5f) * 2 * Size);

    /// <summary>World point to screen pixels (y up).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var v = WorldToViewport(world);
        var area = Screen.GameArea;
        return new Vector2(area.X + v.X * area.Width, area.Y + v.Y * area.Height);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var area = Screen.GameArea;
        return ViewportToWorld(new Vector2((screen.X - area.X) / area.Width, (screen.Y - area.Y) / area.Height));
    }

    /// <summary>World point to canvas units (for widgets that follow world objects).</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        var v = WorldToViewport(world);
        return new Vector2(v.X * Screen.ReferenceWidth, v.Y * Screen.ReferenceHeight);
    }

    public Vector2 CanvasToWorld(Vector2 canvas) =>
        ViewportToWorld(new Vector2(canvas.X / Screen.ReferenceWidth, canvas.Y / Screen.ReferenceHeight));

    /// <summary>World to screen pixels, for drawing.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var area = Screen.GameArea;
            float ppu = area.Height / (2 * Size);
            var pos = Transform.Position + ShakeOffset;
            return Matrix3x2.CreateTranslation(-pos) * Matrix3x2.CreateScale(ppu) *
                   Matrix3x2.CreateTranslation(area.X + area.Width / 2 + Screen.DrawOffset.X, area.Y + area.Height / 2 + Screen.DrawOffset.Y);
        }
    }
}
