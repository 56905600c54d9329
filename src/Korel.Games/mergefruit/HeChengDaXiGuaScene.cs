/*
 * Assembles the merge-fruit scene from code: Build creates the world objects first, then the HUD
 * and game-over card, then the game component that receives references to them. Button listeners,
 * the aim guide and the dashed line are connected last, because they need that component. The
 * objects made here are pictures and controls, while FruitWorld decides how fruit moves and when
 * the game ends. Heights and widths that both sides need therefore come from FruitWorld and
 * MergeFruitRules, so that the drawing agrees with the simulation.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>
/// The merge-fruit scene: camera, jar walls and floor, the container of the balls, the death line, the HUD with
/// the score and the buttons, and the game-over panel. World units, y up; the jar floor is at y = 0.
/// </summary>
internal static class HeChengDaXiGuaScene
{
    // The hint lies on the wooden tray, which keeps its colour in either theme.
    private static readonly Color HintInk = Color.Hex(0x4A3426).WithAlpha(0.6f);

    public const float CameraY = 3.9f;
    public const float CameraSize = 5f;
    /// <summary>Where new balls hang.</summary>
    public static readonly Vector2 HangPosition = new(0, FruitWorld.HangY);
    /// <summary>The container sits just above the hanging height, so a ball just let go is not above it.</summary>
    public const float ContainerY = FruitWorld.ContainerY;
    public const float DeathLineY = FruitWorld.DeathLineY;
    /// <summary>
    /// Height of the drawn rim only: the glass, side bars and rim caps are laid out from it,
    /// whereas WallTop is taken from the world.
    /// </summary>
    public const float JarRimY = 7.3f;
    public const float WallTop = FruitWorld.WallTop;

    /// <summary>
    /// Call order matters here: the game component takes the container, texts, panel, clips and
    /// burst in its setup callback, so all of them must exist before it is added.
    /// </summary>
    public static void Build(GameModule module)
    {
        var kit = GameSceneKit.Create(module, Palette.Background, CameraSize, new Vector2(0, CameraY));

        BuildBackdrop();
        BuildJar();

        // Parent of every fruit picture, hanging or fallen; the game passes it to CreateView
        // together with the position.
        var father = SceneObject.Create("fruitFather");
        father.Transform.Position = new Vector2(0, ContainerY);
        var deathLine = SceneObject.Create("DeathLineY");
        deathLine.Transform.Position = new Vector2(0, DeathLineY);
        var dashes = deathLine.AddComponent<DashedLine>();
        // Only the settings shared by all merges are given here. The game's Pop sets position,
        // colours and emit radius before each burst, since those depend on the merged level.
        var burst = SceneObject.Create("MergeBurst").AddComponent<ParticleBurst>(p =>
        {
            p.MinSpeed = 1.5f;
            p.MaxSpeed = 4f;
            p.MinLifetime = 0.3f;
            p.MaxLifetime = 0.6f;
            p.StartSize = 0.2f;
            p.EndSize = 0.03f;
            p.Gravity = new Vector2(0, -7f);
            p.SortingOrder = 30;
        });

        var hud = BuildHud(kit);
        var gameOver = BuildGameOver(kit.Canvas, out var finalScore, out var restartButton, out var closeButton, out var rankButton);
        kit.NationalRankButton();

        var gameObj = SceneObject.Create("HeChengDaXiGua");
        var clips = gameObj.AddComponent<AudioClipManager>(c =>
        {
            // clip01 plays when a drag begins or a key drops the fruit, clip02 when the world
            // reports a finished merge.
            c.clip01 = Synth.Click();
            c.clip02 = Synth.Pop();
        });
        // The game's Start loads the saved jar through this manager's Instance, so the manager is
        // added before the game.
        gameObj.AddComponent<SaveLoad_DaXiGua_Manager>();
        // Every fruit is painted now, while the first ones fall: the first merge into a bigger one does not wait for it.
        Art.PaintAhead(Enumerable.Range(0, MergeFruitRules.Values.Length).Select(FruitArt.Picture));
        var game = gameObj.AddComponent<HeChengDaXiGua>(g =>
        {
            // The list index must equal the fruit level, because the game looks templates up as
            // ballList[fruit.Level] and ballList[World.HangingLevel]. Adding in ascending order
            // over Values keeps that true.
            for (int level = 0; level < MergeFruitRules.Values.Length; level++)
                g.ballList.Add(new BallTemplate(MergeFruitRules.Values[level], BallTemplateOf(level)));
            // The game uses only the Y of this for a new hanging fruit; its X comes from
            // World.HangingX.
            g.pos = HangPosition;
            g.fruitFather = father;
            g.DeathLineY = deathLine;
            g.ScoreText = hud.score;
            g.HistoryScoreText = hud.best;
            g.Panel_GameOver = gameOver;
            g.GameOverScoreText = finalScore;
            g.audioClipManager = clips;
            g.mergeBurst = burst;
        });
        SceneObject.Create("AimGuide").AddComponent<AimGuide>(a => { a.game = game; a.Bottom = 0.1f; });
        // The line was created before the game existed, so its reference is filled in afterwards.
        dashes.game = game;

        hud.close.OnClick.AddListener(() => game.CloseThisScene(HeChengDaXiGua.SceneName));
        hud.restart.OnClick.AddListener(game.RestartGame);
        hud.rank.OnClick.AddListener(game.ShowTapRank);
        closeButton.OnClick.AddListener(() => game.CloseThisScene(HeChengDaXiGua.SceneName));
        restartButton.OnClick.AddListener(game.RestartGame);
        rankButton.OnClick.AddListener(game.ShowTapRank);
    }

    /// <summary>The template of one ball level: its picture (the jar's world holds its body).</summary>
    public static Template BallTemplateOf(int level)
    {
        int value = MergeFruitRules.Values[level];
        float radius = MergeFruitRules.Radii[level];
        // The callback builds a new object for each view, so fruit of one level share the captured
        // value and radius but not their components.
        return new Template("Ball" + value, parent =>
        {
            var o = SceneObject.Create("Ball" + value, parent);
            o.Tag = "Ball";
            o.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = FruitArt.Picture(level);
                // The fruit's body fills only BodyFraction of the picture, so the picture is drawn
                // larger than the diameter. With a radius of 0.5 and a fraction of 0.8, for
                // example, it would be 1 / 0.8 = 1.25 units wide, leaving the body 1 unit across.
                s.Size = new Vector2(2 * radius / FruitArt.BodyFraction);
                s.SortingOrder = level;
            });
            // Only the level is known here. View assigns Ball.Fruit at once for fruit in the jar,
            // but a hanging ball gets it in DropAt, when the world returns the dropped fruit.
            o.AddComponent<Ball>(b => b.level = level);
            return o;
        });
    }

    private static void BuildBackdrop()
    {
        var sky = SceneObject.Create("Backdrop");
        sky.Transform.Position = new Vector2(0, CameraY);
        sky.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = Art.Gradient(Palette.Background, Palette.BackgroundDeep);
            // The height is 10.2 around y = 3.9, so the gradient reaches from -1.2 to 9.0, which
            // is 0.1 past CameraY plus or minus CameraSize at both ends.
            s.Size = new Vector2(6f, 2 * CameraSize + 0.2f);
            s.SortingOrder = -100;
        });
        var table = SceneObject.Create("Table");
        table.Transform.Position = new Vector2(0, -0.75f);
        table.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = new Vector2(6.2f, 1.3f);
            s.CornerRadius = 0.05f;
            s.Color = Color.Hex(0xD9A273);
            s.SortingOrder = -90;
        });
    }

    private static void BuildJar()
    {
        float w = MergeFruitRules.JarHalfWidth;
        var jar = SceneObject.Create("Jar");
        jar.Tag = "Wall";

        var glass = SceneObject.Create("Glass", jar);
        glass.Transform.Position = new Vector2(0, JarRimY / 2);
        glass.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = new Vector2(2 * w, JarRimY);
            s.CornerRadius = 0.12f;
            s.Color = Color.Hex(0xFFFFFF).WithAlpha(0.45f);
            // Behind the fruit, whose sorting orders start at 0 for level 0; the bars use 15 and
            // the merge burst 30.
            s.SortingOrder = -20;
        });
        var rim = Color.Hex(0xB07A52);
        // Each side bar is 0.16 thick and centred 0.08 outside w, so its inner face lies exactly
        // at the jar's half width. Vertically it is centred at 3.57 and 7.46 high, running from
        // -0.16, the floor bar's underside, up to the rim at 7.3. The floor's top edge is y = 0.
        Bar(jar, "WallLeft", new Vector2(-w - 0.08f, JarRimY / 2 - 0.08f), new Vector2(0.16f, JarRimY + 0.16f), rim);
        Bar(jar, "WallRight", new Vector2(w + 0.08f, JarRimY / 2 - 0.08f), new Vector2(0.16f, JarRimY + 0.16f), rim);
        Bar(jar, "Floor", new Vector2(0, -0.08f), new Vector2(2 * w + 0.32f, 0.16f), rim);
        Bar(jar, "RimLeft", new Vector2(-w - 0.08f, JarRimY), new Vector2(0.3f, 0.12f), Palette.Darken(rim, 0.15f));
        Bar(jar, "RimRight", new Vector2(w + 0.08f, JarRimY), new Vector2(0.3f, 0.12f), Palette.Darken(rim, 0.15f));
    }

    private static void Bar(SceneObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = at;
        o.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = size;
            // Half the shorter side rounds the ends completely, whichever way the bar lies.
            s.CornerRadius = MathF.Min(size.X, size.Y) / 2;
            s.Color = color;
            s.SortingOrder = 15;
        });
    }

    private static (Text score, Text best, Button close, Button restart, Button rank) BuildHud(GameSceneKit kit)
    {
        var hud = kit.Hud;
        // The kit's slots: close and restart on the left, leaderboard and national rank on the right.
        var close = kit.HudButton(GameSceneKit.CloseButtonName, ArtIcon.Close, Anchors.TopLeft, GameSceneKit.CloseSlot, null);
        var restart = kit.ExtraButton(0, "Button_Restart", ArtIcon.Refresh, null);
        var rank = kit.HudButton("Button_Rank", GameSceneKit.LeaderboardIcon, Anchors.TopRight, GameSceneKit.LeaderboardSlot, null);

        var pill = Ui.Image(hud, "ScoreCard", Art.RoundedPanel(Palette.Surface, 40, Palette.SurfaceAlt, 4), Color.White,
            Anchors.Top, new Vector2(0, -200), new Vector2(380, 150));
        // The game ignores presses that begin over UI, so the card lets the pointer through and a
        // drag may start on top of it.
        pill.RaycastTarget = false;
        var score = Ui.Text(pill.SceneObject, "ScoreText", "0", 84, Palette.Primary)
            .Placed(Anchors.Center, new Vector2(0, 18), new Vector2(360, 100));
        var bestRow = Ui.Node(pill.SceneObject, "Best");
        bestRow.UiRect.Place(Anchors.Bottom, new Vector2(0, 26), new Vector2(360, 40));
        var trophy = Ui.Image(bestRow, "Trophy", Art.Icon(ArtIcon.Trophy), Palette.Highlight, Anchors.Center, new Vector2(-70, 0), new Vector2(36, 36));
        trophy.RaycastTarget = false;
        Ui.Text(bestRow, "Label", "最高", 30, Palette.TextMuted).Placed(Anchors.Center, new Vector2(-20, 0), new Vector2(70, 40));
        // Left alignment keeps the start of the number beside its label as the best score gains
        // digits.
        var best = Ui.Text(bestRow, "HistoryScoreText", "0", 30, Palette.TextMuted, Alignment.Left)
            .Placed(Anchors.Center, new Vector2(80, 0), new Vector2(130, 40));

        Ui.Text(hud, "Hint", "拖动或按左右键瞄准，松手、空格或下键落下；相同水果碰到一起会合成更大的水果", 30, HintInk)
            .Placed(Anchors.Bottom, new Vector2(0, 105), new Vector2(980, 90));
        // Build attaches the click listeners, as the game they call does not exist yet at this
        // point.
        return (score, best, close, restart, rank);
    }

    private static SceneObject BuildGameOver(SceneObject canvas, out Text finalScore, out Button restart, out Button close, out Button rank)
    {
        var panel = Ui.Panel(canvas, "Panel_GameOver", Palette.Dim).SceneObject;
        var card = Ui.Image(panel, "Card", Art.RoundedPanel(Palette.Surface, 48, Palette.SurfaceAlt, 6), Color.White,
            Anchors.Center, new Vector2(0, 60), new Vector2(820, 760));
        Ui.Text(card.SceneObject, "Title", "游戏结束", 88, Palette.Danger).Placed(Anchors.Top, new Vector2(0, -110), new Vector2(760, 120));
        Ui.Text(card.SceneObject, "ScoreLabel", "本局得分", 40, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -225), new Vector2(760, 60));
        finalScore = Ui.Text(card.SceneObject, "GameOverScoreText", "0", 110, Palette.Primary).Placed(Anchors.Top, new Vector2(0, -330), new Vector2(760, 130));
        (restart, close, rank) = GameOverButtons.Build(card.SceneObject, "Button_Again", "再来一局");
        // The panel must start hidden: ShowGameOver treats an inactive panel as the first showing
        // and only then reports the game's end. RestartGame hides it again for the next round.
        panel.SetActive(false);
        return panel;
    }
}
