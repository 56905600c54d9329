/*
 * Hands the object's world matrix, a rectangle centred on the local origin and a tint to the
 * graphics interface. Drawing and Bounds both take their extent from DrawSize, so the two agree.
 */
using System.Numerics;

namespace Korel.Platform;

/// <summary>Draws a sprite centred on its object, <see cref="Sprite.WorldSize"/> big unless <see cref="Size"/> is set.</summary>
public sealed class SpriteRenderer : Component, IWorldDrawable, IColorTarget
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>World size override (before the object's scale).</summary>
    public Vector2? Size { get; set; }

    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.One;

    /// <summary>Axis-aligned world bounds (rotation and scale included).</summary>
    public Rect Bounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var r = Rect.FromCenter(Vector2.Zero, DrawSize);
            // Rotation can make any corner the extreme one, so all four are transformed: a 2 by 1
            // sprite turned 90 degrees gives bounds 1 by 2.
            var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    public void DrawWorld(IGraphics g)
    {
        if (Color.A <= 0) return;
        var model = Transform.WorldMatrix;
        // Multiplied on the left, the mirror acts in local space before rotation and position; on
        // the right it would also mirror the object's place in the world.
        if (FlipX || FlipY) model = Matrix3x2.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1) * model;
        g.DrawSprite(Sprite, model, Rect.FromCenter(Vector2.Zero, DrawSize), Color);
    }
}
