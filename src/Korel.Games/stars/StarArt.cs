/*
 * Paints the star game's pictures in code and hands them out as sprites. Skin and BurstPieces
 * choose a painter for each colour, register it with Art.Get under a name and keep the finished
 * arrays. StarPainter works in fractions of the picture with y down, and later fills cover earlier
 * ones, so the order of the fills matters. Its shapes are distances, negative inside: subtracting
 * grows a shape, adding shrinks it, Min joins two and Max keeps their overlap. The two shop
 * pictures use Shape in pixels instead. Symbols has to be set before Skin is called, since arrays
 * already handed out do not change.
 */
using System.Numerics;
using Korel.Platform;
using static Korel.Games.Stars.StarPainter;

namespace Korel.Games.Stars;

/// <summary>The star game's pictures: three skins of five colours, the burst pieces and the hub icon.</summary>
internal static class StarArt
{
    public const int StarPixels = 128;

    /// <summary>
    /// Indexed by the integer value of StarType, so the order here must follow the enum.
    /// </summary>
    private static readonly Color[] Base =
    {
        Color.Bytes(64, 170, 245),  // Blue
        Color.Bytes(96, 196, 40),   // Green
        Color.Bytes(255, 170, 20),  // Orange
        Color.Bytes(176, 84, 240),  // Purple
        Color.Bytes(240, 66, 100),  // Red
    };

    public static Color BaseColour(StarType t) => Base[(int)t];

    /// <summary>
    /// These go into the names given to Art.Get, in skin order; two skins sharing a name would ask
    /// for the same picture name.
    /// </summary>
    private static readonly string[] SkinNames = { "gem", "paw", "animal" };
    /// <summary>
    /// Slots 0 to 2 hold the plain skins and 3 to 5 the same skins with symbols; skin 1 with
    /// symbols is slot 4.
    /// </summary>
    private static readonly Sprite[][] Cache = new Sprite[6][];
    /// <summary>
    /// One slot for each skin, filled on first request. The symbol setting plays no part in the
    /// burst pieces.
    /// </summary>
    private static readonly Sprite[][] PieceCache = new Sprite[3][];

    /// <summary>Whether the stars carry their colour's symbol too (the colour-blind setting), read as the scene is built.</summary>
    public static bool Symbols { get; set; }

    /// <summary>The five star pictures of a skin (0 gems, 1 cat paws, 2 animal faces), by colour value.</summary>
    public static Sprite[] Skin(int skin)
    {
        // Clamping comes before the index is worked out, so skin 5 gives the animal set and skin
        // -1 the gems rather than a slot outside the cache.
        skin = Math.Clamp(skin, 0, 2);
        bool symbols = Symbols;
        // The setting is copied to a local first, so the slot and the pictures painted for it
        // agree. Callers get the cached array itself, and a change to its elements would show for
        // all later callers.
        return Cache[skin + (symbols ? 3 : 0)] ??= Enumerable.Range(0, 5).Select(i => MakeStar(skin, (StarType)i, symbols)).ToArray();
    }

    private static Sprite MakeStar(int skin, StarType t, bool symbols)
    {
        var plain = MakePainter(skin, t);
        // The plain picture and the one with a symbol need different names, or Art.Get could not
        // tell the two requests apart.
        if (!symbols) return Art.Get($"star_{SkinNames[skin]}_{t}", StarPixels, StarPixels, plain);
        return Art.Get($"star_{SkinNames[skin]}_{t}_symbol", StarPixels, StarPixels, b =>
        {
            // The symbol goes on last because the plain painter fills the middle of the picture
            // and would cover it.
            plain(b);
            PaintSymbol(new StarPainter(b), t);
        });
    }

