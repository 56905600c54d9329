/*
 * Paints the Gomoku pictures in code and hands them out as sprites, mostly through Art.Get, which
 * takes a key, a size and a painting action. Within a picture the order of the calls matters,
 * since later paint covers earlier paint. The board must agree with GomokuGame, which places
 * stones by the same cell size: line i lies at margin + i × cell, and a change on one side alone
 * would put stones beside the crossings.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Gomoku;

/// <summary>The Gomoku pictures: a wooden board with its lines and star points, shaded stones, and the marks.</summary>
internal static class GomokuArt
{
    public static readonly Color WoodLight = Color.Hex(0xEDC483);
    public static readonly Color WoodDeep = Color.Hex(0xD9A25C);
    public static readonly Color Grain = Color.Hex(0x9C6630);
    public static readonly Color Line = Color.Hex(0x4A2F1A).WithAlpha(0.86f);
    public static readonly Color Rim = Color.Hex(0xB07A3C);
    public static readonly Color LastMove = Color.Hex(0xE0483A);
    public static readonly Color WinGlow = Palette.Highlight;

    /// <summary>The board picture, one pixel per local unit so the lines fall where the grid mapping expects them.</summary>
    public static Sprite Board(int lines, float cellSize, float margin)
    {
        // 15 lines with cells and margin of 50 give 14 × 50 + 100 = 800 pixels, which puts the
        // middle line, index 7, at 400, the picture's centre.
        int size = (int)MathF.Round((lines - 1) * cellSize + 2 * margin);
        // The key carries each value the painting depends on, so boards of different measures do
        // not share a key.
        return Art.Get($"gomoku:board:{lines}:{cellSize}:{margin}", size, size, pb => PaintBoard(pb, lines, cellSize, margin, size));
    }

    private static void PaintBoard(PixelBuffer pb, int lines, float cell, float margin, int size)
    {
        var shape = Shape.RoundedRect(0, 0, size, size, 30);
        pb.Fill(shape, Paint.Vertical(WoodLight, WoodDeep, 0, size));
        // Grain: thin, slowly wandering streaks, darker where the wave peaks. A million pixels: the slow swing
        // along x is worked out once per column, and rows (each touching only its own pixels) go to every core.
        var swing = new float[size];
        for (int x = 0; x < size; x++) swing[x] = 16 * MathF.Sin(x * 0.0042f + 1.3f);
        // The swing table is complete before the rows start and is only read here, so they can
        // share it without a lock.
        Parallel.For(0, size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (int y) =>
        {
            for (int x = 0; x < size; x++)
            {
                // Pixels outside the rounded corners are still empty; skipping them keeps grain
                // off the transparent part.
                if (pb.GetPixel(x, y).A <= 0) continue;
                float wave = y + swing[x] + 5 * MathF.Sin(x * 0.013f + y * 0.002f);
                float streak = 0.5f + 0.5f * MathF.Sin(wave * 0.085f);
                float band = 0.5f + 0.5f * MathF.Sin(wave * 0.011f + 0.7f);
                // The eighth power narrows the streaks: a half-strength streak falls to 1/256,
                // while a full one gives 0.16. With the broad band on top, the grain's strength
                // peaks at 0.21.
                pb.BlendPixel(x, y, Grain, MathF.Pow(streak, 8) * 0.16f + band * 0.05f);
            }
        });
        pb.Outline(shape, 6, Rim);

        float first = margin, last = margin + (lines - 1) * cell;
        for (int i = 0; i < lines; i++)
        {
            float p = margin + i * cell;
            float w = i == 0 || i == lines - 1 ? 4f : 2f;
            // Each line runs half its width past the outermost lines, so the border's corners
            // close: with a margin of 50 and 15 lines of cell 50, the border runs from 48 to 752.
            pb.DrawLine(new Vector2(p, first - w / 2), new Vector2(p, last + w / 2), w, Line);
            pb.DrawLine(new Vector2(first - w / 2, p), new Vector2(last + w / 2, p), w, Line);
        }
        // The dots grow with the cell but keep a radius of at least 4, reached at cells of 40 or
        // less. Full opacity hides the crossing underneath.
        foreach (var (sx, sy) in StarPoints(lines))
            pb.FillCircle(margin + sx * cell, margin + sy * cell, MathF.Max(4, cell * 0.1f), Line.WithAlpha(1));
    }

    /// <summary>The star points: the centre and, on boards large enough, the four points three lines in from the corners.</summary>
    public static IEnumerable<(int x, int y)> StarPoints(int lines)
    {
        // Indexes count from 0: 15 lines give the centre 7 and the outer points 3 and 11.
        int c = lines / 2;
        yield return (c, c);
        // With 8 lines the outer points would be 3 and 4, and one of them would fall on the centre
        // (4, 4) again.
        if (lines < 9) yield break;
        int a = 3, b = lines - 4;
        yield return (a, a);
        yield return (a, b);
        yield return (b, a);
        yield return (b, b);
    }

    public static Sprite BlackStone => Art.Get("gomoku:black", 128, 128, pb => PaintStone(pb, true));
    public static Sprite WhiteStone => Art.Get("gomoku:white", 128, 128, pb => PaintStone(pb, false));

    private static void PaintStone(PixelBuffer pb, bool black)
    {
        var body = Shape.Circle(64, 62, 57);
        // The shadow goes down first so that the stone covers all but its edge.
        pb.Shadow(body, 2, 5, 7, new Color(0.15f, 0.08f, 0.02f, 0.45f));
        // Both colours share this off-centre light point, so black and white stones look lit from
        // the same side.
        var light = new Vector2(46, 42);
        if (black)
        {
            pb.Fill(body, Paint.Radial(Color.Hex(0x5E5E62), Color.Hex(0x0C0C0E), light, 78));
            pb.FillCircle(44, 38, 15, Paint.Radial(Color.White.WithAlpha(0.32f), Color.White.WithAlpha(0), new Vector2(44, 38), 15));
        }
        else
        {
            pb.Fill(body, Paint.Radial(Color.Hex(0xFFFFFF), Color.Hex(0xD3CDC0), light, 88));
            pb.Outline(body, 2, Color.Hex(0xA8A091).WithAlpha(0.55f));
        }
    }

    /// <summary>A plain round disc: the preview stone, tinted for the side to move.</summary>
    public static Sprite Preview => Art.Get("gomoku:preview", 128, 128, pb =>
    {
        pb.FillCircle(64, 64, 56, Color.White);
        pb.FillRing(64, 64, 56, 5, Color.White.WithAlpha(0.7f));
    });

    public static Sprite LastMoveMark => Art.Get("gomoku:last", 64, 64, pb =>
    {
        // The smaller red disc covers the middle of this one and leaves a pale rim 6 pixels wide,
        // which sets the mark off on a stone of either colour.
        pb.FillCircle(32, 32, 29, Color.White.WithAlpha(0.85f));
        pb.FillCircle(32, 32, 23, LastMove);
    });

    public static Sprite WinMark => Art.Get("gomoku:win", 128, 128, pb =>
    {
        // Glow, bright band and dark edge are laid over one another, and the middle stays empty so
        // that the winning stone shows through.
        pb.FillRing(64, 64, 64, 18, Paint.Radial(WinGlow.WithAlpha(0.7f), WinGlow.WithAlpha(0), new Vector2(64, 64), 64));
        pb.FillRing(64, 64, 58, 12, WinGlow);
        pb.FillRing(64, 64, 58, 3f, Palette.Darken(WinGlow, 0.3f));
    });

    public static Sprite Backdrop => Art.Gradient(Palette.Background, Palette.BackgroundDeep);

    /// <summary>The hub button: a corner of the board with a few stones on it.</summary>
    public static Sprite Icon() => Art.Get("icon:gomoku", 256, 256, pb =>
    {
        var shape = Shape.RoundedRect(0, 0, 256, 256, 40);
        pb.Fill(shape, Paint.Vertical(WoodLight, WoodDeep, 0, 256));
        pb.Outline(shape, 5, Rim);
        for (int i = 0; i < 5; i++)
        {
            // The five lines fall at 40, 84, 128, 172 and 216. The stones below repeat the same 40
            // and 44, so the pair (1, 3) lands on the crossing at (84, 172).
            float p = 40 + i * 44;
            pb.DrawLine(new Vector2(p, 38), new Vector2(p, 218), 3, Line);
            pb.DrawLine(new Vector2(38, p), new Vector2(218, p), 3, Line);
        }
        (int x, int y, bool black)[] stones = { (1, 1, true), (2, 2, true), (3, 3, true), (2, 1, false), (1, 3, false) };
        foreach (var (x, y, black) in stones)
            DrawStoneInto(pb, 40 + x * 44, 40 + y * 44, 20, black);
    });

    private static void DrawStoneInto(PixelBuffer pb, float cx, float cy, float r, bool black)
    {
        var body = Shape.Circle(cx, cy, r);
        pb.Shadow(body, 1, 3, 4, new Color(0.15f, 0.08f, 0.02f, 0.45f));
        // Light point and gradient reach are fractions of the radius, so the shading scales with
        // the stone: a radius of 20 puts the light 7 and 8 pixels off the centre.
        var light = new Vector2(cx - r * 0.35f, cy - r * 0.4f);
        if (black) pb.Fill(body, Paint.Radial(Color.Hex(0x5E5E62), Color.Hex(0x0C0C0E), light, r * 1.4f));
        else
        {
            pb.Fill(body, Paint.Radial(Color.Hex(0xFFFFFF), Color.Hex(0xD3CDC0), light, r * 1.5f));
            pb.Outline(body, 1.5f, Color.Hex(0xA8A091).WithAlpha(0.55f));
        }
    }
}
