using System.Numerics;

namespace Korel.Platform;

public enum ShapeKind { Circle, RoundedRect }

/// <summary>A flat filled circle or rounded rectangle in world units, centred on its object.</summary>
public sealed class ShapeRenderer : Component, IWorldDrawable, IColorTarget
{
    private const float PixelsPerUnit = 64f;

    public ShapeKind Kind { get; set; } = ShapeKind.Circle;
    /// <summary>Width and height in world units (a circle uses the smaller as its diameter).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Corner radius of a rounded rectangle, in world units.</summary>
    public float CornerRadius { get; set; } = 0.15f;
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    public void DrawWorld(IGraphics g)
    {
        if (Color.A <= 0) return;
        var m = Transform.WorldMatrix;
        if (Kind == ShapeKind.Circle)
        {
            var scale = Transform.LossyScale;
            float r = MathF.Min(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Y)) / 2;
            g.DrawCircle(Vector2.Transform(Vector2.Zero, m), r, Color);
            return;
        }
        // A white rounded picture at a resolution matched to the size, tinted; sizes are bucketed so the cache stays small.
        int w = Bucket(Size.X), h = Bucket(Size.Y);
        int radius = (int)MathF.Round(Math.Clamp(CornerRadius, 0, MathF.Min(Size.X, Size.Y) / 2) * w / MathF.Max(Size.X, 1e-3f));
        // The picture is looked up again only when its bucket changes: the lookup builds a key.
        if (_picture == null || _pictureKey != (w, h, radius))
        {
            _pictureKey = (w, h, radius);
            _picture = Art.RoundedRect(w, h, radius, Color.White);
        }
        g.DrawSprite(_picture, m, Rect.FromCenter(Vector2.Zero, Size), Color);
    }

    private Sprite? _picture;
    private (int, int, int) _pictureKey;

    private static int Bucket(float units) => Math.Clamp((int)MathF.Round(units * PixelsPerUnit / 8f) * 8, 8, 1024);
}
