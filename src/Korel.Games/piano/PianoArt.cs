/*
 * Draws the toy piano's sprites from code, with no image files. Each method hands Art.Get a name,
 * a pixel size and a painter, which layers shapes from back to front. An outline colour goes down
 * first and a slightly shrunken copy of the same shape covers it, leaving a thin rim. Y grows
 * downwards throughout.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Piano;

/// <summary>The piano's pictures: ivory and ebony keys, the lacquered case and the note symbols.</summary>
internal static class PianoArt
{
    public static readonly Color Lacquer = Color.Hex(0x8E3B2E);
    public static readonly Color Ebony = Color.Hex(0x2B2230);
    public static readonly Color[] NoteColors =
    {
        Palette.Primary, Palette.Accent, Color.Hex(0xE85D9A), Color.Hex(0x7A6FF0), Palette.Success, Palette.Highlight,
    };

    public enum Symbol { Quaver, Beamed, Crotchet, DoubleBeamed }

    /// <summary>A white key: rounded at the bottom, a soft shade towards the top under the case.</summary>
    public static Sprite WhiteKey() => Art.Get("piano:white-key", 140, 560, pb =>
    {
        // Starts 30 above the canvas, more than the corner radius of 18, so the top is cut off
        // square; the bottom ends at -30 + 587 = 557 of 560.
        var key = Shape.RoundedRect(3, -30, 134, 587, 18);
        pb.Fill(key, Color.Hex(0xB9AFA6));
        pb.Fill(key.Expand(-3), Paint.Vertical(Color.Hex(0xE9E4DE), Color.White, 0, 200));
        pb.FillRoundedRect(10, 520, 120, 22, 10, Color.Hex(0xEFEAE4));
    });

    public static Sprite BlackKey() => Art.Get("piano:black-key", 90, 340, pb =>
    {
        var key = Shape.RoundedRect(2, -20, 86, 358, 12);
        pb.Shadow(key, 4, 6, 8, Palette.Shadow);
        pb.Fill(key, Ebony);
        // The raised face stops at 300 and the lighter front lip starts at 302, so a dark line of
        // the body separates them.
        pb.Fill(Shape.RoundedRect(10, 0, 70, 300, 10), Paint.Vertical(Palette.Lighten(Ebony, 0.05f), Palette.Lighten(Ebony, 0.22f), 0, 300));
        pb.FillRoundedRect(12, 302, 66, 24, 10, Palette.Lighten(Ebony, 0.12f));
    });

    public static Sprite Note(Symbol symbol, Color color) => Art.Get("piano:note-" + symbol + "-" + color.R8 + color.G8 + color.B8, 128, 128, pb =>
    {
        var ink = Palette.Darken(color, 0.2f);
        // Heads are tilted ovals, made of two overlapping circles stretched by a capsule.
        Shape Head(float cx, float cy) => Shape.Capsule(new Vector2(cx - 9, cy + 3), new Vector2(cx + 9, cy - 3), 14);
        // Callers put x 18 right of the head's centre: the head reaches 9 + 14 = 23 that way, so
        // the stem overlaps it and the union has no gap.
        Shape Stem(float x, float top, float bottom) => Shape.RoundedRect(x - 4, top, 8, bottom - top, 4);
        // In the paired notes the second head sits 12 higher, and the beams rise 12 from x 46 to
        // 110, the outer edges of the stems at 50 and 106. The default arm draws DoubleBeamed.
        Shape shape = symbol switch
        {
            Symbol.Crotchet => Head(48, 96).Union(Stem(66, 18, 96)),
            Symbol.Quaver => Head(48, 96).Union(Stem(66, 18, 96))
                .Union(Shape.Capsule(new Vector2(68, 22), new Vector2(96, 56), 6)),
            Symbol.Beamed => Head(32, 100).Union(Head(88, 88)).Union(Stem(50, 26, 100)).Union(Stem(106, 14, 88))
                .Union(Shape.Polygon(new Vector2(46, 20), new Vector2(110, 8), new Vector2(110, 24), new Vector2(46, 36))),
            _ => Head(32, 100).Union(Head(88, 88)).Union(Stem(50, 26, 100)).Union(Stem(106, 14, 88))
                .Union(Shape.Polygon(new Vector2(46, 18), new Vector2(110, 6), new Vector2(110, 18), new Vector2(46, 30)))
                .Union(Shape.Polygon(new Vector2(46, 38), new Vector2(110, 26), new Vector2(110, 38), new Vector2(46, 50))),
        };
        pb.Shadow(shape, 0, 3, 5, Palette.Shadow);
        pb.Fill(shape, ink);
        pb.Fill(shape.Expand(-2.5f), Paint.Vertical(Palette.Lighten(color, 0.2f), color, 0, 128));
    });

    public static Sprite Icon() => Art.Get("icon:piano", 256, 256, pb =>
    {
        pb.FillRoundedRect(0, 0, 256, 256, 40, Paint.Vertical(Palette.Lighten(Lacquer, 0.15f), Lacquer, 0, 256));
        for (int i = 0; i < 5; i++)
        {
            // Keys 40 wide at a step of 43 leave gaps of 3; the fifth ends at 22 + 172 + 40 = 234,
            // matching the left margin of 22.
            var key = Shape.RoundedRect(22 + i * 43, 96, 40, 138, 8);
            pb.Fill(key, Color.Hex(0xB9AFA6));
            pb.Fill(key.Expand(-2), Color.White);
        }
        // Black keys straddle the gaps after white keys 0, 1 and 3; gap 2 stays bare, as between E
        // and F on a piano that starts at C.
        foreach (int i in new[] { 0, 1, 3 })
            pb.FillRoundedRect(50 + i * 43, 96, 26, 78, 5, Ebony);
        var note = Shape.Capsule(new Vector2(104, 64), new Vector2(122, 58), 13)
            .Union(Shape.RoundedRect(128, 16, 8, 46, 4))
            .Union(Shape.Capsule(new Vector2(132, 18), new Vector2(158, 44), 5));
        pb.Fill(note, Palette.Highlight);
    });
}
