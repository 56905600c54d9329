using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// The window's margins beside (or above and below) the 9:16 picture show the scene's backdrop instead of bars: a
/// simple picture covering the whole canvas (a background, the dim under a panel) is drawn once more into each
/// margin with its edge row or column stretched across it, and a camera's background colour fills them too.
/// </summary>
internal static class MarginBackdrop
{
    /// <summary>Canvas units of the picture's edge that a margin stretches across itself.</summary>
    private const float EdgeUnits = 2f;

    public static bool HasMargins(Rect area, Vector2 size) => area.X > 0.5f || area.Y > 0.5f || area.XMax < size.X - 0.5f || area.YMax < size.Y - 0.5f;

    /// <summary>Whether <paramref name="image"/> covers the whole canvas, unturned, as a plain or unsliced picture.</summary>
    public static bool IsBackdrop(Image image)
    {
        if (image.Type != ImageType.Simple || image.UiRect is not { } rect) return false;
        var r = rect.CanvasRect;
        return r.XMin <= 0.5f && r.YMin <= 0.5f && r.XMax >= Screen.ReferenceWidth - 0.5f && r.YMax >= Screen.ReferenceHeight - 0.5f
            && MathF.Abs(rect.WorldMatrix.M12) < 1e-4f && MathF.Abs(rect.WorldMatrix.M21) < 1e-4f;
    }

    /// <summary>Draws <paramref name="image"/> into each margin, from the canvas edge it borders; leaves the canvas space set.</summary>
    public static void DrawIntoMargins(IGraphics g, Image image, float alpha)
    {
        // A plain colour fills the margins exactly: a stretched quad reaching into the picture would blend a
        // translucent dim twice along the edge under multisampling.
        if (image.Sprite == null)
        {
            Fill(g, image.DrawColor(alpha));
            g.SetSpace(Screen.CanvasToScreenMatrix);
            return;
        }
        IUiDrawable draw = image;
        var area = WholePixels(Screen.GameArea);
        var size = g.ScreenSize;
        var canvas = Screen.CanvasToScreenMatrix;
        float s = Screen.CanvasScale;
        var offset = Screen.DrawOffset;
        if (area.X > 0.5f)
        {
            // The picture's edge columns, stretched across each margin.
            float left = area.X + offset.X, right = size.X - area.XMax - offset.X;
            const float eL = EdgeUnits, eR = EdgeUnits;
            Margin(g, draw, alpha, new Rect(0, 0, area.X, size.Y),
                Matrix3x2.CreateScale(left / eL, s) * Matrix3x2.CreateTranslation(0, area.Y + offset.Y));
            Margin(g, draw, alpha, new Rect(area.XMax, 0, size.X - area.XMax, size.Y),
                Matrix3x2.CreateTranslation(-(Screen.ReferenceWidth - eR), 0)
                * Matrix3x2.CreateScale(right / eR, s) * Matrix3x2.CreateTranslation(area.XMax + offset.X, area.Y + offset.Y));
        }
        if (area.Y > 0.5f)
        {
            float bottom = area.Y + offset.Y, top = size.Y - area.YMax - offset.Y;
            const float eB = EdgeUnits, eT = EdgeUnits;
            Margin(g, draw, alpha, new Rect(0, 0, size.X, area.Y),
                Matrix3x2.CreateScale(s, bottom / eB) * Matrix3x2.CreateTranslation(area.X + offset.X, 0));
            Margin(g, draw, alpha, new Rect(0, area.YMax, size.X, size.Y - area.YMax),
                Matrix3x2.CreateTranslation(0, -(Screen.ReferenceHeight - eT))
                * Matrix3x2.CreateScale(s, top / eT) * Matrix3x2.CreateTranslation(area.X + offset.X, area.YMax + offset.Y));
        }
        g.SetSpace(canvas);
    }

    // The area's edges rounded as the scissor sees them, so a margin never overlaps the picture's last pixel.
    private static Rect WholePixels(Rect r) =>
        Rect.FromMinMax(new Vector2(MathF.Round(r.XMin), MathF.Round(r.YMin)), new Vector2(MathF.Round(r.XMax), MathF.Round(r.YMax)));

    private static void Margin(IGraphics g, IUiDrawable draw, float alpha, Rect clip, Matrix3x2 space)
    {
        if (clip.Width <= 0.5f || clip.Height <= 0.5f) return;
        g.PushClip(clip);
        g.SetSpace(space);
        draw.DrawUi(g, alpha);
        g.PopClip();
    }

    /// <summary>Fills the margins with a plain colour (a camera's background, a plain dim).</summary>
    public static void Fill(IGraphics g, Color color)
    {
        var area = WholePixels(Screen.GameArea);
        var size = g.ScreenSize;
        g.SetSpace(Matrix3x2.Identity);
        if (area.X > 0.5f)
        {
            g.DrawSprite(null, Matrix3x2.Identity, new Rect(0, 0, area.X, size.Y), color);
            g.DrawSprite(null, Matrix3x2.Identity, new Rect(area.XMax, 0, size.X - area.XMax, size.Y), color);
        }
        if (area.Y > 0.5f)
        {
            g.DrawSprite(null, Matrix3x2.Identity, new Rect(0, 0, size.X, area.Y), color);
            g.DrawSprite(null, Matrix3x2.Identity, new Rect(0, area.YMax, size.X, size.Y - area.YMax), color);
        }
    }
}
