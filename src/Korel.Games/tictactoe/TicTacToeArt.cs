/*
 * Draws the O, the X and the hub icon in code on 256 by 256 canvases, each requested from Art.Get
 * under its own key. The two marks serve as cell sprites on both boards and in the legend, and the
 * icon repeats their colours at a smaller scale.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.TicTacToe;

/// <summary>The tic-tac-toe pictures: O and X drawn on the empty cell's colour, so a marked cell keeps its square.</summary>
internal static class TicTacToeArt
{
    /// <summary>
    /// Equal to JingZhiQi.EmptyTint. A marked cell is tinted white and shows this background
    /// instead, so the two must match or the square would change shade when marked.
    /// </summary>
    public static readonly Color Cell = new(0.2f, 0.13333334f, 0.40784314f, 1);
    public static readonly Color Grid = Color.Hex(0x8B73E6);
    public static readonly Color BoardRim = Color.Hex(0x5A45B8);
    // The board keeps its colours in either theme, whichever theme first drew it.
    public static readonly Color OColor = Color.Hex(0xB9500E);
    public static readonly Color XColor = Color.Hex(0x38D6C4);

    public static Sprite O => Art.Get("ttt:o", 256, 256, pb =>
    {
        pb.Clear(Cell);
        // A band 32 wide whose outer edge runs from 128 - 76 = 52 to 204, the span of the gradient
        // below.
        var ring = Shape.Circle(128, 128, 76).Subtract(Shape.Circle(128, 128, 44));
        pb.Shadow(ring, 0, 0, 26, OColor.WithAlpha(0.55f));
        pb.Fill(ring, Paint.Vertical(Palette.Lighten(OColor, 0.25f), Palette.Darken(OColor, 0.08f), 52, 204));
    });

    public static Sprite X => Art.Get("ttt:x", 256, 256, pb =>
    {
        pb.Clear(Cell);
        // The ends reach 19 past the end points, so the cross spans 49 to 207, again matching its
        // gradient.
        var cross = Shape.Capsule(new Vector2(68, 68), new Vector2(188, 188), 19)
            .Union(Shape.Capsule(new Vector2(188, 68), new Vector2(68, 188), 19));
        pb.Shadow(cross, 0, 0, 26, XColor.WithAlpha(0.55f));
        pb.Fill(cross, Paint.Vertical(Palette.Lighten(XColor, 0.25f), Palette.Darken(XColor, 0.1f), 49, 207));
    });

    /// <summary>The hub button: a small board with a line of three.</summary>
    public static Sprite Icon() => Art.Get("icon:tictactoe", 256, 256, pb =>
    {
        pb.FillRoundedRect(0, 0, 256, 256, 40, Grid);
        for (int i = 0; i < 9; i++)
        {
            // Squares of 72 with gaps of 6: the last one ends at 14 + 156 + 72 = 242, leaving the
            // same 14 margin.
            float x = 14 + i % 3 * 78, y = 14 + i / 3 * 78;
            pb.FillRoundedRect(x, y, 72, 72, 10, Cell);
        }
        foreach (int i in new[] { 0, 4, 8 })
        {
            // The square's corner plus half its side, 14 + 36 = 50, so i = 4 gives (128, 128).
            float cx = 50 + i % 3 * 78, cy = 50 + i / 3 * 78;
            pb.Fill(Shape.Circle(cx, cy, 24).Subtract(Shape.Circle(cx, cy, 13)), OColor);
        }
        foreach (int i in new[] { 2, 6 })
        {
            float cx = 50 + i % 3 * 78, cy = 50 + i / 3 * 78;
            pb.Fill(Shape.Capsule(new Vector2(cx - 18, cy - 18), new Vector2(cx + 18, cy + 18), 6)
                .Union(Shape.Capsule(new Vector2(cx + 18, cy - 18), new Vector2(cx - 18, cy + 18), 6)), XColor);
        }
    });
}
