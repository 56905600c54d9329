/*
 * Builds the snake game in code: Build creates the objects, fills in their references and finishes
 * the kit. The order follows who needs whom: the manager needs the origin, food container and
 * burst; the snake needs the manager; the look and the arrows need the snake. Most fields are set
 * in the callback given to AddComponent, while links that can only be made later are assigned
 * afterwards. Food, head and segments are templates, which the running game instantiates as it
 * needs pieces.
 */
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.Snake;

/// <summary>
/// The snake scene: the checkered arena around the world origin (cells of one unit), the snake, the food container,
/// the HUD with score and speed, four arrow buttons under the arena, and the game-over card.
/// </summary>
internal static class SnakeScene
{
    /// <summary>Camera half-height: 48 canvas units a cell, the arena high on the screen and the arrows below it.</summary>
    public const float CameraSize = 20f;
    /// <summary>
    /// With a half-height of 20 the view runs from y = -22.7 to 17.3. Looking 2.7 units below the
    /// origin lifts the arena by about 130 canvas units at 48 a cell.
    /// </summary>
    public static readonly Vector2 CameraPosition = new(0, -2.7f);
    /// <summary>Setting (settings.json) that lets the snake wrap around the edges instead of crashing.</summary>
    public const string WrapAroundSetting = "snake.wrapAround";

    public const int ArrowSize = 170;
    /// <summary>Centre of the arrow cross, canvas units from the bottom.</summary>
    public const float ArrowsY = 300;

    public static void Build(GameModule module)
    {
        var kit = GameSceneKit.Create(module, Palette.Background, CameraSize, CameraPosition);

        var managerObj = SceneObject.Create("GameManager");
        var origin = SceneObject.Create("MapOrigin");
        var foodContainer = SceneObject.Create("FoodContainer");
        var burst = SceneObject.Create("EatBurst").AddComponent<ParticleBurst>(p =>
        {
            p.MinSpeed = 2f;
            p.MaxSpeed = 5f;
            p.MinLifetime = 0.25f;
            p.MaxLifetime = 0.5f;
            p.StartSize = 0.35f;
            p.EndSize = 0.05f;
            p.Gravity = Vector2.Zero;
            p.SortingOrder = 20;
        });
        // The manager and the snake each get their own AudioClipManager. This one fills clip02 and
        // clip03; the turning sound is clip01 on the snake's, shared by the keys and the arrow
        // buttons.
        var managerClips = managerObj.AddComponent<AudioClipManager>(c =>
        {
            c.clip02 = Synth.Coin();
            c.clip03 = Synth.Thud();
        });
        var manager = managerObj.AddComponent<GameManager>(m =>
        {
            m.mapOrigin = origin;
            m.foodContainer = foodContainer;
            m.growthFoodTemplate = FoodTemplate(FoodType.Growth);
            m.speedupFoodTemplate = FoodTemplate(FoodType.Speedup);
            m.slowdownFoodTemplate = FoodTemplate(FoodType.Slowdown);
            m.AudioClipManager = managerClips;
            m.eatBurst = burst;
        });
        // Takes its size from the manager's own fields, so it has to follow the manager's
        // creation.
        BuildArena(manager.mapWidth, manager.mapHeight);

        var snakeObj = SceneObject.Create("Snake");
        var turnClips = snakeObj.AddComponent<AudioClipManager>(c => c.clip01 = Synth.Click());
        // These references must be in place when SnakeController.Start runs, since it logs missing
        // ones and builds the snake from the templates straight away.
        var snake = snakeObj.AddComponent<SnakeController>(s =>
        {
            s.gameManager = manager;
            s.wrapAround = WrapAround();
            s.snakeHeadTemplate = HeadTemplate();
            s.snakeSegmentTemplate = SegmentTemplate();
            s.audioClipManager = turnClips;
        });
        snakeObj.AddComponent<SnakeLook>(l => l.snake = snake);
        // Set afterwards because the two refer to each other: the snake did not exist yet when the
        // manager was configured.
        manager.snakeController = snake;

        var canvas = kit.Canvas;
        // The out arguments write the new texts straight into the manager's fields.
        BuildHud(kit, manager, out manager.scoreText, out manager.speedText);
        // Passes the snake's own flag instead of reading the setting again, so the hint on screen
        // agrees with how the snake behaves.
        BuildArrows(canvas, snake, turnClips, snake.wrapAround);
        manager.gameOverPanel = BuildGameOver(canvas, manager, out manager.gameOverScoreText);
        kit.Finish();
    }

