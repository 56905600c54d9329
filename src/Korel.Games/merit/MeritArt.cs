/*
 * Paints the merit toy's pictures in code, with no image files. Each public method asks Art.Get
 * for a sprite under a key, giving a size and a callback that draws into a pixel buffer whose y
 * runs downwards. Full fish, thumbnail and hub icon share PaintFish, which takes an origin and a
 * scale and hands over to the wooden fish or the chick. Painting runs from back to front, so the
 * order of the fills decides what hides what. A recurring pattern fills a shape in a dark colour
 * and then a slightly shrunken copy in a lighter one, which leaves a rim.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Merit;

/// <summary>
/// The merit toy's pictures: four fish (lacquered wood, gold, jade and a chick), the mallet, the cushion, the
/// temple backdrop, the check mark and the hub icon. Fish are painted on a 600 x 520 design grid.
/// </summary>
internal static class MeritArt
{
    /// <summary>
    /// The painters place their shapes with literal grid coordinates, and thumbnail and icon divide
    /// by FishWidth to get their scale. Changing these numbers therefore does not redraw the fish
    /// to a new size by itself.
    /// </summary>
    public const int FishWidth = 600, FishHeight = 520;
    public const int BackdropWidth = 540, BackdropHeight = 960;

    public static readonly Color Ink = Color.Hex(0x3B1A0E);
    public static readonly Color Cream = Color.Hex(0xFFF4DC);
    public static readonly Color Gold = Color.Hex(0xE9B53A);
    public static readonly Color Lacquer = Color.Hex(0xA8372A);
    public static readonly Color DarkWood = Color.Hex(0x4E2A1A);

    /// <summary>
    /// Indexed by fish kind, in the same order as Woods. The choice panel reads one name for each
    /// index below MeritRules.FishCount.
    /// </summary>
    public static readonly string[] FishNames = { "普通", "双倍", "随机", "小鸡" };

    /// <summary>
    /// Rim fills the whole shape and stays visible as its edge; Light to Dark shades the surface;
    /// Slit colours the mouth and pupils; Carve is laid on half transparent for scales, tail curls
    /// and eye sockets.
    /// </summary>
    private readonly record struct Wood(Color Rim, Color Light, Color Dark, Color Slit, Color Carve);

    /// <summary>
    /// One palette for each of the kinds 0, 1 and 2. Kind 3 needs none because PaintFish sends it
    /// to PaintChick; a further wooden kind would need its own entry here.
    /// </summary>
    private static readonly Wood[] Woods =
    {
        new(Color.Hex(0x4F1E0E), Color.Hex(0xD27A40), Color.Hex(0x7A3318), Color.Hex(0x2A0F07), Color.Hex(0x4A1C0C)),
        new(Color.Hex(0x7E500A), Color.Hex(0xFFE588), Color.Hex(0xC98A14), Color.Hex(0x7A1E10), Color.Hex(0x94650E)),
        new(Color.Hex(0x17503E), Color.Hex(0x9BE6C0), Color.Hex(0x2E8A68), Color.Hex(0x0F3428), Color.Hex(0x1B634C)),
    };

    public static Sprite Fish(int kind)
    {
        // An index out of range gets the nearest fish, so -1 paints kind 0. Clamping before the
        // key is built gives such an index the same key as the fish it shows.
        kind = Math.Clamp(kind, 0, MeritRules.FishCount - 1);
        return Art.Get("merit:fish" + kind, FishWidth, FishHeight, pb =>
        {
            PaintFish(pb, kind, 0, 0, 1f);
            pb.BleedEdges();
        });
    }

    /// <summary>Size of the fish in the choice panel, a fraction of the full picture.</summary>
    public const int ThumbWidth = 240, ThumbHeight = 208;

    /// <summary>
    /// The fish at the choice panel's size. A picture is painted the first time it is drawn; at this size the
    /// panel opens without a stall, and it reads better than the large picture shrunk.
    /// </summary>
    public static Sprite FishThumb(int kind)
    {
        kind = Math.Clamp(kind, 0, MeritRules.FishCount - 1);
        // The key differs from that of the full picture, because the same fish exists in two
        // sizes.
        return Art.Get("merit:fish-thumb" + kind, ThumbWidth, ThumbHeight, pb =>
        {
            // The scale is 240 / 600 = 0.4, and 520 x 0.4 = 208 is exactly ThumbHeight, so the
            // whole grid fits. A new thumbnail size must keep this ratio.
            PaintFish(pb, kind, 0, 0, ThumbWidth / (float)FishWidth);
            pb.BleedEdges();
        });
    }

    /// <summary>The hub button's picture: the wooden fish on a warm tile.</summary>
    public static Sprite Icon() => Art.Get("icon:merit", 256, 256, pb =>
    {
        pb.FillRoundedRect(0, 0, 256, 256, 40, Paint.Vertical(Color.Hex(0xFBE9CC), Color.Hex(0xF1C896), 0, 256));
        pb.FillCircle(128, 136, 100, Color.Hex(0xFFF6DE).WithAlpha(0.7f));
        // The fish becomes 220 wide and about 191 high. Starting at x 18 it leaves 18 pixels on
        // either side of the 256 tile.
        PaintFish(pb, 0, 18, 36, 220f / FishWidth);
    });

    /// <summary>
    /// (ox, oy) is where the grid's top left corner falls in the buffer and s is pixels per grid
    /// unit. Everything painted below must multiply lengths by s, stroke widths and insets
    /// included, or thumbnail and icon get lines that are too heavy.
    /// </summary>
    private static void PaintFish(PixelBuffer pb, int kind, float ox, float oy, float s)
    {
        if (kind == 3) PaintChick(pb, ox, oy, s);
        else PaintWoodenFish(pb, Woods[kind], kind, ox, oy, s);
    }

    // Wooden fish -----------------------------------------------------------------------------------

    private static void PaintWoodenFish(PixelBuffer pb, Wood w, int kind, float ox, float oy, float s)
    {
        // Maps a grid point to the buffer. For the icon, with origin (18, 36) and s = 220 / 600,
        // the body centre (300, 295) becomes about (128, 144).
        Vector2 P(float x, float y) => new(ox + x * s, oy + y * s);
        var c = P(300, 295);
        var body = Ellipse(c.X, c.Y, 272 * s, 212 * s);
        pb.Shadow(body, 0, 16 * s, 26 * s, new Color(0.2f, 0.08f, 0.02f, 0.35f));

        // The carved handle on top: the fish's curled tail.
        var handle = Shape.RoundedRect(ox + 222 * s, oy + 46 * s, 156 * s, 80 * s, 36 * s);
        // The handle reaches from y 46 to 126 while the body begins at y 83. The body is filled
        // later and hides the lower part, so the tail seems to grow out of it.
        pb.Fill(handle, w.Rim);
        pb.Fill(handle.Expand(-6 * s), Paint.Vertical(w.Light, w.Dark, oy + 46 * s, oy + 126 * s));
        pb.Stroke(Shape.Circle(ox + 262 * s, oy + 84 * s, 14 * s), 5 * s, w.Carve.WithAlpha(0.7f));
        pb.Stroke(Shape.Circle(ox + 338 * s, oy + 84 * s, 14 * s), 5 * s, w.Carve.WithAlpha(0.7f));

        pb.Fill(body, w.Rim);
        // Kept for later steps: it bounds the scales, the gold trim and the gloss, so none of them
        // paints over the rim.
        var inner = body.Expand(-7 * s);
        // The gradient's centre is up and left of the body's centre (300, 295), which makes the
        // light seem to fall from the upper left.
        pb.Fill(inner, Paint.Radial(w.Light, w.Dark, P(205, 180), 400 * s));

        // Rows of carved scales over the crown of the fish.
        var scaleZone = Intersect(inner.Expand(-26 * s), Shape.RoundedRect(ox, oy, FishWidth * s, 292 * s, 0));
        // Four rows at y 128, 168, 208 and 248. The zone above ends at y 292, which keeps the
        // scales clear of the mouth at 322.
        for (int row = 0; row < 4; row++)
        {
            float y = 128 + row * 40;
            for (int col = -1; col < 12; col++)
            {
                // Scales are 50 apart, and odd rows move by half of that, so they interlock like
                // roof tiles. Columns run from -1 to 11 to overshoot the body at both sides;
                // clipping to scaleZone removes the excess.
                float x = 60 + col * 50 + (row % 2) * 25;
                // Taking a circle of radius 24, raised by 9, out of one of radius 26 leaves a
                // crescent open at the top: 26 - (24 - 9) = 11 units thick at the bottom and
                // nothing at the top.
                var arc = Intersect(Shape.Circle(ox + x * s, oy + y * s, 26 * s).Subtract(Shape.Circle(ox + x * s, oy + (y - 9) * s, 24 * s)), scaleZone);
                pb.Fill(arc, w.Carve.WithAlpha(0.42f));
            }
        }

        // Small fish eyes carved at both ends of the mouth, where the fish's head curls round.
        foreach (float ex in new[] { 96f, 504f })
        {
            // The eyes mirror each other, 204 units either side of x 300. Socket, iris, pupil and
            // glint go from large to small, each covering the middle of the one before.
            var e = P(ex, 268);
            pb.Fill(Shape.Circle(e.X, e.Y, 21 * s), w.Carve.WithAlpha(0.55f));
            pb.Fill(Shape.Circle(e.X, e.Y, 15 * s), Palette.Lighten(w.Light, 0.3f));
            pb.Fill(Shape.Circle(e.X + 2 * s, e.Y + 1 * s, 9 * s), w.Slit);
            pb.Fill(Shape.Circle(e.X - 3 * s, e.Y - 4 * s, 3.5f * s), Color.White.WithAlpha(0.85f));
        }

        // The sounding slit: a wide dark mouth across the lower body, with a lit lower lip.
        var slit = Slit(ox, oy, s, 118, 482, 322, 8, 40);
        // The lip is the same crescent moved down by 6 and painted first, so the dark slit covers
        // all but a thin lit strip along its lower edge.
        pb.Fill(slit.Offset(0, 6 * s), Palette.Lighten(w.Light, 0.25f).WithAlpha(0.8f));
        pb.Fill(slit, w.Slit);
        // A smaller, darker crescent inside the first gives depth: at mid-length it spans about y
        // 325 to 350, within the mouth's 314 to 366.
        pb.Fill(Slit(ox, oy, s, 160, 440, 328, 3, 18), Palette.Darken(w.Slit, 0.4f));

        // The trims come before the gloss, so the shine lies over them as it does over the wood.
        if (kind == 1) GoldTrim(pb, ox, oy, s, inner);
        if (kind == 2) JadeSparkles(pb, ox, oy, s);

        pb.Gloss(inner, 0.36f, 0.42f);
        pb.Outline(body, 4 * s, Palette.Darken(w.Rim, 0.3f));
    }

    /// <summary>A crescent between two sine-bowed edges from x0 to x1.</summary>
    private static Shape Slit(float ox, float oy, float s, float x0, float x1, float y, float rise, float sag)
    {
        // Points per edge; the outline has twice as many.
        const int n = 24;
        var pts = new Vector2[2 * n];
        for (int i = 0; i < n; i++)
        {
            // Dividing by n - 1 makes t reach exactly 1 at the last point, so both edges run the
            // full way from x0 to x1.
            float t = i / (float)(n - 1);
            float x = x0 + (x1 - x0) * t, bow = MathF.Sin(MathF.PI * t);
            pts[i] = new Vector2(ox + x * s, oy + (y - rise * bow) * s);
            // The lower edge is stored from the array's end backwards, so the outline goes right
            // along the top and back left along the bottom without crossing itself. The bow is 0
            // at the tips, leaving them 4 units thick; near the middle the thickness is about rise
            // + 4 + sag, or 52 for the wooden fish's mouth.
            pts[2 * n - 1 - i] = new Vector2(ox + x * s, oy + (y + 4 + sag * bow) * s);
        }
        return Shape.Polygon(pts);
    }

    private static void GoldTrim(PixelBuffer pb, float ox, float oy, float s, Shape inner)
    {
        // A band of red lacquer with gold studs: the temple's festival fish.
        var band = Intersect(Shape.RoundedRect(ox, oy + 430 * s, FishWidth * s, 30 * s, 0), inner);
        pb.Fill(band, Lacquer.WithAlpha(0.85f));
        // Seven studs from x 150 to 450, on y 445, the middle of the band that runs from 430 to
        // 460.
        for (int i = 0; i < 7; i++)
            pb.Fill(Intersect(Shape.Circle(ox + (150 + i * 50) * s, oy + 445 * s, 7 * s), inner), Color.Hex(0xFFE28A));
    }

    private static void JadeSparkles(PixelBuffer pb, float ox, float oy, float s)
    {
        (float x, float y, float r)[] stars = { (70, 110, 26), (540, 150, 20), (520, 440, 16), (60, 420, 14), (300, 440, 12) };
        // Unlike the gold trim, the stars are not clipped to the body: the one at (70, 110) lies
        // outside it and glitters beside the fish. The inner radius of 0.38 gives slim points.
        foreach (var (x, y, r) in stars)
            pb.Fill(Shape.Star(ox + x * s, oy + y * s, r * s, r * 0.38f * s, 4), Color.Hex(0xFFE9A0));
    }

    // Chick ------------------------------------------------------------------------------------------

    private static void PaintChick(PixelBuffer pb, float ox, float oy, float s)
    {
        Vector2 P(float x, float y) => new(ox + x * s, oy + y * s);
        var rim = Color.Hex(0xC98A0A);
        // The body covers y 95 to 505. It is defined early for its shadow but filled only after
        // tuft, wings and legs, so that it hides their inner ends.
        var body = Shape.Circle(ox + 300 * s, oy + 300 * s, 205 * s);
        pb.Shadow(body, 0, 16 * s, 26 * s, new Color(0.3f, 0.2f, 0f, 0.3f));

        // Tuft and wings sit behind the round body.
        foreach (var (x, y, r) in new[] { (262f, 100f, 30f), (300f, 82f, 36f), (340f, 100f, 28f) })
        {
            // Each tuft feather is an ellipse narrower than it is high. The middle one spans y 46
            // to 118 and so disappears behind the body from about y 95.
            var tuft = Ellipse(ox + x * s, oy + y * s, r * 0.62f * s, r * s);
            pb.Fill(tuft, rim);
            pb.Fill(tuft.Expand(-4 * s), Color.Hex(0xFFD83D));
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // Side -1 and 1 mirror the wing about x 300. The left one starts at x 42 and the
            // body's edge is near x 97 at that height, so about 55 units show.
            var wing = Ellipse(ox + (300 + side * 196) * s, oy + 330 * s, 62 * s, 92 * s);
            pb.Fill(wing, rim);
            pb.Fill(wing.Expand(-5 * s), Color.Hex(0xF7BE1E));
        }
        foreach (float fx in new[] { 245f, 355f })
        {
            // The leg starts at y 480, inside the body, so no gap opens between them. Two toes
            // spread 22 units from its foot.
            var a = P(fx, 480); var b = P(fx, 512);
            pb.DrawLine(a, b, 18 * s, Color.Hex(0xF08A1C));
            pb.DrawLine(b, P(fx - 22, 514), 14 * s, Color.Hex(0xF08A1C));
            pb.DrawLine(b, P(fx + 22, 514), 14 * s, Color.Hex(0xF08A1C));
        }

        pb.Fill(body, rim);
        var inner = body.Expand(-7 * s);
        pb.Fill(inner, Paint.Radial(Color.Hex(0xFFF3A6), Color.Hex(0xF6B915), P(240, 220), 330 * s));

        foreach (float ex in new[] { 228f, 372f })
        {
            pb.Fill(Shape.Circle(ox + ex * s, oy + 262 * s, 21 * s), Color.Hex(0x2A1A10));
            // The large glint is up and left, towards the light of the body's gradient; the small
            // one opposite is a faint reflection.
            pb.Fill(Shape.Circle(ox + (ex - 6) * s, oy + 255 * s, 7 * s), Color.White);
            pb.Fill(Shape.Circle(ox + (ex + 6) * s, oy + 270 * s, 3 * s), Color.White.WithAlpha(0.8f));
        }
        foreach (float cx in new[] { 190f, 410f })
            pb.Fill(Shape.Circle(ox + cx * s, oy + 318 * s, 27 * s), Color.Hex(0xFF8F8F).WithAlpha(0.5f));

        pb.Fill(Shape.Polygon(P(262, 300), P(338, 300), P(300, 346)), Color.Hex(0xF0801A));
        // Both triangles share the top edge, but this one ends at y 318 instead of 346, so the
        // darker one remains visible below it as the lower beak.
        pb.Fill(Shape.Polygon(P(262, 300), P(338, 300), P(300, 318)), Color.Hex(0xFFA23A));

        // The chick is still a wooden fish: a little sounding slit on its belly.
        pb.Fill(Slit(ox, oy, s, 215, 385, 405, 4, 18), Color.Hex(0x9A5A06).WithAlpha(0.8f));

        pb.Gloss(inner, 0.4f, 0.4f);
        pb.Outline(body, 4 * s, Palette.Darken(rim, 0.2f));
    }

    // Props ------------------------------------------------------------------------------------------

    /// <summary>The mallet, head on the left, handle to the right (its pivot end).</summary>
    public static Sprite Mallet() => Art.Get("merit:mallet", 400, 120, pb =>
    {
        // The handle's axis ends at (388, 60), the point the scene uses as the mallet's pivot.
        var handle = Shape.Capsule(new Vector2(96, 60), new Vector2(388, 60), 13);
        pb.Shadow(handle, 0, 6, 8, new Color(0, 0, 0, 0.25f));
        pb.Fill(handle, Color.Hex(0x5A3018));
        pb.Fill(handle.Expand(-3), Paint.Vertical(Color.Hex(0xC58A52), Color.Hex(0x8A5428), 48, 72));
        // The grip has radius 15 against the handle's 13, so it covers the handle's end
        // completely.
        pb.Fill(Shape.Capsule(new Vector2(360, 60), new Vector2(388, 60), 15), Lacquer);

        // The head spans x 10 to 114 and is painted after the handle, which starts at x 96, so the
        // joint is hidden and the head's shadow falls on the handle.
        var head = Shape.Circle(62, 60, 52);
        pb.Shadow(head, 0, 6, 10, new Color(0, 0, 0, 0.3f));
        pb.Fill(head, Color.Hex(0x6E1F16));
        pb.Fill(head.Expand(-4), Paint.Radial(Color.Hex(0xE0604A), Color.Hex(0x9A2A1E), new Vector2(46, 42), 70));
        // The cloth wrapping is tied with string.
        pb.Stroke(Intersect(Shape.Circle(100, 60, 46), head.Expand(-4)), 3, Gold.WithAlpha(0.7f));
        // Each string outlines the overlap of a circle with the head, so no part of it runs out
        // over the handle.
        pb.Stroke(Intersect(Shape.Circle(112, 60, 56), head.Expand(-4)), 3, Gold.WithAlpha(0.7f));
        pb.Gloss(head, 0.4f, 0.45f);
        pb.BleedEdges();
    });

    public static Sprite Cushion() => Art.Get("merit:cushion", 680, 170, pb =>
    {
        // The radius of 50 is half the pad's height, which gives fully rounded ends. The space
        // left around the pad holds its shadow and the tassels.
        var pad = Shape.RoundedRect(20, 40, 640, 100, 50);
        pb.Shadow(pad, 0, 10, 18, new Color(0.15f, 0.05f, 0f, 0.4f));
        pb.Fill(pad, Color.Hex(0x6E1A14));
        pb.Fill(pad.Expand(-5), Paint.Vertical(Color.Hex(0xD54B3A), Color.Hex(0x8E2419), 40, 140));
        pb.Stroke(Shape.RoundedRect(44, 58, 592, 64, 32), 4, Gold.WithAlpha(0.85f));
        foreach (float x in new[] { 34f, 646f })
        {
            pb.FillCircle(x, 92, 14, Gold);
            // The tassel widens from 20 to 28 pixels and ends at y 162, below the pad's edge at
            // 140 and inside the 170 high picture.
            pb.Fill(Shape.Polygon(new Vector2(x - 10, 100), new Vector2(x + 10, 100), new Vector2(x + 14, 162), new Vector2(x - 14, 162)), Color.Hex(0xD99A22));
        }
        pb.Gloss(pad, 0.25f, 0.4f);
        pb.BleedEdges();
    });

    public static Sprite Check() => Art.Get("merit:check", 96, 96, pb =>
    {
        var disc = Shape.Circle(48, 48, 44);
        pb.Fill(disc, Color.White);
        pb.Fill(disc.Expand(-5), Color.Hex(0x4CAF50));
        // The two strokes share the point (42, 65), the lowest of the tick because y runs
        // downwards.
        pb.DrawLine(new Vector2(27, 50), new Vector2(42, 65), 11, Color.White);
        pb.DrawLine(new Vector2(42, 65), new Vector2(70, 34), 11, Color.White);
    });

    // Backdrop ---------------------------------------------------------------------------------------

    /// <summary>A calm temple hall at dawn, painted at half the canvas size.</summary>
    public static Sprite Backdrop() => Art.Get("merit:temple", BackdropWidth, BackdropHeight, pb =>
    {
        // A buffer pixel (x, y) lies at canvas point (2x, 1920 - 2y). The glow's centre (270, 510)
        // is therefore (540, 900) on the canvas, just below the fish's centre at (540, 930);
        // moving the fish means moving the glow and rings here too.
        const int w = BackdropWidth, h = BackdropHeight;
        pb.FillVerticalGradient(Color.Hex(0xF1C79E), Color.Hex(0xFBF1DE));

        // The glow behind the fish.
        pb.Fill(Shape.Circle(270, 510, 250), Paint.Radial(Color.Hex(0xFFF8E2).WithAlpha(0.95f), Color.Hex(0xFFF8E2).WithAlpha(0f), new Vector2(270, 510), 250));
        pb.Stroke(Shape.Circle(270, 510, 205), 3, Gold.WithAlpha(0.35f));
        pb.Stroke(Shape.Circle(270, 510, 222), 1.5f, Gold.WithAlpha(0.25f));

        // Far hills through the hall's opening.
        pb.Fill(Hills(w, 600, 46, 0.9f, 1.3f), Color.Hex(0xE6CDAE).WithAlpha(0.9f));
        // The nearer range is lower and darker and is painted over the first. Both reach down to y
        // 760, where the altar covers their straight base.
        pb.Fill(Hills(w, 640, 34, 1.7f, 0.4f), Color.Hex(0xD9B994).WithAlpha(0.9f));

        // Pillars of red lacquer with gold bands.
        foreach (float x in new[] { 0f, w - 46f })
        {
            // The pillars run from y 100 to 720, beyond what is seen: the beam later covers their
            // tops and the altar their feet.
            pb.Fill(Shape.RoundedRect(x, 100, 46, 620, 0), Paint.Linear(Color.Hex(0xB8442F), Color.Hex(0x7E2A1C), new Vector2(x, 0), new Vector2(x + 46, 0)));
            pb.Fill(Shape.RoundedRect(x, 150, 46, 12, 0), Gold);
            pb.Fill(Shape.RoundedRect(x, 668, 46, 12, 0), Gold);
        }

        // The roof: dark tiles with upturned eaves over a carved beam.
        var roof = Shape.Polygon(new Vector2(-10, 8), new Vector2(w + 10, 8), new Vector2(w + 10, 70), new Vector2(w - 18, 36),
            new Vector2(w - 60, 82), new Vector2(60, 82), new Vector2(18, 36), new Vector2(-10, 70));
        pb.Fill(roof, Color.Hex(0x3C2A24));
        for (int x = 24; x < w - 20; x += 22) pb.DrawLine(new Vector2(x, 12), new Vector2(x, 76), 4, Color.Hex(0x54403A));
        // Painted after the roof and its tile lines, the beam overlaps the roof's lower edge at y
        // 82 and leaves no gap.
        pb.Fill(Shape.RoundedRect(20, 80, w - 40, 44, 6), Paint.Vertical(Color.Hex(0x7A3A26), Color.Hex(0x4E2418), 80, 124));
        pb.Fill(Shape.RoundedRect(20, 120, w - 40, 5, 2), Gold);
        for (int x = 60; x < w - 50; x += 70) pb.Stroke(Shape.RoundedRect(x, 90, 46, 24, 8), 2, Gold.WithAlpha(0.6f));

        // Lanterns.
        foreach (float x in new[] { 92f, w - 92f })
        {
            // The cord hangs from the beam's lower edge at y 124 and ends at 178, behind the gold
            // cap drawn later at 170 to 179.
            pb.DrawLine(new Vector2(x, 124), new Vector2(x, 178), 2, DarkWood);
            var lantern = Ellipse(x, 215, 34, 42);
            pb.Shadow(lantern, 0, 4, 10, new Color(0.4f, 0.1f, 0f, 0.25f));
            pb.Fill(lantern, Paint.Radial(Color.Hex(0xF3765A), Color.Hex(0xB7301F), new Vector2(x - 8, 200), 50));
            foreach (float dx in new[] { -16f, 0f, 16f }) pb.Stroke(Ellipse(x, 215, MathF.Abs(dx) + 4, 42), 1.2f, Color.Hex(0x8E2417).WithAlpha(0.5f));
            pb.Fill(Shape.RoundedRect(x - 18, 170, 36, 9, 3), Gold);
            pb.Fill(Shape.RoundedRect(x - 18, 252, 36, 9, 3), Gold);
            pb.DrawLine(new Vector2(x, 261), new Vector2(x, 290), 5, Color.Hex(0xD9A12A));
        }

        // The altar the fish rests on.
        pb.Fill(Shape.RoundedRect(0, 680, w, 22, 4), Paint.Vertical(Color.Hex(0xA56A42), Color.Hex(0x7A4A2C), 680, 702));
        // The front starts 2 pixels above the slab's lower edge, so no seam shows between them.
        // The thin dark strip after it is the shadow under the slab and must come last.
        pb.Fill(Shape.RoundedRect(0, 700, w, h - 700, 0), Paint.Vertical(Color.Hex(0x6A3B24), Color.Hex(0x3E2215), 700, h));
        pb.Fill(Shape.RoundedRect(0, 700, w, 6, 0), new Color(0, 0, 0, 0.25f));
    });

    private static Shape Hills(int width, float baseY, float height, float f1, float f2)
    {
        // The outline starts and ends at y 760 and overshoots both sides by 5 pixels, so the
        // closing edges stay out of sight.
        var pts = new List<Vector2> { new(-5, 760) };
        for (int x = -5; x <= width + 5; x += 10)
        {
            float t = x / (float)width;
            // The first factor ranges from 0.2 to 1 and the second from 0.4 to 1, so the ridge
            // stays between 0.08 and 1 times height above baseY: for 600 and 46, between about y
            // 596 and 554. f1 sets how many waves cross the picture, f2 shifts them.
            pts.Add(new Vector2(x, baseY - height * (0.6f + 0.4f * MathF.Sin(t * MathF.PI * 2 * f1 + f2)) * (0.7f + 0.3f * MathF.Cos(t * 7 + f2))));
        }
        pts.Add(new Vector2(width + 5, 760));
        return Shape.Polygon(pts.ToArray());
    }

    // Shapes -----------------------------------------------------------------------------------------

    private static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        // One corner every 5 degrees. Even at the fish body's radius of 272 the straight edges
        // stray only about a quarter of a pixel from the true curve.
        const int n = 72;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Dividing by n and not n - 1 stops one step short of the full turn, so the first
            // point is not repeated; the polygon closes itself.
            float a = i * MathF.Tau / n;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return Shape.Polygon(pts);
    }

    private static Shape Intersect(Shape a, Shape b) => a.Intersect(b);

}
