using System.Numerics;

namespace Korel.Platform;

/// <summary>Where a local space lands on raylib's y-down screen: origin, clockwise turn and axis scales.</summary>
/// <param name="ScaleY">Negative when the space is mirrored; drawing then flips the picture vertically.</param>
internal readonly record struct Placement(Vector2 Position, float RotationDegrees, float ScaleX, float ScaleY)
{
    public bool Mirrored => ScaleY < 0;
    public bool IsDegenerate => ScaleX <= 1e-9f || MathF.Abs(ScaleY) <= 1e-9f;
}

/// <summary>Conversions between the engine's y-up screen pixels and raylib's y-down window pixels.</summary>
internal static class RaylibSpace
{
    public static Vector2 WindowToScreen(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);

    public static Vector2 ScreenToWindow(Vector2 screen, float screenHeight) => new(screen.X, screenHeight - screen.Y);

    /// <summary>
    /// Splits a local-to-screen matrix (y up, no shear) into what raylib's matrix stack needs. Under the
    /// placement a local point (x, y) is drawn at local-down (x, -y), or (x, y) when mirrored.
    /// </summary>
    public static Placement Decompose(in Matrix3x2 m, float screenHeight)
    {
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length();
        float theta = sx > 0 ? MathF.Atan2(ax.Y, ax.X) : 0;
        var normal = new Vector2(-MathF.Sin(theta), MathF.Cos(theta));
        float sy = Vector2.Dot(ay, normal);
        return new Placement(new Vector2(m.M31, screenHeight - m.M32), -theta * (180f / MathF.PI), sx, sy);
    }

    /// <summary>The rectangle of <paramref name="local"/> (y up) in the placement's local-down frame.</summary>
    public static (float X, float Y, float Width, float Height) LocalDown(Rect local, bool mirrored) =>
        mirrored ? (local.X, local.Y, local.Width, local.Height) : (local.X, -local.YMax, local.Width, local.Height);

    /// <summary>Mean length scale of a matrix (for widths and radii).</summary>
    public static float UniformScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    /// <summary>A y-up screen rectangle as whole window pixels (x, y from the top, width, height), covering it fully.</summary>
    public static (int X, int Y, int Width, int Height) ToScissor(Rect screen, int screenHeight)
    {
        int x0 = (int)MathF.Floor(screen.XMin), x1 = (int)MathF.Ceiling(screen.XMax);
        int top = (int)MathF.Floor(screenHeight - screen.YMax), bottom = (int)MathF.Ceiling(screenHeight - screen.YMin);
        return (x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }
}

/// <summary>Nested clip rectangles: each push is intersected with the one below it.</summary>
internal sealed class ClipStack
{
    private readonly List<Rect> _stack = new();

    public int Depth => _stack.Count;
    public Rect? Current => _stack.Count == 0 ? null : _stack[^1];

    public Rect Push(Rect r)
    {
        var clipped = _stack.Count == 0 ? r : _stack[^1].Intersect(r);
        _stack.Add(clipped);
        return clipped;
    }

    /// <summary>Removes the innermost clip; false when there was none.</summary>
    public bool Pop()
    {
        if (_stack.Count == 0) return false;
        _stack.RemoveAt(_stack.Count - 1);
        return true;
    }

    public void Clear() => _stack.Clear();
}
