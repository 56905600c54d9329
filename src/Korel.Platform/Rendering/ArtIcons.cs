/*
 * Builds one-colour icons out of simple shapes joined and cut from each other. A name is first
 * turned into an enum value; the request then goes to Get with a key, a size and a paint callback,
 * which asks IconShape for the outline and fills it in one colour. All coordinates are laid out on
 * a 128-unit grid with y growing downwards and are multiplied by size / 128, so a 64-pixel icon
 * uses half of each number. Since there is only one colour, inner detail has to be a hole or a
 * gap.
 */
using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// The member names are also the strings the by-name overload accepts, in any case, so renaming one
/// changes which names resolve. A new member needs its own case in IconShape, or it is drawn as the
/// star.
/// </summary>
public enum ArtIcon
{
    Close, Back, Settings, Music, Speaker, Vibrate, Trophy, Leaderboard, Refresh, Hammer, Palette, Shop,
    Calendar, Play, Pause, Star, Lock,
}

public static partial class Art
{
    /// <summary>
    /// A flat icon in one colour (white by default, so a widget tint colours it). <paramref name="crossed"/>
    /// strikes it through, for switched-off settings.
    /// </summary>
    public static Sprite Icon(ArtIcon icon, Color? color = null, int size = 128, bool crossed = false)
    {
        var c = color ?? Color.White;
        // The key carries all four values that decide the picture. A new parameter that changes
        // the drawing belongs in it too, or two different pictures would share a key.
        return Get(Key("icon", icon, c, size, crossed), size, size, pb =>
        {
            var shape = IconShape(icon, size / 128f);
            if (crossed)
            {
                var slash = Shape.Capsule(new Vector2(20, 20) * (size / 128f), new Vector2(108, 108) * (size / 128f), 6 * size / 128f);
                // The wider slash is cut away before the real one is added: in a single colour the
                // stroke would otherwise merge with the icon. The stroke has radius 6 and the cut
                // radius 12, which leaves a clear gap of 6 grid units on each side.
                shape = shape.Subtract(slash.Expand(6 * size / 128f)).Union(slash);
            }
            pb.Fill(shape, c);
        });
    }

    /// <summary>An icon by name ("close", "settings", ...); an unknown name logs a warning and gives a star.</summary>
    public static Sprite Icon(string name, Color? color = null, int size = 128)
    {
        // TryParse takes digits as well as names, so "3" gives Music.
        if (Enum.TryParse<ArtIcon>(name, ignoreCase: true, out var icon)) return Icon(icon, color, size);
        Log.Warning($"Unknown icon '{name}'");
        return Icon(ArtIcon.Star, color, size);
    }

