/*
 * Paints each fruit picture from shapes and supplies the matching skin and splash colours. Picture
 * clamps the level, asks Art for a sprite under a key made from the fruit's name, and passes Paint
 * as the painter. Paint lays down the shaded body, lets one level-specific helper add details, and
 * finishes with the gloss, so the order of these steps decides what covers what. The helpers share
 * a centre c and a body radius r and give sizes as fractions of r, with smaller y towards the
 * stem.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>
/// The nine fruits from grape (2) to watermelon (512): each a distinct colour and silhouette detail, painted
/// into a round body that fills <see cref="BodyFraction"/> of its picture.
/// </summary>
internal static class FruitArt
{
    /// <summary>
    /// Side of the square picture in pixels. With BodyFraction the body radius is 256 × 0.86 / 2 =
    /// 110.08, which leaves about 18 pixels of margin, so the picture ends about 1.16 r from the
    /// centre.
    /// </summary>
    public const int PictureSize = 256;
    /// <summary>Share of the picture's width taken by the round body; leaves and stems use the margin.</summary>
    public const float BodyFraction = 0.86f;

    /// <summary>
    /// Indexed by level, from 0 for value 2 to 8 for value 512. Skins and the switch in Paint
    /// follow the same order and must grow together with this list. Names must differ, since they
    /// form the picture keys.
    /// </summary>
    public static readonly string[] Names = { "grape", "cherry", "orange", "lemon", "kiwi", "tomato", "peach", "melon", "watermelon" };

    private static readonly Color[] Skins =
    {
        Color.Hex(0x8E5BD6), Color.Hex(0xD7263D), Color.Hex(0xFF9126), Color.Hex(0xFFD83A), Color.Hex(0x9C7043),
        Color.Hex(0xFF5A36), Color.Hex(0xFFA0A8), Color.Hex(0xE9C46A), Color.Hex(0x3C9F4A),
    };

    private static readonly Color Leaf = Color.Hex(0x4CAF50);
    private static readonly Color Stem = Color.Hex(0x7A4E32);

    /// <summary>The colour of the splash a merge into this level makes.</summary>
    public static Color JuiceColor(int level) => level switch
    {
        4 => Color.Hex(0x8BC34A),
        8 => Color.Hex(0xF25C6E),
        _ => Palette.Lighten(Skins[Math.Clamp(level, 0, Skins.Length - 1)], 0.1f),
    };

    /// <summary>
    /// Clamping means a level outside the table gets the nearest end instead of throwing: -1 gives
    /// the grape's colour and 9 the watermelon's.
    /// </summary>
    public static Color SkinColor(int level) => Skins[Math.Clamp(level, 0, Skins.Length - 1)];

    public static Sprite Picture(int level)
    {
        // Clamped before the lambda captures it, because Paint indexes Skins without a check of
        // its own.
        level = Math.Clamp(level, 0, Names.Length - 1);
        return Art.Get("fruit:" + Names[level], PictureSize, PictureSize, pb => Paint(pb, level));
    }

    private static void Paint(PixelBuffer pb, int level)
    {
        float c = PictureSize / 2f, r = PictureSize * BodyFraction / 2f;
        var skin = Skins[level];
        var body = Shape.Circle(c, c, r);
        // The full circle is filled dark first; the body drawn over it is 256 × 0.02 = 5.12 pixels
        // smaller, so a dark rim of that width remains.
        pb.Fill(body, Palette.Darken(skin, 0.3f));
        var inner = body.Expand(-PictureSize * 0.02f);
        // The highlight sits up and to the left of the centre. The far edge of the inner body is
        // about 1.49 r from it, so a gradient radius of 1.5 r spreads the shading across the whole
        // fruit.
        var light = new Vector2(c - r * 0.35f, c - r * 0.4f);
        // The namespace is spelled out because plain Paint means the method inside this class.
        pb.Fill(inner, Korel.Platform.Paint.Radial(Palette.Lighten(skin, 0.3f), Palette.Darken(skin, 0.12f), light, r * 1.5f));

        switch (level)
        {
            case 0: Grape(pb, c, r); break;
            case 1: StemAndLeaf(pb, c, r, leaf: true); break;
            case 2: Dimples(pb, c, r, skin); StemAndLeaf(pb, c, r, leaf: true, small: true); break;
            case 3: Lemon(pb, c, r, skin); break;
            case 4: Kiwi(pb, c, r); break;
            case 5: Calyx(pb, c, r); break;
            case 6: Peach(pb, c, r, skin); break;
            case 7: Net(pb, c, r, inner); break;
            case 8: Stripes(pb, c, r, inner); break;
        }
        // Gloss goes on last so that it lies over the details too; the kiwi, shown as a cut face,
        // gets a weaker one.
        pb.Gloss(inner, level == 4 ? 0.15f : 0.38f, 0.42f);
    }

    private static Shape Intersect(Shape a, Shape b) => a.Intersect(b);

    /// <summary>The part of one shape inside another (details painted on a fruit stay on its skin).</summary>

    private static void Grape(PixelBuffer pb, float c, float r)
    {
        // A few darker berry outlines make it read as a grape rather than a plum.
        var rim = Palette.Darken(Skins[0], 0.22f).WithAlpha(0.55f);
        // The three rings stay within about 0.9 r of the centre, inside the rim, so they need no
        // clipping.
        pb.Stroke(Shape.Circle(c - r * 0.32f, c + r * 0.28f, r * 0.42f), r * 0.05f, rim);
        pb.Stroke(Shape.Circle(c + r * 0.34f, c + r * 0.22f, r * 0.4f), r * 0.05f, rim);
        pb.Stroke(Shape.Circle(c, c - r * 0.25f, r * 0.42f), r * 0.05f, rim);
        pb.Fill(Shape.Capsule(new Vector2(c, c - r * 0.85f), new Vector2(c + r * 0.1f, c - r * 1.12f), r * 0.07f), Stem);
    }

    private static void StemAndLeaf(PixelBuffer pb, float c, float r, bool leaf, bool small = false)
    {
        // Small shortens the stem and leaf to 60 percent but keeps the stem's thickness and its
        // root at 0.82 r. The tip then rises to r × (0.82 + 0.18) = 1.0 r instead of 1.12 r.
        float s = small ? 0.6f : 1f;
        var top = new Vector2(c, c - r * 0.82f);
        pb.Fill(Shape.Capsule(top, top + new Vector2(r * 0.12f * s, -r * 0.3f * s), r * 0.06f), Stem);
        if (!leaf) return;
        var a = top + new Vector2(r * 0.08f, -r * 0.12f * s);
        var tip = a + new Vector2(r * 0.42f * s, -r * 0.08f * s);
        var leafShape = Shape.Polygon(a, a + new Vector2(r * 0.2f * s, -r * 0.16f * s), tip, a + new Vector2(r * 0.24f * s, r * 0.06f * s)).Expand(r * 0.03f);
        pb.Fill(leafShape, Leaf);
        // Drawn after the leaf, or the fill would cover this vein.
        pb.DrawLine(a, tip, r * 0.025f, Palette.Darken(Leaf, 0.25f));
    }

    private static void Dimples(PixelBuffer pb, float c, float r, Color skin)
    {
        var dot = Palette.Darken(skin, 0.12f).WithAlpha(0.6f);
        // The fixed seed repeats the same dots at every painting, and gives orange and lemon the
        // same layout.
        var rng = new Random(3);
        for (int i = 0; i < 28; i++)
        {
            // The square root spreads the dots evenly over the area instead of crowding the
            // centre: a draw of 0.25 gives half the maximum distance, and that half-radius circle
            // holds a quarter of the area. The angle is drawn first; swapping the draws changes
            // the pattern.
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = r * 0.85f * MathF.Sqrt((float)rng.NextDouble());
            pb.FillCircle(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, r * 0.03f, dot);
        }
    }

    private static void Lemon(PixelBuffer pb, float c, float r, Color skin)
    {
        var tip = Palette.Darken(skin, 0.18f);
        // The two tips mirror each other through the centre, the left one slightly lower and the
        // right one higher, which tilts the lemon.
        pb.Fill(Shape.Capsule(new Vector2(c - r * 0.95f, c + r * 0.1f), new Vector2(c - r * 1.08f, c + r * 0.14f), r * 0.1f), tip);
        pb.Fill(Shape.Capsule(new Vector2(c + r * 0.95f, c - r * 0.1f), new Vector2(c + r * 1.08f, c - r * 0.14f), r * 0.1f), tip);
        Dimples(pb, c, r, skin);
    }

    private static void Kiwi(PixelBuffer pb, float c, float r)
    {
        // Flesh stops at 0.8 r, so the brown skin stays visible as a ring around it.
        var flesh = Shape.Circle(c, c, r * 0.8f);
        pb.Fill(flesh, Korel.Platform.Paint.Radial(Color.Hex(0xC5E86C), Color.Hex(0x76B82A), new Vector2(c, c), r * 0.8f));
        pb.Fill(Shape.Circle(c, c, r * 0.26f), Color.Hex(0xF4F7D2));
        var seed = Color.Hex(0x2B2118);
        for (int i = 0; i < 14; i++)
        {
            // Fourteen seeds stand about 25.7 degrees apart. Both ends of a seed share one angle,
            // so it points outwards, from 0.40 r to 0.47 r, clear of the pale core that ends at
            // 0.26 r.
            float a = i * MathF.Tau / 14, d = r * 0.4f;
            var p = new Vector2(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d);
            var q = new Vector2(c + MathF.Cos(a) * (d + r * 0.07f), c + MathF.Sin(a) * (d + r * 0.07f));
            pb.Fill(Shape.Capsule(p, q, r * 0.035f), seed);
        }
    }

    private static void Calyx(PixelBuffer pb, float c, float r)
    {
        // Not clipped to the body, so the leaves may reach into the margin.
        var star = Shape.Star(c, c - r * 0.72f, r * 0.34f, r * 0.12f, 5).Expand(r * 0.02f);
        pb.Fill(star, Color.Hex(0x3E9B45));
        pb.Fill(Shape.Capsule(new Vector2(c, c - r * 0.74f), new Vector2(c + r * 0.04f, c - r * 0.98f), r * 0.05f), Color.Hex(0x2E7D32));
    }

    private static void Peach(PixelBuffer pb, float c, float r, Color skin)
    {
        // A warm blush on one cheek and the seam running down from the stem.
        pb.Fill(Shape.Circle(c + r * 0.25f, c + r * 0.2f, r * 0.62f),
            Korel.Platform.Paint.Radial(Color.Hex(0xFF6F7D).WithAlpha(0.55f), Color.Hex(0xFF6F7D).WithAlpha(0f), new Vector2(c + r * 0.25f, c + r * 0.2f), r * 0.62f));
        // Subtracting two circles with a common centre leaves a thin arc. At mid-height it runs
        // from 0.03 r to 0.07 r right of the centre, and the 0.92 r circle trims its ends short of
        // the rim.
        var seam = Shape.Circle(c - r * 1.1f, c, r * 1.17f).Subtract(Shape.Circle(c - r * 1.1f, c, r * 1.13f));
        pb.Fill(Intersect(seam, Shape.Circle(c, c, r * 0.92f)), Palette.Darken(skin, 0.2f).WithAlpha(0.5f));
        StemAndLeaf(pb, c, r, leaf: true, small: true);
    }

    private static void Net(PixelBuffer pb, float c, float r, Shape inner)
    {
        var line = Color.Hex(0xFFF4D6).WithAlpha(0.55f);
        for (int i = -4; i <= 4; i++)
        {
            float o = i * r * 0.24f;
            // Each line runs 1.2 r to either side, past the body, so clipping to inner keeps the
            // net off the margin. The second fill mirrors the slope to form the diamonds.
            pb.Fill(Intersect(Shape.Capsule(new Vector2(c - r * 1.2f, c + o - r * 0.6f), new Vector2(c + r * 1.2f, c + o + r * 0.6f), r * 0.018f), inner), line);
            pb.Fill(Intersect(Shape.Capsule(new Vector2(c - r * 1.2f, c + o + r * 0.6f), new Vector2(c + r * 1.2f, c + o - r * 0.6f), r * 0.018f), inner), line);
        }
        pb.Fill(Shape.Capsule(new Vector2(c, c - r * 0.9f), new Vector2(c - r * 0.06f, c - r * 1.1f), r * 0.06f), Stem);
    }

    private static void Stripes(PixelBuffer pb, float c, float r, Shape inner)
    {
        var dark = Color.Hex(0x1F5E2A);
        for (int i = -3; i <= 3; i++)
        {
            float x = c + i * r * 0.3f;
            var pts = new List<Vector2>();
            for (int k = 0; k <= 12; k++)
            {
                float y = c - r * 1.05f + k * r * 2.1f / 12;
                // Stripes bow outwards most at mid-height and not at all at y = c ± r. For i = 1
                // the offset of 0.3 r gains 0.3 × 0.35 = 0.105 r in the middle; the stripe at i =
                // 0 stays upright.
                float bend = (x - c) * 0.35f * (1 - MathF.Pow((y - c) / r, 2));
                // Even points shift left and odd ones right by 0.04 r, which makes the stripe
                // jagged.
                pts.Add(new Vector2(x + bend + (k % 2 == 0 ? -1 : 1) * r * 0.04f, y));
            }
            Shape stripe = Shape.Capsule(pts[0], pts[1], r * 0.07f);
            // Thirteen points make twelve segments; the first already started the union, so the
            // loop begins at 1. Joining them allows one clip and one fill per stripe.
            for (int k = 1; k < pts.Count - 1; k++) stripe = stripe.Union(Shape.Capsule(pts[k], pts[k + 1], r * 0.07f));
            pb.Fill(Intersect(stripe, inner), dark);
        }
        pb.Fill(Shape.Capsule(new Vector2(c, c - r * 0.92f), new Vector2(c + r * 0.08f, c - r * 1.12f), r * 0.06f), Stem);
    }
}
