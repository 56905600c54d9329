/*
 * Builds the whole scene in code. The backdrop, the physics objects and the UI come first, because
 * the AnimalStackGame component receives references to them in its setup callback; DropGuide and
 * the back and rank buttons follow, since they need the finished game component. TemplateOf turns
 * each animal kind into a recipe from which the game later makes its animals. Stump, ground and
 * grass are all placed from the same few constants, so their colliders and pictures have to be
 * changed together.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.AnimalStack;

/// <summary>
/// The stacking scene: sky, hills, the meadow (the death zone), the tree-stump platform, the spawn point, the animal
/// templates, the HUD with the score, rotate and drop buttons, the steering hint and the game-over card.
/// World units, y up; the platform's top is at y = 0.
/// </summary>
internal static class AnimalStackScene
{
    public const float CameraSize = 9f;
    /// <summary>The camera starts with the platform in the lower part of the screen and the meadow below it.</summary>
    public const float CameraY = 5f;
    public const float PlatformY = 0f;
    /// <summary>
    /// Width and height serve both the collider and the picture of the stump, so the two stay the
    /// same size.
    /// </summary>
    public const float StumpWidth = 4.6f;
    public const float StumpHeight = 2.2f;
    /// <summary>
    /// The stump's foot: 0 - 2.2 = -2.2. The solid top of the meadow lies at this height, so the
    /// stump stands on it without a gap.
    /// </summary>
    public const float GroundY = PlatformY - StumpHeight;
    public const float GroundWidth = 60f;

    /// <summary>
    /// Worked out from all the animal kinds, so changing that list can move the start height. The
    /// game records it in Start and returns to it on a restart.
    /// </summary>
    public static float SpawnY => AnimalStackRules.StartSpawnHeight(PlatformY, AnimalKind.All);

    public static void Build(GameModule module)
    {
        var kit = GameSceneKit.Create(module, SkyBackdrop.SkyAt(CameraY), CameraSize, new Vector2(0, CameraY));
        SceneObject.Create("Sky").AddComponent<SkyBackdrop>(s => s.camera = kit.Camera);

        BuildHills();
        BuildGround();
        var platform = BuildPlatform();
        var spawn = SceneObject.Create("SpawnPoint");
        spawn.Transform.Position = new Vector2(0, SpawnY);
        // Parent of the spawned animals, which keeps them together and apart from the fixed
        // scenery.
        var animals = SceneObject.Create("Animals");

        var canvas = kit.Canvas;
        var controls = Ui.Node(canvas, "Controls");
        // No listeners are added here for rotate, drop and restart: AnimalStackGame.Start does
        // that, and adding them here too would make one press act twice.
        var rotate = RoundButton(controls, "RotateButton", "旋转", AnimalStackArt.RotateIcon(), Palette.Accent, Anchors.BottomLeft, new Vector2(200, 200));
        var drop = RoundButton(controls, "DropButton", "放下", AnimalStackArt.DropIcon(), Palette.Primary, Anchors.BottomRight, new Vector2(-200, 200));
        var tip = BuildTip(canvas);
        var score = Ui.Text(kit.Hud, "ScoreText", "0", 150, Color.White)
            .Placed(Anchors.Top, new Vector2(0, -215), new Vector2(600, 190));
        score.OutlineColor = Color.Hex(0x3B6FA8);
        score.OutlineWidth = 6;
        score.ShadowColor = Color.Hex(0x1F3D66).WithAlpha(0.35f);
        score.ShadowOffset = new Vector2(0, -8);
        var (panel, finalScore, restart, back, rank) = BuildGameOver(canvas);

        var gameObj = SceneObject.Create("AnimalStackGame");
        // Created before the game component, whose callback stores it. The game plays clip01
        // itself at the drop and hands clip02 to the animal's figure.
        var clips = gameObj.AddComponent<AudioClipManager>(c =>
        {
            c.clip01 = Synth.Whoosh();
            c.clip02 = Synth.Thud();
        });
        var game = gameObj.AddComponent<AnimalStackGame>(g =>
        {
            // One template per kind, and the game picks by index, so an entry added to
            // AnimalKind.All joins the draw without further changes here.
            g.animalTemplates = AnimalKind.All.Select(TemplateOf).ToArray();
            // Every animal is painted now: the first of each kind to come does not wait for its picture.
            Art.PaintAhead(AnimalKind.All.Select(AnimalStackArt.Animal));
            g.spawnPoint = spawn;
            g.platform = platform;
            g.animals = animals;
            g.mainCamera = kit.Camera;
            g.dropButton = drop;
            g.rotateButton = rotate;
            g.scoreText = score;
            g.gameOverPanel = panel;
            g.finalScoreText = finalScore;
            g.restartButton = restart;
            g.audioClipManager = clips;
            g.imgUITip = tip;
        });
        SceneObject.Create("DropGuide").AddComponent<DropGuide>(d => d.game = game);
        // The name must be the one the module reports as SceneName; both take it from the same
        // constant.
        back.OnClick.AddListener(() => game.CloseThisScene(AnimalStackGame.SceneName));
        rank.OnClick.AddListener(game.OpenRank);
        kit.StandardButtons(game);
        kit.Finish();
        // The card goes over the HUD's score, so the final text is the one that reads.
        panel.SetAsLastSibling();
    }

    /// <summary>The template of one animal: picture, dynamic body, collision outline, the tag the death zone knows.</summary>
    public static Template TemplateOf(AnimalKind kind) => new("Animal_" + kind.Name, parent =>
    {
        // This body runs only when the template is called with a parent, so what it creates
        // belongs to that one animal.
        var o = SceneObject.Create("Animal_" + kind.Name, parent);
        o.Tag = AnimalStackGame.AnimalTag;
        // Some damping lets a landed animal settle instead of rocking on for seconds.
        o.AddComponent<Body2D>(b => { b.AngularDamping = 1.5f; b.LinearDamping = 0.1f; });
        // Outline, density and friction differ by kind, while the restitution is one value shared
        // by all of them.
        o.AddComponent<PolygonShape>(s =>
        {
            s.Points = kind.Outline;
            s.Density = kind.Density;
            s.Friction = kind.Friction;
            s.Restitution = AnimalKind.Restitution;
        });
        var picture = o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = AnimalStackArt.Animal(kind);
            s.Size = AnimalStackArt.PictureSize(kind);
            // In front of the stump at 0 and the hills at -60 but behind the grass at 20, so an
            // animal that reaches the meadow sinks in behind the blades.
            s.SortingOrder = 10;
        });
        o.AddComponent<AnimalFigure>(f => { f.kind = kind; f.picture = picture; });
        return o;
    });

    private static void BuildHills()
    {
        var hills = SceneObject.Create("Hills");
        // The centre lies at -2.2 + 1.2 = -1.0, so the picture, 3 high, reaches from -2.5 to 0.5.
        // Its lower edge is hidden behind the grass, which begins at -1.9.
        hills.Transform.Position = new Vector2(0, GroundY + 1.2f);
        hills.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = AnimalStackArt.Hills(12f, 3f);
            s.Size = new Vector2(12f, 3f);
            s.SortingOrder = -60;
        });
    }

    private static void BuildGround()
    {
        var ground = SceneObject.Create("DeathZone");
        ground.Tag = "DeathZone";
        ground.Transform.Position = new Vector2(0, GroundY);
        ground.AddComponent<BoxShape>(b =>
        {
            b.Size = new Vector2(GroundWidth, 4f);
            // Moves the box down by half its height, so its top edge lies exactly at GroundY and
            // the box fills -6.2 to -2.2.
            b.Offset = new Vector2(0, -2f);
            b.Friction = 0.8f;
        });
        ground.AddComponent<DeathPlatform>();
        const float piece = 12f, depth = 4.4f;
        // Five pieces with centres at -24, -12, 0, 12 and 24 cover -30 to 30, the full GroundWidth
        // of 60. A change to the width needs another count or piece size.
        for (int i = -2; i <= 2; i++)
        {
            var strip = SceneObject.Create("Grass", ground);
            // The picture's blade tips stand a little above the solid edge.
            strip.Transform.LocalPosition = new Vector2(i * piece, -depth / 2 + 0.3f);
            strip.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = AnimalStackArt.Grass(piece, depth);
                // The extra 0.02 makes neighbouring pieces overlap slightly, so no thin gap shows
                // between them.
                s.Size = new Vector2(piece + 0.02f, depth);
                s.SortingOrder = 20;
            });
        }
    }

    private static SceneObject BuildPlatform()
    {
        var platform = SceneObject.Create("Platform");
        platform.Tag = "Platform";
        platform.Transform.Position = new Vector2(0, PlatformY);
        platform.AddComponent<BoxShape>(b =>
        {
            b.Size = new Vector2(StumpWidth, StumpHeight);
            // Shifted down by 1.1, so the box spans -2.2 to 0 and the object's own position is its
            // top surface. The game relies on that: it takes the platform's y as the height of an
            // empty tower.
            b.Offset = new Vector2(0, -StumpHeight / 2);
            b.Friction = 0.9f;
        });
        var picture = SceneObject.Create("Stump", platform);
        // The same shift as the collider, so the drawn top is where animals come to rest.
        picture.Transform.LocalPosition = new Vector2(0, -StumpHeight / 2);
        picture.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = AnimalStackArt.Stump(StumpWidth, StumpHeight);
            s.Size = new Vector2(StumpWidth, StumpHeight);
            s.SortingOrder = 0;
        });
        return platform;
    }

    private static Button RoundButton(SceneObject parent, string name, string label, Sprite icon, Color color, Vector2 anchor, Vector2 at)
    {
        var b = Ui.Button(parent, name, Art.Circle(color, 256, Palette.Darken(color, 0.2f), 10), Color.White, null)
            .Placed(anchor, at, new Vector2(230, 230));
        var img = Ui.Image(b.SceneObject, "Icon", icon, Color.White, Anchors.Center, new Vector2(0, 22), new Vector2(110, 110));
        // The icon covers part of the button and must not take the press meant for it.
        img.RaycastTarget = false;
        Ui.Text(b.SceneObject, "Label", label, 40, Palette.InkOn(color)).Placed(Anchors.Center, new Vector2(0, -62), new Vector2(200, 56));
        return b;
    }

    private static Image BuildTip(SceneObject canvas)
    {
        var panel = Ui.Image(canvas, "TipPanel", Art.RoundedPanel(Palette.Surface.WithAlpha(0.85f), 40), Color.White,
            Anchors.Top, new Vector2(0, -570), new Vector2(660, 236));
        // Neither the panel nor the paw takes the pointer, so a drag begun on them is not held to
        // be a press on a control and can still steer.
        panel.RaycastTarget = false;
        // Starts at x = -200, and MoveTip carries it to 200, an even sweep about the middle. With
        // a width of 88 it reaches 244 to each side, inside the panel's 330.
        var paw = Ui.Image(panel.SceneObject, "imgUITip", AnimalStackArt.Paw(), Palette.Primary, Anchors.Center, new Vector2(-200, 56), new Vector2(88, 88));
        paw.RaycastTarget = false;
        Ui.Text(panel.SceneObject, "TipText", "左右拖动移动，旋转后放下", 40, Palette.Text)
            .Placed(Anchors.Bottom, new Vector2(0, 92), new Vector2(620, 54));
        Ui.Text(panel.SceneObject, "KeysText", "键盘：A/D 移动 · W 旋转 · 空格 放下", 30, Palette.TextMuted)
            .Placed(Anchors.Bottom, new Vector2(0, 40), new Vector2(620, 42));
        // The paw is returned, not the panel: the game animates the paw and reaches the panel as
        // its parent, so the paw must stay a direct child.
        return paw;
    }

    private static (SceneObject panel, Text finalScore, Button restart, Button back, Button rank) BuildGameOver(SceneObject canvas)
    {
        var panel = Ui.Panel(canvas, "GameOverPanel", Palette.Dim).SceneObject;
        var card = Ui.Image(panel, "Card", Art.RoundedPanel(Palette.Surface, 48, Palette.SurfaceAlt, 6), Color.White,
            Anchors.Center, new Vector2(0, 60), new Vector2(820, 700));
        var face = Ui.Image(card.SceneObject, "Panda", AnimalStackArt.Animal(AnimalKind.All[0]), Color.White,
            Anchors.Top, new Vector2(0, 10), new Vector2(230, 166));
        face.RaycastTarget = false;
        // The text for zero points only fills the place; EndGame writes the real score before the
        // player can see the card.
        var finalScore = Ui.Text(card.SceneObject, "FinalScoreText", AnimalStackRules.FinalScoreText(0), 78, Palette.Text)
            .Placed(Anchors.Top, new Vector2(0, -250), new Vector2(760, 240));
        finalScore.LineSpacing = 1.15f;
        var (restart, back, rank) = GameOverButtons.Build(card.SceneObject, "RestartButton", "再来一局",
            restartY: 215, restartHeight: 120, rowHeight: 104);
        // Hidden once its contents are built. EndGame shows it, and RestartGame hides it again.
        panel.SetActive(false);
        return (panel, finalScore, restart, back, rank);
    }
}
