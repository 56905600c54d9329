/*
 * Draws the stacking game's sprites in code: the sprite methods hand Art.Get a key, a pixel size
 * and a paint callback. For an animal, HalfExtents sizes the picture from the collision outline,
 * Painter maps world units to pixels, and Paint fills the body before the animal's own method adds
 * its features. Scenery and icons skip Painter and draw straight in pixels, with y growing
 * downwards. Later fills cover earlier ones, so their order matters. Random details come from
 * fixed or variant-based seeds, so a repaint gives the same picture.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.AnimalStack;

/// <summary>
/// The pictures of the stacking game: seven animals painted onto their exact collision outlines (soft edges, faces,
/// ears, a colour each), the tree-stump platform, grass, hills, clouds and the button icons.
/// </summary>
internal static class AnimalStackArt
{
    public const float PixelsPerUnit = 128f;
    /// <summary>World units of picture around an outline, for the soft edge.</summary>
    public const float Margin = 0.06f;

    private static readonly Color Ink = Color.Hex(0x3A2A2A);
    private static readonly Color Blush = Color.Hex(0xFF7C8C).WithAlpha(0.55f);

    /// <summary>The main colour of each animal (for effects), by its name.</summary>
    public static Color BodyColor(string name) => name switch
    {
        "panda" => Color.Hex(0xF7F5EF),
        "giraffe" => Color.Hex(0xF7C64B),
        "crocodile" => Color.Hex(0x5DBB63),
        "cat" => Color.Hex(0xF7A14C),
        "penguin" => Color.Hex(0x3D4A6B),
        "pig" => Color.Hex(0xF8A8BC),
        "frog" => Color.Hex(0x93D651),
        _ => Palette.Primary,
    };

    /// <summary>World size of an animal's picture, centred on the animal.</summary>
    public static Vector2 PictureSize(AnimalKind kind)
    {
        // The extents are half sizes: a farthest outline point at x = 0.8 gives a width of 2 *
        // (0.8 + 0.06) = 1.72 units.
        var (hw, hh) = HalfExtents(kind);
        return new Vector2(2 * hw, 2 * hh);
    }

    private static (float hw, float hh) HalfExtents(AnimalKind kind)
    {
        // The farthest point on either side counts for both, so the picture stays centred on the
        // animal's origin even with a lopsided outline: x from -0.5 to 0.9 gives 0.96. The outline
        // must have points, as Max throws on an empty one.
        float hw = kind.Outline.Max(p => MathF.Abs(p.X)) + Margin;
        float hh = kind.Outline.Max(p => MathF.Abs(p.Y)) + Margin;
        return (hw, hh);
    }

    public static Sprite Animal(AnimalKind kind)
    {
        var (hw, hh) = HalfExtents(kind);
        // Rounding up keeps the whole margin in the picture: 1.72 units * 128 = 220.16 becomes 221
        // pixels.
        int w = (int)MathF.Ceiling(2 * hw * PixelsPerUnit), h = (int)MathF.Ceiling(2 * hh * PixelsPerUnit);
        // The scales come from the rounded size, not from PixelsPerUnit, so the world extents fill
        // the buffer exactly: 221 / 1.72 is about 128.49 pixels per unit.
        return Art.Get("animal:" + kind.Name, w, h, pb => Paint(pb, kind, new Painter(hw, hh, w / (2 * hw), h / (2 * hh))),
            pixelsPerUnit: PixelsPerUnit);
    }

    /// <summary>Maps animal coordinates (world units, y up, origin at the centre) to picture pixels.</summary>
    private readonly struct Painter(float hw, float hh, float sx, float sy)
    {
        /// <summary>
        /// Flips y, because pixel rows grow downwards. With half extents of 1 and scales of 128,
        /// the centre (0, 0) lands on (128, 128) and (0, 1) on (128, 0).
        /// </summary>
        public Vector2 P(float x, float y) => new((x + hw) * sx, (hh - y) * sy);
        /// <summary>
        /// Lengths use the x scale alone, which keeps circles round; sx and sy differ only by the
        /// rounding of the pixel size.
        /// </summary>
        public float S(float units) => units * sx;
        public Shape Circle(float x, float y, float r) { var c = P(x, y); return Shape.Circle(c.X, c.Y, S(r)); }
        public Shape Capsule(float x0, float y0, float x1, float y1, float r) => Shape.Capsule(P(x0, y0), P(x1, y1), S(r));
        public Shape Polygon(Vector2[] pts)
        {
            var mapped = new Vector2[pts.Length];
            for (int i = 0; i < pts.Length; i++) mapped[i] = P(pts[i].X, pts[i].Y);
            return Shape.Polygon(mapped);
        }
    }

    private static void Paint(PixelBuffer pb, AnimalKind kind, Painter p)
    {
        // Insetting by 0.07 and growing by the same amount rounds the corners while the straight
        // edges return to the collision outline. Both values must stay equal, or the picture no
        // longer matches the body.
        var outline = p.Polygon(Inset(kind.Outline, 0.07f)).Expand(p.S(0.07f));
        var skin = BodyColor(kind.Name);
        // This darker full shape stays visible as a rim, because the lighter fill that follows is
        // 0.035 units smaller all round.
        pb.Fill(outline, Palette.Darken(skin, kind.Name == "panda" ? 0.35f : 0.28f));
        var inner = outline.Expand(-p.S(0.035f));
        var light = p.P(-0.2f, 0.35f);
        // The qualified name is needed: inside this class a plain Paint means the method above.
        // The gradient's centre lies up and to the left, on the same side as the eye highlights.
        pb.Fill(inner, Korel.Platform.Paint.Radial(Palette.Lighten(skin, 0.25f), Palette.Darken(skin, 0.08f), light, p.S(1.4f)));
        // A name without a case gets just the body and gloss, in the Palette.Primary colour that
        // BodyColor falls back to.
        switch (kind.Name)
        {
            case "panda": Panda(pb, p, inner); break;
            case "giraffe": Giraffe(pb, p, inner); break;
            case "crocodile": Crocodile(pb, p, inner); break;
            case "cat": Cat(pb, p, inner); break;
            case "penguin": Penguin(pb, p, inner); break;
            case "pig": Pig(pb, p, inner); break;
            case "frog": Frog(pb, p, inner); break;
        }
        // Comes last so that the shine also lies over the animal's features.
        pb.Gloss(inner, 0.22f, 0.35f);
    }

    /// <summary>The outline moved inwards by <paramref name="by"/> along each edge (so a rounded fill keeps its size).</summary>
    public static Vector2[] Inset(Vector2[] pts, float by)
    {
        // Shoelace sum, twice the signed area: the unit square (0,0), (1,0), (1,1), (0,1) gives 2,
        // and the reverse order gives -2. Its sign alone is used, so either winding can be inset.
        float area = 0;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++) area += pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
        float sign = area >= 0 ? 1 : -1;
        var result = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var prev = pts[(i + pts.Length - 1) % pts.Length];
            var cur = pts[i];
            var next = pts[(i + 1) % pts.Length];
            var n1 = Inward(cur - prev, sign);
            var n2 = Inward(next - cur, sign);
            // Dividing n1 + n2 by d places the corner at distance by from both edges. At corner
            // (1, 0) of the unit square the normals are (0, 1) and (-1, 0), so d = 1 and an inset
            // of 0.07 gives (0.93, 0.07).
            float d = 1 + Vector2.Dot(n1, n2);
            // As the outline nearly doubles back, d nears 0 and the quotient would throw the
            // corner far away. At 0.2 or less it moves along the first edge's normal instead.
            result[i] = d > 0.2f ? cur + by * (n1 + n2) / d : cur + by * n1;
        }
        return result;
    }

    /// <summary>
    /// Turns the edge a quarter turn left, which is inwards for counter-clockwise points; sign
    /// reverses that for clockwise ones. Neighbouring points must differ, since normalizing a zero
    /// edge gives NaN.
    /// </summary>
    private static Vector2 Inward(Vector2 edge, float sign) => Vector2.Normalize(new Vector2(-edge.Y, edge.X)) * sign;

    /// <summary>
    /// Clipping to the body keeps a feature from showing where the animal has no collision outline.
    /// </summary>
    private static Shape Within(Shape s, Shape clip) => s.Intersect(clip);

    // Faces ------------------------------------------------------------------------------------------

    private static void Eyes(PixelBuffer pb, Painter p, float x, float y, float spacing, float r)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            pb.Fill(p.Circle(x + side * spacing, y, r), Ink);
            // The highlight's offset is not multiplied by side, so it sits up and left in both
            // eyes, as if lit from one direction.
            pb.Fill(p.Circle(x + side * spacing - r * 0.3f, y + r * 0.35f, r * 0.38f), Color.White);
        }
    }

    private static void Cheeks(PixelBuffer pb, Painter p, float x, float y, float spacing, float r)
    {
        pb.Fill(p.Circle(x - spacing, y, r), Blush);
        pb.Fill(p.Circle(x + spacing, y, r), Blush);
    }

    /// <summary>A small "w" mouth: two arcs side by side.</summary>
    private static void Smile(PixelBuffer pb, Painter p, float x, float y, float r, float width = 0.022f, Color? color = null)
    {
        var c = color ?? Ink;
        foreach (float side in new[] { -1f, 1f })
        {
            // Centres lie one radius either side of x, so the two arcs meet in the middle.
            float cx = x + side * r;
            Vector2? last = null;
            for (int k = 0; k <= 8; k++)
            {
                // Runs from 1.05π to 1.95π, where the sine is negative and, with y up, the arc
                // hangs down; k = 4 gives 1.5π, the lowest point.
                float a = MathF.PI * (1.05f + 0.9f * k / 8f);
                var pt = new Vector2(cx + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
                // The first point has nothing to join to, so nine points make eight capsules,
                // whose round ends hide the joints.
                if (last is { } l) pb.Fill(p.Capsule(l.X, l.Y, pt.X, pt.Y, width), c);
                last = pt;
            }
        }
    }

    private static void Panda(PixelBuffer pb, Painter p, Shape inner)
    {
        var black = Color.Hex(0x2F2B33);
        // Ears sit on the crown, inside the outline, so what shows is what collides.
        pb.Fill(Within(p.Circle(-0.5f, 0.5f, 0.2f), inner), black);
        pb.Fill(Within(p.Circle(0.5f, 0.5f, 0.2f), inner), black);
        pb.Fill(Within(p.Capsule(-0.78f, -0.18f, -0.55f, -0.45f, 0.17f), inner), black);
        pb.Fill(Within(p.Capsule(0.78f, -0.18f, 0.55f, -0.45f, 0.17f), inner), black);
        foreach (float side in new[] { -1f, 1f })
        {
            // The patch must come before the white and the pupil, which lie on it. Multiplying x
            // by side mirrors everything, so the pupils shift 0.02 towards the nose on both sides.
            var patch = Shape.Polygon(p.P(side * 0.14f, 0.28f), p.P(side * 0.42f, 0.22f), p.P(side * 0.4f, 0.02f), p.P(side * 0.16f, 0.06f)).Expand(p.S(0.05f));
            pb.Fill(patch, black);
            pb.Fill(p.Circle(side * 0.27f, 0.16f, 0.06f), Color.White);
            pb.Fill(p.Circle(side * 0.25f, 0.18f, 0.025f), black);
        }
        pb.Fill(Shape.Polygon(p.P(-0.07f, 0.0f), p.P(0.07f, 0.0f), p.P(0f, -0.07f)).Expand(p.S(0.02f)), black);
        Smile(pb, p, 0f, -0.09f, 0.05f);
        Cheeks(pb, p, 0f, -0.05f, 0.48f, 0.08f);
    }

    private static void Giraffe(PixelBuffer pb, Painter p, Shape inner)
    {
        var spot = Color.Hex(0xC98436);
        // The fixed seed repeats the same values on each paint. They are drawn in spot order, so
        // inserting a spot changes the values of those after it.
        var rng = new Random(5);
        (float x, float y, float r)[] spots = { (-0.25f, -0.65f, 0.13f), (0.2f, -0.45f, 0.15f), (-0.22f, -0.15f, 0.12f), (0.28f, -0.02f, 0.1f), (-0.32f, 0.22f, 0.08f), (0.05f, -0.78f, 0.09f) };
        foreach (var (x, y, r) in spots)
        {
            var pts = Shape.RegularPoints(p.P(x, y).X, p.P(x, y).Y, p.S(r), 6, rng.Next(0, 60));
            pb.Fill(Within(Shape.Polygon(pts).Expand(p.S(0.03f)), inner), spot);
        }
        // Ossicones and ears inside the crown.
        var horn = Color.Hex(0x9A5B2A);
        // The horns are not clipped to the body, unlike the ears below, so their coordinates alone
        // keep them inside the outline; the knobs reach up to y = 0.81.
        pb.Fill(p.Capsule(-0.13f, 0.64f, -0.16f, 0.74f, 0.035f), horn);
        pb.Fill(p.Capsule(0.13f, 0.64f, 0.16f, 0.74f, 0.035f), horn);
        pb.Fill(p.Circle(-0.16f, 0.76f, 0.05f), horn);
        pb.Fill(p.Circle(0.16f, 0.76f, 0.05f), horn);
        pb.Fill(Within(p.Capsule(-0.44f, 0.55f, -0.3f, 0.6f, 0.06f), inner), Palette.Darken(BodyColor("giraffe"), 0.12f));
        pb.Fill(Within(p.Capsule(0.44f, 0.55f, 0.3f, 0.6f, 0.06f), inner), Palette.Darken(BodyColor("giraffe"), 0.12f));
        Eyes(pb, p, 0f, 0.5f, 0.15f, 0.06f);
        // RoundedRect takes the top-left corner, then width and height, so this muzzle covers x
        // from -0.2 to 0.2 and y from 0.38 down to 0.18.
        pb.Fill(Shape.RoundedRect(p.P(-0.2f, 0.38f).X, p.P(-0.2f, 0.38f).Y, p.S(0.4f), p.S(0.2f), p.S(0.1f)), Color.Hex(0xF3DFA8));
        pb.Fill(p.Circle(-0.07f, 0.28f, 0.025f), horn);
        pb.Fill(p.Circle(0.07f, 0.28f, 0.025f), horn);
        Cheeks(pb, p, 0f, 0.38f, 0.3f, 0.06f);
    }

    private static void Crocodile(PixelBuffer pb, Painter p, Shape inner)
    {
        var belly = Color.Hex(0xC9EC9A);
        pb.Fill(Within(Shape.RoundedRect(p.P(-1.0f, -0.08f).X, p.P(-1.0f, -0.08f).Y, p.S(2.0f), p.S(0.3f), p.S(0.12f)), inner), belly);
        var bump = Palette.Darken(BodyColor("crocodile"), 0.15f);
        // The bumps are centred from x = -0.85 to 0.25, so the last ends at 0.32, short of the
        // first eye mound, which begins at 0.43.
        for (int i = 0; i < 6; i++) pb.Fill(Within(p.Circle(-0.85f + i * 0.22f, 0.24f, 0.07f), inner), bump);
        // Eyes on bumps near the snout end.
        pb.Fill(p.Circle(0.55f, 0.2f, 0.12f), Palette.Lighten(BodyColor("crocodile"), 0.1f));
        pb.Fill(p.Circle(0.8f, 0.2f, 0.12f), Palette.Lighten(BodyColor("crocodile"), 0.1f));
        pb.Fill(p.Circle(0.55f, 0.2f, 0.07f), Color.White);
        pb.Fill(p.Circle(0.8f, 0.2f, 0.07f), Color.White);
        // Mound, white and pupil are stacked in that order. Both pupils shift 0.02 to the right,
        // towards the snout, instead of being mirrored.
        pb.Fill(p.Circle(0.57f, 0.19f, 0.04f), Ink);
        pb.Fill(p.Circle(0.82f, 0.19f, 0.04f), Ink);
        pb.Fill(p.Circle(1.02f, 0.08f, 0.025f), Ink);
        // A long smile with little teeth.
        pb.Fill(p.Capsule(0.35f, -0.05f, 1.05f, -0.02f, 0.018f), Ink);
        for (int i = 0; i < 4; i++)
        {
            // Teeth stand at x = 0.5, 0.64, 0.78 and 0.92, within the mouth line that runs from
            // 0.35 to 1.05.
            float x = 0.5f + i * 0.14f;
            pb.Fill(Shape.Polygon(p.P(x - 0.035f, -0.04f), p.P(x + 0.035f, -0.035f), p.P(x, -0.1f)), Color.White);
        }
        Cheeks(pb, p, 0.62f, -0.1f, 0.12f, 0.05f);
        // Little legs drawn as darker pads on the belly line.
        foreach (float x in new[] { -0.7f, -0.2f, 0.3f })
            pb.Fill(Within(p.Capsule(x - 0.08f, -0.24f, x + 0.08f, -0.24f, 0.05f), inner), bump);
    }

    private static void Cat(PixelBuffer pb, Painter p, Shape inner)
    {
        var pink = Color.Hex(0xFFB3C1);
        pb.Fill(Shape.Polygon(p.P(-0.47f, 0.6f), p.P(-0.3f, 0.44f), p.P(-0.52f, 0.38f)).Expand(p.S(0.02f)), pink);
        pb.Fill(Shape.Polygon(p.P(0.47f, 0.6f), p.P(0.3f, 0.44f), p.P(0.52f, 0.38f)).Expand(p.S(0.02f)), pink);
        var stripe = Palette.Darken(BodyColor("cat"), 0.22f);
        foreach (float side in new[] { -1f, 1f })
        {
            pb.Fill(Within(p.Capsule(side * 0.6f, 0.0f, side * 0.4f, 0.02f, 0.03f), inner), stripe);
            pb.Fill(Within(p.Capsule(side * 0.6f, -0.15f, side * 0.42f, -0.12f, 0.03f), inner), stripe);
            // Whiskers.
            pb.Fill(p.Capsule(side * 0.16f, 0.0f, side * 0.36f, 0.04f, 0.01f), Ink.WithAlpha(0.7f));
            pb.Fill(p.Capsule(side * 0.16f, -0.04f, side * 0.36f, -0.06f, 0.01f), Ink.WithAlpha(0.7f));
        }
        pb.Fill(Within(p.Capsule(-0.08f, 0.4f, -0.05f, 0.28f, 0.03f), inner), stripe);
        pb.Fill(Within(p.Capsule(0.08f, 0.4f, 0.05f, 0.28f, 0.03f), inner), stripe);
        // Covers y from -0.2 down to -0.52, below the mouth and whiskers, so filling it after the
        // whiskers hides none of them.
        pb.Fill(Within(Shape.RoundedRect(p.P(-0.35f, -0.2f).X, p.P(-0.35f, -0.2f).Y, p.S(0.7f), p.S(0.32f), p.S(0.16f)), inner), Color.Hex(0xFFE3C4));
        Eyes(pb, p, 0f, 0.12f, 0.22f, 0.075f);
        pb.Fill(Shape.Polygon(p.P(-0.05f, 0.0f), p.P(0.05f, 0.0f), p.P(0f, -0.05f)).Expand(p.S(0.015f)), Color.Hex(0xF06B85));
        Smile(pb, p, 0f, -0.06f, 0.045f);
        Cheeks(pb, p, 0f, -0.04f, 0.32f, 0.07f);
    }

    private static void Penguin(PixelBuffer pb, Painter p, Shape inner)
    {
        var white = Color.Hex(0xFBFBF7);
        // The two upper circles lie behind the eyes at x = ±0.16, giving the dark ink a white
        // ground. One union filled once leaves no seams between the circles.
        var belly = Shape.Circle(p.P(0, -0.12f).X, p.P(0, -0.12f).Y, p.S(0.42f))
            .Union(p.Circle(-0.16f, 0.2f, 0.2f)).Union(p.Circle(0.16f, 0.2f, 0.2f));
        pb.Fill(Within(belly, inner), white);
        Eyes(pb, p, 0f, 0.22f, 0.16f, 0.065f);
        var beak = Color.Hex(0xFFA23A);
        pb.Fill(Shape.Polygon(p.P(-0.1f, 0.12f), p.P(0.1f, 0.12f), p.P(0f, 0.0f)).Expand(p.S(0.025f)), beak);
        Cheeks(pb, p, 0f, 0.08f, 0.27f, 0.06f);
        // Flippers and feet.
        var dark = Palette.Darken(BodyColor("penguin"), 0.2f);
        pb.Fill(Within(p.Capsule(-0.55f, -0.05f, -0.42f, -0.35f, 0.07f), inner), dark);
        pb.Fill(Within(p.Capsule(0.55f, -0.05f, 0.42f, -0.35f, 0.07f), inner), dark);
        pb.Fill(Within(p.Capsule(-0.28f, -0.56f, -0.1f, -0.56f, 0.05f), inner), beak);
        pb.Fill(Within(p.Capsule(0.1f, -0.56f, 0.28f, -0.56f, 0.05f), inner), beak);
    }

    private static void Pig(PixelBuffer pb, Painter p, Shape inner)
    {
        var dark = Color.Hex(0xE77E9A);
        // Floppy ears folded over the top corners.
        pb.Fill(Within(Shape.Polygon(p.P(-0.72f, 0.38f), p.P(-0.38f, 0.38f), p.P(-0.6f, 0.14f)).Expand(p.S(0.04f)), inner), dark);
        pb.Fill(Within(Shape.Polygon(p.P(0.72f, 0.38f), p.P(0.38f, 0.38f), p.P(0.6f, 0.14f)).Expand(p.S(0.04f)), inner), dark);
        Eyes(pb, p, 0f, 0.1f, 0.24f, 0.06f);
        // Spans y from 0.02 down to -0.2, which puts the nostrils at -0.09 on its middle line and
        // leaves room for the smile below.
        var snout = Shape.RoundedRect(p.P(-0.17f, 0.02f).X, p.P(-0.17f, 0.02f).Y, p.S(0.34f), p.S(0.22f), p.S(0.1f));
        pb.Fill(snout, Color.Hex(0xFF9FB4));
        pb.Outline(snout, p.S(0.02f), dark);
        pb.Fill(p.Circle(-0.06f, -0.09f, 0.03f), Color.Hex(0xB8546E));
        pb.Fill(p.Circle(0.06f, -0.09f, 0.03f), Color.Hex(0xB8546E));
        Cheeks(pb, p, 0f, -0.1f, 0.38f, 0.08f);
        Smile(pb, p, 0f, -0.26f, 0.04f);
        foreach (float x in new[] { -0.55f, -0.3f, 0.3f, 0.55f })
            pb.Fill(Within(p.Capsule(x - 0.06f, -0.37f, x + 0.06f, -0.37f, 0.04f), inner), dark);
    }

    private static void Frog(PixelBuffer pb, Painter p, Shape inner)
    {
        var skin = BodyColor("frog");
        // Big eyes bulging on the top, inside the outline.
        foreach (float side in new[] { -1f, 1f })
        {
            // The lid is clipped to the body, while the eyeball on it is not; its smaller radius,
            // 0.11 against 0.17, leaves a ring of lid around it.
            pb.Fill(Within(p.Circle(side * 0.3f, 0.25f, 0.17f), inner), Palette.Lighten(skin, 0.2f));
            pb.Fill(p.Circle(side * 0.3f, 0.24f, 0.11f), Color.White);
            pb.Fill(p.Circle(side * 0.3f, 0.23f, 0.065f), Ink);
            pb.Fill(p.Circle(side * 0.28f, 0.26f, 0.025f), Color.White);
        }
        pb.Fill(Within(Shape.RoundedRect(p.P(-0.55f, -0.12f).X, p.P(-0.55f, -0.12f).Y, p.S(1.1f), p.S(0.22f), p.S(0.11f)), inner), Color.Hex(0xD8F2A8));
        var line = Palette.Darken(skin, 0.4f);
        Vector2? last = null;
        for (int k = 0; k <= 10; k++)
        {
            // Follows the lower part of an ellipse centred at (0, 0.2), from 1.15π to 1.85π;
            // halfway, at k = 5, the mouth is lowest at (0, -0.05).
            float a = MathF.PI * (1.15f + 0.7f * k / 10f);
            var pt = new Vector2(MathF.Cos(a) * 0.3f, 0.2f + MathF.Sin(a) * 0.25f);
            if (last is { } l) pb.Fill(p.Capsule(l.X, l.Y, pt.X, pt.Y, 0.018f), line);
            last = pt;
        }
        Cheeks(pb, p, 0f, -0.02f, 0.4f, 0.07f);
        var foot = Palette.Darken(skin, 0.15f);
        foreach (float side in new[] { -1f, 1f })
            for (int t = -1; t <= 1; t++)
                pb.Fill(Within(p.Circle(side * 0.58f + t * 0.07f, -0.3f, 0.045f), inner), foot);
    }

    // Scenery ------------------------------------------------------------------------------------------

    /// <summary>The tree stump the tower stands on: its top face is the platform's top edge.</summary>
    public static Sprite Stump(float width, float height)
    {
        const float ppu = 64;
        // The casts drop any fraction: a width of 3.3 units is 211.2 pixels and becomes 211.
        int w = (int)(width * ppu), h = (int)(height * ppu);
        return Art.Get($"stump:{width}:{height}", w, h, pb =>
        {
            var bark = Color.Hex(0x9B6A43);
            pb.Fill(Shape.RoundedRect(0, 0, w, h, 14), Palette.Darken(bark, 0.25f));
            // Inset by 4 pixels on each side, so the darker fill beneath remains as a rim.
            pb.Fill(Shape.RoundedRect(4, 4, w - 8, h - 8, 12), Korel.Platform.Paint.Linear(Palette.Lighten(bark, 0.08f), Palette.Darken(bark, 0.12f), new Vector2(0, 0), new Vector2(w, 0)));
            var groove = Palette.Darken(bark, 0.3f).WithAlpha(0.55f);
            var rng = new Random(9);
            // Next excludes its upper bound, so the grooves are 26 to 39 pixels apart.
            for (float x = 24; x < w - 16; x += 26 + rng.Next(0, 14))
            {
                // Grooves start at y = 36 or lower, where the dark strip under the cut face ends;
                // face and strip are filled later and cover any rounded end that reaches above.
                float top = 36 + rng.Next(0, 20), bottom = h - 10 - rng.Next(0, 30);
                pb.Fill(Shape.Capsule(new Vector2(x, top), new Vector2(x + rng.Next(-4, 5), bottom), 2.5f), groove);
            }
            // The cut face: pale wood with growth rings, seen a little from above.
            var face = Shape.RoundedRect(4, 4, w - 8, 30, 12);
            pb.Fill(face, Color.Hex(0xF0CF98));
            // Each ring loses 3 pixels at top and bottom and 8% of the width at either side, so
            // all stay centred on y = 19 like the face. The third is 4 pixels high; a fourth would
            // come out at -2.
            for (int i = 1; i <= 3; i++)
                pb.Stroke(Shape.RoundedRect(4 + i * w * 0.08f, 8 + i * 3, w - 8 - i * w * 0.16f, 22 - i * 6, 8), 2, Color.Hex(0xD6A66A));
            pb.Fill(Shape.RoundedRect(0, 30, w, 6, 3), Palette.Darken(bark, 0.1f));
            // Moss and a mushroom for charm.
            pb.Fill(Shape.Circle(w * 0.12f, h - 8, 18).Union(Shape.Circle(w * 0.2f, h - 4, 14)), Color.Hex(0x6FBF4E));
            pb.Fill(Shape.Circle(w * 0.86f, h - 6, 16), Color.Hex(0x6FBF4E));
            pb.Fill(Shape.RoundedRect(w * 0.78f - 4, h - 40, 8, 26, 4), Color.Hex(0xFFF4E0));
            // Subtracting the rectangle, whose top edge runs through the circle's centre, leaves
            // the upper half as a dome.
            pb.Fill(Shape.Circle(w * 0.78f, h - 42, 16).Subtract(Shape.RoundedRect(w * 0.78f - 20, h - 42, 40, 30, 0)), Color.Hex(0xF0565A));
            pb.Fill(Shape.Circle(w * 0.78f - 6, h - 50, 3.5f), Color.White);
            pb.Fill(Shape.Circle(w * 0.78f + 6, h - 47, 3), Color.White);
        }, pixelsPerUnit: ppu);
    }

    /// <summary>A stretch of meadow: grass blades along the top, soil darkening below, a few flowers.</summary>
    public static Sprite Grass(float width, float height)
    {
        const float ppu = 48;
        int w = (int)(width * ppu), h = (int)(height * ppu);
        return Art.Get($"grass:{width}:{height}", w, h, pb =>
        {
            // Leaves room above the soil for the blades: they are 10 to 19 long and rise from y =
            // 22, so their tips fall between 12 and 3.
            const int top = 18;
            // Reaches 20 pixels past both sides and beyond the bottom, so no side or lower edge of
            // the shape shows in the picture.
            pb.Fill(Shape.RoundedRect(-20, top, w + 40, h, 0), Korel.Platform.Paint.Vertical(Color.Hex(0x7FD35B), Color.Hex(0x4E9E3C), top, h));
            var blade = Color.Hex(0x8EDC66);
            var rng = new Random(2);
            // The step of 9 is less than a blade's 10-pixel base, so neighbours overlap without
            // gaps.
            for (float x = 0; x < w; x += 9)
            {
                float len = 10 + rng.Next(0, 10);
                pb.Fill(Shape.Polygon(new Vector2(x - 5, top + 4), new Vector2(x + 5, top + 4), new Vector2(x + rng.Next(-4, 5), top + 4 - len)), blade);
            }
            var petals = new[] { Color.Hex(0xFFFFFF), Color.Hex(0xFFD6E0), Color.Hex(0xFFE46B) };
            // Integer division gives one flower per full 70 pixels: 480 pixels hold 6, and fewer
            // than 70 hold none.
            for (int i = 0; i < w / 70; i++)
            {
                float x = 30 + i * 70 + rng.Next(-20, 20), y = top + 14 + rng.Next(0, 24);
                var c = petals[i % petals.Length];
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5;
                    pb.FillCircle(x + MathF.Cos(a) * 5, y + MathF.Sin(a) * 5, 4, c);
                }
                pb.FillCircle(x, y, 3.5f, Color.Hex(0xFFB52E));
            }
        }, pixelsPerUnit: ppu);
    }

    /// <summary>Soft far hills behind the stump.</summary>
    public static Sprite Hills(float width, float height)
    {
        const float ppu = 32;
        int w = (int)(width * ppu), h = (int)(height * ppu);
        return Art.Get($"hills:{width}:{height}", w, h, pb =>
        {
            // The centres lie below the picture, so just the crests show. Both far crests reach
            // 0.25 of the height from the top, while the near ones stop at 0.55, 0.7 and 0.65,
            // leaving the far range visible.
            var far = Shape.Circle(w * 0.2f, h * 1.25f, h * 1.0f).Union(Shape.Circle(w * 0.75f, h * 1.35f, h * 1.1f));
            pb.Fill(far, Color.Hex(0xB5E3A0));
            var near = Shape.Circle(w * 0.45f, h * 1.6f, h * 1.05f).Union(Shape.Circle(w * 0.95f, h * 1.7f, h * 1.0f)).Union(Shape.Circle(-w * 0.02f, h * 1.6f, h * 0.95f));
            pb.Fill(near, Color.Hex(0x9AD786));
        }, pixelsPerUnit: ppu);
    }

    public static Sprite Cloud(int variant)
    {
        const int w = 256, h = 128;
        return Art.Get("cloud:" + variant, w, h, pb =>
        {
            // Each variant seeds its own puffs, and the same number repeats the same cloud. The
            // ranges keep puffs in the picture: the highest possible top is 70 - 21 - 43 = 6.
            var rng = new Random(variant * 7 + 1);
            Shape s = Shape.RoundedRect(24, 70, w - 48, 44, 22);
            for (int i = 0; i < 4; i++)
                s = s.Union(Shape.Circle(60 + i * 45 + rng.Next(-8, 8), 70 - rng.Next(0, 22), 28 + rng.Next(0, 16)));
            // The bluish copy goes first and 5 pixels lower, so it shows as a shaded underside
            // beneath the white cloud.
            pb.Fill(s.Offset(0, 5), Color.Hex(0xD8E8F5));
            pb.Fill(s, Color.White);
        }, pixelsPerUnit: 100);
    }

    // Icons ---------------------------------------------------------------------------------------------

    /// <summary>A turning arrow (rotate button).</summary>
    public static Sprite RotateIcon() => Art.Get("icon:stack-rotate", 128, 128, pb =>
    {
        Vector2? last = null;
        for (int k = 0; k <= 20; k++)
        {
            // Sweeps 261 degrees, from -0.15π to 1.3π, leaving a gap in the circle. Subtracting
            // the sine flips y, so the angle grows counter-clockwise on screen.
            float a = MathF.PI * (-0.15f + 1.45f * k / 20f);
            var pt = new Vector2(64 + MathF.Cos(a) * 38, 64 - MathF.Sin(a) * 38);
            if (last is { } l) pb.Fill(Shape.Capsule(l, pt, 8), Color.White);
            last = pt;
        }
        // Repeats the arc's point for k = 0, at about (98, 81), so a change to the start angle or
        // radius above must be made here too. The head points down from there, making the arrow
        // turn clockwise.
        var tip = new Vector2(64 + MathF.Cos(-0.15f * MathF.PI) * 38, 64 - MathF.Sin(-0.15f * MathF.PI) * 38);
        pb.Fill(Shape.Polygon(tip + new Vector2(-22, -6), tip + new Vector2(20, -12), tip + new Vector2(4, 24)).Expand(2), Color.White);
    });

    /// <summary>A downward arrow (drop button).</summary>
    public static Sprite DropIcon() => Art.Get("icon:stack-drop", 128, 128, pb =>
    {
        // The shaft ends at y = 78, inside the head that starts at 66, so no gap shows between
        // them.
        pb.Fill(Shape.Capsule(new Vector2(64, 20), new Vector2(64, 78), 10), Color.White);
        pb.Fill(Shape.Polygon(new Vector2(28, 66), new Vector2(100, 66), new Vector2(64, 106)).Expand(4), Color.White);
    });

    /// <summary>A paw print for the steering hint.</summary>
    public static Sprite Paw() => Art.Get("icon:stack-paw", 128, 128, pb =>
    {
        var c = Color.White;
        // Three overlapping circles merge into one pad; the toes that follow are mirrored around x
        // = 64, at 30 and 98, then 52 and 76.
        pb.Fill(Shape.Circle(64, 84, 28).Union(Shape.Circle(46, 92, 20)).Union(Shape.Circle(82, 92, 20)), c);
        pb.FillCircle(30, 54, 13, c);
        pb.FillCircle(52, 36, 14, c);
        pb.FillCircle(76, 36, 14, c);
        pb.FillCircle(98, 54, 13, c);
    });
}
