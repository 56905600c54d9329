using System.Numerics;
using Korel.Platform;

namespace Korel.Rewards;

/// <summary>The shop's item pictures that no shared icon covers: a bear's face, a cat paw and a lit bomb.</summary>
internal static class ShopArt
{
    private static readonly Color Fur = Color.Hex(0xF4B45C), Pad = Color.Hex(0xF58FA6), PadShade = Color.Hex(0xD86A86);
    private static readonly Color BombBody = Color.Hex(0x2F3440), BombCap = Color.Hex(0x8A8F99), Fuse = Color.Hex(0x9C6B3C);
    private static readonly Color Spark = Color.Hex(0xFFD23F), SparkCore = Color.Hex(0xFFF6C8);

    /// <summary>A round orange paw with a pink pad and four toe beans (128-pixel grid, y down).</summary>
    public static Sprite CatPaw() => Art.Get("shop:paw", 128, 128, pb =>
    {
        var fur = Shape.Circle(64, 66, 58);
        pb.Shadow(fur, 0, 4, 6, new Color(0, 0, 0, 0.18f));
        pb.Fill(fur, Fur);
        var pad = Shape.Circle(52, 84, 20).Union(Shape.Circle(76, 84, 20)).Union(Shape.RoundedRect(44, 70, 40, 32, 14));
        pb.Fill(pad.Expand(2), PadShade);
        pb.Fill(pad, Pad);
        foreach (var (x, y, r) in new[] { (28f, 54f, 11f), (47f, 36f, 12f), (81f, 36f, 12f), (100f, 54f, 11f) })
        {
            var bean = Shape.Circle(x, y, r);
            pb.Fill(bean.Expand(2), PadShade);
            pb.Fill(bean, Pad);
        }
        pb.Gloss(pad, 0.35f, 0.4f);
    });

    private static readonly Color BearFur = Color.Hex(0xC98B5A), BearMuzzle = Color.Hex(0xF2D3B0), Ink = Color.Hex(0x3B2A22);

    /// <summary>A bear's face: round ears, a light muzzle, eyes, nose and cheeks (the animal skin).</summary>
    public static Sprite AnimalFace() => Art.Get("shop:bear", 128, 128, pb =>
    {
        var head = Shape.Circle(64, 70, 46).Union(Shape.Circle(26, 30, 18)).Union(Shape.Circle(102, 30, 18));
        pb.Shadow(head, 0, 4, 6, new Color(0, 0, 0, 0.18f));
        pb.Fill(head, BearFur);
        pb.Fill(Shape.Circle(26, 30, 9), Pad);
        pb.Fill(Shape.Circle(102, 30, 9), Pad);
        pb.Fill(Shape.RoundedRect(40, 70, 48, 36, 18), BearMuzzle);
        pb.Fill(Shape.Circle(46, 60, 6), Ink);
        pb.Fill(Shape.Circle(82, 60, 6), Ink);
        pb.Fill(Shape.Circle(48, 58, 2), Color.White);
        pb.Fill(Shape.Circle(84, 58, 2), Color.White);
        pb.Fill(Shape.RoundedRect(56, 76, 16, 11, 5), Ink);
        pb.Fill(Shape.Capsule(new System.Numerics.Vector2(64, 87), new System.Numerics.Vector2(64, 94), 2), Ink);
        pb.Fill(Shape.Circle(32, 82, 7), Pad.WithAlpha(0.6f));
        pb.Fill(Shape.Circle(96, 82, 7), Pad.WithAlpha(0.6f));
        pb.Gloss(head, 0.25f, 0.35f);
    });

    /// <summary>A round black bomb with a metal cap, a curved fuse and a spark.</summary>
    public static Sprite Bomb() => Art.Get("shop:bomb", 128, 128, pb =>
    {
        var body = Shape.Circle(58, 76, 40);
        pb.Shadow(body, 0, 4, 6, new Color(0, 0, 0, 0.2f));
        pb.Fill(body, BombBody);
        pb.Gloss(body, 0.45f, 0.45f);
        pb.Fill(Shape.Polygon(new Vector2(68, 24), new Vector2(90, 40), new Vector2(80, 54), new Vector2(58, 38)).Expand(3), BombCap);
        var fuse = Shape.Capsule(new Vector2(80, 32), new Vector2(92, 20), 3.5f).Union(Shape.Capsule(new Vector2(92, 20), new Vector2(104, 18), 3.5f));
        pb.Fill(fuse, Fuse);
        pb.Fill(Shape.Star(108, 16, 15, 6, 8), Spark);
        pb.Fill(Shape.Circle(108, 16, 4), SparkCore);
    });
}
