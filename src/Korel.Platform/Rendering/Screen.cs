using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// The window in pixels (y up) and the letterboxed 9:16 area that the canvases and cameras draw into.
/// Canvas space is always 1080 x 1920 units with the origin at the bottom-left of that area.
/// </summary>
public static class Screen
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static int Width => Engine.Current.Backend.ScreenWidth;
    public static int Height => Engine.Current.Backend.ScreenHeight;

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float CanvasScale => MathF.Min(Width / ReferenceWidth, Height / ReferenceHeight);

    /// <summary>The letterboxed game area in screen pixels.</summary>
    public static Rect GameArea
    {
        get
        {
            float s = CanvasScale;
            float w = ReferenceWidth * s, h = ReferenceHeight * s;
            return new Rect((Width - w) / 2f, (Height - h) / 2f, w, h);
        }
    }

    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        var area = GameArea;
        float s = CanvasScale;
        return new Vector2((screen.X - area.X) / s, (screen.Y - area.Y) / s);
    }

    public static Vector2 CanvasToScreen(Vector2 canvas)
    {
        var area = GameArea;
        float s = CanvasScale;
        return new Vector2(area.X + canvas.X * s, area.Y + canvas.Y * s);
    }

    /// <summary>Screen-pixel offset applied when drawing only (a short nudge of the whole picture).</summary>
    public static Vector2 DrawOffset { get; set; }

    /// <summary>Canvas space to screen pixels, for drawing (includes <see cref="DrawOffset"/>).</summary>
    public static Matrix3x2 CanvasToScreenMatrix
    {
        get
        {
            var area = GameArea;
            return Matrix3x2.CreateScale(CanvasScale) * Matrix3x2.CreateTranslation(area.X + DrawOffset.X, area.Y + DrawOffset.Y);
        }
    }
}
