/*
 * Assembles the playable scene entirely in code: Build creates the backdrop, hook rig, HUD and
 * panels, then adds the components that run the game and hands them references to those objects.
 * The helpers return the objects the components need through out parameters or the GoldMinerHud
 * record, so the pictures must exist before the logic that drives them. Button presses are
 * connected last, once the hook and the level manager both exist. Minerals, skill cards and the
 * explosion are not placed here but described as templates, whose build functions make a fresh
 * object under a given parent. After Build returns, the components own all changing state; this
 * class keeps only constants.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>
/// The gold miner scene: sky and layered earth, the miner at his winch with the hook under it, the field of
/// minerals, the HUD (score, target, level, clock, bomb, skill icons) and the level-complete and game-over panels.
/// World units, y up; the camera shows 6.75 x 12 units around the origin.
/// </summary>
internal static class GoldMinerScene
{
    /// <summary>
    /// Half of the visible height: 6 gives 12 world units, from -6 to 6. BuildBackdrop derives the
    /// width from it and the reference screen's proportions.
    /// </summary>
    public const float CameraSize = 6f;
    /// <summary>
    /// Height of the ground line. The sky, the earth and the miner are placed from it, but
    /// PivotPosition and the spawn limits are separate numbers and do not follow when it changes.
    /// </summary>
    public const float SurfaceY = 2.7f;
    /// <summary>
    /// The point the rope hangs from, 0.3 above the ground line. The winch, the crank and the hook
    /// pivot are all placed from it, so they move together.
    /// </summary>
    public static readonly Vector2 PivotPosition = new(0, 3.0f);
    /// <summary>The field: as wide as the view allows and as deep as the rope reaches.</summary>
    public const float SpawnMinX = -2.8f, SpawnMaxX = 2.8f, SpawnMinY = -4.7f, SpawnMaxY = -0.1f;
    /// <summary>
    /// Radius of the hook's touch circle, in world units. It is independent of the claw pictures,
    /// which have sizes of their own.
    /// </summary>
    public const float HeadRadius = 0.16f;
    public const string MineralTag = "Mineral";

    private static readonly Color SkyTop = Color.Hex(0x9ED8F5);

    /// <summary>
    /// The order matters: the rig, HUD and panels come first because the hook takes parts of the
    /// rig and HUD, the manager takes the hook, and the banner takes the manager. Moving a
    /// component above the objects it refers to breaks that chain.
    /// </summary>
    public static void Build(GameModule module)
    {
        var kit = GameSceneKit.Create(module, SkyTop, CameraSize);
        BuildBackdrop();

        var minerals = SceneObject.Create(MineralSpawner.ContainerName);
        // Blasts and bursts get a root apart from the mineral container, so they are never
        // children of the object that the spawner fills.
        var effects = SceneObject.Create("Effects");

        var rig = BuildRig(out var pivot, out var head, out var rope, out var aim, out var miner, out var crank, out var leftJaw, out var rightJaw);

        var gameObj = SceneObject.Create("GoldMiner");
        // One clip holder serves both the hook and the manager. The slots are told apart only by
        // number: the manager plays clip02 when points are scored, so exchanging two assignments
        // compiles but plays the wrong sound.
        var clips = gameObj.AddComponent<AudioClipManager>(c =>
        {
            c.clip01 = GoldMinerSounds.Blast;
            c.clip02 = GoldMinerSounds.Coin;
            c.clip03 = GoldMinerSounds.Grab;
            c.clip04 = GoldMinerSounds.Haul;
        });

        var hud = BuildHud(kit);
        var levelDone = BuildLevelComplete(kit.Hud, out var moneyText, out var descText, out var cardContainer, out var nextButton);
        var gameOver = BuildGameOver(kit.Hud, out var finalScore, out var restartButton, out var rankButton, out var closeButton);

        // The controller sits on the rig's root and receives the moving parts by reference. It
        // also gets the HUD's bomb counter, which is why BuildHud has to run before this.
        var hook = rig.AddComponent<HookController>(h =>
        {
            h.hookPivot = pivot;
            h.hookHead = head;
            h.rope = rope;
            h.aimLine = aim;
            h.BombTemplate = ExplosionTemplate();
            h.BombNumText = hud.bombCount;
            h.audioClipManager = clips;
            h.effectsRoot = effects;
            // A single burst object made now and kept by the hook, whereas the bomb's blast is a
            // template built anew. Nothing plays here; this only sets how the particles fly.
            h.collectBurst = SceneObject.Create("CollectBurst", effects).AddComponent<ParticleBurst>(p =>
            {
                p.MinSpeed = 1.2f;
                p.MaxSpeed = 3f;
                p.MinLifetime = 0.35f;
                p.MaxLifetime = 0.7f;
                p.StartSize = 0.12f;
                p.EndSize = 0.02f;
                p.Direction = 90f;
                p.Spread = 140f;
                // Pulls the upward spray back down. A particle leaving straight up at the top
                // speed of 3 rises 3² / (2 × 5) = 0.9 units, after 0.6 s, just within the longest
                // lifetime of 0.7 s.
                p.Gravity = new Vector2(0, -5f);
                p.SortingOrder = 30;
            });
        });
        // Placed on the head because the body and the trigger circle are there; it holds the
        // controller, which lives on the rig's root.
        head.AddComponent<HookCollision>(c => c.hookController = hook);
        // The claw gets the hinge objects rather than the jaw pictures, so a turn applied to them
        // swings each jaw about its upper end instead of its middle.
        head.AddComponent<HookClaw>(c => { c.hook = hook; c.leftJaw = leftJaw; c.rightJaw = rightJaw; });
        rig.AddComponent<MinerAnimator>(a => { a.hook = hook; a.miner = miner; a.crank = crank; });

        // The hook reference is required: the manager calls it without a null check when time runs
        // out and when a level starts. Its texts and panels are nullable and checked before use.
        var manager = gameObj.AddComponent<GoldMinerLevelManager>(m =>
        {
            m.hookController = hook;
            m.levelText = hud.level;
            m.timeText = hud.time;
            m.targetText = hud.target;
            m.scoreText = hud.score;
            m.levelCompleteUI = levelDone;
            m.gameOverUI = gameOver;
            m.scorePlusText = hud.scorePlus;
            m.gameTipMsg = hud.tip;
            m.audioClipManager = clips;
            m.finalScoreText = finalScore;
        });
        gameObj.AddComponent<MineralSpawner>(s =>
        {
            // The last two numbers of each entry are the score and the weight. The big nugget is
            // worth six times the small one (300 against 50) and weighs six times as much (3
            // against 0.5), while the medium one gives more per unit of weight: 150 for 1.
            s.goldTemplates = new List<Template>
            {
                MineralTemplate("GoldSmall", GoldMinerArt.Nugget(0), 0.2f, Mineral.MineralType.Gold, 50, 0.5f),
                MineralTemplate("GoldMedium", GoldMinerArt.Nugget(1), 0.32f, Mineral.MineralType.Gold, 150, 1f),
                MineralTemplate("GoldBig", GoldMinerArt.Nugget(2), 0.5f, Mineral.MineralType.Gold, 300, 3f),
            };
            // The Stone type matters beyond the picture: CollectMineral passes it to the scoring
            // as a flag, next to the mineral's score, so a rock given another type would be scored
            // differently.
            s.stoneTemplates = new List<Template>
            {
                MineralTemplate("StoneSmall", GoldMinerArt.Rock(0), 0.3f, Mineral.MineralType.Stone, 20, 1f),
                MineralTemplate("StoneBig", GoldMinerArt.Rock(1), 0.44f, Mineral.MineralType.Stone, 40, 3f),
            };
            s.poopTemplates = new List<Template>
            {
                MineralTemplate("Poop", GoldMinerArt.Dung(), 0.25f, Mineral.MineralType.Poop, 5, 0.5f),
            };
            // The highest score with the lowest weight of the templates, on a circle of radius
            // 0.22. The Diamond type also makes MineralTemplate add a sparkle.
            s.diamondTemplates = new List<Template>
            {
                MineralTemplate("Diamond", GoldMinerArt.Gem(), 0.22f, Mineral.MineralType.Diamond, 500, 0.3f),
            };
            // The limits are for world positions in the field below the ground line; the highest,
            // -0.1, leaves 2.8 units of earth between the surface and the topmost mineral centre.
            s.spawnMinX = SpawnMinX;
            s.spawnMaxX = SpawnMaxX;
            s.spawnMinY = SpawnMinY;
            s.spawnMaxY = SpawnMaxY;
            s.mineralsContainer = minerals;
            s.createMinerals = true;
        });
        gameObj.AddComponent<SkillManager>(s =>
        {
            // One card template for each catalog entry, in catalog order. A skill added to
            // SkillCatalog gets its card here without further work, though the panel's card area
            // has a fixed size.
            foreach (var skill in SkillCatalog.All) s.allSkills.Add(SkillCardTemplate(skill));
            s.SkillDescText = descText;
            s.skillCardContainer = cardContainer;
            s.currentMoneyText = moneyText;
            // The row and its icons come from the same loop in BuildHud, so the list order is the
            // left-to-right order of the slots.
            s.skillIconContainer = hud.iconRow;
            s.skillIcons.AddRange(hud.icons);
        });
        // The banner's logic sits on an object of its own, because the banner picture starts
        // inactive and its logic should not depend on that picture being shown.
        SceneObject.Create("LevelBanner").AddComponent<LevelBanner>(b =>
        {
            b.level = manager;
            b.banner = hud.banner;
            b.title = hud.bannerTitle;
            b.goal = hud.bannerGoal;
            b.timeText = hud.time;
            b.timePill = hud.timePill;
        });
        // Shares the time text with the manager, which writes whole seconds into it, and with the
        // level banner. Replacing that text means passing the new one to all three.
        SceneObject.Create("Clock").AddComponent<Clock>(c =>
        {
            c.secondHand = hud.hand;
            c.timeText = hud.time;
            c.elapsedFill = hud.elapsed;
        });

        kit.StandardButtons(manager);
        // Listeners are added only now because the buttons were made before the hook and the
        // manager existed.
        hud.bomb.OnClick.AddListener(hook.UseBombSkill);
        // Carries the score on and raises the level, whereas the restart button below sets both
        // back to zero. Each lives on its own panel, and the manager opens only one of them when
        // time runs out.
        nextButton.OnClick.AddListener(manager.LoadNextLevel);
        restartButton.OnClick.AddListener(manager.RestartFirstLevel);
        rankButton.OnClick.AddListener(manager.OpenRankPanel);
        closeButton.OnClick.AddListener(() => manager.CloseThisScene(GoldMinerLevelManager.SceneName));
        // The panels stay over the HUD's own buttons and texts.
        levelDone.SetAsLastSibling();
        // Goes last, so it ends up above the level-complete panel as well. Anything added to the
        // HUD after these two calls would be drawn over the panels.
        gameOver.SetAsLastSibling();
        kit.Finish();
    }

    // World ----------------------------------------------------------------------------------------------------

    private static void BuildBackdrop()
    {
        // World width of the view plus 0.1 of margin, so no gap shows at the sides. With a view of
        // 6.75 by 12 units this gives 6.85.
        float width = 2 * CameraSize * Screen.ReferenceWidth / Screen.ReferenceHeight + 0.1f;
        var sky = SceneObject.Create("Sky");
        // The sky spans 2.67 to 6.07: centre 4.37, height 3.4. It passes the top of the view and
        // dips slightly below the ground line, where the earth covers it.
        sky.Transform.Position = new Vector2(0, (CameraSize + SurfaceY) / 2 + 0.02f);
        sky.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = GoldMinerArt.Sky();
            s.Size = new Vector2(width, CameraSize - SurfaceY + 0.1f);
            s.SortingOrder = -110;
        });
        var earth = SceneObject.Create("Earth");
        // Both ends go 0.1 too far: the earth runs from 2.8 down to -6.1. Its upper edge overlaps
        // the sky and hides the seam, since its sorting order of -100 is in front of the sky's
        // -110.
        float top = SurfaceY + 0.1f, bottom = -CameraSize - 0.1f;
        earth.Transform.Position = new Vector2(0, (top + bottom) / 2);
        earth.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = GoldMinerArt.Earth();
            s.Size = new Vector2(width, top - bottom);
            s.SortingOrder = -100;
        });
    }

    private static SceneObject BuildRig(out SceneObject pivot, out SceneObject head, out LineRenderer rope, out LineRenderer aim,
        out SceneObject miner, out SceneObject crank, out SceneObject leftJaw, out SceneObject rightJaw)
    {
        var rig = SceneObject.Create("Hook");
        var winch = SceneObject.Create("Winch", rig);
        winch.Transform.Position = PivotPosition + new Vector2(0, -0.1f);
        winch.AddComponent<SpriteRenderer>(s => { s.Sprite = GoldMinerArt.Winch(); s.SortingOrder = 20; });
        crank = SceneObject.Create("Crank", rig);
        // Centred exactly on the pivot, unlike the winch, which hangs 0.1 lower, so the crank
        // turns about the point the rope comes from.
        crank.Transform.Position = PivotPosition;
        crank.AddComponent<SpriteRenderer>(s => { s.Sprite = GoldMinerArt.Crank(); s.Size = new Vector2(0.34f); s.SortingOrder = 22; });
        miner = SceneObject.Create("Miner", rig);
        miner.Transform.Position = new Vector2(-0.92f, SurfaceY + 0.58f);
        miner.AddComponent<SpriteRenderer>(s => { s.Sprite = GoldMinerArt.Miner(); s.SortingOrder = 21; });

        rope = SceneObject.Create("Rope", rig).AddComponent<LineRenderer>(l =>
        {
            l.Width = 0.035f;
            l.Color = GoldMinerArt.Rope;
            l.SortingOrder = 18;
        });
        var aimObj = SceneObject.Create("AimLine", rig);
        aim = aimObj.AddComponent<LineRenderer>(l =>
        {
            l.Width = 0.025f;
            l.Color = Color.Hex(0xFFE27A).WithAlpha(0.35f);
            l.SortingOrder = 16;
            // Off until the aiming skill is held. The manager calls ShowAimLine at the start of
            // each later level and each new game with the result of that check.
            l.Enabled = false;
        });
        // A lambda may not capture an out parameter, so the line is copied to a local before
        // AimDots is given it.
        var guide = aim;
        aimObj.AddComponent<AimDots>(d => { d.line = guide; d.color = Color.Hex(0xFFF3C4).WithAlpha(0.9f); });

        pivot = SceneObject.Create("HookPivot", rig);
        pivot.Transform.Position = PivotPosition;
        // A child of the pivot, so turning the pivot swings the head around it, and the head's
        // local y is the rope's length below the pivot.
        head = SceneObject.Create("HookHead", pivot);
        head.Tag = "Hook";
        // Starts at the controller's own rest length, so the picture and the controller agree on
        // where the hook hangs before it is launched.
        head.Transform.LocalPosition = new Vector2(0, -HookController.RestLength);
        // Dynamic without gravity: the engine then pairs its trigger with the resting minerals by itself.
        head.AddComponent<Body2D>(b => { b.GravityScale = 0f; b.SleepingAllowed = false; b.FixedRotation = true; });
        // A trigger reports the touch without pushing the mineral away. The minerals' own circles
        // are solid shapes, so this flag is what keeps the contact from becoming a collision.
        head.AddComponent<CircleShape>(c => { c.Radius = HeadRadius; c.IsTrigger = true; });

        var hub = SceneObject.Create("ClawHub", head);
        // The hub lies just above the hinges at 0.26 and is drawn over the jaws, so it hides the
        // place where they join.
        hub.Transform.LocalPosition = new Vector2(0, 0.3f);
        hub.AddComponent<SpriteRenderer>(s => { s.Sprite = GoldMinerArt.ClawHub(); s.Size = new Vector2(0.42f); s.SortingOrder = 26; });
        leftJaw = Jaw(head, "JawLeft", -1);
        rightJaw = Jaw(head, "JawRight", 1);
        return rig;
    }

    private static SceneObject Jaw(SceneObject head, string name, int side)
    {
        // Two objects for each jaw: an empty hinge that is turned and a picture hanging from it.
        // Side is -1 for left and 1 for right, and mirrors the offsets.
        var hinge = SceneObject.Create(name, head);
        hinge.Transform.LocalPosition = new Vector2(side * 0.07f, 0.26f);
        var picture = SceneObject.Create("Picture", hinge);
        var size = new Vector2(0.32f, 0.48f);
        // The hinge is the top centre of the jaw picture.
        picture.Transform.LocalPosition = new Vector2(side * 0.01f, -size.Y * 0.42f);
        picture.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = GoldMinerArt.Jaw();
            s.Size = size;
            // One drawing serves both jaws; the right one is mirrored to face the left.
            s.FlipX = side > 0;
            s.SortingOrder = 25;
        });
        return hinge;
    }

    /// <summary>A mineral: its picture, a circle for the hook's head to touch, and its kind, points and weight.</summary>
    public static Template MineralTemplate(string name, Sprite sprite, float radius, Mineral.MineralType type, int score, float weight) =>
        new(name, parent =>
        {
            // Runs for each mineral made from the template and builds a new object under the given
            // parent. The sprite and the numbers are captured when the template is created, so all
            // pieces of one template are alike.
            var o = SceneObject.Create(name, parent);
            o.Tag = MineralTag;
            o.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = sprite;
                // The painted piece fills about three quarters of its picture.
                s.Size = new Vector2(2 * radius / 0.74f);
                s.SortingOrder = 10;
            });
            // The circle uses the true radius, while the picture is wider to allow for its empty
            // border. With radius 0.5 the picture is about 1.35 across and the circle 1.0, so the
            // hook meets the painted piece and not the margin.
            o.AddComponent<CircleShape>(c => c.Radius = radius);
            o.AddComponent<Mineral>(m => { m.type = type; m.score = score; m.weight = weight; });
            // The glint sits toward the upper right and scales with the stone: at radius 0.22 it
            // is offset by about 0.10 and 0.11 and is 0.31 across. Being a child, it travels with
            // the diamond when that is hauled.
            if (type == Mineral.MineralType.Diamond)
            {
                var glint = SceneObject.Create("Sparkle", o);
                glint.Transform.LocalPosition = new Vector2(radius * 0.45f, radius * 0.5f);
                var sr = glint.AddComponent<SpriteRenderer>(s =>
                {
                    s.Sprite = GoldMinerArt.Sparkle();
                    s.Size = new Vector2(radius * 1.4f);
                    s.SortingOrder = 12;
                });
                o.AddComponent<DiamondSparkle>(d => d.sparkle = sr);
            }
            return o;
        });

    /// <summary>The bomb's blast: a flash that swells and fades, and flying sparks.</summary>
    public static Template ExplosionTemplate() => new("Explosion", parent =>
    {
        var o = SceneObject.Create("Explosion", parent);
        var flash = o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = GoldMinerArt.Flash();
            s.Size = new Vector2(1.6f);
            s.SortingOrder = 40;
        });
        // The flash grows from 0.3 to 1.2 of its 1.6 size, so from 0.48 to 1.92 units, in 0.3 s.
        // The fade takes 0.45 s, which leaves the full-sized flash visible for a moment before it
        // is gone.
        o.Transform.LocalScale = new Vector2(0.3f);
        o.Transform.ScaleTo(1.2f, 0.3f).SetEase(Ease.OutCubic);
        flash.FadeTo(0f, 0.45f).SetEase(Ease.InQuad);
        o.AddComponent<ParticleBurst>(p =>
        {
            p.MinSpeed = 2f;
            p.MaxSpeed = 5f;
            p.MinLifetime = 0.25f;
            p.MaxLifetime = 0.5f;
            p.StartSize = 0.14f;
            p.EndSize = 0.02f;
            p.StartColor = Color.Hex(0xFFC93C);
            // The end colour has no opacity, so sparks fade out with age instead of vanishing at
            // full strength.
            p.EndColor = Color.Hex(0xEF5B5B).WithAlpha(0);
            p.Gravity = new Vector2(0, -4f);
            // Sparks are drawn one step above the flash. Play is called on the finished component,
            // after its settings are in place, so the burst starts as soon as the explosion is
            // built.
            p.SortingOrder = 41;
        }).Play(26);
        return o;
    });

    // HUD ------------------------------------------------------------------------------------------------------

    private sealed record GoldMinerHud(Text score, Text target, Text level, Text time, SceneObject hand, Image elapsed, Text scorePlus,
        Text tip, Button bomb, Text bombCount, SceneObject iconRow, List<Image> icons, SceneObject timePill,
        SceneObject banner, Text bannerTitle, Text bannerGoal);

    /// <summary>
    /// Texts given here, such as score 0, target 500 and time 60, are only first contents. The
    /// manager's Start writes the real values, because its record of what is shown begins at -1 and
    /// so differs from any real value.
    /// </summary>
    private static GoldMinerHud BuildHud(GameSceneKit kit)
    {
        var hudRoot = kit.Hud;
        var sign = Decor(hudRoot, "ScoreBoard", Art.RoundedPanel(GoldMinerArt.Sign, 36, GoldMinerArt.WoodDark, 6), Anchors.Top,
            new Vector2(0, GameSceneKit.HudRowY), new Vector2(600, 150));
        Label(sign, "ScoreLabel", "分数", 34, Palette.TextMuted, new Vector2(-200, 28), new Vector2(120, 50));
        var score = Ui.Text(sign, "ScoreText", "0", 64, GoldMinerArt.GoldInk, Alignment.Left)
            .Placed(Anchors.Center, new Vector2(10, 28), new Vector2(300, 76));
        score.OutlineColor = Palette.Surface;
        Label(sign, "TargetLabel", "目标", 30, Palette.TextMuted, new Vector2(-200, -36), new Vector2(120, 44));
        var target = Ui.Text(sign, "TargetText", "500", 40, Palette.Text, Alignment.Left)
            .Placed(Anchors.Center, new Vector2(10, -36), new Vector2(300, 50));

        var levelPill = Decor(hudRoot, "LevelPill", Art.RoundedPanel(GoldMinerArt.Sign, 30, GoldMinerArt.WoodDark, 5), Anchors.TopLeft,
            new Vector2(170, -345), new Vector2(260, 96));
        // The words around the number are separate labels because the manager replaces the whole
        // content of the level text with bare digits. The same holds for the seconds and their
        // unit.
        Label(levelPill, "LevelPrefix", "第", 40, Palette.Text, new Vector2(-80, 0), new Vector2(60, 60));
        var level = Ui.Text(levelPill, "LevelText", "1", 52, GoldMinerArt.WoodInk).Placed(Anchors.Center, Vector2.Zero, new Vector2(110, 70));
        Label(levelPill, "LevelSuffix", "关", 40, Palette.Text, new Vector2(80, 0), new Vector2(60, 60));

        var face = Decor(hudRoot, "ClockFace", GoldMinerArt.ClockFace(), Anchors.TopRight, new Vector2(-110, -350), new Vector2(150, 150));
        var elapsed = Decor(face, "Elapsed", GoldMinerArt.Disc(), Anchors.Center, Vector2.Zero, new Vector2(124, 124)).GetComponent<Image>()!;
        elapsed.Color = Palette.Danger.WithAlpha(0.22f);
        // The disc must be of the filled type for FillAmount to cut it to a sector. It starts at
        // zero, so nothing of the clock face is tinted until the Clock component fills it.
        elapsed.Type = ImageType.Filled;
        elapsed.FillMethod = FillMethod.Radial360;
        elapsed.FillOrigin = 2;
        elapsed.FillClockwise = false;
        elapsed.FillAmount = 0;
        var hand = Decor(face, "SecondHand", GoldMinerArt.ClockHand(), Anchors.Center, Vector2.Zero, new Vector2(12, 56));
        // Puts the turning point near the lower end of the hand, about 4.5 of its 56 units up.
        // With a position of zero that point lies on the centre of the face, so the hand turns
        // there with a short tail behind it.
        hand.UiRect.Pivot = new Vector2(0.5f, 0.08f);
        var timePill = Decor(hudRoot, "TimePill", Art.RoundedPanel(GoldMinerArt.Sign, 30, GoldMinerArt.WoodDark, 5), Anchors.TopRight,
            new Vector2(-275, -350), new Vector2(150, 84));
        var time = Ui.Text(timePill, "TimeText", "60", 50, Palette.Danger).Placed(Anchors.Center, new Vector2(-12, 0), new Vector2(100, 70));
        Label(timePill, "TimeUnit", "秒", 30, Palette.TextMuted, new Vector2(44, -6), new Vector2(44, 44));

        var iconRow = Ui.Node(hudRoot, "SkillIcons");
        var icons = new List<Image>();
        // One slot for each skill that can be held. The centres are 96 apart (80, 176, 272 and so
        // on) and a slot is 84 wide, which leaves 12 between neighbours. The frame stays visible
        // while its icon is hidden.
        for (int i = 0; i < SkillManager.MaxSkills; i++)
        {
            var slot = Decor(iconRow, "Slot" + i, Art.Circle(Color.White.WithAlpha(0.45f), 96, GoldMinerArt.WoodDark.WithAlpha(0.5f), 4),
                Anchors.TopLeft, new Vector2(80 + i * 96, -470), new Vector2(84, 84));
            var icon = Decor(slot, "Icon" + i, null, Anchors.Center, Vector2.Zero, new Vector2(66, 66)).GetComponent<Image>()!;
            icon.PreserveAspect = true;
            icon.SceneObject.SetActive(false);
            icons.Add(icon);
        }

        var bomb = Ui.Button(hudRoot, "Button_Bomb", Art.RoundedPanel(Palette.Primary, 32), Color.White, null)
            .Placed(Anchors.TopRight, new Vector2(-95, -490), new Vector2(110, 110));
        // The icon and the badge are made by Decor, so they take no presses themselves and a tap
        // on them still reaches the bomb button.
        Decor(bomb.SceneObject, "Icon", GoldMinerArt.Bomb(), Anchors.Center, new Vector2(0, 4), new Vector2(84, 84));
        var badge = Decor(bomb.SceneObject, "Badge", Art.Circle(Palette.Danger, 64, Color.White, 4), Anchors.BottomRight,
            new Vector2(-6, 10), new Vector2(50, 50));
        var bombCount = Ui.Text(badge, "BombNumText", "0", 30, Palette.InkOn(Palette.Danger)).Filled();

        // An outer node holds the place on the screen. ShowScorePlus sets the text back to
        // position zero before each rise, so without this node the text would lose its place
        // beside the score board.
        var plusNode = Ui.Node(hudRoot, "ScorePlus");
        plusNode.UiRect.Place(Anchors.Top, new Vector2(150, -410), new Vector2(420, 90));
        var scorePlus = Ui.Text(plusNode, "ScorePlusText", "", 60, Color.Hex(0xFFD23F)).Filled();
        scorePlus.OutlineColor = GoldMinerArt.WoodDark;
        scorePlus.OutlineWidth = 4;
        // Hidden until points are scored; the manager turns it on each time and off again when the
        // fade ends.
        scorePlus.SceneObject.SetActive(false);

        var tip = Ui.Text(hudRoot, "GameTipMsg", "", 48, Color.White).Placed(Anchors.Top, new Vector2(0, -680), new Vector2(900, 80));
        tip.OutlineColor = GoldMinerArt.WoodDark;
        tip.OutlineWidth = 4;

        var hint = Ui.Text(hudRoot, "Hint", "点击屏幕或按空格、下方向键放出钩子", 30, Color.White.WithAlpha(0.9f))
            .Placed(Anchors.Bottom, new Vector2(0, 70), new Vector2(980, 60));
        hint.OutlineColor = GoldMinerArt.WoodDark;

        var banner = Decor(hudRoot, "LevelBanner", Art.RoundedPanel(GoldMinerArt.Sign.WithAlpha(0.94f), 44, GoldMinerArt.WoodDark, 6),
            Anchors.Top, new Vector2(0, -860), new Vector2(640, 230));
        // Gives the panel and both its texts one common opacity, so a fade needs a single value.
        banner.AddComponent<OpacityGroup>();
        var bannerTitle = Ui.Text(banner, "Title", "第 1 关", 84, GoldMinerArt.GoldInk).Placed(Anchors.Center, new Vector2(0, 35), new Vector2(600, 100));
        bannerTitle.OutlineColor = Palette.Surface;
        var bannerGoal = Ui.Text(banner, "Goal", "目标 500", 46, Palette.Text).Placed(Anchors.Center, new Vector2(0, -55), new Vector2(600, 60));
        banner.SetActive(false);

        // The arguments go by position and many are of type Text, so exchanging two, such as level
        // and time, still compiles and shows values in the wrong place. Keep this order equal to
        // the record's.
        return new GoldMinerHud(score, target, level, time, hand, elapsed, scorePlus, tip, bomb, bombCount, iconRow, icons, timePill,
            banner, bannerTitle, bannerGoal);
    }

    /// <summary>A picture that takes no presses, so a press on it still launches the hook.</summary>
    private static SceneObject Decor(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Ui.Image(parent, name, sprite, Color.White, anchor, position, size);
        img.RaycastTarget = false;
        // Returns the object so that more can be put inside it. Callers that need the picture
        // itself, such as the clock's disc, fetch the Image from it again.
        return img.SceneObject;
    }

    /// <summary>
    /// The position counts from the parent's centre, with y up, so the labels keep their layout
    /// when the parent is moved.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string text, float size, Color color, Vector2 at, Vector2 box) =>
        Ui.Text(parent, name, text, size, color).Placed(Anchors.Center, at, box);

    // Panels ---------------------------------------------------------------------------------------------------

    private static SceneObject BuildLevelComplete(SceneObject parent, out Text money, out Text desc, out SceneObject cards, out Button next)
    {
        // The manager shows this panel when time ends with the target reached, then asks
        // SkillManager to refresh the money. The out parameters are the parts that others fill or
        // listen to.
        var panel = Ui.Panel(parent, "LevelCompleteUI", Palette.Dim).SceneObject;
        var card = Ui.Image(panel, "Card", Art.RoundedPanel(GoldMinerArt.Sign, 48, GoldMinerArt.WoodDark, 8), Color.White,
            Anchors.Center, new Vector2(0, -20), new Vector2(1010, 1280)).SceneObject;
        Ui.Text(card, "Title", "恭喜过关！", 84, GoldMinerArt.GoldInk).Placed(Anchors.Top, new Vector2(0, -95), new Vector2(900, 110))
            .OutlineColor = Palette.Surface;
        // The limit of three skills is written out in this text, while the number of HUD slots
        // comes from SkillManager.MaxSkills, so a changed limit must be changed here as well.
        Ui.Text(card, "Subtitle", "技能商店：分数就是金钱，最多购买三个技能", 32, Palette.TextMuted)
            .Placed(Anchors.Top, new Vector2(0, -175), new Vector2(940, 50));
        var wallet = Ui.Image(card, "Wallet", Art.RoundedPanel(GoldMinerArt.Plate, 30, GoldMinerArt.Gold, 4), Color.White,
            Anchors.Top, new Vector2(0, -255), new Vector2(460, 84)).SceneObject;
        Ui.Text(wallet, "MoneyLabel", "金钱", 34, Palette.TextMuted).Placed(Anchors.Center, new Vector2(-140, 0), new Vector2(110, 50));
        money = Ui.Text(wallet, "CurrentMoneyText", "0", 52, GoldMinerArt.GoldInk, Alignment.Left)
            .Placed(Anchors.Center, new Vector2(50, 0), new Vector2(260, 70));
        // Uses the deep background colour in the dark theme and a light cream otherwise, so that
        // the description stays readable with the palette's text colour.
        var descBox = Ui.Image(card, "DescBox", Art.RoundedPanel(Palette.Dark ? Palette.BackgroundDeep : Color.Hex(0xFFEFD6), 26), Color.White,
            Anchors.Top, new Vector2(0, -380), new Vector2(900, 120)).SceneObject;
        desc = Ui.Text(descBox, "SkillDescText", "", 36, Palette.Text).Filled(24, 10, 24, 10);
        // Descriptions differ in length, so the text shrinks where needed to fit the box. The
        // margins leave 852 by 100 of its 900 by 120.
        desc.BestFit = true;
        cards = Ui.Node(card, "SkillCards");
        // Holds the skill cards. Three cards of 300 take 900 of the 960 width, and their height of
        // 520 fits in 540; larger or more cards need a new size here.
        cards.UiRect.Place(Anchors.Top, new Vector2(0, -745), new Vector2(960, 540));
        Ui.Text(card, "ShopHint", "点击技能图片查看说明，买错了可以退钱", 28, Palette.TextMuted)
            .Placed(Anchors.Bottom, new Vector2(0, 205), new Vector2(900, 44));
        next = Ui.Button(card, "Button_NextLevel", Art.RoundedPanel(Palette.Primary, 40), Color.White, "下一关", labelSize: 52)
            .Placed(Anchors.Bottom, new Vector2(0, 100), new Vector2(520, 130));
        // Makes the next-level button the default focus of the panel, so going on needs no
        // pointer.
        panel.AddComponent<FocusScope>().Default = next;
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildGameOver(SceneObject parent, out Text finalScore, out Button restart, out Button rank, out Button close)
    {
        // Opened only when time ends below the target, which is why the title can name that
        // reason. GameOverButtons.Build returns restart, close, rank, while this method's out
        // parameters run restart, rank, close; the assignment goes by name, so keep the two orders
        // apart.
        var panel = Ui.Panel(parent, "GameOverUI", Palette.Dim).SceneObject;
        var card = Ui.Image(panel, "Card", Art.RoundedPanel(GoldMinerArt.Sign, 48, GoldMinerArt.WoodDark, 8), Color.White,
            Anchors.Center, new Vector2(0, 40), new Vector2(840, 800)).SceneObject;
        Ui.Text(card, "Title", "时间到，没有达到目标", 56, Palette.Danger).Placed(Anchors.Top, new Vector2(0, -110), new Vector2(780, 90));
        Ui.Text(card, "Sub", "游戏结束", 40, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -190), new Vector2(780, 60));
        Ui.Text(card, "ScoreLabel", "最终得分", 36, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -275), new Vector2(780, 50));
        // The manager writes the final score here just before it opens the panel. The running
        // score is cleared only on restart, so the number stays valid while the panel is open.
        finalScore = Ui.Text(card, "FinalScoreText", "0", 110, GoldMinerArt.GoldInk).Placed(Anchors.Top, new Vector2(0, -380), new Vector2(780, 130));
        (restart, close, rank) = GameOverButtons.Build(card, "Button_Restart", "重新开始");
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The card of one skill: picture (tap for the description), title, short text, price and buy button.</summary>
    public static Template SkillCardTemplate(SkillCatalog.Entry skill) => new("Skill_" + skill.Type, parent =>
    {
        var o = SceneObject.CreateUi("Skill_" + skill.Type, parent);
        o.UiRect.Place(Anchors.Center, Vector2.Zero, new Vector2(300, 520));
        // The background is sliced so that its rounded corners keep their shape at the card's
        // size, and takes no presses, leaving those to the picture and the buy button.
        o.AddComponent<Image>(i =>
        {
            i.Sprite = Art.RoundedPanel(GoldMinerArt.Plate, 34, GoldMinerArt.Gold, 5);
            i.Type = ImageType.Sliced;
            i.RaycastTarget = false;
        });
        var imgBtn = Ui.Button(o, "SkillImg", Art.Circle(Color.Hex(0xFFF1D6), 160, GoldMinerArt.Gold.WithAlpha(0.6f), 4), Color.White, null)
            .Placed(Anchors.Top, new Vector2(0, -100), new Vector2(160, 160));
        var pic = Ui.Image(imgBtn.SceneObject, "Picture", SkillPictureOf(skill.Type), Color.White, Anchors.Center, Vector2.Zero, new Vector2(120, 120));
        // The picture lies on top of its round button, so it must let presses through, or tapping
        // it would not open the description.
        pic.RaycastTarget = false;
        Ui.Text(o, "SkillName", skill.Name, 40, Palette.Text).Placed(Anchors.Top, new Vector2(0, -215), new Vector2(280, 56));
        var shortText = Ui.Text(o, "Short", skill.Short, 26, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -300), new Vector2(264, 110));
        shortText.Wrap = true;
        var coin = Ui.Image(o, "Coin", GoldMinerArt.Coin(), Color.White, Anchors.Bottom,
            new Vector2(-58, 150), new Vector2(44, 44));
        coin.RaycastTarget = false;
        // Starts with the catalog price. The card component receives both this text and the base
        // price, so it can write a different amount later.
        var price = Ui.Text(o, "PriceText", skill.Price.ToString(), 42, GoldMinerArt.GoldInk, Alignment.Left)
            .Placed(Anchors.Bottom, new Vector2(34, 150), new Vector2(130, 56));
        // The panel is drawn white and coloured by its tint, so the button can change colour
        // without a new picture. Colour and label come from SkillCard, which keeps the first look
        // and the card's own constants the same.
        var buy = Ui.Button(o, "BuyBtn", Art.RoundedPanel(Color.White, 30), SkillCard.BuyColor, SkillCard.BuyLabel, labelSize: 40)
            .Placed(Anchors.Bottom, new Vector2(0, 62), new Vector2(240, 88));
        o.AddComponent<SkillCard>(c =>
        {
            c.skillName = skill.Name;
            c.skillDesc = skill.Description;
            // The card's picture and the small HUD icon are the same sprite, looked up by skill
            // type, so a bought skill is recognisable in its slot.
            c.skillImg = SkillPictureOf(skill.Type);
            c.smallSkillIcon = SkillPictureOf(skill.Type);
            c.basePrice = skill.Price;
            c.priceText = price;
            c.skillType = skill.Type;
            c.imgBtn = imgBtn;
            c.buyBtn = buy;
        });
        return o;
    });

    private static Sprite SkillPictureOf(GoldSkillType type) => GoldMinerArt.SkillPicture(type);
}
