/*
 * Paints the snake game's sprites in code. Each picture method gives Art.Get a key, a pixel size
 * and a callback that paints in layers, so the order of calls decides what covers what; in the
 * foods that is shadow, dark shape, lighter inner fill, then details. Food picks the picture by
 * kind, and FoodColour supplies its main colour, which GameManager also uses for the eating burst.
 * Board and Icon share the checker pattern and finish with RoundCorners. Pixel rows count downward
 * from the top.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Snake;

/// <summary>The snake game's pictures: the checkered arena, the head with its eyes, the body and the three foods.</summary>
internal static class SnakeArt
{
    public static readonly Color GrassLight = Color.Hex(0xAAD751);
    public static readonly Color GrassDark = Color.Hex(0x9FCB47);
    public static readonly Color Frame = Color.Hex(0x5E8F34);
    public static readonly Color Body = Color.Hex(0x4A7BE8);
    public static readonly Color BodyDark = Color.Hex(0x3560C4);
    public static readonly Color Eye = Color.Hex(0x23283A);

    /// <summary>
    /// The default arm is the growth red, in step with Food, whose default is the apple. A colour
    /// changed here changes both picture and burst.
    /// </summary>
    public static Color FoodColour(FoodType type) => type switch
    {
        FoodType.Speedup => Color.Hex(0xFFB627),
        FoodType.Slowdown => Color.Hex(0xA36CE0),
        _ => Color.Hex(0xF0565A),
    };

    /// <summary>The arena's cells, alternating two greens, with rounded outer corners.</summary>
    public static Sprite Board(int columns, int rows)
    {
        // At 24 pixels a cell, a board of 20 by 20 becomes 480 by 480 pixels.
        const int cell = 24;
        return Art.Get($"snake:board:{columns}x{rows}", columns * cell, rows * cell, pb =>
        {
            pb.Clear(GrassLight);
            // The light green is already down, so only cells with an odd x + y are painted: (0, 0)
            // stays light, (1, 0) turns dark.
            for (int y = 0; y < rows; y++)
                for (int x = 0; x < columns; x++)
                    if ((x + y) % 2 == 1) pb.FillRoundedRect(x * cell, y * cell, cell, cell, 0, GrassDark);
            // Must stay last: it lowers the alpha of what is already there, and anything painted
            // later would fill the corners again.
            RoundCorners(pb, 10);
        });
    }

    /// <summary>Makes the picture's corners transparent outside a rounded rectangle of <paramref name="radius"/>.</summary>
    private static void RoundCorners(PixelBuffer pb, float radius)
    {
        var inside = Shape.RoundedRect(0, 0, pb.Width, pb.Height, radius);
        // Rows the rounding can touch, plus one for the soft edge: radius 10 gives 11 at the top
        // and 11 at the bottom, and the rows between are skipped.
        int r = (int)MathF.Ceiling(radius) + 1;
        for (int y = 0; y < pb.Height; y++)
        {
            if (y >= r && y < pb.Height - r) continue;
            for (int x = 0; x < pb.Width; x++)
            {
                float cover = Math.Clamp(0.5f - inside.Distance(x + 0.5f, y + 0.5f), 0, 1);
                if (cover >= 1) continue;
                var c = pb.GetPixel(x, y);
                pb.SetPixel(x, y, c.WithAlpha(c.A * cover));
            }
        }
    }

    /// <summary>The head, facing up: a rounded snout with two eyes looking ahead.</summary>
    public static Sprite Head() => Art.Get("snake:head", 128, 128, pb =>
    {
        // Spans y 6 to 124, the limits of the gradient below. The picture has to face up, because
        // SnakeSteering.HeadAngle returns 0 for up and turns the other directions from there.
        var head = Shape.RoundedRect(10, 6, 108, 118, 46);
        pb.Shadow(head, 0, 4, 6, Palette.Shadow);
        pb.Fill(head, Paint.Vertical(Palette.Lighten(Body, 0.12f), Body, 6, 124));
        pb.Outline(head, 4, BodyDark);
        // The eyes mirror each other 24 pixels either side of column 64. The pupils sit 6 pixels
        // above the centres of the whites, which makes them look ahead.
        foreach (float x in new[] { 40f, 88f })
        {
            pb.FillCircle(x, 46, 17, Color.White);
            pb.FillCircle(x, 40, 9, Eye);
            pb.FillCircle(x - 3, 37, 3, Color.White);
        }
        pb.FillCircle(52, 14, 3, BodyDark);
        pb.FillCircle(76, 14, 3, BodyDark);
    });

    /// <summary>A body segment: a rounded square in the body colour with a soft scale highlight, so neighbours join up.</summary>
    public static Sprite Segment() => Art.Get("snake:segment", 128, 128, pb =>
    {
        // Fills the picture from edge to edge, with no margin or shadow that would show as a gap
        // between neighbouring segments.
        pb.FillRoundedRect(0, 0, 128, 128, 36, Body);
        pb.Fill(Shape.RoundedRect(34, 34, 60, 60, 30), Palette.Lighten(Body, 0.14f));
    });

    public static Sprite Food(FoodType type) => type switch
    {
        FoodType.Speedup => Bolt(),
        FoodType.Slowdown => Clock(),
        _ => Apple(),
    };

    /// <summary>Growth: a red apple with a leaf.</summary>
    private static Sprite Apple() => Art.Get("snake:food:apple", 128, 128, pb =>
    {
        var red = FoodColour(FoodType.Growth);
        // Three overlapping circles form the outline, from y 36 (74 - 38) to 122 (86 + 36), the
        // limits of the gradient below.
        var body = Shape.Circle(46, 74, 38).Union(Shape.Circle(82, 74, 38)).Union(Shape.Circle(64, 86, 36));
        pb.Shadow(body, 0, 4, 6, Palette.Shadow);
        pb.Fill(body, Palette.Darken(red, 0.25f));
        // Shrinking by 5 leaves the darker fill showing as a rim 5 pixels wide.
        var inner = body.Expand(-5);
        pb.Fill(inner, Paint.Vertical(Palette.Lighten(red, 0.2f), Palette.Darken(red, 0.05f), 36, 122));
        pb.Gloss(inner, 0.5f, 0.45f);
        pb.DrawLine(new Vector2(64, 42), new Vector2(70, 14), 8, Color.Hex(0x7A4E32));
        pb.Fill(Shape.Polygon(Art.Rotated(new Vector2(88, 22), 34, 16, -25)).Expand(4), Color.Hex(0x4CAF50));
    });

    /// <summary>Speed-up: a yellow lightning bolt.</summary>
    private static Sprite Bolt() => Art.Get("snake:food:bolt", 128, 128, pb =>
    {
        var yellow = FoodColour(FoodType.Speedup);
        pb.FillCircle(64, 64, 60, Color.Hex(0xFFF4C2).WithAlpha(0.55f));
        // Grown by 7 here and shrunk by 5 for the inner fill, so the yellow ends 2 pixels outside
        // the listed points.
        var bolt = Shape.Polygon(new Vector2(70, 6), new Vector2(20, 74), new Vector2(54, 74), new Vector2(38, 122),
            new Vector2(110, 46), new Vector2(74, 46), new Vector2(98, 6)).Expand(7);
        pb.Shadow(bolt, 0, 4, 6, Palette.Shadow);
        pb.Fill(bolt, Palette.Darken(yellow, 0.3f));
        var inner = bolt.Expand(-5);
        pb.Fill(inner, Paint.Vertical(Color.Hex(0xFFE27A), yellow, 6, 122));
        pb.Gloss(inner, 0.4f, 0.4f);
    });

    /// <summary>Slow-down: a purple clock.</summary>
    private static Sprite Clock() => Art.Get("snake:food:clock", 128, 128, pb =>
    {
        var purple = FoodColour(FoodType.Slowdown);
        var box = Shape.RoundedRect(12, 12, 104, 104, 28);
        pb.Shadow(box, 0, 4, 6, Palette.Shadow);
        pb.Fill(box, Palette.Darken(purple, 0.25f));
        var inner = box.Expand(-5);
        pb.Fill(inner, Paint.Vertical(Palette.Lighten(purple, 0.2f), purple, 12, 116));
        pb.FillCircle(64, 64, 36, Color.White);
        // One hand goes 26 pixels straight up, the other about 22 to the lower right, which reads
        // as roughly four o'clock.
        pb.DrawLine(new Vector2(64, 64), new Vector2(64, 38), 9, Palette.Darken(purple, 0.35f));
        pb.DrawLine(new Vector2(64, 64), new Vector2(84, 74), 9, Palette.Darken(purple, 0.35f));
        pb.FillCircle(64, 64, 6, Palette.Darken(purple, 0.35f));
    });

    /// <summary>The hub's button: a bit of arena with a snake going for an apple.</summary>
    public static Sprite Icon() => Art.Get("icon:snake", 256, 256, pb =>
    {
        pb.Clear(GrassLight);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                if ((x + y) % 2 == 1) pb.FillRoundedRect(x * 64, y * 64, 64, 64, 0, GrassDark);
        // Runs from tail to head: right along the bottom, up, then left, so the head ends at (118,
        // 116) facing the apple.
        var path = new[] { new Vector2(36, 200), new Vector2(192, 200), new Vector2(192, 116), new Vector2(118, 116) };
        for (int i = 0; i + 1 < path.Length; i++) pb.DrawLine(path[i], path[i + 1], 44, Body);
        pb.FillCircle(118, 116, 31, Body);
        // The eyes lie 13 pixels above and below the head's centre row, with the pupils 5 pixels
        // further left, towards the apple.
        pb.FillCircle(108, 103, 10, Color.White);
        pb.FillCircle(108, 129, 10, Color.White);
        pb.FillCircle(103, 103, 5, Eye);
        pb.FillCircle(103, 129, 5, Eye);
        var red = FoodColour(FoodType.Growth);
        pb.Fill(Shape.Circle(36, 120, 19).Union(Shape.Circle(54, 120, 19)), red);
        pb.DrawLine(new Vector2(45, 104), new Vector2(49, 86), 6, Color.Hex(0x7A4E32));
        pb.Fill(Shape.Polygon(Art.Rotated(new Vector2(61, 88), 20, 10, -25)).Expand(3), Color.Hex(0x4CAF50));
        RoundCorners(pb, 44);
    });
}
