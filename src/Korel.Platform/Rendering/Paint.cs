/*
 * Holds a fill as one small value whose factories store a kind, two colours and its geometry,
 * which At then turns into the colour for a given pixel position.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Korel.Platform;

/// <summary>What a shape is filled with: a solid colour or a gradient, in pixel coordinates (y down).</summary>
public readonly struct Paint
{
    /// <summary>
    /// Solid is the zero value, so a default Paint takes the solid branch and returns a default
    /// Color.
    /// </summary>
    private enum Kind { Solid, Linear, Radial }

    private readonly Kind _kind;
    private readonly Color _a, _b;
    /// <summary>
    /// Linear runs from _p0 to _p1; Radial uses _p0 as its centre and ignores _p1.
    /// </summary>
    private readonly Vector2 _p0, _p1;
    private readonly float _radius;

    private Paint(Kind kind, Color a, Color b, Vector2 p0, Vector2 p1, float radius)
    {
        _kind = kind; _a = a; _b = b; _p0 = p0; _p1 = p1; _radius = radius;
    }

    public static Paint Solid(Color c) => new(Kind.Solid, c, c, default, default, 0);

    /// <summary>From <paramref name="top"/> at pixel row <paramref name="y0"/> to <paramref name="bottom"/> at row <paramref name="y1"/>.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) =>
        new(Kind.Linear, top, bottom, new Vector2(0, y0), new Vector2(0, y1), 0);

    public static Paint Linear(Color from, Color to, Vector2 p0, Vector2 p1) => new(Kind.Linear, from, to, p0, p1, 0);

    /// <summary>
    /// The radius is raised to at least 0.001 because At divides by it.
    /// </summary>
    public static Paint Radial(Color inner, Color outer, Vector2 center, float radius) =>
        new(Kind.Radial, inner, outer, center, default, MathF.Max(radius, 1e-3f));

    public static implicit operator Paint(Color c) => Solid(c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color At(float x, float y)
    {
        switch (_kind)
        {
            case Kind.Linear:
            {
                var d = _p1 - _p0;
                float len2 = d.LengthSquared();
                // Projects the point onto the gradient axis: with rows 10 to 30, row 15 gives 5 *
                // 20 / 400 = 0.25. Coinciding ends give 0, the first colour, instead of dividing
                // by zero.
                float t = len2 <= 0 ? 0 : Vector2.Dot(new Vector2(x, y) - _p0, d) / len2;
                return Color.Lerp(_a, _b, Math.Clamp(t, 0, 1));
            }
            case Kind.Radial:
            {
                float t = Vector2.Distance(new Vector2(x, y), _p0) / _radius;
                // Beyond the radius the clamp holds the outer colour.
                return Color.Lerp(_a, _b, Math.Clamp(t, 0, 1));
            }
            default:
                return _a;
        }
    }
}