    // Designed on a 128-pixel grid, scaled by u.
    private static Shape IconShape(ArtIcon icon, float u)
    {
        Vector2 P(float x, float y) => new(x * u, y * u);
        // Here w is the full stroke width, while a capsule takes a radius: a width of 18 becomes a
        // radius of 9 units. The round ends reach that far past both points.
        Shape Line(float x0, float y0, float x1, float y1, float w) => Shape.Capsule(P(x0, y0), P(x1, y1), w / 2 * u);
        Shape Box(float x, float y, float w, float h, float r) => Shape.RoundedRect(x * u, y * u, w * u, h * u, r * u);
        Shape Disc(float x, float y, float r) => Shape.Circle(x * u, y * u, r * u);
        Shape Poly(params float[] xy)
        {
            // The numbers are read as x, y pairs, so they must come in an even count; the division
            // would drop a lone last one.
            var pts = new Vector2[xy.Length / 2];
            for (int i = 0; i < pts.Length; i++) pts[i] = P(xy[2 * i], xy[2 * i + 1]);
            return Shape.Polygon(pts);
        }
        // The radius is the outer one and the band grows inwards: radius 40 with width 14 leaves a
        // hole of radius 26.
        Shape Ring(float x, float y, float r, float w) => Disc(x, y, r).Subtract(Disc(x, y, r - w));

        switch (icon)
        {
            case ArtIcon.Close:
                return Line(34, 34, 94, 94, 18).Union(Line(94, 34, 34, 94, 18));
            case ArtIcon.Back:
                return Line(36, 64, 96, 64, 16).Union(Line(36, 64, 64, 36, 16)).Union(Line(36, 64, 64, 92, 16));
            case ArtIcon.Settings:
            {
                Shape gear = Disc(64, 64, 36);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var side = new Vector2(-dir.Y, dir.X);
                    // A tooth starts at radius 30, inside the body's 36, so no seam shows between
                    // them, and ends at 50. It narrows from 20 units wide at the root to 14 at the
                    // tip, before the expansion by 2.
                    var c0 = new Vector2(64, 64) + dir * 30;
                    var c1 = new Vector2(64, 64) + dir * 50;
                    gear = gear.Union(Shape.Polygon(
                        (c0 + side * 10) * u, (c1 + side * 7) * u, (c1 - side * 7) * u, (c0 - side * 10) * u).Expand(2 * u));
                }
                return gear.Subtract(Disc(64, 64, 15));
            }
            case ArtIcon.Music:
                return Disc(40, 94, 14).Union(Disc(92, 86, 14))
                    .Union(Line(51, 94, 51, 30, 9)).Union(Line(103, 86, 103, 22, 9))
                    .Union(Poly(47, 26, 107, 14, 107, 32, 47, 44));
            case ArtIcon.Speaker:
                // Each ring loses its left part to a full-height box, leaving arcs on the right as
                // sound waves. The inner arc ends at x = 92 and the outer one begins at 103, which
                // keeps them apart.
                return Box(18, 48, 24, 32, 4).Union(Poly(36, 48, 66, 24, 66, 104, 36, 80))
                    .Union(Ring(66, 64, 26, 9).Subtract(Box(0, 0, 72, 128, 0)))
                    .Union(Ring(66, 64, 46, 9).Subtract(Box(0, 0, 76, 128, 0)));
            case ArtIcon.Vibrate:
                // The two zigzags mirror each other about x = 64 (28 with 100, 20 with 108), so
                // move their points in pairs.
                return Box(42, 18, 44, 92, 10).Subtract(Box(50, 28, 28, 64, 4)).Union(Disc(64, 100, 4))
                    .Union(Line(28, 40, 20, 52, 7)).Union(Line(20, 52, 28, 64, 7)).Union(Line(28, 64, 20, 76, 7)).Union(Line(20, 76, 28, 88, 7))
                    .Union(Line(100, 40, 108, 52, 7)).Union(Line(108, 52, 100, 64, 7)).Union(Line(100, 64, 108, 76, 7)).Union(Line(108, 76, 100, 88, 7));
            case ArtIcon.Trophy:
                // The cup is a box over the lower half of a disc, both spanning x 36 to 92 so that
                // their sides meet. The handles keep only the ring parts outside x 34 to 94.
                return Box(36, 20, 56, 30, 2).Union(Disc(64, 50, 28).Subtract(Box(0, 0, 128, 50, 0)))
                    .Union(Ring(34, 44, 16, 7).Subtract(Box(34, 0, 60, 128, 0)))
                    .Union(Ring(94, 44, 16, 7).Subtract(Box(34, 0, 60, 128, 0)))
                    .Union(Box(57, 74, 14, 22, 2)).Union(Box(40, 94, 48, 14, 5));
            case ArtIcon.Leaderboard:
                // The three bars share a baseline: 60 + 50, 30 + 80 and 74 + 36 all come to 110.
                return Box(16, 60, 30, 50, 5).Union(Box(49, 30, 30, 80, 5)).Union(Box(82, 74, 30, 36, 5));
            case ArtIcon.Refresh:
                // The wedge opens the ring at the upper right. The arrowhead has to be added after
                // that cut, which would otherwise take most of it away.
                return Ring(64, 66, 40, 14).Subtract(Poly(64, 66, 64, 0, 128, 0, 128, 40))
                    .Union(Poly(58, 8, 86, 26, 58, 44).Expand(2 * u));
            case ArtIcon.Hammer:
                // Rotated does no scaling, so centre, width and height are passed already
                // multiplied by u.
                return Line(40, 96, 76, 60, 14).Union(Shape.Polygon(Rotated(P(78, 50), 44 * u, 24 * u, 45)).Expand(4 * u));
            case ArtIcon.Palette:
                return Disc(64, 64, 48).Subtract(Disc(80, 88, 11))
                    .Subtract(Disc(42, 52, 8)).Subtract(Disc(62, 36, 8)).Subtract(Disc(86, 44, 8)).Subtract(Disc(42, 78, 8));
            case ArtIcon.Shop:
                return Box(24, 44, 80, 66, 10).Union(Ring(64, 46, 22, 8).Subtract(Box(0, 46, 128, 82, 0)))
                    .Subtract(Disc(48, 60, 5)).Subtract(Disc(80, 60, 5));
            case ArtIcon.Calendar:
            {
                Shape cal = Box(18, 26, 92, 84, 12).Subtract(Box(28, 50, 72, 50, 4)).Union(Line(42, 16, 42, 34, 10)).Union(Line(86, 16, 86, 34, 10));
                // The cells are put back into the window cut above: columns start at 36, 56 and 76
                // and rows at 58 and 78, so the last cell ends at (90, 90), inside the window's
                // 100.
                for (int r = 0; r < 2; r++)
                    for (int c = 0; c < 3; c++) cal = cal.Union(Box(36 + c * 20, 58 + r * 20, 14, 12, 2));
                return cal;
            }
            case ArtIcon.Play:
                return Poly(44, 28, 100, 64, 44, 100).Expand(5 * u);
            case ArtIcon.Pause:
                return Box(34, 26, 22, 76, 6).Union(Box(72, 26, 22, 76, 6));
            case ArtIcon.Lock:
                // The keyhole is subtracted last, so that no later union fills it in.
                return Box(28, 56, 72, 56, 10).Union(Ring(64, 52, 26, 11).Subtract(Box(0, 56, 128, 72, 0)))
                    .Union(Line(38, 52, 38, 58, 11)).Union(Line(90, 52, 90, 58, 11))
                    .Subtract(Disc(64, 78, 8)).Subtract(Line(64, 80, 64, 96, 7));
            default:
                // Star has no case of its own and is drawn here, as is any value without one.
                return Shape.Star(64 * u, 68 * u, 52 * u, 22 * u).Expand(4 * u);
        }
    }

    /// <summary>Corners of a w × h rectangle centred at <paramref name="c"/>, turned by <paramref name="degrees"/>.</summary>
    public static Vector2[] Rotated(Vector2 c, float w, float h, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (w / 2);
        var ay = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (h / 2);
        // The corners go round the outline in order, as a polygon needs. With no turn, a 4 × 2
        // rectangle centred at (0, 0) gives (-2, -1), (2, -1), (2, 1), (-2, 1).
        return new[] { c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay };
    }
}
