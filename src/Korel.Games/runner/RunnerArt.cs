/*
 * Paints the runner's pictures in code rather than loading them. Public methods call Art.Get with
 * a string key, a pixel size, a painting callback and a pixels-per-unit scale; the callback draws
 * shapes back to front on a PixelBuffer, so the order of the fills decides what covers what. The
 * dinosaur poses share PaintDino, which asks Feet where the legs go, and the cacti share
 * PaintCactus. The ground, hill, mountain and cloud tiles keep their edges matching through whole
 * wave periods, wrapped distances or the Wrapped helper. RunnerScene takes its sprites and their
 * world sizes from here, so a changed size constant moves the scene's layout too.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>
/// The runner's pictures: the little dinosaur (run cycle, jump and death poses), cacti and a rock, the ground
/// strip and the backdrop layers. The tiles are periodic across their width, so two side by side show no seam.
/// </summary>
internal static class RunnerArt
{
    /// <summary>
    /// Scale of the tiles, obstacles and sun. The dinosaur has its own, DinoPixels / DinoSize = 200
    /// / 1.2, about 167 pixels per unit, so it is drawn finer than its surroundings.
    /// </summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>
    /// Shared with RunnerScene, whose sky gradient runs between these two colours; the hub icon
    /// repeats the same gradient.
    /// </summary>
    public static readonly Color SkyTop = Color.Hex(0xBFE6EE);
    public static readonly Color SkyBottom = Color.Hex(0xFFF3E3);
    private static readonly Color Dino = Color.Hex(0x5CBF60);
    private static readonly Color DinoBelly = Color.Hex(0xC8EFA8);
    private static readonly Color DinoSpikes = Color.Hex(0xFF8A3D);
    private static readonly Color Ink = Color.Hex(0x3B2A20);
    private static readonly Color Cactus = Color.Hex(0x2F9160);
    private static readonly Color Rock = Color.Hex(0xA89A8C);
    private static readonly Color Grass = Color.Hex(0x6CC36A);
    private static readonly Color Dirt = Color.Hex(0xE8B77D);
    private static readonly Color DirtDeep = Color.Hex(0xC98E5A);
    private static readonly Color Hill = Color.Hex(0x9ED48A);
    private static readonly Color Mountain = Color.Hex(0xA9D6D2);

    // The dinosaur -------------------------------------------------------------------------------------------

    public const int DinoPixels = 200;
    /// <summary>
    /// Feet divides one full stride by this number and DinoRun wraps its argument to it, so a
    /// change alters the leg angles of each frame as well as the length of the cycle.
    /// </summary>
    public const int RunFrames = 4;
    /// <summary>World size of the dinosaur's picture.</summary>
    public const float DinoSize = 1.2f;

    /// <summary>
    /// Only Run makes use of the frame number; the other two have fixed feet.
    /// </summary>
    private enum Pose { Run, Jump, Dead }

    public static Sprite DinoRun(int frame)
    {
        // The remainder in C# keeps the sign of the dividend, hence the second step: frame -1
        // gives -1, then 3, then 3, while frame 5 gives 1. Both the key and the painted pose use
        // the wrapped value, so equal poses share one key.
        frame = ((frame % RunFrames) + RunFrames) % RunFrames;
        // The frame belongs in the key, since each frame is a different picture under the same
        // size and scale.
        return Art.Get("runner:dino-run" + frame, DinoPixels, DinoPixels, pb => PaintDino(pb, Pose.Run, frame),
            DinoPixels / DinoSize);
    }

    public static Sprite DinoJump() => Art.Get("runner:dino-jump", DinoPixels, DinoPixels, pb => PaintDino(pb, Pose.Jump, 0),
        DinoPixels / DinoSize);

    public static Sprite DinoDead() => Art.Get("runner:dino-dead", DinoPixels, DinoPixels, pb => PaintDino(pb, Pose.Dead, 0),
        DinoPixels / DinoSize);

    /// <summary>Facing right, feet at the bottom edge of the picture (pixel rows grow downwards).</summary>
    private static void PaintDino(PixelBuffer pb, Pose pose, int frame)
    {
        var outline = Palette.Darken(Dino, 0.35f);
        // Legs first, behind the body: hips at y 140, feet on the bottom edge.
        var (backFoot, frontFoot) = Feet(pose, frame);
        // Only the back leg is painted before the body, which then hides its hip; the front leg is
        // built here but filled after the belly, so it passes in front.
        var backLeg = Shape.Capsule(new Vector2(78, 138), backFoot, 13);
        var frontLeg = Shape.Capsule(new Vector2(112, 138), frontFoot, 13);
        // Outlines are made by filling a shape dark and then filling the same shape shrunk by a
        // few pixels. The back leg gets darker tones for both fills, which sets it behind the
        // other.
        pb.Fill(backLeg, Palette.Darken(outline, 0.1f));
        pb.Fill(backLeg.Expand(-4), Palette.Darken(Dino, 0.18f));

        var body = Shape.RoundedRect(40, 70, 105, 80, 38);
        var head = Shape.RoundedRect(102, 22, 86, 70, 30);
        var tail = Shape.Polygon(new Vector2(52, 88), new Vector2(6, 128), new Vector2(10, 136), new Vector2(60, 138)).Expand(4);
        // Rows grow downwards, so the dead pose's 100 lifts the hand above the shoulder at 112,
        // and 124 lets it hang.
        var arm = Shape.Capsule(new Vector2(140, 112), new Vector2(156, pose == Pose.Dead ? 100 : 124), 7);
        // One union rather than three fills: the outline runs round the whole figure and no dark
        // line crosses where head, tail and body meet.
        var silhouette = body.Union(head).Union(tail);

        // Spikes along the back, drawn under the outline so they sit on the skin.
        for (int i = 0; i < 4; i++)
        {
            // Spikes stand at x 52, 74, 96 and 118, each 3 px higher than the last. Their bases,
            // at rows 80 to 71, lie below the body's top at row 70, so the silhouette painted
            // later covers them and leaves the points showing.
            float x = 52 + i * 22, y = 74 - i * 3;
            var spike = Shape.Polygon(new Vector2(x - 11, y + 6), new Vector2(x, y - 16), new Vector2(x + 11, y + 6)).Expand(2);
            pb.Fill(spike, Palette.Darken(DinoSpikes, 0.1f));
        }
        pb.Shadow(silhouette, 0, 4, 6, Palette.Shadow);
        pb.Fill(silhouette, outline);
        // The shrink leaves a rim of the dark fill visible as the outline. The gradient below
        // spans row 22, the top of the head, to row 150, the bottom of the body.
        var skin = silhouette.Expand(-4.5f);
        pb.Fill(skin, Paint.Vertical(Palette.Lighten(Dino, 0.2f), Palette.Darken(Dino, 0.06f), 22, 150));
        var belly = Shape.RoundedRect(70, 104, 70, 42, 21);
        pb.Fill(belly, DinoBelly);
        pb.Fill(frontLeg, outline);
        pb.Fill(frontLeg.Expand(-4), Dino);
        pb.Fill(arm, outline);
        pb.Fill(arm.Expand(-3.5f), Dino);
        pb.Gloss(skin, 0.3f, 0.4f);

        // Face.
        if (pose == Pose.Dead)
        {
            // Centre of the crossed-out eye; the two strokes reach 9 px from it in each direction.
            var a = new Vector2(150, 42);
            pb.DrawLine(a + new Vector2(-9, -9), a + new Vector2(9, 9), 5, Ink);
            pb.DrawLine(a + new Vector2(-9, 9), a + new Vector2(9, -9), 5, Ink);
            pb.Fill(Shape.RoundedRect(150, 68, 26, 14, 7), Palette.Darken(Palette.Danger, 0.2f));
        }
        else
        {
            pb.FillCircle(152, 44, 12, Color.White);
            // The pupil sits 4 px right of the white's centre, so the dinosaur looks the way it
            // runs.
            pb.FillCircle(156, 45, 6.5f, Ink);
            pb.FillCircle(158, 42, 2.2f, Color.White);
            pb.DrawLine(new Vector2(152, 72), new Vector2(176, 70), 4, Palette.Darken(Dino, 0.45f));
            pb.FillCircle(136, 62, 7, Palette.Primary.WithAlpha(0.35f));
        }
        pb.FillCircle(180, 38, 2.5f, Palette.Darken(Dino, 0.45f));
    }

    /// <summary>
    /// Gives the ends of the two legs in picture pixels. The hips stay where PaintDino puts them,
    /// so the x values 78 and 112 used below must match its capsules.
    /// </summary>
    private static (Vector2 Back, Vector2 Front) Feet(Pose pose, int frame)
    {
        switch (pose)
        {
            case Pose.Jump: return (new Vector2(64, 172), new Vector2(128, 176));
            case Pose.Dead: return (new Vector2(58, 186), new Vector2(136, 186));
        }
        // Two legs half a cycle apart: one plants while the other swings through, lifted.
        float phase = frame / (float)RunFrames * MathF.Tau;
        // The sine swings the foot up to 20 px either side of the hip and the positive half of the
        // cosine lifts it up to 14 px; in the negative half it stays planted at row 186. Frame 0
        // puts the back foot at (78, 172), lifted, and the front at (112, 186). Frame 1 plants
        // both, at x 98 and 92. Frame 2 lifts the front foot instead, and frame 3 spreads them to
        // 58 and 132.
        Vector2 Foot(float hipX, float p) =>
            new(hipX + MathF.Sin(p) * 20, 186 - MathF.Max(0, MathF.Cos(p)) * 14);
        return (Foot(78, phase), Foot(112, phase + MathF.PI));
    }

    // Obstacles ----------------------------------------------------------------------------------------------

    public enum ObstacleKind { SmallCactus, TallCactus, CactusPair, Rock }

    /// <summary>World size of each obstacle's picture; the bottom edge stands on the ground.</summary>
    public static Vector2 ObstacleSize(ObstacleKind kind) => kind switch
    {
        ObstacleKind.SmallCactus => new Vector2(0.72f, 0.95f),
        ObstacleKind.TallCactus => new Vector2(0.86f, 1.3f),
        ObstacleKind.CactusPair => new Vector2(1.3f, 1.0f),
        _ => new Vector2(1.05f, 0.66f),
    };

    /// <summary>
    /// Paints in a buffer of the obstacle's world size times 100, so a tall cactus of 0.86 by 1.3
    /// units becomes 86 by 130 pixels. The picture then has the proportions that RunnerScene gives
    /// its renderer from the same ObstacleSize.
    /// </summary>
    public static Sprite Obstacle(ObstacleKind kind)
    {
        var size = ObstacleSize(kind) * PixelsPerUnit;
        int w = (int)size.X, h = (int)size.Y;
        return Art.Get("runner:obstacle-" + kind, w, h, pb =>
        {
            switch (kind)
            {
                // Each cactus stands on row h, the bottom edge, and its height stops a few pixels
                // short of the top so that the outline and flower have room.
                case ObstacleKind.SmallCactus: PaintCactus(pb, w / 2f, h, 30, h - 8, armLeft: false); break;
                case ObstacleKind.TallCactus: PaintCactus(pb, w / 2f, h, 34, h - 6, armLeft: true); break;
                // Two plants share the picture, centred at 30% and 73% of the width; the right one
                // is thinner and 72% of the height.
                case ObstacleKind.CactusPair:
                    PaintCactus(pb, w * 0.3f, h, 30, h - 6, armLeft: true);
                    PaintCactus(pb, w * 0.73f, h, 26, h * 0.72f, armLeft: false);
                    break;
                default: PaintRock(pb, w, h); break;
            }
        }, PixelsPerUnit);
    }

    /// <summary>A saguaro: a rounded trunk of <paramref name="width"/> px and <paramref name="height"/> px with arms.</summary>
    private static void PaintCactus(PixelBuffer pb, float cx, float baseY, float width, float height, bool armLeft)
    {
        float top = baseY - height;
        // The trunk runs one width past baseY, so its rounded lower end is below the base line.
        // When that line is the picture's bottom edge the curve is cut off and the sides meet the
        // ground straight.
        var trunk = Shape.RoundedRect(cx - width / 2, top, width, height + width, width / 2);
        // Arms hang from a point 45% down the trunk. For the small cactus, 87 px high with its top
        // at row 8, armY is about 47: the right arm leaves the trunk at row 61 and turns up to row
        // 37.
        float armY = top + height * 0.45f, reach = width * 0.95f;
        var right = Shape.Capsule(new Vector2(cx, armY + 14), new Vector2(cx + reach, armY + 14), width * 0.32f)
            .Union(Shape.Capsule(new Vector2(cx + reach, armY + 14), new Vector2(cx + reach, armY - 10), width * 0.32f));
        var cactus = trunk.Union(right);
        if (armLeft)
        {
            // The left arm starts lower by 16% of the height and is a little thinner, so the plant
            // is not symmetrical.
            float y = armY + height * 0.16f;
            cactus = cactus.Union(Shape.Capsule(new Vector2(cx, y), new Vector2(cx - reach, y), width * 0.3f))
                .Union(Shape.Capsule(new Vector2(cx - reach, y), new Vector2(cx - reach, y - 20), width * 0.3f));
        }
        pb.Fill(cactus, Palette.Darken(Cactus, 0.45f));
        var skin = cactus.Expand(-3.5f);
        // The gradient runs sideways, light on the left and dark on the right, which makes the
        // flat shape look round.
        pb.Fill(skin, Paint.Linear(Palette.Lighten(Cactus, 0.18f), Palette.Darken(Cactus, 0.08f),
            new Vector2(cx - width, 0), new Vector2(cx + width, 0)));
        // Ribs down the trunk.
        for (int i = -1; i <= 1; i += 2)
            pb.DrawLine(new Vector2(cx + i * width * 0.2f, top + 10), new Vector2(cx + i * width * 0.2f, baseY - 2), 2.5f,
                Palette.Darken(Cactus, 0.2f).WithAlpha(0.7f));
        pb.Gloss(skin, 0.25f, 0.35f);
        // A pink flower on top.
        pb.FillCircle(cx, top + 4, width * 0.22f, Color.Hex(0xFF8FB1));
        pb.FillCircle(cx, top + 4, width * 0.09f, Palette.Highlight);
    }

    private static void PaintRock(PixelBuffer pb, int w, int h)
    {
        // The base points lie on row h, so expanding by 4 pushes the lower outline out of the
        // picture; shrinking by 4 for the face brings its edge back to row h. The rock therefore
        // shows an outline on its sides and top but none along the ground.
        var rock = Shape.Polygon(new Vector2(6, h), new Vector2(12, h * 0.45f), new Vector2(w * 0.3f, 8), new Vector2(w * 0.62f, 4),
            new Vector2(w * 0.86f, h * 0.3f), new Vector2(w - 6, h)).Expand(4);
        pb.Fill(rock, Palette.Darken(Rock, 0.35f));
        var face = rock.Expand(-4);
        pb.Fill(face, Paint.Vertical(Palette.Lighten(Rock, 0.2f), Palette.Darken(Rock, 0.1f), 4, h));
        // The two strokes share the point (0.5w, 0.6h) and so read as one bent crack.
        pb.DrawLine(new Vector2(w * 0.35f, h * 0.35f), new Vector2(w * 0.5f, h * 0.6f), 3, Palette.Darken(Rock, 0.25f));
        pb.DrawLine(new Vector2(w * 0.5f, h * 0.6f), new Vector2(w * 0.62f, h * 0.5f), 3, Palette.Darken(Rock, 0.25f));
        pb.Gloss(face, 0.35f, 0.45f);
    }

    // Ground and backdrop --------------------------------------------------------------------------------------

    public const float TileWidth = 8f;
    public const float GroundHeight = 3.8f;
    /// <summary>Height of the grass band at the top of the ground tile, in world units.</summary>
    public const float GrassDepth = 0.32f;
    public const float HillHeight = 2.6f;
    public const float MountainHeight = 3.4f;
    public const float CloudBandHeight = 2.4f;

    /// <summary>
    /// Rounds instead of truncating, so that a product a hair under a whole number does not lose a
    /// pixel: 3.8 units give 380, never 379.
    /// </summary>
    private static int Px(float units) => (int)MathF.Round(units * PixelsPerUnit);

    public static Sprite GroundTile() => Art.Get("runner:ground", Px(TileWidth), Px(GroundHeight), PaintGround, PixelsPerUnit);

    /// <summary>
    /// Paints from the bottom layer up: dirt, pebbles, pale dashes, the grass with its dark rim,
    /// then highlights. The grass must follow the pebbles because it covers those that reach into
    /// it.
    /// </summary>
    private static void PaintGround(PixelBuffer pb)
    {
        int w = pb.Width, h = pb.Height;
        float grass = GrassDepth * PixelsPerUnit;
        // Dirt, then rows of pebbles and the grass band whose lower edge waves a whole number of times per tile.
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)h;
            // Squaring t keeps the upper dirt light: halfway down, the mix holds only a quarter of
            // the deep colour.
            var c = Color.Lerp(Dirt, DirtDeep, t * t);
            for (int x = 0; x < w; x++) pb.SetPixel(x, y, c);
        }
        // The fixed seed repeats the same pebbles whenever the tile is painted. Each pebble draws
        // four numbers in the order x, y, radius, shade, so an added or reordered call rearranges
        // the later ones.
        var rng = new Random(8);
        for (int i = 0; i < 70; i++)
        {
            // With 380 rows and a 32 px grass band, centres fall between rows 52 and 370, which
            // keeps a radius of up to 10 inside the bottom edge.
            float x = (float)rng.NextDouble() * w, y = grass + 20 + (float)rng.NextDouble() * (h - grass - 30);
            float r = 3 + (float)rng.NextDouble() * 7;
            var stone = Palette.Darken(DirtDeep, 0.1f + (float)rng.NextDouble() * 0.15f).WithAlpha(0.55f);
            Wrapped(pb, x, r, dx => pb.FillCircle(x + dx, y, r, stone));
        }
        for (int i = 0; i < 14; i++)
        {
            float x = i * w / 14f + 12, y = grass + 34;
            Wrapped(pb, x, 30, dx => pb.FillRoundedRect(x + dx, y, 34, 7, 3.5f, Palette.Lighten(Dirt, 0.25f).WithAlpha(0.6f)));
        }
        // The same wave twice, the first 7 px deeper and darker, leaves a rim of even thickness
        // under the grass. Sixteen waves over 800 px are 50 px each; a fractional count would
        // break the edge at the seam.
        FillBelow(pb, _ => 0, x => grass + 7 + 5 * MathF.Sin(x / w * MathF.Tau * 16), Palette.Darken(Grass, 0.3f));
        FillBelow(pb, _ => 0, x => grass + 5 * MathF.Sin(x / w * MathF.Tau * 16), Paint.Vertical(Palette.Lighten(Grass, 0.2f), Grass, 0, grass));
        for (int x = 0; x < w; x++) pb.BlendPixel(x, 0, Palette.Lighten(Grass, 0.5f), 0.8f);
        // Tufts poking up from the grass.
        for (int i = 0; i < 10; i++)
        {
            // Tufts stand at x 30, 110 and so on up to 750, so none touches an edge and Wrapped is
            // not needed.
            float x = i * w / 10f + 30;
            pb.DrawLine(new Vector2(x, 8), new Vector2(x - 5, 20), 3, Palette.Lighten(Grass, 0.35f));
            pb.DrawLine(new Vector2(x + 7, 6), new Vector2(x + 6, 20), 3, Palette.Lighten(Grass, 0.35f));
        }
    }

    public static Sprite HillTile() => Art.Get("runner:hills", Px(TileWidth), Px(HillHeight), pb =>
    {
        int w = pb.Width, h = pb.Height;
        // Two rows of rolling hills, the far one darker; whole periods per tile so the edges meet.
        float Back(float x) => h * 0.42f + h * 0.12f * MathF.Sin(x / w * MathF.Tau * 3 + 1.3f);
        // Any phase shift is harmless to the seam, but the multipliers 2 and 5 must stay whole
        // numbers, as must the 3 in Back.
        float Front(float x) => h * 0.6f + h * 0.12f * MathF.Sin(x / w * MathF.Tau * 2 + 0.6f) + h * 0.06f * MathF.Sin(x / w * MathF.Tau * 5 + 2f);
        var back = Palette.Darken(Hill, 0.1f);
        FillBelow(pb, Back, _ => h, Paint.Vertical(back, Palette.Darken(back, 0.08f), 0, h));
        FillBelow(pb, Front, _ => h, Paint.Vertical(Palette.Lighten(Hill, 0.12f), Hill, 0, h));
        // A few round trees on the far row.
        for (int i = 0; i < 5; i++)
        {
            // Trees sit 160 px apart, with the odd ones pushed 23 px right, and radii run 14, 17,
            // 20, 14, 17, so the row looks uneven. Adding 4 to the ridge height makes the trunk,
            // drawn from y - 4, begin exactly on the ridge.
            float x = (i + 0.5f) * w / 5f + 23 * (i % 2), y = Back(x) + 4, r = 14 + i % 3 * 3;
            var crown = Palette.Darken(Hill, 0.24f);
            Wrapped(pb, x, r, dx =>
            {
                pb.FillRoundedRect(x + dx - 3, y - 4, 6, 16, 3, Palette.Darken(DirtDeep, 0.2f));
                pb.FillCircle(x + dx, y - r, r, crown);
                pb.FillCircle(x + dx - r * 0.3f, y - r * 1.3f, r * 0.35f, Palette.Lighten(crown, 0.18f));
            });
        }
    }, PixelsPerUnit);

    public static Sprite MountainTile() => Art.Get("runner:mountains", Px(TileWidth), Px(MountainHeight), pb =>
    {
        int w = pb.Width, h = pb.Height;
        // Peaks: a sum of periodic tents, so the ridge wraps at the tile's edges.
        float[] centres = { 0.08f, 0.3f, 0.52f, 0.76f };
        float[] heights = { 0.7f, 0.95f, 0.6f, 0.85f };
        float Ridge(float x)
        {
            float best = 0;
            for (int i = 0; i < centres.Length; i++)
            {
                float d = MathF.Abs(x / w - centres[i]);
                // Takes the shorter way round the tile. At 0.98 of the width, the peak at 0.08 is
                // 0.9 away directly but 0.1 across the edge, so its slope carries on from the next
                // tile.
                d = MathF.Min(d, 1 - d);
                best = MathF.Max(best, heights[i] - d * 3.2f);
            }
            // The ridge never drops below a fifth of the picture's height. The tallest peak, 0.95
            // of 340 rows, has its top at row 17.
            return h - MathF.Max(0.2f, best) * h;
        }
        FillBelow(pb, Ridge, _ => h, Paint.Vertical(Palette.Lighten(Mountain, 0.15f), Mountain, 0, h));
        // Snow above a wavy snow line, only where the peak rises past it.
        float SnowLine(float x) => h * 0.34f + 7 * MathF.Sin(x / w * MathF.Tau * 9);
        // Where the ridge lies below the snow line the top curve exceeds the bottom one and
        // FillBelow paints nothing. The line is near row 116, so the peak of height 0.6, topping
        // out at row 136, stays bare.
        FillBelow(pb, Ridge, SnowLine, Color.White.WithAlpha(0.8f));
    }, PixelsPerUnit);

    public static Sprite CloudTile() => Art.Get("runner:clouds", Px(TileWidth), Px(CloudBandHeight), pb =>
    {
        int w = pb.Width, h = pb.Height;
        (float x, float y, float s)[] clouds = { (120, 70, 1f), (420, 150, 0.7f), (650, 60, 0.85f) };
        foreach (var (x, y, s) in clouds)
            Wrapped(pb, x, 110 * s, dx =>
            {
                // The pill and two circles are joined before filling because the white is
                // translucent: separate fills would show brighter patches where they overlap.
                // Positions scale with s about x, and y marks the top of the pill.
                var puff = Shape.RoundedRect(x + dx - 80 * s, y, 160 * s, 40 * s, 20 * s)
                    .Union(Shape.Circle(x + dx - 30 * s, y + 2, 32 * s))
                    .Union(Shape.Circle(x + dx + 22 * s, y - 6 * s, 40 * s));
                pb.Fill(puff, Color.White.WithAlpha(0.9f));
            });
        _ = h;
    }, PixelsPerUnit);

    public static Sprite Sun() => Art.Get("runner:sun", 220, 220, pb =>
    {
        // The glow fades to nothing at radius 110, half the picture's width, so no square edge
        // shows.
        pb.FillRadialGradient(110, 110, 110, Palette.Highlight.WithAlpha(0.45f), Palette.Highlight.WithAlpha(0));
        pb.FillCircle(110, 110, 52, Palette.Lighten(Palette.Highlight, 0.25f));
    }, PixelsPerUnit);

    public static Sprite Icon() => Art.Get("icon:runner", 256, 256, pb =>
    {
        pb.FillRoundedRect(0, 0, 256, 256, 40, Paint.Vertical(SkyTop, SkyBottom, 0, 256));
        pb.FillRoundedRect(0, 196, 256, 60, 0, Dirt);
        pb.FillRoundedRect(0, 190, 256, 16, 8, Grass);
        PaintCactus(pb, 206, 196, 22, 64, armLeft: true);
        // The dinosaur is painted in its own buffer because PaintDino works in fixed coordinates
        // from the corner; the copy below then shifts it 10 px left and 2 px down, over the ground
        // and cactus already painted.
        var dino = new PixelBuffer(DinoPixels, DinoPixels);
        PaintDino(dino, Pose.Run, 1);
        for (int y = 0; y < DinoPixels; y++)
            for (int x = 0; x < DinoPixels; x++)
            {
                var c = dino.GetPixel(x, y);
                if (c.A > 0) pb.BlendPixel(x - 10, y + 2, c);
            }
    });

    // Painting helpers -----------------------------------------------------------------------------------------

    /// <summary>Draws at x and at x ± the width when the feature crosses an edge, so the picture wraps.</summary>
    private static void Wrapped(PixelBuffer pb, float x, float reach, Action<float> draw)
    {
        // The callback receives a shift to add to its x. In an 800 px tile, a circle at x 5 with
        // reach 8 is drawn again at 805, where its missing left part fills the right edge. A reach
        // smaller than the feature's real extent would leave a cut at the seam.
        draw(0);
        if (x - reach < 0) draw(pb.Width);
        if (x + reach > pb.Width) draw(-pb.Width);
    }

    /// <summary>Fills each column between two curves (pixel rows), with soft edges.</summary>
    private static void FillBelow(PixelBuffer pb, Func<float, float> top, Func<float, float> bottom, Paint paint)
    {
        for (int x = 0; x < pb.Width; x++)
        {
            float cx = x + 0.5f, y0 = top(cx), y1 = bottom(cx);
            // Curves may run outside the picture, so the rows are clamped to it; a column whose
            // top is at or below its bottom curve adds nothing.
            for (int y = Math.Max(0, (int)y0); y < Math.Min(pb.Height, (int)MathF.Ceiling(y1)); y++)
            {
                // Share of the pixel row that lies between the curves, which softens both edges. A
                // top at 10.3 gives row 10 a cover of 0.7, and a bottom at 20.25 gives row 20 a
                // cover of 0.25.
                float cover = Math.Clamp(MathF.Min(y + 1 - y0, y1 - y), 0f, 1f);
                if (cover > 0) pb.BlendPixel(x, y, paint.At(cx, y + 0.5f), cover);
            }
        }
    }
}
