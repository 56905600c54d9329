using System.Numerics;

namespace Korel.Platform;

/// <summary>Arithmetic a value tween needs, as static members so a tween of a struct never boxes.</summary>
internal interface ITweenMath<T> where T : struct
{
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    static abstract T Scale(T a, float k);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, float k) => a * k;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Scale(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
}

/// <summary>Tweens one value from what the getter reads at start to an end value, through a setter.</summary>
internal sealed class ValueTween<T, TMath> : Tween where T : struct where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private T _start;
    private T _end;
    private T _change;

    public ValueTween(Func<T> get, Action<T> set, T end)
    {
        _get = get;
        _set = set;
        _end = end;
    }

    protected override void Startup()
    {
        _start = _get();
        if (IsRelative) _end = TMath.Add(_start, _end);
        _change = TMath.Sub(_end, _start);
    }

    protected override void Apply(float eased, int loop)
    {
        // The exact end value at the end, whatever rounding the blend would give.
        var v = eased == 1f ? _end : TMath.Lerp(_start, _end, eased);
        if (loop != 0) v = TMath.Add(v, TMath.Scale(_change, loop));
        _set(v);
    }
}