    /// <summary>
    /// Each colour's own shape, white on a dark rim in the middle of the star: blue a circle, green a triangle,
    /// orange a square, purple a diamond, red a cross.
    /// </summary>
    private static void PaintSymbol(StarPainter p, StarType t)
    {
        var c = new Vector2(0.5f, 0.5f);
        // Each arm only builds a distance function. It is used twice below, once grown for the rim
        // and once as it is, so the two outlines always match.
        StarPainter.ShapeFn shape = t switch
        {
            StarType.Blue => q => Circle(q, c, 0.11f),
            StarType.Green => q => Polygon(q, [c + new Vector2(0, -0.13f), c + new Vector2(0.13f, 0.1f), c + new Vector2(-0.13f, 0.1f)]),
            StarType.Orange => q => RoundBox(q, c, new Vector2(0.1f, 0.1f), 0.015f),
            StarType.Purple => q => Polygon(q, [c + new Vector2(0, -0.14f), c + new Vector2(0.12f, 0), c + new Vector2(0, 0.14f), c + new Vector2(-0.12f, 0)]),
            _ => q => MathF.Min(Segment(q, c + new Vector2(-0.1f, -0.1f), c + new Vector2(0.1f, 0.1f), 0.035f),
                Segment(q, c + new Vector2(-0.1f, 0.1f), c + new Vector2(0.1f, -0.1f), 0.035f)),
        };
        // Growing the shape by 0.035, about 4.5 of the 128 pixels, leaves a dark rim once the
        // white shape is painted over it. The blue circle of radius 0.11 gets a rim out to 0.145.
        p.Fill(q => shape(q) - 0.035f, new Color(0.12f, 0.08f, 0.2f, 0.85f));
        p.Fill(shape, Color.White);
    }

    /// <summary>
    /// Gems and paws differ between colours only in their tint, while the animal painter also needs
    /// the type, because each colour is a different animal. Skin has clamped the number, so the
    /// last arm is skin 0.
    /// </summary>
    private static Action<PixelBuffer> MakePainter(int skin, StarType t)
    {
        return skin switch
        {
            1 => b => PaintPaw(new StarPainter(b), Base[(int)t]),
            2 => b => PaintAnimal(new StarPainter(b), t, Base[(int)t]),
            _ => b => PaintGem(new StarPainter(b), Base[(int)t]),
        };
    }

    /// <summary>Burst pieces: skin 0 a white sparkle tinted per colour, skins 1 and 2 one coloured piece per colour.</summary>
    public static Sprite[] BurstPieces(int skin)
    {
        // Skin 0 yields an array with a single element and the others yield five, so a caller may
        // index by colour only for skins 1 and 2.
        skin = Math.Clamp(skin, 0, 2);
        return PieceCache[skin] ??= skin switch
        {
            0 => new[] { Art.Get("star_spark", 32, 32, b => PaintSpark(new StarPainter(b))) },
            1 => Enumerable.Range(0, 5).Select(i => Art.Get($"star_mini_paw_{(StarType)i}", 32, 32,
                b => PaintMiniPaw(new StarPainter(b), Base[i]))).ToArray(),
            _ => Enumerable.Range(0, 5).Select(i => Art.Get($"star_mini_heart_{(StarType)i}", 32, 32,
                b => new StarPainter(b).Fill(p => Heart(p, new Vector2(0.5f, 0.45f), 0.4f), Base[i]))).ToArray(),
        };
    }

    public static Sprite Icon() => Art.Get("icon_popstar", 256, 256, b =>
    {
        var g = new StarPainter(b);
        var c = new Vector2(0.5f, 0.5f);
        g.Fill(p => RoundBox(p, c, new Vector2(0.46f), 0.2f), p => Mix(Color.Bytes(120, 70, 230), Color.Bytes(40, 20, 110), p.Y));
        // The third number is an index into Base: red and orange on top, blue and green below.
        var corners = new[] { (0.3f, 0.3f, 4), (0.7f, 0.3f, 2), (0.3f, 0.7f, 0), (0.7f, 0.7f, 1) };
        foreach (var (x, y, colour) in corners)
        {
            var cc = new Vector2(x, y);
            var pts = StarPoints(cc, 0.17f, 0.075f);
            g.Fill(p => Polygon(p, pts) - 0.012f, Color.White);
            // The shade runs over the star's own height. For y 0.3 the factor is 0 at 0.13 and 1
            // at 0.47, so each star goes from a lighter tint to its full colour.
            g.Fill(p => Polygon(p, pts), p => Mix(Mix(Base[colour], Color.White, 0.35f), Base[colour], (p.Y - y + 0.17f) / 0.34f));
        }
    });

