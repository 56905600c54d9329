using System.Numerics;
using SkiaSharp;

namespace Korel.Platform;

/// <summary>
/// A 2D shape for painting, described by its signed distance (negative inside) in pixel coordinates (y down).
/// Distances give anti-aliased edges, outlines, soft shadows and insets from one description.
/// </summary>
public abstract class Shape
{
    public abstract float Distance(float x, float y);

    /// <summary>Pixel bounds that contain the shape (before any stroke or blur).</summary>
    public abstract Rect Bounds { get; }

    /// <summary>
    /// The outline of the shape grown by <paramref name="grow"/> pixels (shrunk when negative), that is where its
    /// distance is <paramref name="grow"/>, for a native rasteriser: empty when nothing is left, null when this kind
    /// of shape has no outline (it is then painted from its distance). The path belongs to the shape: keep it as it is.
    /// </summary>
    internal SKPath? Outline(float grow)
    {
        // Parts are often painted several times (a rim, then its body, then a highlight inside): each outline is
        // made once per shape.
        lock (_outlines)
        {
            if (_outlines.TryGetValue(grow, out var known)) return known;
            var made = MakeOutline(grow);
            _outlines[grow] = made;
            return made;
        }
    }

    private readonly Dictionary<float, SKPath?> _outlines = new();

    /// <summary>A new outline for <see cref="Outline"/>; null when this kind of shape has none.</summary>
    private protected virtual SKPath? MakeOutline(float grow) => null;

    public static Shape Circle(float cx, float cy, float radius) => new CircleShapeSdf(new Vector2(cx, cy), radius);

    /// <summary>Axis-aligned rectangle with its top-left corner at (x, y), corners rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundedRect(float x, float y, float width, float height, float radius) =>
        new RoundedRectSdf(x, y, width, height, radius);

    /// <summary>A thick line segment with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => new CapsuleSdf(a, b, radius);

    public static Shape Polygon(params Vector2[] points) => new PolygonSdf(points);

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Shape Star(float cx, float cy, float outerRadius, float innerRadius, int points = 5) =>
        new PolygonSdf(StarPoints(cx, cy, outerRadius, innerRadius, points));

    /// <summary>A regular polygon; <paramref name="rotationDegrees"/> 0 puts a corner straight up.</summary>
    public static Shape RegularPolygon(float cx, float cy, float radius, int sides, float rotationDegrees = 0) =>
        new PolygonSdf(RegularPoints(cx, cy, radius, sides, rotationDegrees));

    public static Shape Hexagon(float cx, float cy, float radius) => RegularPolygon(cx, cy, radius, 6, 30);

