using System.Globalization;
using System.Numerics;
using System.Text;

namespace Korel.Platform;

/// <summary>
/// Random jolts around the start value that end exactly on it. The jolts are drawn once at start from the
/// engine's seeded random source; each lies within <c>strength</c> of the start, shrinking towards the end
/// when fading out. A one-axis shake (rotation) alternates its sign.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly float _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly bool _oneAxis;
    private Vector2 _start;
    private Vector2[] _keys = Array.Empty<Vector2>();

    public ShakeTween(Func<Vector2> get, Action<Vector2> set, float strength, int vibrato, float randomness, bool fadeOut, bool oneAxis)
    {
        _get = get;
        _set = set;
        _strength = MathF.Abs(strength);
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _oneAxis = oneAxis;
        EaseKind = Ease.Linear;
    }

    protected override void Startup()
    {
        _start = _get();
        int n = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        _keys = new Vector2[n];
        var random = Engine.Current.Random;
        float angle = (float)random.NextDouble() * 360f;
        for (int i = 0; i < n - 1; i++)
        {
            float magnitude = _strength * (_fadeOut ? 1f - i / (float)(n - 1) : 1f);
            if (_oneAxis)
            {
                float sign = (i & 1) == 0 ? 1f : -1f;
                float jitter = 1f - (float)random.NextDouble() * (_randomness / 180f);
                _keys[i] = new Vector2(sign * magnitude * jitter, 0f);
            }
            else
            {
                // Each jolt heads roughly back across the start, turned by up to the randomness.
                if (i > 0) angle += 180f + ((float)random.NextDouble() * 2f - 1f) * _randomness;
                float rad = angle * (MathF.PI / 180f);
                _keys[i] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * magnitude;
            }
        }
        _keys[n - 1] = Vector2.Zero;
    }

    protected override void Apply(float eased, int loop)
    {
        int n = _keys.Length;
        float p = eased * n;
        int j = Math.Clamp((int)p, 0, n - 1);
        float frac = MathF.Min(1f, p - j);
        var from = j == 0 ? Vector2.Zero : _keys[j - 1];
        _set(_start + Vector2.Lerp(from, _keys[j], frac));
    }
}

/// <summary>A kick by <c>punch</c> that springs back and forth around the start and settles on it.</summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector2 _start;
    private float _halfWaves;

    public PunchTween(Func<Vector2> get, Action<Vector2> set, Vector2 punch, int vibrato, float elasticity)
    {
        _get = get;
        _set = set;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        EaseKind = Ease.Linear;
    }

    protected override void Startup()
    {
        _start = _get();
        _halfWaves = MathF.Max(1f, MathF.Round(_vibrato * Duration));
    }

    protected override void Apply(float eased, int loop)
    {
        if (eased >= 1f) { _set(_start); return; }
        float s = MathF.Sin(MathF.PI * _halfWaves * eased);
        if (s < 0) s *= _elasticity;
        _set(_start + _punch * (s * (1f - eased)));
    }
}

/// <summary>
/// Moves along a Catmull-Rom spline through the start position and the waypoints. With constant speed the
/// progress is mapped through a table of arc lengths sampled at start, so equal times cover equal distances.
/// </summary>
internal sealed class PathTween : Tween
{
    private const int SamplesPerSegment = 32;

    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2[] _waypoints;
    private readonly bool _constantSpeed;
    private Vector2[] _points = Array.Empty<Vector2>();
    private float[] _lengths = Array.Empty<float>();

    public PathTween(Func<Vector2> get, Action<Vector2> set, Vector2[] waypoints, bool constantSpeed)
    {
        _get = get;
        _set = set;
        _waypoints = (Vector2[])waypoints.Clone();
        _constantSpeed = constantSpeed;
    }

    protected override void Startup()
    {
        var start = _get();
        _points = new Vector2[_waypoints.Length + 1];
        _points[0] = start;
        for (int i = 0; i < _waypoints.Length; i++)
            _points[i + 1] = IsRelative ? start + _waypoints[i] : _waypoints[i];

        int segments = _points.Length - 1;
        _lengths = new float[segments * SamplesPerSegment + 1];
        var previous = _points[0];
        for (int k = 1; k < _lengths.Length; k++)
        {
            var p = PointAt(k / (float)SamplesPerSegment);
            _lengths[k] = _lengths[k - 1] + Vector2.Distance(previous, p);
            previous = p;
        }
    }

    protected override void Apply(float eased, int loop)
    {
        int segments = _points.Length - 1;
        if (segments == 0) return;
        if (eased >= 1f) { _set(_points[segments]); return; }
        float g = _constantSpeed ? ParamAtDistance(eased * _lengths[^1]) : eased * segments;
        _set(PointAt(g));
    }

    private float ParamAtDistance(float s)
    {
        var lengths = _lengths;
        int lo = 0, hi = lengths.Length - 1;
        if (lengths[hi] <= 0f) return 0f;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= s) lo = mid; else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float f = span > 0f ? (s - lengths[lo]) / span : 0f;
        return (lo + f) / SamplesPerSegment;
    }

    /// <summary>The spline at global parameter <paramref name="g"/> (segment index plus fraction).</summary>
    private Vector2 PointAt(float g)
    {
        var pts = _points;
        int last = pts.Length - 1;
        int seg = Math.Clamp((int)g, 0, last - 1);
        float t = g - seg;
        var p1 = pts[seg];
        var p2 = pts[seg + 1];
        // The ends are extended by mirroring so the curve starts and ends heading along its first and last leg.
        var p0 = seg > 0 ? pts[seg - 1] : 2f * p1 - p2;
        var p3 = seg + 2 <= last ? pts[seg + 2] : 2f * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>Counts an integer shown in a text; the text is written only when the shown number changes.</summary>
internal sealed class CountTween : Tween
{
    private readonly ITextTarget _text;
    private readonly int _from;
    private readonly int _to;
    private readonly CompositeFormat _format;
    private bool _shown;
    private long _last;

    public CountTween(ITextTarget text, int from, int to, CompositeFormat format)
    {
        _text = text;
        _from = from;
        _to = to;
        _format = format;
    }

    protected override void Apply(float eased, int loop)
    {
        long span = (long)_to - _from;
        long value = eased >= 1f ? _to : _from + (long)Math.Round(span * (double)eased);
        value += span * loop;
        if (_shown && value == _last) return;
        _shown = true;
        _last = value;
        _text.Text = string.Format(CultureInfo.InvariantCulture, _format, value);
    }
}