    private static void PaintGem(StarPainter g, Color c)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var dark = Mix(c, Color.Black, 0.45f);
        var light = Mix(c, Color.White, 0.45f);
        // The dark box is 0.01 larger than the next one and sits 0.015 lower. It therefore shows
        // 0.025 at the bottom (0.975 against 0.95) and nothing at the top, which reads as
        // thickness.
        g.Fill(p => RoundBox(p, centre + new Vector2(0, 0.015f), new Vector2(0.46f), 0.17f), dark.WithAlpha(0.9f));
        g.Fill(p => RoundBox(p, centre, new Vector2(0.45f), 0.16f), p => Mix(light, Mix(c, Color.Black, 0.2f), p.Y));
        // The inner face spans y 0.13 to 0.87, and the stretched factor runs from about 0.06 to
        // 0.94 there, using nearly the whole gradient.
        g.Fill(p => RoundBox(p, centre, new Vector2(0.37f), 0.11f), p => Mix(Mix(c, Color.White, 0.15f), c, p.Y * 1.2f - 0.1f));
        var star = StarPoints(centre + new Vector2(0, 0.02f), 0.31f, 0.135f);
        g.Fill(p => Polygon(p, star) - 0.02f, dark.WithAlpha(0.55f));
        // The factor is near 0 at y 0.21, the star's centre less its outer radius, and reaches 1
        // at y 0.825, so the white fades into the gem's tint downwards.
        g.Fill(p => Polygon(p, star), p => Mix(Color.White, Mix(c, Color.White, 0.55f), (p.Y - 0.2f) * 1.6f));
        // Facets: the star's left half slightly brighter reads as a cut stone.
        g.Fill(p => MathF.Max(Polygon(p, star) + 0.01f, p.X - 0.5f), Color.White.WithAlpha(0.25f));
        g.Fill(p => Ellipse(p, new Vector2(0.3f, 0.2f), new Vector2(0.13f, 0.06f)), Color.White.WithAlpha(0.55f));
        g.Fill(p => Circle(p, new Vector2(0.78f, 0.78f), 0.035f), Color.White.WithAlpha(0.5f));
    }

    private static void PaintPaw(StarPainter g, Color c)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var soft = Mix(c, Color.White, 0.25f);
        var edge = Mix(c, Color.Black, 0.3f);
        // The edge box is 0.03 larger on each side than the fill above it, which leaves an even
        // outline.
        g.Fill(p => RoundBox(p, centre, new Vector2(0.46f), 0.26f), edge);
        g.Fill(p => RoundBox(p, centre, new Vector2(0.43f), 0.23f), p => Mix(Mix(soft, Color.White, 0.2f), c, p.Y));
        var pad = Mix(Color.White, c, 0.08f);
        var shadow = edge.WithAlpha(0.45f);
        var toes = new[] { new Vector2(0.25f, 0.44f), new Vector2(0.39f, 0.28f), new Vector2(0.61f, 0.28f), new Vector2(0.75f, 0.44f) };
        var toeR = new Vector2(0.085f, 0.1f);
        var palmC = new Vector2(0.5f, 0.64f);
        // Min joins the ellipse and two lower circles into one outline, so the palm can be filled
        // and shadowed as a single shape.
        ShapeFn palm = p => MathF.Min(Ellipse(p, palmC, new Vector2(0.2f, 0.15f)),
            MathF.Min(Circle(p, palmC + new Vector2(-0.1f, 0.05f), 0.11f), Circle(p, palmC + new Vector2(0.1f, 0.05f), 0.11f)));
        // Taking 0.02 off the sampled point moves the drawn shape down by 0.02. All the shadows
        // are painted before any pad, so none can darken a finished one.
        g.Fill(p => palm(p - new Vector2(0, 0.02f)), shadow);
        foreach (var t in toes) g.Fill(p => Ellipse(p, t + new Vector2(0, 0.02f), toeR), shadow);
        g.Fill(palm, pad);
        foreach (var t in toes) g.Fill(p => Ellipse(p, t, toeR), pad);
        var bean = Color.Bytes(255, 150, 175);
        // Each bean is the toe at 55 percent of its size, about 0.047 by 0.055, set slightly low
        // so more of the pale pad shows above it.
        foreach (var t in toes) g.Fill(p => Ellipse(p, t + new Vector2(0, 0.012f), toeR * 0.55f), bean);
        g.Fill(p => Ellipse(p, palmC + new Vector2(0, 0.02f), new Vector2(0.12f, 0.08f)), bean);
    }

    private static void PaintAnimal(StarPainter g, StarType t, Color c)
    {
        // The centre is below the middle to leave room for the ears: with r 0.36 the face spans y
        // 0.20 to 0.92.
        var face = new Vector2(0.5f, 0.56f);
        const float r = 0.36f;
        var dark = Mix(c, Color.Black, 0.35f);
        var light = Mix(c, Color.White, 0.55f);
        var ink = Color.Bytes(45, 30, 40);
        // The factor goes from 0 at the top of the face to about 1 at its bottom. Ears and face
        // share this function, so their colours meet without a step.
        PaintFn skin = p => Mix(Mix(c, Color.White, 0.2f), Mix(c, Color.Black, 0.1f), (p.Y - 0.2f) * 1.4f);

        // Ears behind the face.
        switch (t)
        {
            case StarType.Blue: // bear
                foreach (var x in new[] { 0.22f, 0.78f })
                {
                    g.Fill(p => Circle(p, new Vector2(x, 0.25f), 0.13f), dark);
                    g.Fill(p => Circle(p, new Vector2(x, 0.25f), 0.11f), skin);
                    g.Fill(p => Circle(p, new Vector2(x, 0.26f), 0.06f), light);
                }
                break;
            case StarType.Green: // frog: eyes on top
                foreach (var x in new[] { 0.3f, 0.7f })
                {
                    g.Fill(p => Circle(p, new Vector2(x, 0.25f), 0.15f), dark);
                    g.Fill(p => Circle(p, new Vector2(x, 0.25f), 0.13f), skin);
                }
                break;
            case StarType.Orange: // fox
            case StarType.Purple: // cat
                // The sign mirrors the ear about x 0.5; the outer tip lands at 0.14 for -1 and at
                // 0.86 for 1.
                foreach (var s in new[] { -1f, 1f })
                {
                    var ear = new[] { new Vector2(0.5f + s * 0.1f, 0.3f), new Vector2(0.5f + s * 0.36f, 0.06f), new Vector2(0.5f + s * 0.38f, 0.42f) };
                    g.Fill(p => Polygon(p, ear) - 0.02f, dark);
                    g.Fill(p => Polygon(p, ear), skin);
                    var inner = new[] { new Vector2(0.5f + s * 0.2f, 0.3f), new Vector2(0.5f + s * 0.34f, 0.14f), new Vector2(0.5f + s * 0.34f, 0.34f) };
                    g.Fill(p => Polygon(p, inner), t == StarType.Purple ? Color.Bytes(255, 170, 200) : light);
                }
                break;
            case StarType.Red: // pig
                foreach (var s in new[] { -1f, 1f })
                {
                    var ear = new[] { new Vector2(0.5f + s * 0.14f, 0.28f), new Vector2(0.5f + s * 0.34f, 0.1f), new Vector2(0.5f + s * 0.36f, 0.36f) };
                    g.Fill(p => Polygon(p, ear) - 0.03f, dark);
                    g.Fill(p => Polygon(p, ear) - 0.01f, skin);
                }
                break;
        }

        // The face covers the lower parts of the ears painted above, so it must follow them and
        // come before the features.
        g.Fill(p => Circle(p, face, r + 0.025f), dark);
        g.Fill(p => Circle(p, face, r), skin);
        g.Fill(p => Ellipse(p, face + new Vector2(-0.13f, -0.2f), new Vector2(0.1f, 0.05f)), Color.White.WithAlpha(0.4f));

        // The frog's eyes belong on its bumps: 0.5 plus or minus 0.2 gives the bump centres 0.3
        // and 0.7 at y 0.25. Moving the bumps means changing these numbers too.
        float eyeY = t == StarType.Green ? 0.25f : 0.52f;
        float eyeDx = t == StarType.Green ? 0.2f : 0.14f;
        // The bump centres lie about 0.37 from the face centre, within the dark disc of radius
        // 0.385, so the eye whites have to be painted after the face.
        if (t == StarType.Green)
            foreach (var x in new[] { 0.3f, 0.7f }) g.Fill(p => Circle(p, new Vector2(x, eyeY), 0.085f), Color.White);
        // The fox's two white patches touch at x 0.5, since 0.36 plus 0.14 is 0.5. Like the bear's
        // muzzle, they go under the nose and mouth.
        if (t == StarType.Orange)
            g.Fill(p => MathF.Min(Ellipse(p, new Vector2(0.36f, 0.7f), new Vector2(0.14f, 0.11f)),
                Ellipse(p, new Vector2(0.64f, 0.7f), new Vector2(0.14f, 0.11f))), Color.White.WithAlpha(0.92f));
        if (t == StarType.Blue)
            g.Fill(p => Ellipse(p, new Vector2(0.5f, 0.7f), new Vector2(0.13f, 0.1f)), light);

        foreach (var s in new[] { -1f, 1f })
        {
            var e = new Vector2(0.5f + s * eyeDx, eyeY);
            g.Fill(p => Ellipse(p, e, new Vector2(0.045f, 0.055f)), ink);
            // The glint sits up and to the left in both eyes rather than mirrored, as if lit from
            // one side.
            g.Fill(p => Circle(p, e + new Vector2(-0.015f, -0.02f), 0.017f), Color.White);
            if (t != StarType.Green)
                g.Fill(p => Ellipse(p, new Vector2(0.5f + s * 0.23f, 0.66f), new Vector2(0.06f, 0.035f)), Color.Bytes(255, 110, 140, 120));
        }

        switch (t)
        {
            case StarType.Red:
                g.Fill(p => Ellipse(p, new Vector2(0.5f, 0.68f), new Vector2(0.11f, 0.075f)), Mix(c, Color.White, 0.4f));
                // Adding 0.012 shrinks the same ellipse, so the darker fill beneath stays visible
                // as the snout's rim.
                g.Fill(p => Ellipse(p, new Vector2(0.5f, 0.68f), new Vector2(0.11f, 0.075f)) + 0.012f, Mix(c, Color.White, 0.55f));
                foreach (var s in new[] { -1f, 1f })
                    g.Fill(p => Ellipse(p, new Vector2(0.5f + s * 0.04f, 0.68f), new Vector2(0.018f, 0.028f)), dark);
                break;
            case StarType.Green:
                // The frog gets one wide mouth and no nose.
                g.Fill(p => Smile(p, new Vector2(0.5f, 0.52f), 0.2f, 0.014f), ink);
                break;
            // Bear, fox and cat share this nose and mouth; only the cat has a pink nose and
            // whiskers.
            default:
                g.Fill(p => Ellipse(p, new Vector2(0.5f, 0.65f), new Vector2(0.04f, 0.028f)), t == StarType.Purple ? Color.Bytes(255, 120, 160) : ink);
                g.Fill(p => MathF.Min(Smile(p, new Vector2(0.455f, 0.68f), 0.045f, 0.01f), Smile(p, new Vector2(0.545f, 0.68f), 0.045f, 0.01f)), ink);
                // The upper whisker rises outwards from y 0.66 to 0.62 and the lower one stays
                // level at 0.70. The shape functions capture the loop variable k itself, so they
                // rely on Fill running them before it returns.
                if (t == StarType.Purple)
                    foreach (var s in new[] { -1f, 1f })
                        for (int k = 0; k < 2; k++)
                            g.Fill(p => Segment(p, new Vector2(0.5f + s * 0.16f, 0.66f + k * 0.04f), new Vector2(0.5f + s * 0.34f, 0.62f + k * 0.08f), 0.007f), ink.WithAlpha(0.7f));
                break;
        }
    }

    private static void PaintSpark(StarPainter g)
    {
        // Four points instead of the star's usual shape. Opacity falls from 1 in the centre to
        // about 0.62 at the tips, 0.48 away.
        var pts = StarPoints(new Vector2(0.5f), 0.48f, 0.14f, 4);
        g.Fill(p => Polygon(p, pts), p => Color.White.WithAlpha(1f - Vector2.Distance(p, new Vector2(0.5f)) * 0.8f));
    }

    private static void PaintMiniPaw(StarPainter g, Color c)
    {
        // Pad and toes are one flat colour without rim or shadow, unlike the large paw.
        g.Fill(p => Ellipse(p, new Vector2(0.5f, 0.64f), new Vector2(0.24f, 0.2f)), c);
        foreach (var t in new[] { new Vector2(0.2f, 0.38f), new Vector2(0.4f, 0.2f), new Vector2(0.6f, 0.2f), new Vector2(0.8f, 0.38f) })
            g.Fill(p => Ellipse(p, t, new Vector2(0.1f, 0.12f)), c);
    }

    // The shop's pictures of the two day skins: a bear's face (the animal skin) and a cat paw.
    private static readonly Color ShopFur = Color.Hex(0xF4B45C), ShopPad = Color.Hex(0xF58FA6), ShopPadShade = Color.Hex(0xD86A86);
    private static readonly Color BearFur = Color.Hex(0xC98B5A), BearMuzzle = Color.Hex(0xF2D3B0), Ink = Color.Hex(0x3B2A22);

    /// <summary>A round orange paw with a pink pad and four toe beans (128-pixel grid, y down).</summary>
    public static Sprite CatPaw() => Art.Get("shop:paw", 128, 128, pb =>
    {
        // Shape takes pixels of the 128 grid here, not the fractions StarPainter uses.
        var fur = Shape.Circle(64, 66, 58);
        pb.Shadow(fur, 0, 4, 6, new Color(0, 0, 0, 0.18f));
        pb.Fill(fur, ShopFur);
        // The union is a single pad, so the rim of Expand(2) runs round the outside only and not
        // along the seams between its parts.
        var pad = Shape.Circle(52, 84, 20).Union(Shape.Circle(76, 84, 20)).Union(Shape.RoundedRect(44, 70, 40, 32, 14));
        pb.Fill(pad.Expand(2), ShopPadShade);
        pb.Fill(pad, ShopPad);
        foreach (var (x, y, r) in new[] { (28f, 54f, 11f), (47f, 36f, 12f), (81f, 36f, 12f), (100f, 54f, 11f) })
        {
            var bean = Shape.Circle(x, y, r);
            pb.Fill(bean.Expand(2), ShopPadShade);
            pb.Fill(bean, ShopPad);
        }
        pb.Gloss(pad, 0.35f, 0.4f);
    });

    /// <summary>A bear's face: round ears, a light muzzle, eyes, nose and cheeks (the animal skin).</summary>
    public static Sprite AnimalFace() => Art.Get("shop:bear", 128, 128, pb =>
    {
        // Ears and head are joined first, so the shadow and the gloss follow one silhouette.
        var head = Shape.Circle(64, 70, 46).Union(Shape.Circle(26, 30, 18)).Union(Shape.Circle(102, 30, 18));
        pb.Shadow(head, 0, 4, 6, new Color(0, 0, 0, 0.18f));
        pb.Fill(head, BearFur);
        pb.Fill(Shape.Circle(26, 30, 9), ShopPad);
        pb.Fill(Shape.Circle(102, 30, 9), ShopPad);
        // The muzzle has to come before the nose and mouth line, which lie on top of it.
        pb.Fill(Shape.RoundedRect(40, 70, 48, 36, 18), BearMuzzle);
        pb.Fill(Shape.Circle(46, 60, 6), Ink);
        pb.Fill(Shape.Circle(82, 60, 6), Ink);
        pb.Fill(Shape.Circle(48, 58, 2), Color.White);
        pb.Fill(Shape.Circle(84, 58, 2), Color.White);
        pb.Fill(Shape.RoundedRect(56, 76, 16, 11, 5), Ink);
        // The line starts at y 87, exactly where the nose ends (76 plus 11).
        pb.Fill(Shape.Capsule(new System.Numerics.Vector2(64, 87), new System.Numerics.Vector2(64, 94), 2), Ink);
        pb.Fill(Shape.Circle(32, 82, 7), ShopPad.WithAlpha(0.6f));
        pb.Fill(Shape.Circle(96, 82, 7), ShopPad.WithAlpha(0.6f));
        pb.Gloss(head, 0.25f, 0.35f);
    });
}
