/*
 * Paints the gold miner's sprites in code, from shapes, gradients and lines. Most methods hand
 * Art.Get a name, a pixel size and a painter that fills a pixel buffer from back to front, so a
 * later call covers an earlier one and the order of calls is part of the picture. Lump supplies
 * the irregular outlines of nuggets and rocks, and fixed random seeds make each picture come out
 * the same whenever it is painted. The colours at the top are partly constant and partly chosen
 * from the current theme at each read.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>The gold miner's pictures: the mine, the miner and winch, the claw, the minerals and the skill icons.</summary>
internal static class GoldMinerArt
{
    /// <summary>
    /// These fields are set once and ignore the theme. The properties below build on some of them,
    /// so changing Gold, GoldDeep or Wood also changes the inks used on the HUD.
    /// </summary>
    public static readonly Color Gold = Color.Hex(0xFFC93C);
    public static readonly Color GoldDeep = Color.Hex(0x8F5F00);
    public static readonly Color Stone = Color.Hex(0x9C948A);
    public static readonly Color Diamond = Color.Hex(0x8FE3FF);
    public static readonly Color Wood = Color.Hex(0x9A6233);
    public static readonly Color WoodDark = Color.Hex(0x6E4122);
    public static readonly Color Steel = Color.Hex(0x8E9AA6);
    public static readonly Color SteelDark = Color.Hex(0x4E5963);
    public static readonly Color Rope = Color.Hex(0x5B3A22);
    // The HUD's boards and cards, and the inks drawn on them, follow the theme.
    public static Color Sign => Palette.Dark ? Palette.Surface : Color.Hex(0xFFF6E6);
    /// <summary>
    /// A computed property, not a stored field: Palette.Dark is looked up at each read, so a caller
    /// that keeps the returned colour keeps the old theme's value after a switch.
    /// </summary>
    public static Color Plate => Palette.Dark ? Palette.SurfaceAlt : Color.White;
    public static Color GoldInk => Palette.Dark ? Gold : GoldDeep;
    public static Color WoodInk => Palette.Dark ? Palette.Lighten(Wood, 0.55f) : Wood;

    /// <summary>
    /// Pixels per world unit for the miner and the winch: the miner's 192 pixels make 1.2 units,
    /// the winch's 160 by 128 make 1 by 0.8. Sharing the value keeps the two in proportion.
    /// </summary>
    private const int Ppu = 160;

    // Pixel helpers: painters work in pixels, y down.
    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>An irregular rounded lump: <paramref name="seed"/> picks its bumps.</summary>
    private static Shape Lump(float cx, float cy, float r, int seed, float roughness = 0.16f, int corners = 9, float round = 0.12f)
    {
        // Seeded by the caller, so one seed gives one outline. Each corner takes two values, first
        // for its angle and then for its radius; swapping those calls would reshape each lump.
        var rng = new Random(seed);
        var pts = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            // Corners are evenly spaced, then pushed on by up to 0.3 radians. They stay in order
            // around the centre only while the spacing is larger than that: 13 corners give 0.48,
            // but 21 would give just under 0.3 and the outline could cross itself.
            float a = i * MathF.Tau / corners + (float)rng.NextDouble() * 0.3f;
            // Radius varies between r * (1 - roughness) and r * (1 + roughness): for r = 42 and
            // roughness 0.2, from 33.6 to 50.4 pixels. The next line flattens the lump to 86% of
            // its height.
            float rr = r * (1 - roughness + 2 * roughness * (float)rng.NextDouble());
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr * 0.86f);
        }
        // Expanding adds r * round on top of the bumps, so the lump reaches past r. Allow for both
        // when choosing r for a canvas.
        return Shape.Polygon(pts).Expand(r * round);
    }

    /// <summary>A gold nugget; variants 0..2 differ in outline.</summary>
    public static Sprite Nugget(int variant) => Art.Get("gm:nugget" + variant, 128, 128, pb =>
    {
        // Variants 0, 1 and 2 use seeds 17, 48 and 79 with 11, 12 and 13 corners. The widest reach
        // is 42 * 1.2 + 42 * 0.22 = 59.6 pixels from x = 64, which still fits the 128 pixel
        // canvas.
        var body = Lump(64, 66, 42, 17 + variant * 31, 0.2f, 11 + variant, 0.22f);
        pb.Shadow(body, 0, 5, 7, Palette.Shadow);
        pb.Fill(body, GoldDeep);
        // The lighter fill is 5 pixels smaller than the dark body painted before it, which leaves
        // the dark colour visible as a rim. Rock and Gem get their edges the same way.
        var inner = body.Expand(-5);
        pb.Fill(inner, Paint.Vertical(Color.Hex(0xFFF0A0), Color.Hex(0xE29E1E), 20, 112));
        // A generator separate from the one inside Lump, so the spots can be changed without
        // altering the outline.
        var rng = new Random(5 + variant);
        for (int i = 0; i < 5; i++)
        {
            float x = 38 + (float)rng.NextDouble() * 52, y = 48 + (float)rng.NextDouble() * 42;
            pb.FillCircle(x, y, 4 + (float)rng.NextDouble() * 4, Color.Hex(0xD08A14).WithAlpha(0.55f));
        }
        pb.Gloss(inner, 0.6f, 0.45f);
        pb.FillCircle(48, 44, 6, Color.White.WithAlpha(0.8f));
        pb.FillCircle(60, 38, 3, Color.White.WithAlpha(0.7f));
    }, pixelsPerUnit: 128);

    /// <summary>A grey stone with a crack and speckles.</summary>
    public static Sprite Rock(int variant) => Art.Get("gm:rock" + variant, 128, 128, pb =>
    {
        // Nearly fills the canvas: 48 * 1.2 + 48 * 0.12 = 63.4 pixels at most from x = 64. A
        // larger radius or roughness could cut the stone off at the sides.
        var body = Lump(64, 66, 48, 101 + variant * 13, 0.2f, 7 + variant);
        pb.Shadow(body, 0, 5, 7, Palette.Shadow);
        pb.Fill(body, Color.Hex(0x5F5953));
        var inner = body.Expand(-5);
        pb.Fill(inner, Paint.Vertical(Color.Hex(0xC9C3BA), Color.Hex(0x7E776F), 20, 112));
        pb.DrawLine(P(48, 52), P(62, 70), 4, Color.Hex(0x5F5953).WithAlpha(0.7f));
        pb.DrawLine(P(62, 70), P(58, 88), 3, Color.Hex(0x5F5953).WithAlpha(0.6f));
        var rng = new Random(9 + variant);
        for (int i = 0; i < 9; i++)
            pb.FillCircle(30 + (float)rng.NextDouble() * 68, 40 + (float)rng.NextDouble() * 55, 1.5f + (float)rng.NextDouble() * 2.5f,
                Color.Hex(0x5F5953).WithAlpha(0.45f));
        pb.Gloss(inner, 0.3f, 0.4f);
    }, pixelsPerUnit: 128);

    /// <summary>A cut diamond seen from the side: crown, table and pavilion facets.</summary>
    public static Sprite Gem() => Art.Get("gm:diamond", 128, 128, pb =>
    {
        // The widest points lie at y = 54, where the crown meets the pavilion. The facet lines and
        // the two tinted polygons below repeat these coordinates by hand, so moving a corner here
        // means moving their ends too.
        var outline = Shape.Polygon(P(34, 30), P(94, 30), P(118, 54), P(64, 118), P(10, 54)).Expand(3);
        pb.Shadow(outline, 0, 5, 7, Palette.Shadow);
        pb.Fill(outline, Color.Hex(0x2B7FB8));
        var inner = outline.Expand(-5);
        pb.Fill(inner, Paint.Vertical(Color.Hex(0xE8FBFF), Color.Hex(0x52C3F2), 28, 116));
        var facet = Color.White.WithAlpha(0.75f);
        pb.DrawLine(P(14, 54), P(114, 54), 3, facet);
        pb.DrawLine(P(50, 32), P(40, 54), 2.5f, facet);
        pb.DrawLine(P(78, 32), P(88, 54), 2.5f, facet);
        pb.DrawLine(P(40, 54), P(64, 114), 2.5f, Color.White.WithAlpha(0.5f));
        pb.DrawLine(P(88, 54), P(64, 114), 2.5f, Color.White.WithAlpha(0.5f));
        pb.FillPolygon(new[] { P(50, 32), P(78, 32), P(64, 54) }, Color.White.WithAlpha(0.45f));
        pb.FillPolygon(new[] { P(88, 54), P(114, 54), P(64, 114) }, Color.Hex(0x2B7FB8).WithAlpha(0.25f));
    }, pixelsPerUnit: 128);

    /// <summary>A four-pointed twinkle.</summary>
    public static Sprite Sparkle() => Art.Get("gm:sparkle", 64, 64, pb =>
    {
        pb.Fill(Shape.Star(32, 32, 30, 5, 4), Color.White);
        pb.FillCircle(32, 32, 7, Color.White);
    });

    public static Sprite Dung() => Art.Get("gm:dung", 128, 128, pb =>
    {
        var brown = Color.Hex(0x7A4B2A);
        // Three slabs narrow towards the top and a circle forms the tip. Each overlaps the piece
        // below by 6 pixels (78 to 84, 52 to 58, 30 to 36), so the union has no gaps.
        var body = Shape.RoundedRect(16, 78, 96, 34, 17).Union(Shape.RoundedRect(28, 52, 72, 32, 16))
            .Union(Shape.RoundedRect(42, 30, 44, 28, 14)).Union(Shape.Circle(66, 26, 10));
        pb.Shadow(body, 0, 4, 6, Palette.Shadow);
        pb.Fill(body, Paint.Vertical(Color.Hex(0xA8713F), brown, 18, 112));
        pb.Gloss(body, 0.35f, 0.5f);
    }, pixelsPerUnit: 128);

    /// <summary>The sky above the mine: gradient, sun, clouds and hills, 6.75 x 3.3 world units.</summary>
    public static Sprite Sky() => Art.Get("gm:sky", 540, 264, pb =>
    {
        pb.FillVerticalGradient(Color.Hex(0x9ED8F5), Color.Hex(0xFFF1D8));
        pb.Fill(Shape.Circle(450, 70, 70), Color.Hex(0xFFE9A8).WithAlpha(0.45f));
        pb.FillCircle(450, 70, 38, Color.Hex(0xFFD86B));
        Cloud(pb, 90, 60, 1f);
        Cloud(pb, 300, 40, 0.7f);
        // The circle centres lie below the 264 pixel canvas, so only the caps show: these hills
        // peak at y = 180 to 190, the nearer ones at 230. The nearer row is filled afterwards to
        // stand in front.
        var hills = Shape.Circle(60, 330, 150).Union(Shape.Circle(280, 360, 170)).Union(Shape.Circle(500, 340, 150));
        pb.Fill(hills, Color.Hex(0xB9D98A));
        var near = Shape.Circle(160, 380, 150).Union(Shape.Circle(420, 400, 170));
        pb.Fill(near, Color.Hex(0x9CC66B));
    }, pixelsPerUnit: 80);

    /// <summary>
    /// The point (x, y) is the centre of the left puff, not of the whole cloud, which spans x - 22s
    /// to x + 76s and y - 38s to y + 22s. The parts are united before filling, because separate
    /// translucent fills would show denser patches where they overlap.
    /// </summary>
    private static void Cloud(PixelBuffer pb, float x, float y, float s)
    {
        var c = Shape.Circle(x, y, 22 * s).Union(Shape.Circle(x + 26 * s, y - 10 * s, 28 * s))
            .Union(Shape.Circle(x + 54 * s, y, 22 * s)).Union(Shape.RoundedRect(x - 10 * s, y, 76 * s, 22 * s, 11 * s));
        pb.Fill(c, Color.White.WithAlpha(0.9f));
    }

    /// <summary>The earth in layers from the grass down to the bedrock, 6.75 x 8.9 world units.</summary>
    public static Sprite Earth() => Art.Get("gm:earth", 540, 712, pb =>
    {
        // Each entry holds the layer's top edge, its upper colour and its lower colour. Entries
        // must run from top to bottom, since the loop paints later layers over earlier ones and
        // takes a layer's end from the next entry.
        var bands = new[]
        {
            (0f, Color.Hex(0xC8894C), Color.Hex(0xB57840)),
            (150f, Color.Hex(0xB0733D), Color.Hex(0x9C6434)),
            (330f, Color.Hex(0x94592F), Color.Hex(0x80492A)),
            (520f, Color.Hex(0x784428), Color.Hex(0x5E3420)),
            (640f, Color.Hex(0x4E3A33), Color.Hex(0x3A2B27)),
        };
        for (int i = 0; i < bands.Length; i++)
        {
            var (top, a, b) = bands[i];
            float bottom = i + 1 < bands.Length ? bands[i + 1].Item1 : 712;
            var pts = new List<Vector2>();
            // The upper edge is a wave of 10 pixels either way, shifted per layer so that the
            // edges don't run parallel; the first layer stays flat to meet the surface. The step
            // of 30 divides 540 exactly, so the last point lands on the right edge.
            for (int x = 0; x <= 540; x += 30) pts.Add(P(x, top + (i == 0 ? 0 : 10 * MathF.Sin(x * 0.021f + i * 1.7f))));
            // The polygon is closed along the canvas bottom, not at the layer's own end. The next
            // layer then covers the surplus, and its wavy edge can't open a gap.
            pts.Add(P(540, 712));
            pts.Add(P(0, 712));
            pb.Fill(Shape.Polygon(pts.ToArray()), Paint.Vertical(a, b, top, bottom));
        }
        var rng = new Random(77);
        for (int i = 0; i < 140; i++)
        {
            float x = (float)rng.NextDouble() * 540, y = 20 + (float)rng.NextDouble() * 680;
            float r = 2 + (float)rng.NextDouble() * 6;
            // About one pebble in three is light. This draw sits in the same sequence as position
            // and size, so changing it moves the pebbles and roots that follow.
            bool light = rng.Next(3) == 0;
            pb.Fill(Shape.Circle(x, y, r), (light ? Color.Hex(0xE2B27A) : Color.Hex(0x4A2C18)).WithAlpha(light ? 0.35f : 0.3f));
        }
        // Six roots hang 28 to 48 pixels down from the surface. They are drawn before the grass,
        // which hides their upper ends.
        for (int i = 0; i < 6; i++)
        {
            float x = 40 + i * 90 + (float)rng.NextDouble() * 30;
            pb.DrawLine(P(x, 0), P(x + 8, 28 + (float)rng.NextDouble() * 20), 3, Color.Hex(0x6B4424).WithAlpha(0.5f));
        }
        // The grass edge along the surface.
        pb.FillRoundedRect(-10, -6, 560, 20, 8, Color.Hex(0x6DB34A));
        // Tufts 14 pixels wide at a step of 14 stand side by side. They reach y = 19 while the
        // strip above ends at 14, which gives the grass a scalloped lower edge.
        for (int x = 0; x < 540; x += 14) pb.Fill(Shape.Circle(x + 7, 12, 7), Color.Hex(0x6DB34A));
    }, pixelsPerUnit: 80);

    /// <summary>The miner, 1.2 world units tall, facing right towards the winch.</summary>
    public static Sprite Miner() => Art.Get("gm:miner", 160, 192, pb =>
    {
        var skin = Color.Hex(0xF6C79A);
        var denim = Color.Hex(0x3F6FB5);
        pb.Shadow(Shape.RoundedRect(40, 182, 80, 10, 5), 0, 0, 6, Palette.Shadow);
        // Legs and boots come before the shirt, whose lower edge at y = 162 covers the leg tops at
        // 150. The bib, arm and head are then layered over the shirt.
        pb.FillRoundedRect(50, 150, 24, 36, 8, denim);
        pb.FillRoundedRect(86, 150, 24, 36, 8, denim);
        pb.FillRoundedRect(44, 176, 34, 14, 7, Color.Hex(0x4A3426));
        pb.FillRoundedRect(82, 176, 34, 14, 7, Color.Hex(0x4A3426));
        pb.FillRoundedRect(40, 92, 80, 70, 24, Color.Hex(0xE2574C));
        pb.FillRoundedRect(52, 108, 56, 52, 12, denim);
        pb.FillCircle(62, 116, 4, Gold);
        pb.FillCircle(98, 116, 4, Gold);
        pb.DrawLine(P(110, 112), P(146, 104), 18, Color.Hex(0xE2574C));
        pb.FillCircle(148, 104, 10, skin);
        var head = Shape.Circle(80, 62, 34);
        pb.Fill(head, skin);
        // A beard made from a circle with everything above y = 80 cut away, so it covers only the
        // lower face and leaves the eyes and nose free.
        pb.Fill(Shape.Circle(80, 84, 24).Subtract(Shape.RoundedRect(50, 50, 60, 30, 6)), Color.Hex(0x8A5A3A));
        pb.FillCircle(92, 58, 4.5f, Palette.Text);
        pb.FillCircle(70, 58, 4.5f, Palette.Text);
        pb.FillCircle(81, 70, 6, Color.Hex(0xE9A17A));
        // Cutting the circle off below its centre leaves a dome from y = 12 to 46, the same span
        // as its gradient. The brim painted next, from 40 to 50, hides the straight cut.
        var helmet = Shape.Circle(80, 46, 34).Subtract(Shape.RoundedRect(30, 46, 100, 60, 0));
        pb.Fill(helmet, Paint.Vertical(Color.Hex(0xFFE07A), Color.Hex(0xF2B52E), 12, 46));
        pb.FillRoundedRect(40, 40, 84, 10, 5, Color.Hex(0xE3A21F));
        pb.FillCircle(80, 28, 9, Color.Hex(0xFFF8D0));
        pb.Gloss(helmet, 0.5f, 0.6f);
    }, pixelsPerUnit: Ppu);

    /// <summary>The winch's wooden frame with its drum; the pivot sits at the drum's centre.</summary>
    public static Sprite Winch() => Art.Get("gm:winch", 160, 128, pb =>
    {
        pb.DrawLine(P(26, 122), P(62, 40), 14, Wood);
        pb.DrawLine(P(134, 122), P(98, 40), 14, Wood);
        pb.FillRoundedRect(14, 112, 132, 14, 6, WoodDark);
        pb.FillCircle(80, 48, 30, WoodDark);
        pb.FillCircle(80, 48, 24, Color.Hex(0xB27A45));
        // Five turns of rope, 8 pixels apart, from y = 32 to 64. The ends of the outer turns lie
        // about 25.6 pixels from the drum's centre, so they stay inside its 30 pixel rim.
        for (int i = -2; i <= 2; i++) pb.DrawLine(P(60, 48 + i * 8), P(100, 48 + i * 8), 3, Rope.WithAlpha(0.8f));
        pb.FillCircle(80, 48, 6, SteelDark);
    }, pixelsPerUnit: Ppu);

    /// <summary>The crank handle that turns while the hook is hauled in.</summary>
    public static Sprite Crank() => Art.Get("gm:crank", 64, 64, pb =>
    {
        // The axle is at the canvas centre, so a turn about the middle of the picture keeps it in
        // place while the knob circles 24 pixels out. The axle disc is painted last to cover the
        // arm's end.
        pb.DrawLine(P(32, 32), P(32, 8), 7, SteelDark);
        pb.FillCircle(32, 8, 7, Color.Hex(0xE2574C));
        pb.FillCircle(32, 32, 7, Steel);
    });

    /// <summary>The claw's hub with its hinge, drawn over the jaws.</summary>
    public static Sprite ClawHub() => Art.Get("gm:clawhub", 64, 64, pb =>
    {
        var hub = Shape.RoundedRect(14, 10, 36, 26, 10);
        pb.Shadow(hub, 0, 2, 3, Palette.Shadow);
        pb.Fill(hub, Paint.Vertical(Color.Hex(0xC9D2DA), SteelDark, 10, 36));
        pb.FillCircle(32, 30, 8, SteelDark);
        pb.FillCircle(32, 30, 4, Color.Hex(0xDDE4EA));
    });

    /// <summary>One jaw, hinged at the top centre, curving in at the tip (the right jaw is this one mirrored).</summary>
    public static Sprite Jaw() => Art.Get("gm:jaw", 64, 96, pb =>
    {
        // Three capsules share their end points, so the round ends close the bends, and the radii
        // shrink from 7 to 5 towards the tip. The arm bows out to the left and comes back past the
        // middle, which lets a mirrored copy close against it.
        var arm = Shape.Capsule(P(34, 8), P(14, 50), 7).Union(Shape.Capsule(P(14, 50), P(24, 84), 6))
            .Union(Shape.Capsule(P(24, 84), P(38, 88), 5));
        pb.Fill(arm, Paint.Vertical(Color.Hex(0xD5DDE4), SteelDark, 0, 96));
        pb.Stroke(arm, 2, SteelDark.WithAlpha(0.6f));
    });

    /// <summary>A plain gold coin, for prices.</summary>
    public static Sprite Coin() => Art.Get("gm:coin", 64, 64, pb =>
    {
        var coin = Shape.Circle(32, 32, 28);
        pb.Fill(coin, GoldDeep);
        // A radius 5 pixels smaller than the dark disc beneath leaves that disc showing as the
        // coin's edge.
        pb.Fill(Shape.Circle(32, 32, 23), Paint.Vertical(Color.Hex(0xFFE98A), Color.Hex(0xF0A928), 8, 56));
        pb.FillRing(32, 32, 16, 3, Color.Hex(0xD08A14).WithAlpha(0.7f));
        pb.Gloss(coin, 0.45f, 0.45f);
    });

    /// <summary>A round bomb with a lit fuse.</summary>
    public static Sprite Bomb() => Art.Get("gm:bomb", 128, 128, pb =>
    {
        var body = Shape.Circle(58, 72, 42);
        pb.Shadow(body, 0, 4, 6, Palette.Shadow);
        pb.Fill(body, Paint.Vertical(Color.Hex(0x5A6270), Color.Hex(0x262A33), 30, 114));
        pb.FillRoundedRect(70, 22, 22, 20, 5, Color.Hex(0x6B7380));
        pb.DrawLine(P(82, 24), P(98, 10), 4, Color.Hex(0xA8733F));
        pb.Fill(Shape.Star(102, 8, 12, 5, 6), Color.Hex(0xFFB03B));
        pb.Gloss(body, 0.45f, 0.5f);
    });

    /// <summary>The bright core of an explosion.</summary>
    public static Sprite Flash() => Art.RadialGradient(Color.Hex(0xFFF3B0), Color.Hex(0xFF8A3D).WithAlpha(0), 128);

    /// <summary>The clock face: a white dial with twelve ticks.</summary>
    public static Sprite ClockFace() => Art.Get("gm:clockface", 160, 160, pb =>
    {
        var dial = Shape.Circle(80, 80, 74);
        pb.Shadow(dial, 0, 4, 6, Palette.Shadow);
        pb.Fill(dial, WoodDark);
        pb.Fill(Shape.Circle(80, 80, 64), Color.Hex(0xFFFBF2));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Sine and negated cosine put tick 0 at the top and run clockwise, as y points down: i
            // = 3 gives (1, 0), the right-hand side.
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Quarter-hour ticks are 12 pixels long and thicker, the others 6. All end at radius
            // 60, inside the dial's 64.
            float inner = i % 3 == 0 ? 48 : 54;
            pb.DrawLine(P(80, 80) + d * inner, P(80, 80) + d * 60, i % 3 == 0 ? 5 : 3, Palette.Text);
        }
    });

    /// <summary>A soft disc the clock fills with the time gone.</summary>
    public static Sprite Disc() => Art.Circle(Color.White, 128);

    /// <summary>
    /// The hub disc sits near the lower end, at (8, 56), and the tip is at the top. The hand looks
    /// hinged only when turned about that disc, which is 24 pixels below the canvas centre.
    /// </summary>
    public static Sprite ClockHand() => Art.Get("gm:clockhand", 16, 64, pb =>
    {
        pb.FillRoundedRect(4, 0, 8, 60, 4, Palette.Danger);
        pb.FillCircle(8, 56, 7, Palette.Text);
    });

    /// <summary>The picture of a skill, for its card and its icon slot.</summary>
    public static Sprite SkillPicture(GoldSkillType skill) => Art.Get("gm:skill" + skill, 128, 128, pb =>
    {
        // All sections of a switch share one scope in C#, so the locals declared in the cases need
        // different names.
        switch (skill)
        {
            case GoldSkillType.Bomb:
                // Painted separately from Bomb(), with a body radius of 40 instead of 42 and no
                // shadow. To keep the two pictures alike, a change to one has to be repeated in
                // the other.
                var body = Shape.Circle(58, 72, 40);
                pb.Fill(body, Paint.Vertical(Color.Hex(0x5A6270), Color.Hex(0x262A33), 32, 112));
                pb.FillRoundedRect(70, 24, 22, 18, 5, Color.Hex(0x6B7380));
                pb.DrawLine(P(82, 26), P(98, 12), 4, Color.Hex(0xA8733F));
                pb.Fill(Shape.Star(102, 10, 13, 5, 6), Color.Hex(0xFFB03B));
                pb.Gloss(body, 0.45f, 0.5f);
                break;
            case GoldSkillType.PowerPotion:
                var flask = Shape.Circle(64, 80, 38).Union(Shape.RoundedRect(50, 18, 28, 40, 6));
                pb.Fill(flask, Color.Hex(0x3A6B7A));
                pb.Fill(Shape.Circle(64, 80, 32).Union(Shape.RoundedRect(55, 24, 18, 34, 4)), Color.Hex(0xE8F7FA));
                // Removing the part of the circle above y = 70 gives the liquid a level surface.
                // The pale glass must be painted first, since it would otherwise cover the liquid.
                pb.Fill(Shape.Circle(64, 84, 29).Subtract(Shape.RoundedRect(20, 20, 90, 50, 0)), Color.Hex(0xEF5B5B));
                pb.FillRoundedRect(46, 10, 36, 14, 5, Color.Hex(0x9A6233));
                pb.FillCircle(54, 92, 5, Color.White.WithAlpha(0.7f));
                pb.FillCircle(72, 80, 3, Color.White.WithAlpha(0.7f));
                break;
            case GoldSkillType.LuckyClover:
                var green = Color.Hex(0x4FB45A);
                pb.DrawLine(P(64, 66), P(84, 120), 8, Color.Hex(0x3A8A43));
                // Four heart-shaped leaves, each pointing into the middle.
                for (int i = 0; i < 4; i++)
                {
                    // Quarter turns: d points along the leaf and (-d.Y, d.X) points across it, so
                    // one formula serves all four leaves.
                    float a = i * MathF.PI / 2;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Two circles form the lobes and a triangle narrows to the middle. For i = 0,
                    // d is (1, 0): the lobes are centred at (88, 75) and (88, 53), and the
                    // triangle runs from (68, 64) to (94, 86) and (94, 42).
                    var leaf = Shape.Circle(64 + d.X * 24 - d.Y * 11, 64 + d.Y * 24 + d.X * 11, 17)
                        .Union(Shape.Circle(64 + d.X * 24 + d.Y * 11, 64 + d.Y * 24 - d.X * 11, 17))
                        .Union(Shape.Polygon(P(64 + d.X * 4, 64 + d.Y * 4), P(64 + d.X * 30 - d.Y * 22, 64 + d.Y * 30 + d.X * 22),
                            P(64 + d.X * 30 + d.Y * 22, 64 + d.Y * 30 - d.X * 22)));
                    // The gradient spans the whole clover, not one leaf, so the upper leaves come
                    // out lighter than the lower ones.
                    pb.Fill(leaf, Paint.Vertical(Color.Hex(0x7ED67F), green, 10, 118));
                    pb.DrawLine(P(64, 64), P(64 + d.X * 34, 64 + d.Y * 34), 2.5f, Color.Hex(0x3A8A43).WithAlpha(0.6f));
                }
                pb.FillCircle(64, 64, 7, Color.Hex(0x3A8A43));
                pb.FillCircle(44, 40, 5, Color.White.WithAlpha(0.5f));
                break;
            case GoldSkillType.DoubleScore:
                var coin = Shape.Circle(64, 64, 52);
                pb.Fill(coin, GoldDeep);
                pb.Fill(Shape.Circle(64, 64, 45), Paint.Vertical(Color.Hex(0xFFE98A), Color.Hex(0xF0A928), 20, 110));
                pb.DrawLine(P(34, 48), P(62, 84), 10, Color.Hex(0xB0700E));
                pb.DrawLine(P(62, 48), P(34, 84), 10, Color.Hex(0xB0700E));
                // The digit 2 is drawn as four strokes that meet at shared end points, next to the
                // cross made by the two lines above. Uniting them gives one shape to fill.
                var two = Shape.Capsule(P(72, 50), P(92, 50), 5).Union(Shape.Capsule(P(92, 50), P(92, 64), 5))
                    .Union(Shape.Capsule(P(92, 64), P(72, 82), 5)).Union(Shape.Capsule(P(72, 82), P(96, 82), 5));
                pb.Fill(two, Color.Hex(0xB0700E));
                pb.Gloss(coin, 0.4f, 0.45f);
                break;
            case GoldSkillType.GoldTouch:
                var rock = Lump(56, 72, 38, 211, 0.2f, 7);
                pb.Fill(rock, Color.Hex(0x6F6861));
                pb.Fill(rock.Expand(-5), Paint.Vertical(Color.Hex(0xC9C3BA), Color.Hex(0x8A837B), 30, 110));
                // The same inner outline with everything left of x = 56, the lump's centre,
                // removed. Painted over the grey fill, it turns just the right half to gold with
                // matching edges.
                pb.Fill(rock.Expand(-5).Subtract(Shape.RoundedRect(0, 0, 56, 128, 0)), Paint.Vertical(Color.Hex(0xFFF0A0), Color.Hex(0xE29E1E), 30, 110));
                pb.Fill(Shape.Star(98, 28, 20, 6, 4), Color.Hex(0xFFD84A));
                pb.Fill(Shape.Star(22, 40, 12, 4, 4), Color.Hex(0xFFD84A));
                break;
            default:
                // Catches each skill without a case of its own, so a newly added one shows this
                // crosshair until it gets a picture.
                var red = Color.Hex(0xEF5B5B);
                pb.FillRing(64, 64, 50, 9, red);
                pb.FillRing(64, 64, 28, 7, red);
                pb.DrawLine(P(64, 4), P(64, 34), 7, red);
                pb.DrawLine(P(64, 94), P(64, 124), 7, red);
                pb.DrawLine(P(4, 64), P(34, 64), 7, red);
                pb.DrawLine(P(94, 64), P(124, 64), 7, red);
                pb.FillCircle(64, 64, 7, red);
                break;
        }
    });

    /// <summary>The hub's button picture: a nugget on the claw over the earth.</summary>
    public static Sprite Icon() => Art.Get("gm:icon", 256, 256, pb =>
    {
        pb.FillRoundedRect(0, 0, 256, 256, 44, Paint.Vertical(Color.Hex(0xC8894C), Color.Hex(0x784428), 0, 256));
        pb.FillRoundedRect(0, 0, 256, 70, 0, Color.Hex(0x9ED8F5));
        pb.Fill(Shape.RoundedRect(0, 0, 256, 256, 44).Subtract(Shape.RoundedRect(0, 70, 256, 200, 0)), Color.Hex(0x9ED8F5));
        pb.FillRoundedRect(0, 62, 256, 14, 6, Color.Hex(0x6DB34A));
        pb.DrawLine(P(128, 20), P(128, 120), 6, Rope);
        var body = Lump(128, 176, 54, 17, 0.18f, 8);
        pb.Fill(body, GoldDeep);
        pb.Fill(body.Expand(-6), Paint.Vertical(Color.Hex(0xFFF0A0), Color.Hex(0xE29E1E), 120, 230));
        pb.Gloss(body.Expand(-6), 0.6f, 0.45f);
        // The two jaws mirror each other about x = 128 (120 and 136, 86 and 170, 96 and 160), so
        // move their points in pairs. They are painted after the nugget to appear to grip it.
        var jawL = Shape.Capsule(P(120, 118), P(86, 150), 8).Union(Shape.Capsule(P(86, 150), P(96, 190), 7));
        var jawR = Shape.Capsule(P(136, 118), P(170, 150), 8).Union(Shape.Capsule(P(170, 150), P(160, 190), 7));
        pb.Fill(jawL.Union(jawR), Color.Hex(0x6D7884));
        // Painted last so that the hub covers the rope's end at y = 120 and the jaws' hinges at
        // 118.
        pb.FillRoundedRect(106, 104, 44, 26, 10, Color.Hex(0x4E5963));
    });
}
