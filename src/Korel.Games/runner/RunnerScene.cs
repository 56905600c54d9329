/*
 * Assembles the runner from code: Build creates the objects, and their components are wired by
 * setting public fields in AddComponent callbacks or straight after. The order follows the
 * references: audio comes before the character that plays it, and the character before the buttons
 * and menu that call its methods. What the character needs in return, such as the ground, the
 * pause buttons and the menu, is assigned once it exists. Pictures and their world sizes come from
 * RunnerArt, and the running game is then driven by the components.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>
/// The runner's scene: sky, backdrop layers, the looping ground "GridGround", the character, the spawn point and
/// its obstacle templates, the HUD and the game-over menu. World units, y up; the ground's surface is y = 0 and
/// the camera is centred on x = 0, where the looping tiles start.
/// </summary>
internal static class RunnerScene
{
    /// <summary>
    /// Treated as half the height of the view: the sky is made 2 * 6.4 + 1 = 13.8 units square to
    /// cover it with a margin.
    /// </summary>
    public const float CameraSize = 6.4f;
    public static readonly Vector2 CameraPosition = new(0, 3.6f);
    public const float GroundSpeed = 5f;
    public const float CharacterX = -1.8f;
    /// <summary>
    /// Smaller than the 1.2 unit picture, so near misses do not count as hits. The starting height,
    /// the picture's offset and the density are derived from it.
    /// </summary>
    public static readonly Vector2 CharacterBox = new(0.6f, 0.85f);
    /// <summary>Upward speed a jump gives: the character's mass is chosen for it.</summary>
    public const float JumpSpeed = 10f;
    /// <summary>
    /// For a given take-off speed, both the height and the duration of a jump shrink in proportion
    /// as this grows.
    /// </summary>
    public const float GravityScale = 2.6f;
    /// <summary>Well right of the view, so even the first obstacle leaves the player a moment.</summary>
    public const float SpawnX = 13f;

    /// <summary>
    /// Creates everything in dependency order. The sibling calls at the end must stay last, because
    /// objects added to the canvas after them would be drawn over the menu.
    /// </summary>
    public static void Build(GameModule module)
    {
        var kit = GameSceneKit.Create(module, RunnerArt.SkyBottom, CameraSize, CameraPosition);
        BuildBackdrop();
        // The tile's centre is at -1.9 + 0.08, so its top edge reaches 0.08 above the surface and
        // feet appear to stand in the grass.
        var ground = Layer(Obstacle.GroundName, RunnerArt.GroundTile(), -RunnerArt.GroundHeight / 2 + 0.08f, GroundSpeed, -10);
        ground.Tag = CharacterController.GroundTag;
        // The collider belongs to the layer object, not to the scrolling tiles. It is 2 high with
        // its centre 1 below the origin, so its top is exactly y = 0, and it spans x -20 to 20,
        // past both the spawn point at 13 and the despawn line at -10.
        ground.AddComponent<BoxShape>(b => { b.Size = new Vector2(40, 2); b.Offset = new Vector2(0, -1); b.Friction = 0; });

        var audioObj = SceneObject.Create("AudioManager");
        var music = SceneObject.Create("Music", audioObj).AddComponent<AudioChannel>(c =>
        {
            c.Clip = Synth.Tune(bpm: 126, rootMidi: 62, variant: 5, bars: 8);
            c.Loop = true;
        });
        var effects = SceneObject.Create("Effects", audioObj).AddComponent<AudioChannel>(c => c.Clip = JumpClip());
        var audio = audioObj.AddComponent<AudioManager>(a => { a.musicSource = music; a.effectsSource = effects; });

        var spawn = SceneObject.Create("SpawnPoint");
        spawn.Transform.Position = new Vector2(SpawnX, 0);
        SceneObject.Create("ObstaclesController").AddComponent<ObstaclesController>(o =>
        {
            // The controller's first CreateObstacle comes as soon as its routine starts and
            // returns null without a spawn point or templates, so both are filled in here.
            o.spawnPoint = spawn;
            // Reads the kinds from the enum, so a new kind joins the spawn choice by itself; each
            // has the same chance.
            foreach (var kind in Enum.GetValues<RunnerArt.ObstacleKind>()) o.obstaclesTemplates.Add(ObstacleTemplate(kind));
        });

        var canvas = kit.Canvas;
        var (scoreText, bestText) = BuildScoreCard(kit.Hud);
        SceneObject.Create("ScoreController").AddComponent<ScoreController>(s =>
        {
            s.ScoreText = scoreText;
            s.HistoryScoreText = bestText;
        });

        var character = BuildCharacter(audio);
        // The animator is added inside BuildCharacter, which is what the null-forgiving operator
        // relies on; the ground is linked here because that method does not receive it.
        character.GetComponent<CharacterAnimator>()!.ground = ground.GetComponent<LoopingBackground>();
        var close = kit.CloseButton(character);
        // The leaderboard pauses the run before its page opens.
        kit.HudButton("Button_Rank", GameSceneKit.LeaderboardIcon, Anchors.TopRight, GameSceneKit.LeaderboardSlot, character.ShowRankPaused);
        // Pause and continue are both given index 0, so they share one place in the HUD; the
        // character receives both objects below.
        var pause = kit.ExtraButton(0, "Button_Pause", ArtIcon.Pause, character.PauseGame);
        var resume = kit.ExtraButton(0, "Button_Continue", ArtIcon.Play, character.JiXuGame);
        character.pauseButton = pause.SceneObject;
        character.continueButton = resume.SceneObject;
        character.pausedBadge = BuildPausedBadge(kit.Hud);
        BuildHint(kit.Hud);

        // The menu's buttons need the character and the character needs the menu, so the menu is
        // built with the one and then stored in the other.
        var menu = BuildGameOver(canvas, character);
        character.gameOverMenu = menu.SceneObject;
        character.menuView = menu;
        kit.Finish();
        // Over the HUD too: while the menu is up, only its own buttons and the close button answer. The close
        // button leaves the game at any time, like Esc, so it stays over the menu's dimming (the HUD fills the
        // canvas, so it keeps its place).
        menu.SceneObject.SetAsLastSibling();
        // Sibling order counts within one parent, so the button has to move to the canvas before
        // it can be put in front of the menu there.
        close.SceneObject.SetParent(canvas);
        close.SceneObject.SetAsLastSibling();
    }

    // A short rising chirp.
    private static AudioClip JumpClip() =>
        Synth.Sweep(420f, 880f, 0.13f, new Envelope(0.004f, 0.02f, 0.6f, 0.07f), Wave.Triangle, 0.6f, "runner-jump");

    private static CharacterController BuildCharacter(AudioManager audio)
    {
        var obj = SceneObject.Create("Character");
        // Half the box height plus 0.02 puts the origin at y 0.445, so the box starts just clear
        // of the ground instead of overlapping it.
        obj.Transform.Position = new Vector2(CharacterX, CharacterBox.Y / 2 + 0.02f);
        float area = CharacterBox.X * CharacterBox.Y;
        obj.AddComponent<Body2D>(b =>
        {
            b.FixedRotation = true;
            b.GravityScale = GravityScale;
            // A resting body would miss the obstacle sliding into it.
            b.SleepingAllowed = false;
        });
        obj.AddComponent<BoxShape>(b =>
        {
            b.Size = CharacterBox;
            // Mass is density times area, so the area cancels out and the mass is 5 / 10 = 0.5
            // whatever the box size. An impulse of 5 on that mass gives a speed of 10, which is
            // JumpSpeed. With the present area of 0.51 the density is about 0.98.
            b.Density = 5f / (JumpSpeed * area);
            b.Friction = 0;
        });
        var picture = SceneObject.Create("Picture", obj);
        // Aligns the bottom of the picture with the box and then lowers it by 0.02: -0.425 + 0.6 -
        // 0.02 = 0.155. At the starting height the picture's lower edge is then exactly at y = 0.
        picture.Transform.LocalPosition = new Vector2(0.1f, -CharacterBox.Y / 2 + RunnerArt.DinoSize / 2 - 0.02f);
        var sprite = picture.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = RunnerArt.DinoRun(0);
            s.Size = new Vector2(RunnerArt.DinoSize);
            s.SortingOrder = 10;
        });
        // Created without a parent, unlike an obstacle's shadow, so a jump does not carry it
        // upwards; the animator gets it together with the ground height.
        var shadow = SceneObject.Create("Shadow");
        shadow.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = new Vector2(0.85f, 0.14f);
            s.CornerRadius = 0.07f;
            s.Color = Palette.Shadow;
            s.SortingOrder = 4;
        });
        obj.AddComponent<CharacterAnimator>(a =>
        {
            a.picture = sprite;
            // The array index equals the frame number of DinoRun, from 0 to RunFrames - 1, so the
            // stride plays in order.
            a.runFrames = Enumerable.Range(0, RunnerArt.RunFrames).Select(RunnerArt.DinoRun).ToArray();
            a.jumpFrame = RunnerArt.DinoJump();
            a.deathFrame = RunnerArt.DinoDead();
            a.shadow = shadow;
            a.groundY = 0.02f;
        });
        return obj.AddComponent<CharacterController>(c =>
        {
            c.audioManager = audio;
            c.hitClip = Synth.Thud();
        });
    }

    /// <summary>An obstacle standing on the ground at its origin, with a trigger a little inside its picture.</summary>
    public static Template ObstacleTemplate(RunnerArt.ObstacleKind kind)
    {
        var size = RunnerArt.ObstacleSize(kind);
        // The template holds a recipe, not an object: the callback builds a fresh obstacle under
        // the parent it is given. The sprite is requested inside it, while the size is worked out
        // once outside.
        return new Template("Obstacle" + kind, parent =>
        {
            var o = SceneObject.Create("Obstacle" + kind, parent);
            // The tag constants for obstacles and ground both come from CharacterController, which
            // keeps the two sides in agreement.
            o.Tag = CharacterController.GameOverTag;
            var picture = SceneObject.Create("Picture", o);
            // Raised by half its height less 0.04, so the picture sinks slightly into the grass
            // instead of seeming to float.
            picture.Transform.LocalPosition = new Vector2(0, size.Y / 2 - 0.04f);
            picture.AddComponent<SpriteRenderer>(s => { s.Sprite = RunnerArt.Obstacle(kind); s.Size = size; s.SortingOrder = 5; });
            var shadow = SceneObject.Create("Shadow", o);
            shadow.Transform.LocalPosition = new Vector2(0, 0.02f);
            shadow.AddComponent<ShapeRenderer>(s =>
            {
                s.Kind = ShapeKind.RoundedRect;
                s.Size = new Vector2(size.X * 0.9f, 0.12f);
                s.CornerRadius = 0.06f;
                s.Color = Palette.Shadow;
                // Shadows at 4 lie under obstacles at 5 and the dinosaur at 10, and above the
                // ground at -10.
                s.SortingOrder = 4;
            });
            // Forgiving: the corners of the picture do not kill.
            var hit = size * new Vector2(0.72f, 0.85f);
            // A trigger reports the overlap without pushing the character. Raising it by half its
            // height keeps its lower edge on the obstacle's origin, so the trimming comes off the
            // top and sides: a tall cactus of 0.86 by 1.3 gets a box of about 0.62 by 1.1.
            o.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = hit; b.Offset = new Vector2(0, hit.Y / 2); });
            // ObstaclesController looks for this component after instantiating and finds it here,
            // so its own AddComponent is not needed for these templates.
            o.AddComponent<Obstacle>();
            return o;
        });
    }

    private static void BuildBackdrop()
    {
        var sky = SceneObject.Create("Sky");
        sky.Transform.Position = CameraPosition;
        sky.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = Art.Gradient(RunnerArt.SkyTop, RunnerArt.SkyBottom);
            s.Size = new Vector2(2 * CameraSize + 1, 2 * CameraSize + 1);
            s.SortingOrder = -100;
        });
        var sun = SceneObject.Create("Sun");
        sun.Transform.Position = new Vector2(1.9f, 6.6f);
        sun.AddComponent<SpriteRenderer>(s => { s.Sprite = RunnerArt.Sun(); s.SortingOrder = -95; });
        // Speeds rise from 0.35 through 0.6 and 1.6 to the ground's 5, so nearer layers pass
        // faster and give depth. The sorting orders rise in the same sequence and must match it.
        Layer("Clouds", RunnerArt.CloudTile(), 6.4f, 0.35f, -90);
        // Mountains and hills have their lower edge at y = -0.2, where the ground in front hides
        // it.
        Layer("Mountains", RunnerArt.MountainTile(), RunnerArt.MountainHeight / 2 - 0.2f, 0.6f, -80);
        Layer("Hills", RunnerArt.HillTile(), RunnerArt.HillHeight / 2 - 0.2f, 1.6f, -70);
    }

    /// <summary>A looping pair of tiles, the first centred on x = 0 and the second one tile width to its right.</summary>
    private static SceneObject Layer(string name, Sprite tile, float y, float speed, int sortingOrder)
    {
        var layer = SceneObject.Create(name);
        // Height follows from the sprite's own pixels, 380 px giving 3.8 units, so a tile keeps
        // its proportions. This holds only for tiles made at RunnerArt.PixelsPerUnit.
        var size = new Vector2(RunnerArt.TileWidth, tile.Height / RunnerArt.PixelsPerUnit);
        SceneObject Tile(string tileName, float x)
        {
            var t = SceneObject.Create(tileName, layer);
            t.Transform.Position = new Vector2(x, y);
            t.AddComponent<SpriteRenderer>(s => { s.Sprite = tile; s.Size = size; s.SortingOrder = sortingOrder; });
            return t;
        }
        var first = Tile(name + "1", 0);
        // The first tile covers x -4 to 4 and this one 4 to 12. In a loop like RunnerRules.Scroll
        // the left tile jumps once it reaches -8, and just before that the pair ends at x = 4.
        // Only -4 to 4 is covered at every moment, so a wider view would show a gap.
        var second = Tile(name + "2", RunnerArt.TileWidth);
        layer.AddComponent<LoopingBackground>(l => { l.background1 = first; l.background2 = second; l.speed = speed; });
        return layer;
    }

    private static (Text score, Text best) BuildScoreCard(SceneObject hud)
    {
        var card = Ui.Image(hud, "ScoreCard", Art.RoundedPanel(Palette.Surface, 40, Palette.SurfaceAlt, 4), Color.White,
            Anchors.Top, new Vector2(0, -200), new Vector2(330, 150));
        // Decoration does not take part in hit testing, so a tap on the card is not caught by it.
        card.RaycastTarget = false;
        var score = Ui.Text(card.SceneObject, "ScoreText", "0", 84, Palette.Primary)
            .Placed(Anchors.Center, new Vector2(0, 18), new Vector2(310, 100));
        var row = Ui.Node(card.SceneObject, "Best");
        row.UiRect.Place(Anchors.Bottom, new Vector2(0, 26), new Vector2(310, 40));
        var trophy = Ui.Image(row, "Trophy", Art.Icon(ArtIcon.Trophy), Palette.Highlight, Anchors.Center, new Vector2(-70, 0), new Vector2(36, 36));
        trophy.RaycastTarget = false;
        Ui.Text(row, "Label", "最高", 30, Palette.TextMuted).Placed(Anchors.Center, new Vector2(-20, 0), new Vector2(70, 40));
        // Left-aligned in a box that begins at x 15, where the label's box ends, so a longer
        // number grows away from the label.
        var best = Ui.Text(row, "HistoryScoreText", "0", 30, Palette.TextMuted, Alignment.Left)
            .Placed(Anchors.Center, new Vector2(80, 0), new Vector2(130, 40));
        return (score, best);
    }

    private static SceneObject BuildPausedBadge(SceneObject hud)
    {
        var badge = Ui.Image(hud, "PausedBadge", Art.RoundedPanel(Palette.Surface.WithAlpha(0.92f), 40), Color.White,
            Anchors.Center, new Vector2(0, 330), new Vector2(560, 190));
        badge.RaycastTarget = false;
        Ui.Text(badge.SceneObject, "Title", "已暂停", 64, Palette.Primary).Placed(Anchors.Center, new Vector2(0, 28), new Vector2(520, 80));
        Ui.Text(badge.SceneObject, "Hint", "点继续按钮或按 P 键继续", 32, Palette.TextMuted).Placed(Anchors.Center, new Vector2(0, -44), new Vector2(520, 50));
        // Starts hidden; the character holds the returned object as its pausedBadge.
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    private static void BuildHint(SceneObject hud)
    {
        var hint = Ui.Text(hud, "Hint", "点击屏幕或按空格键跳过仙人掌", 34, Color.White.WithAlpha(0.9f))
            .Placed(Anchors.Bottom, new Vector2(0, 150), new Vector2(980, 60));
        // The hint lies on the sand, which keeps its colour in either theme: a dark outline in both.
        hint.OutlineColor = Color.Hex(0x4A3426);
    }

    /// <summary>
    /// Builds the dimmed panel, the card and its buttons, and gives the menu component the parts
    /// that change: both score texts, the badge and the card itself. The zeros shown at first are
    /// only initial text.
    /// </summary>
    private static GameOverMenu BuildGameOver(SceneObject canvas, CharacterController character)
    {
        var panel = Ui.Panel(canvas, "Panel_GameOver", Palette.Dim).SceneObject;
        var card = Ui.Image(panel, "Card", Art.RoundedPanel(Palette.Surface, 48, Palette.SurfaceAlt, 6), Color.White,
            Anchors.Center, new Vector2(0, 60), new Vector2(820, 820));
        var c = card.SceneObject;
        Ui.Text(c, "Title", "游戏结束", 88, Palette.Danger).Placed(Anchors.Top, new Vector2(0, -110), new Vector2(760, 120));
        Ui.Text(c, "ScoreLabel", "本局得分", 40, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -225), new Vector2(760, 60));
        var score = Ui.Text(c, "GameOverScoreText", "0", 110, Palette.Primary).Placed(Anchors.Top, new Vector2(0, -330), new Vector2(760, 130));
        var best = Ui.Text(c, "GameOverBestText", "最高分 0", 40, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -430), new Vector2(760, 60));
        var badge = Ui.Image(c, "NewBest", Art.RoundedPanel(Palette.Highlight, 30), Color.White,
            Anchors.TopRight, new Vector2(-150, -250), new Vector2(200, 70));
        badge.RaycastTarget = false;
        badge.UiRect.LocalRotation = -12;
        Ui.Text(badge.SceneObject, "Text", "新纪录！", 38, Palette.InkOn(Palette.Highlight));
        var (restart, close, rank) = GameOverButtons.Build(c, "Button_Again", "再来一局");
        restart.OnClick.AddListener(character.RestartGame);
        close.OnClick.AddListener(() => character.CloseThisScene(CharacterController.SceneName));
        // The instance is looked up at the click, not while the scene is being built, whereas the
        // restart handler is bound to the character passed in.
        rank.OnClick.AddListener(() => ScoreController.Instance.ShowTapRank());
        var menu = panel.AddComponent<GameOverMenu>(m =>
        {
            m.scoreText = score;
            m.bestText = best;
            m.newBestBadge = badge.SceneObject;
            m.card = c;
        });
        // Hidden only after its component has been added and filled in, so the menu is complete
        // before it is first shown.
        panel.SetActive(false);
        return menu;
    }
}
