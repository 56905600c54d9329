/*
 * Builds the star game's object tree in code and connects its components. Build makes the manager
 * object, then the HUD, board, props and panels through helpers that hand their labels and buttons
 * back as out parameters, and gives these to PopStar, Hammer, ColorSelect and PopStarSkin as it
 * adds them. Order matters twice: a component can only receive what already exists, and the
 * closing SetAsLastSibling calls settle what is drawn on top. Templates are recipes that run when
 * a star, number or burst is instantiated.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>The star game's scene content: layout, templates, pictures, clips and the wiring of the components.</summary>
internal static class PopStarScene
{
    /// <summary>The board (740 units) is drawn this wide on the 1080-unit canvas.</summary>
    public const float BoardWidth = 1000f;
    /// <summary>
    /// Lower-left corner of the playing area: 40 on the left plus a width of 1000 leaves the same
    /// 40 on the right of the 1080-unit canvas.
    /// </summary>
    public static readonly Vector2 BoardOrigin = new(40, 250);

    private static Color Ink => Palette.Text;
    /// <summary>
    /// A property rather than a field, so it is worked out from the palette in force when the scene
    /// is built; the two night colours stay the same in either theme.
    /// </summary>
    private static Color Card => (Palette.Dark ? Palette.Surface : Color.Hex(0xFFF8EE)).WithAlpha(0.94f);
    private static readonly Color Night = Color.Hex(0x3A2346);
    private static readonly Color NightDeep = Color.Hex(0x1F1430);

    public static void Build(Scene scene)
    {
        // Has to come before the first request for star art, or pictures made below would miss the
        // player's setting. The particle component counts too, as its field initialisers call
        // StarArt.
        StarArt.Symbols = LookSettings.ColourBlind;
        var kit = GameSceneKit.Create(GameModule.Get<PopStarModule>(), NightDeep, canvasSortingOrder: 10);
        var root = kit.Canvas;
        // The night sky takes the taps that miss a star, so they reach nothing under the canvas.
        kit.Backdrop(Art.Gradient(Night, NightDeep)).RaycastTarget = true;

        // PopStar.Start looks for AudioClipManager and PopUI on its own object, so they belong on
        // this one together with it.
        var manager = SceneObject.Create("PopStarManager");
        var clips = manager.AddComponent<AudioClipManager>(a =>
        {
            // The slots have fixed uses in PopStar: clip01 answers a press that removes nothing,
            // clip02 plays when the target is first reached, and clipList supplies the random
            // sound of a removal.
            a.clip01 = Synth.Knock();
            a.clip02 = Synth.Chime();
            a.clip03 = Synth.Click();
            a.clip04 = Synth.Coin();
            a.clipList = new[] { Synth.Pop(), Synth.Coin() };
        });
        manager.AddComponent<SkinController>();
        manager.AddComponent<SaveLoad_PopStar_Manager>();

        var hud = BuildHud(kit.Hud, out var total, out var target, out var best, out var levelText);
        var board = BuildBoard(root);
        // Under the level card while the run is the day's challenge.
        var daily = Ui.Text(kit.Hud, "DailyLabel", "每日挑战", 32, Palette.Highlight).Placed(Anchors.Bottom, new Vector2(-355, 1462), new Vector2(250, 44));
        // Stays hidden until PopStar.ShowDaily finds a run that carries a day.
        daily.SceneObject.SetActive(false);
        var banner = Ui.Text(root, "textScoreGet", "", 64, Color.White).Placed(Anchors.Bottom, new Vector2(0, 1400), new Vector2(1000, 90));
        banner.OutlineColor = Color.Hex(0x5A2A6A);
        banner.OutlineWidth = 4;
        banner.SceneObject.SetActive(false);

        manager.AddComponent<PopStarParticSystem>(p =>
        {
            // Only the first template carries a picture, which createStarParticle tints by star
            // type. The other two start without one, because createParticle picks the piece for
            // each star.
            p.particOBJTemplate01 = BurstTemplate("Burst0", StarArt.BurstPieces(0)[0]);
            p.particOBJTemplate02 = BurstTemplate("Burst1", null);
            p.particOBJTemplate03 = BurstTemplate("Burst2", null);
        });

        var props = BuildProps(root, out var hammerButton, out var hammerCount, out var colourButton, out var colourCount, out var skinButton);
        var hammerHint = Hint(root, "HamerText", "点一颗星星，把它敲碎");
        var colourHint = Hint(root, "ButtonColorText", "点一颗星星，为它换个颜色");
        var colourPanel = BuildColourPanel(root, out var colourButtons);

        var skinPanel = BuildSkinPanel(root, clips, out var skinItems);
        var nextPanel = BuildNextLevelPanel(root, out var nextLevel, out var nextTarget);
        var failPanel = BuildFailPanel(root, clips, out var failScore);
        var badge = BuildBadge(root);

        var popUI = manager.AddComponent<PopUI>(u =>
        {
            u.PaasUI = badge;
            u.Panel_Fail = failPanel;
            u.failScoreText = failScore;
        });

        // PopStar declares many of these fields with null!, so one left out here still compiles
        // and fails only when the game first uses it.
        var game = manager.AddComponent<PopStar>(g =>
        {
            g.StarList = board;
            // The array position is the StarType number, 0 to 4, because CreateStar picks the
            // template by that number.
            g.StarTemplates = Enumerable.Range(0, 5).Select(i => StarTemplate((StarType)i)).ToArray();
            g.audioClipManager = clips;
            g.popUI = popUI;
            g.TotalScoreText = total;
            g.TargetScoreText = target;
            g.HistoryScoreText = best;
            g.LevelText = levelText;
            g.DailyLabel = daily;
            g.ScoreTextTemplate = FloatingNumberTemplate();
            g.textScoreGet = banner;
            g.nextLevelPanel = nextPanel;
            g.nextLevel = nextLevel;
            g.nextTargetScore = nextTarget;
            g.PanelSkin = skinPanel;
        });

        var hammer = manager.AddComponent<Hammer>(h =>
        {
            h.HamerText = hammerHint;
            h.NumberText = hammerCount;
            h.ButtonHamer = hammerButton.SceneObject;
        });
        var colour = manager.AddComponent<ColorSelect>(c =>
        {
            c.ColorSelectOBJ = colourPanel;
            c.ButtonColorText = colourHint;
            c.ColorSelectNumberText = colourCount;
            c.ButtonColor = colourButton.SceneObject;
            c.colorListSprite = StarArt.Skin(0).ToList();
            c.colorListSprite01 = StarArt.Skin(1).ToList();
            c.colorListSprite02 = StarArt.Skin(2).ToList();
            c.colorBtnList = colourButtons;
        });
        manager.AddComponent<PopStarSkin>(s => s.skinObjs = skinItems);

        // The listeners capture the components themselves, so they can be attached only after both
        // props have been added.
        hammerButton.OnClick.AddListener(() => { clips.ClickBtnClip01(); hammer.BtnClick(); });
        colourButton.OnClick.AddListener(() => { clips.ClickBtnClip01(); colour.BtnClick(); });
        skinButton.OnClick.AddListener(() => { clips.ClickBtnClip01(); skinPanel.SetActive(true); });
        foreach (var b in colourButtons) b.GetComponent<Button>()!.OnClick.AddListener(b.FreshStar);

        // Keyboard play: a cursor over the board, the props on H and C, the skins on K.
        var cursor = GridCursor.Over(board, new Vector2(StarRules.Cell), StarRules.Columns, StarRules.Rows,
            (c, r) => { var p = StarRules.CellCentre(r, c, game.StarWidth); return new Vector2(p.x, p.y); },
            (c, r) => game.Stars.Find(s => s.Row == r && s.Column == c && !s.IsDestroyed)?.Onclick_Star(), Anchors.BottomLeft);
        // Turned off while one of these four panels is open, so that a key press can't remove a
        // star behind it.
        cursor.Accepts = () => !skinPanel.ActiveSelf && !nextPanel.ActiveSelf && !failPanel.ActiveSelf && !colourPanel.ActiveSelf;
        colourPanel.AddComponent<FocusScope>();
        KeyShortcuts.Bind(manager, KeyCode.H, hammerButton);
        KeyShortcuts.Bind(manager, KeyCode.C, colourButton);
        KeyShortcuts.Bind(manager, KeyCode.K, skinButton);
        // Centred at 250 + 1000 + 46 = 1296, the same spot as the two prop hints, which are raised
        // later and so drawn over it.
        Ui.Text(root, "KeysHint", "方向键选星，回车消除；H 锤子，C 换色，K 皮肤", 30, Color.White.WithAlpha(0.75f))
            .Placed(Anchors.Bottom, new Vector2(0, BoardOrigin.Y + BoardWidth + 46), new Vector2(1000, 44));

        kit.Clicked = clips.ClickBtnClip01;
        kit.StandardButtons(game);

        // The floating numbers fly over the HUD, the badge over everything.
        hud.SetAsLastSibling();
        // StarList sits inside the frame, so the frame is what has to move; raising the list would
        // only reorder it within its parent. Each call puts its object above those raised before
        // it, so these lines read from bottom to top: board, banner, props, hints, panels, badge.
        board.Parent!.SetAsLastSibling();
        banner.SceneObject.SetAsLastSibling();
        props.SetAsLastSibling();
        hammerHint.SetAsLastSibling();
        colourHint.SetAsLastSibling();
        colourPanel.SetAsLastSibling();
        nextPanel.SetAsLastSibling();
        failPanel.SetAsLastSibling();
        skinPanel.SetAsLastSibling();
        badge.SceneObject.SetAsLastSibling();
        // Comes last, since a later SetAsLastSibling would cover what the kit keeps on top.
        kit.RaiseKeptOnTop();
    }

    // HUD ----------------------------------------------------------------------------------------

    private static SceneObject BuildHud(SceneObject hud, out Text total, out Text target, out Text best, out Text level)
    {
        var bestCard = Ui.Image(hud, "BestCard", Art.RoundedPanel(Color.Black.WithAlpha(0.28f), 36), Color.White,
            Anchors.Bottom, new Vector2(0, 1715), new Vector2(420, 84));
        Ui.Text(bestCard.SceneObject, "Label", "最高分", 34, Palette.Highlight, Alignment.Left).Filled(32, 0, 0, 0);
        // The zeros in the HUD are placeholders; PopStar fills them in from Start, through
        // LevelStart or a loaded game.
        best = Ui.Text(bestCard.SceneObject, "HistoryScoreText", "0", 42, Color.White, Alignment.Right).Filled(0, 0, 32, 0);

        // Centres at -355, 0 and 355 with widths of 250, 400 and 250 leave gaps of 30 units: the
        // level card ends at -230 and the total card begins at -200. Widening one card means
        // moving its neighbours.
        level = StatCard(hud, "LevelCard", "关卡", new Vector2(-355, 1560), new Vector2(250, 150), 58, "LevelText");
        target = StatCard(hud, "TargetCard", "目标", new Vector2(355, 1560), new Vector2(250, 150), 50, "TargetScoreText");
        total = StatCard(hud, "TotalCard", "得分", new Vector2(0, 1560), new Vector2(400, 170), 76, "TotalScoreText");
        total.Color = Palette.PrimaryDark;
        // The cards are children of this object, so Build can raise them all with one call.
        return hud;
    }

    private static Text StatCard(SceneObject parent, string name, string label, Vector2 pos, Vector2 size, float valueSize, string valueName)
    {
        var card = Ui.Image(parent, name, Art.RoundedPanel(Card, 40, Palette.Highlight, 4), Color.White, Anchors.Bottom, pos, size);
        Ui.Text(card.SceneObject, "Label", label, 30, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -30), new Vector2(size.X, 40));
        // The value sits below the label: on a card 150 high its centre is 150 / 2 - 22 = 53 from
        // the bottom and its box is 100 high.
        var value = Ui.Text(card.SceneObject, valueName, "0", valueSize, Ink).Placed(Anchors.Bottom, new Vector2(0, size.Y / 2 - 22), new Vector2(size.X - 16, size.Y - 50));
        // The score has no upper limit, so a long number has to shrink on one line instead of
        // breaking onto a second.
        value.BestFit = true;
        value.Wrap = false;
        return value;
    }

    // Board --------------------------------------------------------------------------------------

    private static SceneObject BuildBoard(SceneObject root)
    {
        // The grid is 740 units wide, so the scale is 1000 / 740, about 1.35, and a cell of 74
        // units appears 100 wide.
        float scale = BoardWidth / (StarRules.Cell * StarRules.Columns);
        var frame = Ui.Image(root, "BoardFrame", Art.RoundedPanel(Color.Black.WithAlpha(0.3f), 44, Color.White.WithAlpha(0.12f), 3),
            Color.White, Anchors.BottomLeft, BoardOrigin - new Vector2(14, 14), new Vector2(BoardWidth + 28, BoardWidth + 28));
        // With the pivot in the corner, the position above names the frame's lower-left corner.
        // The frame starts 14 units before BoardOrigin and is 28 larger than the board, which
        // leaves a 14-unit border on each side.
        frame.UiRect.Pivot = Vector2.Zero;
        frame.RaycastTarget = false;
        var list = SceneObject.CreateUi("StarList", frame.SceneObject);
        // Moving in by the border's 14 units brings the list's corner back to BoardOrigin. The
        // zero pivot keeps that corner in place when the next line scales the list.
        list.UiRect.Place(Anchors.BottomLeft, new Vector2(14, 14), new Vector2(740, 740), Vector2.Zero);
        // Children of the list, such as stars, bursts and flying numbers, are therefore placed in
        // unscaled grid units; don't multiply their positions by the scale.
        list.UiRect.LocalScale = new Vector2(scale);
        return list;
    }

    private static Template StarTemplate(StarType type) => new("Star_" + type, parent =>
    {
        var o = SceneObject.CreateUi("Star_" + type, parent);
        o.UiRect.Place(Anchors.BottomLeft, Vector2.Zero, new Vector2(StarRules.Cell, StarRules.Cell));
        // Skin 0 is only the starting picture: CreateStar passes each new star to SkinController,
        // which applies the skin in use.
        o.AddComponent<Image>(i => i.Sprite = StarArt.Skin(0)[(int)type]);
        o.AddComponent<Star>(s => s.starType = type);
        return o;
    });

    private static Template FloatingNumberTemplate() => new("ScoreText", parent =>
    {
        var o = SceneObject.CreateUi("ScoreText", parent);
        // Anchored to the bottom left like a star, so StartScoreText can copy a star's
        // BoardPosition to the number unchanged.
        o.UiRect.Place(Anchors.BottomLeft, Vector2.Zero, new Vector2(140, 50));
        o.AddComponent<Text>(t =>
        {
            t.FontSize = 34;
            t.Color = Color.White;
            t.OutlineColor = Color.Hex(0x6A2E7A);
            t.OutlineWidth = 3;
            t.Wrap = false;
        });
        // StartScoreText fades the number through this group; it would add one itself if the
        // template had none.
        o.AddComponent<OpacityGroup>();
        return o;
    });

    private static Template BurstTemplate(string name, Sprite? sprite) => new(name, parent =>
    {
        var o = SceneObject.CreateUi(name, parent);
        // Shares the star's anchor, so PopStarParticSystem.Spawn can place the burst at the star's
        // BoardPosition as it stands.
        o.UiRect.Place(Anchors.BottomLeft, Vector2.Zero, Vector2.Zero);
        o.AddComponent<StarBurst>(b => b.Sprite = sprite);
        return o;
    });

    // Props --------------------------------------------------------------------------------------

    private static SceneObject BuildProps(SceneObject root, out Button hammer, out Text hammerCount,
        out Button colour, out Text colourCount, out Button skin)
    {
        var row = Ui.Node(root, "Props");
        // Centres 300 units apart and buttons 220 wide leave gaps of 80.
        hammer = PropButton(row, "ButtonHamer", ArtIcon.Hammer, "锤子", -300, Palette.Primary, out hammerCount);
        colour = PropButton(row, "ButtonColor", ArtIcon.Palette, "变色", 0, Palette.Accent, out colourCount);
        // The skin button has no count, so its label is discarded here and PropButton hides the
        // badge around it.
        skin = PropButton(row, "ButtonSkin", ArtIcon.Star, "皮肤", 300, Color.Hex(0x7B48B8), out _);
        return row;
    }

    private static Button PropButton(SceneObject parent, string name, ArtIcon icon, string label, float x, Color colour, out Text count)
    {
        var b = Ui.Button(parent, name, Art.RoundedPanel(colour, 40, Palette.Darken(colour, 0.25f), 5), Color.White, null)
            .Placed(Anchors.Bottom, new Vector2(x, 125), new Vector2(220, 150));
        var o = b.SceneObject;
        Ui.Image(o, "Icon", Art.Icon(icon), Color.White, Anchors.Center, new Vector2(0, 18), new Vector2(82, 82)).RaycastTarget = false;
        Ui.Text(o, "Label", label, 32, Palette.InkOn(colour)).Placed(Anchors.Bottom, new Vector2(0, 28), new Vector2(200, 40));
        var badge = Ui.Image(o, "CountBadge", Art.Circle(Palette.Danger, 96, Color.White, 6), Color.White, Anchors.TopRight, new Vector2(-10, -10), new Vector2(64, 64));
        badge.RaycastTarget = false;
        // Empty until the prop writes its stored count; for the hammer that happens in
        // Hammer.Start.
        count = Ui.Text(badge.SceneObject, "NumberText", "", 32, Palette.InkOn(Palette.Danger));
        // The button without a count is recognised by its icon alone, so a new prop that used the
        // star icon would lose its badge as well.
        if (icon == ArtIcon.Star) badge.SceneObject.SetActive(false);
        return b;
    }

    private static SceneObject Hint(SceneObject root, string name, string text)
    {
        var pill = Ui.Image(root, name, Art.RoundedPanel(Palette.Highlight, 30, Palette.PrimaryDark, 3), Color.White,
            Anchors.Bottom, new Vector2(0, BoardOrigin.Y + BoardWidth + 46), new Vector2(560, 60));
        pill.RaycastTarget = false;
        Ui.Text(pill.SceneObject, "Text", text, 32, Ink);
        // Must start hidden: Hammer.IsArmed reads the visibility of its hint, so a visible one
        // would mean an armed prop from the start.
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }

    private static SceneObject BuildColourPanel(SceneObject root, out List<ColorSelectBtn> buttons)
    {
        var panel = Ui.Image(root, "ColorSelectOBJ", Art.RoundedPanel(Card, 40, Palette.Accent, 5), Color.White,
            Anchors.Bottom, new Vector2(0, 1400), new Vector2(760, 160));
        buttons = new List<ColorSelectBtn>();
        for (int i = 0; i < 4; i++)
        {
            // Puts the four buttons at x = -270, -90, 90 and 270; at 150 wide they stand 30 units
            // apart.
            var b = Ui.Button(panel.SceneObject, "ColorBtn" + i, Art.RoundedPanel(Palette.SurfaceAlt, 28), Color.White, null)
                .Placed(Anchors.Center, new Vector2(-270 + 180 * i, 0), new Vector2(150, 130));
            var star = Ui.Image(b.SceneObject, "Star", StarArt.Skin(0)[i], Color.White, Anchors.Center, Vector2.Zero, new Vector2(110, 110));
            // The picture lets taps through to the button beneath it.
            star.RaycastTarget = false;
            buttons.Add(b.SceneObject.AddComponent<ColorSelectBtn>());
        }
        // Has to start closed, because an open colour panel blocks the keyboard cursor and makes
        // Esc cancel the prop before it leaves the game.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    // Panels -------------------------------------------------------------------------------------

    private static SceneObject Modal(SceneObject root, string name, Vector2 size, out SceneObject card)
    {
        var dim = Ui.Panel(root, name, Palette.Dim);
        // The dim layer takes the taps, so the board behind an open panel can't be played with the
        // pointer.
        dim.RaycastTarget = true;
        card = Ui.Image(dim.SceneObject, "Card", Art.RoundedPanel(Palette.Surface, 48, Palette.Highlight, 6), Color.White,
            Anchors.Center, Vector2.Zero, size).SceneObject;
        dim.SceneObject.SetActive(false);
        // Callers get the dim layer to show and hide, which takes the card with it, and put their
        // content on the card from the out parameter.
        return dim.SceneObject;
    }

    private static SceneObject BuildFailPanel(SceneObject root, AudioClipManager clips, out Text score)
    {
        var panel = Modal(root, "Panel_Fail", new Vector2(780, 640), out var card);
        Ui.Text(card, "Title", "挑战失败", 80, Palette.Danger).Placed(Anchors.Top, new Vector2(0, -110), new Vector2(700, 110));
        Ui.Text(card, "Sub", "没有可以消除的星星了", 36, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -200), new Vector2(700, 50));
        score = Ui.Text(card, "Score", "本局得分 0", 52, Ink).Placed(Anchors.Center, new Vector2(0, 10), new Vector2(700, 80));
        var restart = Ui.Button(card, "ButtonRestart", Art.RoundedPanel(Palette.Primary, 40, Palette.PrimaryDark, 5), Color.White, "重新开始", null, 48)
            .Placed(Anchors.Bottom, new Vector2(-170, 110), new Vector2(300, 120));
        var home = Ui.Button(card, "ButtonHome", Art.RoundedPanel(Palette.Accent, 40, Palette.Darken(Palette.Accent, 0.25f), 5), Color.White, "返回大厅", null, 48)
            .Placed(Anchors.Bottom, new Vector2(170, 110), new Vector2(300, 120));
        // PopStar.Instance is read at the click, not here, because this panel is built before the
        // PopStar component is added.
        restart.OnClick.AddListener(() => { clips.ClickBtnClip02(); PopStar.Instance.StartFromOneLevel(); });
        home.OnClick.AddListener(() => { clips.ClickBtnClip01(); PopStar.Instance.CloseThisScene(PopStar.SceneName); });
        panel.AddComponent<FocusScope>().Default = restart;
        return panel;
    }

    private static SceneObject BuildNextLevelPanel(SceneObject root, out Text level, out Text target)
    {
        // Waits at x = 660, where ShowNextUI also puts it back each time. At 640 wide its left
        // edge is then 340 from the centre, while the 1080-unit canvas reaches 540, so 200 units
        // of the card already lie on the screen; ShowNextUI's fade covers that.
        var panel = Ui.Image(root, "nextLevelPanel", Art.RoundedPanel(Palette.Surface, 48, Palette.Highlight, 6), Color.White,
            Anchors.Center, new Vector2(660, 80), new Vector2(640, 320));
        panel.RaycastTarget = false;
        // ShowNextUI fades the card through this group and skips the fade if there is none.
        // Neither the group nor the image takes taps, as the card passes over the board with
        // nothing on it to press.
        panel.SceneObject.AddComponent<OpacityGroup>(g => g.BlocksRaycasts = false);
        Ui.Image(panel.SceneObject, "Star", StarArt.Skin(0)[2], Color.White, Anchors.Top, new Vector2(0, 0), new Vector2(120, 120)).RaycastTarget = false;
        level = Ui.Text(panel.SceneObject, "nextLevel", "", 96, Palette.PrimaryDark).Placed(Anchors.Center, new Vector2(0, 20), new Vector2(600, 120));
        level.OutlineColor = Color.White;
        target = Ui.Text(panel.SceneObject, "nextTargetScore", "", 44, Ink).Placed(Anchors.Bottom, new Vector2(0, 70), new Vector2(600, 60));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// The badge hangs on the canvas root, not on the target card, so it doesn't follow when the
    /// card moves. The card's right edge is at 355 + 125 = 480 and the badge is centred at 490.
    /// </summary>
    private static Image BuildBadge(SceneObject root)
    {
        // A stamp on the target card's right edge, clear of its "目标" label and its number, below the HUD buttons.
        var badge = Ui.Image(root, "PaasUI", PassBadge(), Color.White, Anchors.Center, new Vector2(490, 625), new Vector2(96, 96));
        badge.RaycastTarget = false;
        var text = Ui.Text(badge.SceneObject, "Text", "过关", 28, Color.White);
        text.OutlineColor = Palette.PrimaryDark;
        text.OutlineWidth = 3;
        badge.UiRect.LocalRotation = 14;
        badge.SceneObject.SetActive(false);
        return badge;
    }

    private static Sprite PassBadge() => Art.Get("popstar_pass_badge", 160, 160, pb =>
    {
        var g = new StarPainter(pb);
        var c = new Vector2(0.5f);
        // Shapes are given in fractions of the picture, with 0.5 as the middle, so a radius of
        // 0.38 is about 61 of the 160 pixels. The fills are laid from back to front: burst, disc,
        // ring.
        var burst = StarPainter.StarPoints(c, 0.5f, 0.41f, 16);
        g.Fill(p => StarPainter.Polygon(p, burst), Palette.PrimaryDark);
        g.Fill(p => StarPainter.Circle(p, c, 0.38f), p => StarPainter.Mix(Palette.Highlight, Palette.Primary, p.Y));
        // Taking the absolute distance from the circle and subtracting 0.012 turns a disc into an
        // outline: points within 0.012 on either side of radius 0.33 are filled, a ring about 4
        // pixels wide.
        g.Fill(p => MathF.Abs(StarPainter.Circle(p, c, 0.33f)) - 0.012f, Color.White.WithAlpha(0.8f));
    });

    private static SceneObject BuildSkinPanel(SceneObject root, AudioClipManager clips, out List<SkinObj> items)
    {
        var panel = Modal(root, "PanelSkin", new Vector2(900, 1000), out var card);
        Ui.Text(card, "Title", "星星皮肤", 64, Ink).Placed(Anchors.Top, new Vector2(0, -80), new Vector2(800, 90));
        Ui.Text(card, "Sub", "看一段视频，解锁当天可用的皮肤", 30, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -150), new Vector2(800, 44));
        string[] names = { "宝石", "猫爪", "萌宠" };
        items = new List<SkinObj>();
        // i is the skin number throughout: it selects the name, the preview art and SkinObj.index,
        // so the order of names must match StarArt.Skin. Rows 230 high at steps of 250 leave 20
        // units between them.
        for (int i = 0; i < 3; i++)
        {
            var row = Ui.Image(card, "Skin" + i, Art.RoundedPanel(Palette.SurfaceAlt, 36), Color.White,
                Anchors.Top, new Vector2(0, -300 - 250 * i), new Vector2(820, 230)).SceneObject;
            Ui.Text(row, "Name", names[i], 44, Ink, Alignment.Left).Placed(Anchors.Left, new Vector2(130, 60), new Vector2(220, 60));
            // Steps through the five star types by twos from a different start in each row: skin 0
            // shows types 0, 2, 4, skin 1 shows 1, 3, 0 and skin 2 shows 2, 4, 1. Three previews
            // in a row therefore never repeat a type.
            for (int k = 0; k < 3; k++)
                Ui.Image(row, "Preview" + k, StarArt.Skin(i)[(k * 2 + i) % 5], Color.White, Anchors.Left, new Vector2(80 + 110 * k, -30), new Vector2(100, 100)).RaycastTarget = false;
            var lockImg = Ui.Image(row, "LockImg", Art.Icon(ArtIcon.Lock), Palette.TextMuted, Anchors.Left, new Vector2(420, 0), new Vector2(70, 70));
            lockImg.RaycastTarget = false;
            var button = Ui.Button(row, "Button", Art.RoundedPanel(Palette.Highlight, 36, Palette.PrimaryDark, 4), Color.White, null)
                .Placed(Anchors.Right, new Vector2(-140, 0), new Vector2(220, 110));
            var label = Ui.Text(button.SceneObject, "buttonText", i == 0 ? SkinObj.UseLabel : SkinObj.LockedLabel, 40, Color.Black);
            // The button's own picture turns see-through "in use"; this plate keeps the label readable.
            Ui.Image(row, "InUsePlate", Art.RoundedPanel(Palette.Accent, 36), Color.White, Anchors.Right, new Vector2(-140, 0), new Vector2(220, 110))
                .RaycastTarget = false;
            // The plate is created after the button and would be drawn over it; taking the
            // button's place in the order puts it just beneath.
            row.Find("InUsePlate")!.SetSiblingIndex(button.SceneObject.SiblingIndex);
            // Skin 0 begins free to use and the other two locked; the label above and isLocked
            // below follow the same test and have to agree with it.
            lockImg.SceneObject.SetActive(i != 0);
            // A for loop has one i for all its passes, so a lambda that kept i could later read 3.
            // The copy gives each row its own number.
            int index = i;
            var item = row.AddComponent<SkinObj>(s =>
            {
                s.index = index;
                s.buttonText = label;
                s.LockImg = lockImg.SceneObject;
                s.isLocked = index != 0;
            });
            button.OnClick.AddListener(() => { clips.ClickBtnClip01(); item.SelectThis(); });
            items.Add(item);
        }
        var close = Ui.Button(card, "ButtonClose", Art.Circle(Palette.Danger, 96, Color.White, 6), Color.White, null)
            .Placed(Anchors.TopRight, new Vector2(-20, -20), new Vector2(96, 96));
        Ui.Image(close.SceneObject, "Icon", Art.Icon(ArtIcon.Close), Color.White, Anchors.Center, Vector2.Zero, new Vector2(56, 56)).RaycastTarget = false;
        // Hides the dim layer along with the card, which also lets the keyboard cursor act on the
        // board again.
        close.OnClick.AddListener(() => { clips.ClickBtnClip01(); panel.SetActive(false); });
        return panel;
    }
}