    /// <summary>The wrap-around setting, off unless set to true; a value that is not true or false is reported.</summary>
    public static bool WrapAround()
    {
        var settings = AppSettings.Current;
        // Asks twice with opposite defaults. Equal answers mean a real boolean was read; different
        // answers mean each call gave back its default. So true gives true and true, while an
        // absent setting gives false and true and goes on to the check below.
        bool whenOff = settings.GetBool(WrapAroundSetting, false);
        if (whenOff == settings.GetBool(WrapAroundSetting, true)) return whenOff;
        // Tells a missing setting from an unusable one: if either read returns something other
        // than its marker, a value is there and gets the warning. A number such as 3 is caught by
        // the second test, which needs IsNaN because NaN never equals itself.
        if (settings.GetString(WrapAroundSetting, "\0") != "\0" || !double.IsNaN(settings.GetDouble(WrapAroundSetting, double.NaN)))
            Log.Warning($"Setting '{WrapAroundSetting}' is neither true nor false; the snake does not wrap around");
        return false;
    }

    private static void BuildArena(int mapWidth, int mapHeight)
    {
        // One more than the map size, so that an even size still has a middle cell: a width of 20
        // gives 21 columns, with centres from -10 to 10 around the origin.
        int columns = mapWidth + 1, rows = mapHeight + 1;
        var arena = SceneObject.Create("Arena");
        arena.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            // The extra 0.7 leaves a rim of 0.35 showing on each side of the board, which is drawn
            // over it by its higher sorting order.
            s.Size = new Vector2(columns + 0.7f, rows + 0.7f);
            s.CornerRadius = 0.55f;
            s.Color = SnakeArt.Frame;
            s.SortingOrder = -20;
        });
        var board = SceneObject.Create("Board", arena);
        board.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SnakeArt.Board(columns, rows);
            s.Size = new Vector2(columns, rows);
            s.SortingOrder = -10;
        });
    }

    public static Template FoodTemplate(FoodType type) => new(type + "Food", parent =>
    {
        var o = SceneObject.Create(type + "Food", parent);
        var picture = o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SnakeArt.Food(type);
            s.Size = new Vector2(1f);
            // Part of one drawing ladder: food 4, the joints drawn by SnakeLook 5, body segments
            // 6, head 8, eating burst 20. Keep the joints below the segments when changing any of
            // them.
            s.SortingOrder = 4;
        });
        // Food2D is given the renderer made just above, so the picture has to be added first.
        o.AddComponent<Food2D>(f => { f.foodType = type; f.spriteRenderer = picture; });
        o.AddComponent<FoodPulse>();
        return o;
    });

    private static Template HeadTemplate() => new("SnakeHead", parent =>
    {
        var o = SceneObject.Create("SnakeHead", parent);
        o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SnakeArt.Head();
            s.Size = new Vector2(SnakeLook.HeadSize);
            s.SortingOrder = 8;
        });
        return o;
    });

    private static Template SegmentTemplate() => new("SnakeBody", parent =>
    {
        var o = SceneObject.Create("SnakeBody", parent);
        o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SnakeArt.Segment();
            // Must stay SegmentWidth, because SnakeLook scales each segment by wanted width over
            // SegmentWidth. The last one gets 0.56 / 0.84, about 0.67, which makes it 0.56 wide
            // only from this starting size.
            s.Size = new Vector2(SnakeLook.SegmentWidth);
            s.SortingOrder = 6;
        });
        return o;
    });

    private static void BuildHud(GameSceneKit kit, GameManager manager, out Text score, out Text speed)
    {
        kit.StandardButtons(manager);
        // The pills are 310 wide and centred at -170 and 170, which leaves a gap of 30 between
        // them.
        score = Pill(kit.Hud, "ScoreText", new Vector2(-170, GameSceneKit.HudRowY), Palette.Primary);
        speed = Pill(kit.Hud, "SpeedText", new Vector2(170, GameSceneKit.HudRowY), Palette.Accent);
    }

    private static Text Pill(SceneObject hud, string name, Vector2 at, Color ink)
    {
        var pill = Ui.Image(hud, name + "Pill", Art.RoundedPanel(Palette.Surface, 40, Palette.SurfaceAlt, 4), Color.White,
            Anchors.Top, at, new Vector2(310, 104));
        pill.RaycastTarget = false;
        var text = Ui.Text(pill.SceneObject, name, "", 46, ink).Filled(12, 0, 12, 0);
        // Together with BestFit this keeps a long value on one line, shrinking it to fit the pill.
        text.Wrap = false;
        text.BestFit = true;
        return text;
    }

    private static void BuildArrows(SceneObject canvas, SnakeController snake, AudioClipManager clips, bool wrap)
    {
        var controls = Ui.Node(canvas, "Controls");
        var buttons = controls.AddComponent<ButtonController>(b =>
        {
            b.snakeController = snake;
            b.audioClipManager = clips;
        });
        // With ArrowSize 170 the step is 180, so left and right sit 180 either side of the middle,
        // 10 clear of the upper and lower buttons' sides. Up is centred at 300 + 135 = 435 and
        // down at 165.
        float step = ArrowSize + 10;
        Arrow(controls, "Button_Up", new Vector2(0, ArrowsY + step * 0.75f), 0, buttons.MoveUp);
        Arrow(controls, "Button_Down", new Vector2(0, ArrowsY - step * 0.75f), 180, buttons.MoveDown);
        Arrow(controls, "Button_Left", new Vector2(-step, ArrowsY), 90, buttons.MoveLeft);
        Arrow(controls, "Button_Right", new Vector2(step, ArrowsY), -90, buttons.MoveRight);

        Ui.Text(controls, "KeysHint", "W A S D\n或方向键", 32, Palette.TextMuted)
            .Placed(Anchors.Bottom, new Vector2(-400, ArrowsY), new Vector2(220, 110));
        Ui.Text(controls, "WrapHint", wrap ? "穿墙: 开" : "穿墙: 关", 32, Palette.TextMuted)
            .Placed(Anchors.Bottom, new Vector2(400, ArrowsY), new Vector2(220, 60));
    }

    private static void Arrow(SceneObject parent, string name, Vector2 at, float degrees, Action onClick)
    {
        var b = Ui.Button(parent, name, Art.RoundedPanel(Palette.Primary, 44), Color.White, null, onClick)
            .Placed(Anchors.Bottom, at, new Vector2(ArrowSize, ArrowSize * 0.8f));
        var icon = Ui.Image(b.SceneObject, "Icon", ArrowSprite(), Palette.TextOnPrimary, Anchors.Center, Vector2.Zero, new Vector2(84, 84));
        // Lets a press on the icon reach the button beneath it.
        icon.RaycastTarget = false;
        // Turns only the icon, not the button. Positive angles go counter-clockwise, so 90 makes
        // the upward triangle point left and -90 right.
        icon.UiRect.LocalRotation = degrees;
    }

    /// <summary>A rounded triangle pointing up, turned for the other three buttons.</summary>
    private static Sprite ArrowSprite() => Art.Get("snake:arrow", 128, 128, pb =>
        pb.Fill(Shape.RegularPolygon(64, 70, 44, 3).Expand(10), Color.White));

    private static SceneObject BuildGameOver(SceneObject canvas, GameManager manager, out Text finalScore)
    {
        var panel = Ui.Panel(canvas, "GameOverPanel", Palette.Dim).SceneObject;
        var card = Ui.Image(panel, "Card", Art.RoundedPanel(Palette.Surface, 48, Palette.SurfaceAlt, 6), Color.White,
            Anchors.Center, new Vector2(0, 130), new Vector2(800, 640));
        Ui.Text(card.SceneObject, "Title", "游戏结束", 88, Palette.Danger).Placed(Anchors.Top, new Vector2(0, -105), new Vector2(740, 120));
        // Starts empty and goes out to the manager, which holds it as gameOverScoreText.
        finalScore = Ui.Text(card.SceneObject, "GameOverScoreText", "", 72, Palette.Primary)
            .Placed(Anchors.Top, new Vector2(0, -240), new Vector2(740, 110));
        var (restart, back, rank) = GameOverButtons.Build(card.SceneObject, "Button_Restart", "再来一局", restartLabelSize: 50);
        restart.OnClick.AddListener(manager.RestartGame);
        back.OnClick.AddListener(() => manager.CloseThisScene(GameManager.SceneName));
        rank.OnClick.AddListener(manager.OpenRank);
        // Hides the card and its buttons along with the panel, once everything in it has been
        // built and wired.
        panel.SetActive(false);
        return panel;
    }
}