    /// <summary>A heart that fits a square of side 2 × <paramref name="radius"/> around the centre.</summary>
    public static Shape Heart(float cx, float cy, float radius)
    {
        const int n = 72;
        var pts = new Vector2[n];
        float s = radius / 17f;
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float sx = 16 * MathF.Pow(MathF.Sin(t), 3);
            float sy = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(cx + sx * s, cy - (sy + 2.5f) * s);
        }
        return new PolygonSdf(pts);
    }

    public static Vector2[] StarPoints(float cx, float cy, float outerRadius, float innerRadius, int points = 5)
    {
        points = Math.Max(3, points);
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    public static Vector2[] RegularPoints(float cx, float cy, float radius, int sides, float rotationDegrees = 0)
    {
        sides = Math.Max(3, sides);
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = -MathF.PI / 2 + (rotationDegrees * MathF.PI / 180f) + i * MathF.Tau / sides;
            pts[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        return pts;
    }

    /// <summary>Grows the shape by <paramref name="amount"/> pixels (shrinks when negative), rounding its corners.</summary>
    public Shape Expand(float amount) => new ExpandedSdf(this, amount);

    public Shape Offset(float dx, float dy) => new OffsetSdf(this, new Vector2(dx, dy));

    public Shape Union(Shape other) => new CombinedSdf(this, other, subtract: false);

    /// <summary>This shape with <paramref name="other"/> cut out of it.</summary>
    public Shape Subtract(Shape other) => new CombinedSdf(this, other, subtract: true);

    /// <summary>Only the part of this shape that is also inside <paramref name="clip"/>.</summary>
    public Shape Intersect(Shape clip) => new IntersectionSdf(this, clip);

    private static SKPath Build(Action<SKPathBuilder> add, SKPathFillType fill = SKPathFillType.Winding)
    {
        using var b = new SKPathBuilder { FillType = fill };
        add(b);
        return b.Detach();
    }

    private static SKPath Empty() => new();

    /// <summary>The outline grown (or shrunk) evenly with round corners outside, as a distance field grows it.</summary>
    private static SKPath? Offset(SKPath path, float grow)
    {
        if (grow == 0) return path;
        using var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 2 * MathF.Abs(grow), StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        using var band = stroke.GetFillPath(path);
        var result = band == null ? null : path.Op(band, grow > 0 ? SKPathOp.Union : SKPathOp.Difference);
        path.Dispose();
        return result;
    }

    private static SKPath? Combine(SKPath? a, SKPath? b, SKPathOp op) => a == null || b == null ? null : a.Op(b, op);

    private sealed class CircleShapeSdf(Vector2 c, float r) : Shape
    {
        public override float Distance(float x, float y) => Vector2.Distance(new Vector2(x, y), c) - r;
        public override Rect Bounds => new(c.X - r, c.Y - r, 2 * r, 2 * r);

        private protected override SKPath? MakeOutline(float grow) =>
            r + grow <= 0 ? Empty() : Build(b => b.AddCircle(c.X, c.Y, r + grow, SKPathDirection.Clockwise));
    }

    private sealed class RoundedRectSdf(float x, float y, float w, float h, float radius) : Shape
    {
        private readonly float _r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);

        public override float Distance(float px, float py)
        {
            float hx = w / 2, hy = h / 2;
            float qx = MathF.Abs(px - (x + hx)) - hx + _r;
            float qy = MathF.Abs(py - (y + hy)) - hy + _r;
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - _r;
        }

        public override Rect Bounds => new(x, y, w, h);

        private protected override SKPath? MakeOutline(float grow)
        {
            float gw = w + 2 * grow, gh = h + 2 * grow, gr = MathF.Max(0, _r + grow);
            if (gw <= 0 || gh <= 0) return Empty();
            var rect = SKRect.Create(x - grow, y - grow, gw, gh);
            return Build(b =>
            {
                if (gr > 0) b.AddRoundRect(rect, gr, gr, SKPathDirection.Clockwise);
                else b.AddRect(rect, SKPathDirection.Clockwise);
            });
        }
    }

    private sealed class CapsuleSdf(Vector2 a, Vector2 b, float r) : Shape
    {
        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y) - a;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p, ab) / len2, 0, 1);
            return (p - ab * t).Length() - r;
        }

        public override Rect Bounds => Rect.FromMinMax(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));

        private protected override SKPath? MakeOutline(float grow)
        {
            float radius = r + grow;
            if (radius <= 0) return Empty();
            if (a == b) return Build(p => p.AddCircle(a.X, a.Y, radius, SKPathDirection.Clockwise));
            using var line = Build(p => { p.MoveTo(a.X, a.Y); p.LineTo(b.X, b.Y); });
            using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 2 * radius, StrokeCap = SKStrokeCap.Round };
            return pen.GetFillPath(line);
        }
    }

    private sealed class PolygonSdf : Shape
    {
        private readonly Vector2[] _pts;
        private readonly Rect _bounds;

        public PolygonSdf(Vector2[] pts)
        {
            if (pts.Length < 3) throw new ArgumentException("A polygon needs at least three points", nameof(pts));
            _pts = pts;
            var min = pts[0];
            var max = pts[0];
            foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            _bounds = Rect.FromMinMax(min, max);
        }

        public override Rect Bounds => _bounds;

        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = _pts.Length - 1; i < _pts.Length; j = i++)
            {
                var a = _pts[j];
                var e = _pts[i] - a;
                var w = p - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0, 1);
                best = MathF.Min(best, (w - e * t).LengthSquared());
                // Even-odd crossing test for the sign.
                if ((_pts[i].Y > y) != (a.Y > y) && x < a.X + (y - a.Y) * e.X / e.Y) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }

        private protected override SKPath? MakeOutline(float grow)
        {
            var points = _pts.Select(p => new SKPoint(p.X, p.Y)).ToArray();
            return Offset(Build(b => b.AddPoly(points, true), SKPathFillType.EvenOdd), grow);
        }
    }

    private sealed class ExpandedSdf(Shape inner, float amount) : Shape
    {
        public override float Distance(float x, float y) => inner.Distance(x, y) - amount;
        public override Rect Bounds
        {
            get
            {
                var b = inner.Bounds;
                float a = MathF.Max(amount, 0);
                return new Rect(b.X - a, b.Y - a, b.Width + 2 * a, b.Height + 2 * a);
            }
        }

        private protected override SKPath? MakeOutline(float grow) => inner.Outline(grow + amount);
    }

    private sealed class OffsetSdf(Shape inner, Vector2 d) : Shape
    {
        public override float Distance(float x, float y) => inner.Distance(x - d.X, y - d.Y);
        public override Rect Bounds
        {
            get { var b = inner.Bounds; return b with { X = b.X + d.X, Y = b.Y + d.Y }; }
        }

        private protected override SKPath? MakeOutline(float grow)
        {
            var path = inner.Outline(grow);
            return path == null ? null : Build(b => b.AddPath(path, d.X, d.Y, SKPathAddMode.Append), path.FillType);
        }
    }

    private sealed class CombinedSdf(Shape a, Shape b, bool subtract) : Shape
    {
        public override float Distance(float x, float y) =>
            subtract ? MathF.Max(a.Distance(x, y), -b.Distance(x, y)) : MathF.Min(a.Distance(x, y), b.Distance(x, y));

        public override Rect Bounds
        {
            get
            {
                if (subtract) return a.Bounds;
                var ra = a.Bounds; var rb = b.Bounds;
                return Rect.FromMinMax(Vector2.Min(new(ra.XMin, ra.YMin), new(rb.XMin, rb.YMin)),
                                       Vector2.Max(new(ra.XMax, ra.YMax), new(rb.XMax, rb.YMax)));
            }
        }

        // Growing distributes over both: min(a, b) - g is min(a - g, b - g), max(a, -b) - g is max(a - g, -(b + g)).
        private protected override SKPath? MakeOutline(float grow) =>
            Combine(a.Outline(grow), b.Outline(subtract ? -grow : grow), subtract ? SKPathOp.Difference : SKPathOp.Union);
    }

    private sealed class IntersectionSdf(Shape a, Shape b) : Shape
    {
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));

        public override Rect Bounds
        {
            get
            {
                var ra = a.Bounds; var rb = b.Bounds;
                var min = Vector2.Max(new(ra.XMin, ra.YMin), new(rb.XMin, rb.YMin));
                var max = Vector2.Max(min, Vector2.Min(new(ra.XMax, ra.YMax), new(rb.XMax, rb.YMax)));
                return Rect.FromMinMax(min, max);
            }
        }

        private protected override SKPath? MakeOutline(float grow) => Combine(a.Outline(grow), b.Outline(grow), SKPathOp.Intersect);
    }
}
