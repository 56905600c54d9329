/*
 * Builds the hub's objects in code, from camera and audio to the settings card. Build first makes
 * the shared pieces (clips, animator, controller), then the panel's parts from back to front,
 * handing the shared pieces to helpers whose button listeners capture them. Game cards ask the
 * controller to load a scene, and settings rows flip a setting and refresh their switch. The
 * filter row and the game list both feed one GameFilterManager, which narrows the list once it
 * starts. Colours are read from Palette while building, so the dark mode switch has to rebuild the
 * scene.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade;

/// <summary>
/// The hub scene's content: the controller with its clips, the audio service, and the panel with the title,
/// the filter row, the game list, the settings card and a bottom bar where the services add their buttons.
/// </summary>
internal static class HubScene
{
    public const string SettingsPanelName = "SettingsPanel";
    /// <summary>Path under the panel of the row the services fill with their buttons (shop, sign-in, ...).</summary>
    public const string ServiceButtonsPath = "BottomBar/ServiceButtons";

    /// <summary>
    /// The order here is the order of the buttons in the row, and each type also goes into its
    /// button's object name.
    /// </summary>
    private static readonly (GameType Type, string Label)[] Filters =
    {
        (GameType.All, "全部"), (GameType.SinglePlayer, "单人"), (GameType.MultiPlayer, "多人"),
    };

    public static void Build(Scene scene) => Build(scene, GameModule.All);

    /// <summary>Builds the hub anew at the end of the frame, so a changed theme shows at once.</summary>
    private static void Rebuild(Scene hub)
    {
        // Loading by name runs the registered builder again, and that reapplies the theme before
        // any colour is read. The unload is asked for first because both calls go by the same
        // name, and the additive load leaves other open scenes in place.
        var scenes = Engine.Current.Scenes;
        scenes.UnloadAsync(hub.Name);
        scenes.LoadAdditive(hub.Name);
    }

    /// <summary>
    /// The order of games is the order of the cards. An empty list still builds a full hub, with
    /// the empty hint showing.
    /// </summary>
    public static void Build(Scene scene, IReadOnlyList<GameModule> games)
    {
        // This must come before any object is made: the code below copies Palette colours into
        // sprites and widgets, and anything built earlier would keep the old theme.
        LookSettings.ApplyTheme();
        Language.Apply();
        var cameraObj = SceneObject.Create("Main Camera");
        cameraObj.AddComponent<Camera>(c => c.BackgroundColor = Palette.Background);
        cameraObj.AddComponent<AudioListener>();
        SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();

        var audioObj = SceneObject.Create("AudioManager");
        // Music gets a looping channel of its own, apart from the one for effects. Both exist
        // before the manager that receives them.
        var music = SceneObject.Create("Music", audioObj).AddComponent<AudioChannel>(c => c.Loop = true);
        var effects = SceneObject.Create("Effects", audioObj).AddComponent<AudioChannel>();
        audioObj.AddComponent<AudioManager>(a =>
        {
            a.musicSource = music;
            a.effectsSource = effects;
        });

        var controllerObj = SceneObject.Create("MainSceneController");
        var clips = controllerObj.AddComponent<AudioClipManager>(c =>
        {
            c.clip01 = Synth.Click();
            c.clip02 = LaunchClick();
            c.clipList = new[] { c.clip01, c.clip02 };
        });
        var animator = controllerObj.AddComponent<UIAnimatorManager>();

        var canvas = Canvas.Create("HubCanvas");
        var panel = Ui.Node(canvas.SceneObject, "Panel");
        var controller = controllerObj.AddComponent<MainSceneController>(c =>
        {
            c.Panel = panel;
            // The banner follows the game, not the hub: it is shown when a game opens and hidden
            // when it closes.
            c.GameOpened = () => AdController.Instance.showBannerAd();
            c.GameClosed = () => AdController.Instance.hideBannerAd();
        });

        // The background and decorations are made first so that everything added to the panel
        // later draws over them.
        Ui.Panel(panel, "Background", Color.White, Art.Gradient(Palette.Background, Palette.BackgroundDeep));
        BuildDecorations(panel);
        var subtitle = BuildHeader(panel);
        var filterObj = SceneObject.Create("GameFilterManager");
        // The header comes before the filter because its subtitle is the text the filter writes
        // its count into.
        var filter = filterObj.AddComponent<GameFilterManager>(f => f.countText = subtitle);
        // GameFilterManager.Start wires only the buttons it finds, so the row and the game list
        // are both filled in here, during Build. A button added after Start would get no click
        // listener.
        filter.filterButtons = BuildFilterRow(panel, clips);
        BuildGameList(panel, games, controller, clips, filter);
        // The names of this node and the row inside it spell out ServiceButtonsPath, so they must
        // change together with it.
        var bottomBar = Ui.Node(panel, "BottomBar");
        bottomBar.UiRect.Place(Anchors.Bottom, new Vector2(0, 95), new Vector2(1080, 170));
        var serviceRow = Ui.Node(bottomBar, "ServiceButtons");
        serviceRow.AddComponent<HorizontalLayout>(l => { l.Spacing = 28; l.ChildAlignment = Alignment.Center; });

        // The gear's listener captures this variable, not its present null, so by the time of a
        // tap it sees the card assigned further down.
        SceneObject? settings = null;
        var gear = IconButton(panel, "SettingsButton", ArtIcon.Settings,
            () => { clips.ClickBtnClip01(); animator.Open(settings); });
        gear.UiRect.Place(Anchors.TopRight, new Vector2(-100, -150), new Vector2(128, 128));
        // Last, so the settings card and its shade draw over everything else of the panel.
        settings = BuildSettings(panel, controller, clips, animator);
        controllerObj.AddComponent<SettingsCardOverlay>(k => { k.panel = panel; k.settings = settings; k.animator = animator; });

        // Mounted once the panel is complete, so the row at ServiceButtonsPath already exists.
        ServiceOverlaysMount.Mount(canvas.SceneObject, panel, games);
    }

    // A click with a little more body than the plain tick, for starting a game.
    private static AudioClip LaunchClick() =>
        Synth.Mix("launch-click", 0.8f,
            (Synth.Click(), 0f, 1f),
            (Synth.NoiseBurst(0.05f, 0.008f, 900f, 1.1f, 0.5f, seed: 21), 0f, 0.7f),
            (Synth.Click(), 0.045f, 0.45f));

    private static void BuildDecorations(SceneObject panel)
    {
        var layer = Ui.Node(panel, "Decorations");
        (Vector2 anchor, Vector2 at, float size, Color color, float range)[] blobs =
        {
            (Anchors.TopLeft, new(120, -260), 420, Palette.Highlight.WithAlpha(0.35f), 70),
            (Anchors.TopRight, new(-140, -520), 360, Palette.Accent.WithAlpha(0.22f), 80),
            (Anchors.Left, new(60, -120), 300, Palette.Primary.WithAlpha(0.18f), 90),
            (Anchors.BottomRight, new(-120, 360), 460, Palette.Highlight.WithAlpha(0.28f), 70),
            (Anchors.BottomLeft, new(160, 160), 320, Palette.Accent.WithAlpha(0.18f), 60),
        };
        for (int i = 0; i < blobs.Length; i++)
        {
            var (anchor, at, size, color, range) = blobs[i];
            // One white gradient sprite serves all the blobs; the image colour gives each its tint
            // and transparency.
            var img = Ui.Image(layer, $"Blob{i}", HubArt.Blob(Color.White), color, anchor, at, new Vector2(size, size));
            // The time per leg grows with the index, from 3.5 seconds for the first blob to 5.9
            // for the fifth (3.5 + 4 * 0.6), so they do not move in step.
            Drift(img, 3.5f + i * 0.6f, at, new Vector2(range, range));
        }
        // Each star drifts inside its own free corner: never into the tab row, the title or the gear button.
        var stars = new[]
        {
            (Anchors.TopLeft, new Vector2(90, -90), Palette.Highlight, new Vector2(30, 24)),
            (Anchors.TopRight, new Vector2(-70, -272), Palette.Pieces[0], new Vector2(16, 8)),
            (Anchors.BottomLeft, new Vector2(80, 260), Palette.Pieces[3], new Vector2(30, 24)),
        };
        for (int i = 0; i < stars.Length; i++)
        {
            var (anchor, at, color, range) = stars[i];
            // Unlike the blobs, a star has its colour painted into the sprite, so the white tint
            // only makes it see-through.
            var img = Ui.Image(layer, $"Star{i}", Art.Star(color, 96), Color.White.WithAlpha(0.7f), anchor, at, new Vector2(64, 64));
            Drift(img, 2.5f + i * 0.7f, at, range);
        }
    }

    // A decoration that takes no taps and wanders within range of where it was placed.
    private static void Drift(Image img, float duration, Vector2 at, Vector2 range)
    {
        img.RaycastTarget = false;
        // The limits are anchored positions, not offsets from the start. The first blob, at (120,
        // -260) with range 70, wanders between x 50 and 190 and between y -330 and -190.
        img.SceneObject.AddComponent<RandomUIMovement>(m =>
        {
            m.moveDuration = duration;
            m.minX = at.X - range.X; m.maxX = at.X + range.X;
            m.minY = at.Y - range.Y; m.maxY = at.Y + range.Y;
        });
    }

    // The subtitle's count is the filter's to write: it says how many games the chosen filter shows.
    private static Text BuildHeader(SceneObject panel)
    {
        var title = Ui.Text(panel, "Title", "休闲小游戏合集", TypeScale.Display, Palette.Text)
            .Placed(Anchors.Top, new Vector2(0, -150), new Vector2(760, 120));
        title.ShadowColor = Palette.Lighten(Palette.Highlight, 0.3f);
        title.ShadowOffset = new Vector2(0, -5);
        return Ui.Text(panel, "Subtitle", "", TypeScale.Caption, Palette.TextMuted)
            .Placed(Anchors.Top, new Vector2(0, -245), new Vector2(760, 50));
    }

    private static FilterButton[] BuildFilterRow(SceneObject panel, AudioClipManager clips)
    {
        var row = Ui.Node(panel, "FilterRow");
        row.UiRect.Place(Anchors.Top, new Vector2(0, -370), new Vector2(900, 104));
        // Three buttons of 270 with two gaps of 30 take 870 of the row's 900 units, so a fourth
        // filter needs narrower buttons or a wider row.
        row.AddComponent<HorizontalLayout>(l => { l.Spacing = 30; l.ChildAlignment = Alignment.Center; });
        var result = new FilterButton[Filters.Length];
        for (int i = 0; i < Filters.Length; i++)
        {
            var (type, label) = Filters[i];
            // Each button starts in its unselected look; the filter's Start then marks All as
            // selected.
            var b = Ui.Button(row, $"Filter_{type}", HubArt.Pill(Palette.Surface), Color.White, label, clips.ClickBtnClip01,
                TypeScale.Body, Palette.Text).Sized(270, 104);
            result[i] = new FilterButton
            {
                button = b,
                buttonImage = b.GetComponent<Image>(),
                normalSprite = HubArt.Pill(Palette.Surface),
                selectedSprite = HubArt.Pill(Palette.Primary),
                filterType = type,
            };
        }
        return result;
    }

    /// <summary>
    /// Makes one card per game and records it in filter.allGames, which is how the filter finds the
    /// cards to hide and count.
    /// </summary>
    private static void BuildGameList(SceneObject panel, IReadOnlyList<GameModule> games, MainSceneController controller,
        AudioClipManager clips, GameFilterManager filter)
    {
        var area = Ui.Node(panel, "GameList");
        // The list fits between its neighbours: 190 clears the bottom bar, whose top is at 180 (95
        // + 170 / 2), and 440 clears the filter row, which ends 422 below the top (370 + 104 / 2).
        // Moving either one means changing these numbers too.
        area.UiRect.Fill(0, 190, 0, 440);
        var scroll = Ui.ScrollView(area, "ScrollView", spacing: 18, padding: new Padding(56, 56, 16, 40));
        filter.scrollView = scroll;
        var content = scroll.Content!.SceneObject;
        for (int i = 0; i < games.Count; i++)
        {
            var game = games[i];
            var button = GameCard(content, game, i);
            string sceneName = game.SceneName;
            button.OnClick.AddListener(() =>
            {
                clips.ClickBtnClip02();
                controller.LoadGameScene(sceneName);
            });
            // The type is copied at this point, so the filter never asks the module again.
            filter.allGames.Add(new MainBtnData { sceneName = sceneName, gameType = game.Type, gameButton = button });
        }
        var hint = Ui.Text(area, "EmptyHint", "这一类游戏还在路上", TypeScale.Body, Palette.TextMuted)
            .Placed(Anchors.Top, new Vector2(0, -120), new Vector2(900, 80));
        filter.emptyHint = hint.SceneObject;
        // This is only the starting state. FilterGames takes over and shows the hint whenever the
        // chosen filter leaves no cards.
        hint.SceneObject.SetActive(games.Count == 0);
    }

    /// <summary>
    /// Builds the look of a card only; BuildGameList adds the click that opens the game. The index
    /// picks the accent colour.
    /// </summary>
    private static Button GameCard(SceneObject content, GameModule game, int index)
    {
        var card = Ui.Button(content, $"Game_{game.SceneName}", HubArt.Card(Palette.Surface), Color.White, null).Sized(0, 216);
        card.PressScale = 0.97f;
        var c = card.SceneObject;
        // Colours repeat once the list is longer than Palette.Pieces: the card whose index equals
        // its length gets the first colour again.
        var accent = Palette.Pieces[index % Palette.Pieces.Length];
        // The 84 is half the icon's width of 168, so its left edge sits 40 units in from the
        // card's.
        var iconBack = Ui.Image(c, "IconBack", Art.RoundedPanel(Color.White, 36), Palette.Lighten(accent, 0.72f),
            Anchors.Left, new Vector2(40 + 84, 0), new Vector2(168, 168));
        // The pictures on the card ignore taps, so that a tap anywhere on it reaches the card's
        // own button.
        iconBack.RaycastTarget = false;
        var icon = Ui.Image(iconBack.SceneObject, "Icon", game.Icon(), Color.White, Anchors.Center, Vector2.Zero, new Vector2(140, 140));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var title = Ui.Text(c, "Name", game.Title, TypeScale.Heading, Palette.Text, Alignment.Left)
            .Placed(Anchors.Left, new Vector2(250, 26), new Vector2(560, 72), new Vector2(0, 0.5f));
        // With wrapping off, a long title shrinks to fit its 560 units on one line instead of
        // breaking into a second.
        title.BestFit = true;
        title.Wrap = false;
        // Any type other than MultiPlayer gets the single-player tag and colours.
        bool multi = game.Type == GameType.MultiPlayer;
        // The zero position and unit size are placeholders that Placed overrides at once. Placed
        // also sets the pivot to the left edge, so that x = 250 lines the tag up with the title
        // above it.
        var tag = Ui.Image(c, "Kind", Art.RoundedPanel(Color.White, 24), Palette.Wash(multi ? Palette.Accent : Palette.Primary, 0.78f),
            Anchors.Left, Vector2.Zero, Vector2.One).Placed(Anchors.Left, new Vector2(250, -44), new Vector2(132, 50), new Vector2(0, 0.5f));
        tag.RaycastTarget = false;
        Ui.Text(tag.SceneObject, "Text", multi ? "多人" : "单人", TypeScale.Small, multi ? Palette.Ink(Palette.Accent, 0.25f) : Palette.PrimaryDark);

        var play = Ui.Image(c, "Play", Art.Circle(Color.White), Palette.Primary, Anchors.Right, new Vector2(-100, 0), new Vector2(104, 104));
        play.RaycastTarget = false;
        var arrow = Ui.Image(play.SceneObject, "Arrow", Art.Icon(ArtIcon.Play), Color.White, Anchors.Center, new Vector2(4, 0), new Vector2(60, 60));
        arrow.RaycastTarget = false;
        return card;
    }

    /// <summary>
    /// Returns the button without a position; the caller must place it.
    /// </summary>
    private static Button IconButton(SceneObject parent, string name, ArtIcon icon, Action onClick)
    {
        var b = Ui.Button(parent, name, Art.Circle(Color.White), Palette.Surface, null, onClick);
        Ui.Image(b.SceneObject, "Icon", Art.Icon(icon), Palette.Primary, Anchors.Center, Vector2.Zero, new Vector2(72, 72))
            .RaycastTarget = false;
        return b;
    }

    /// <summary>One row of the settings card: the pill, its round icon back and its label; the caller adds the icon and the control.</summary>
    private static (Button Row, Image IconBack) SettingsRow(SceneObject card, string name, int index, string label)
    {
        // Rows are 148 tall and 176 apart, which leaves gaps of 28. The seventh row (index 6) is
        // centred at -1306 and ends at 1380, while the hint at the foot of the 1536-unit card
        // begins at 1416. An eighth row would run into that hint unless the card grows.
        var row = Ui.Button(card, name, Art.RoundedPanel(Palette.SurfaceAlt, 36), Color.White, null)
            .Placed(Anchors.Top, new Vector2(0, -250 - index * 176), new Vector2(760, 148));
        row.PressScale = 0.98f;
        var iconBack = Ui.Image(row.SceneObject, "IconBack", Art.Circle(Color.White), Palette.Surface, Anchors.Left, new Vector2(90, 0), new Vector2(100, 100));
        iconBack.RaycastTarget = false;
        Ui.Text(row.SceneObject, "Label", label, TypeScale.Body, Palette.Text, Alignment.Left)
            .Placed(Anchors.Left, new Vector2(170, 0), new Vector2(300, 80), new Vector2(0, 0.5f));
        return (row, iconBack);
    }

    /// <summary>
    /// Builds the shade and the card under one root, so that opening, closing and hiding act on
    /// both together.
    /// </summary>
    private static SceneObject BuildSettings(SceneObject panel, MainSceneController controller, AudioClipManager clips,
        UIAnimatorManager animator)
    {
        var root = Ui.Node(panel, SettingsPanelName);
        var dim = Ui.Panel(root, "Dim", Palette.Dim);
        // The shade is itself a button, so tapping outside the card closes it.
        var dimButton = dim.SceneObject.AddComponent<Button>();
        // A scale of 1 keeps the full-screen shade from shrinking while pressed, which would bare
        // the edges of the hub.
        dimButton.PressScale = 1;
        dimButton.OnClick.AddListener(() => animator.Close(root));

        var card = Ui.Image(root, "Card", HubArt.Card(Palette.Surface, 48), Color.White, Anchors.Center, Vector2.Zero, new Vector2(880, 1536));
        var c = card.SceneObject;
        Ui.Text(c, "Title", "设置", TypeScale.Title, Palette.Text).Placed(Anchors.Top, new Vector2(0, -100), new Vector2(600, 90));
        var close = IconButton(c, "CloseButton", ArtIcon.Close, () => { clips.ClickBtnClip01(); animator.Close(root); });
        close.UiRect.Place(Anchors.TopRight, new Vector2(-90, -92), new Vector2(96, 96));
        // The card is painted in Surface, the colour IconButton gives its circle, so the close
        // button needs another shade to stand out.
        close.GetComponent<Image>()!.Color = Palette.SurfaceAlt;

        (string label, string key, ArtIcon icon, Action flip)[] rows =
        {
            ("音乐", MainSceneController.MusicVolumeKey, ArtIcon.Music, controller.CloseOrOpenMusic),
            ("音效", MainSceneController.EffectVolumeKey, ArtIcon.Speaker, controller.CloseOrOpenEffect),
            ("震动", MainSceneController.VibrateStatusKey, ArtIcon.Vibrate, () => { controller.CloseOrOpenVibrate(); controller.LongVibrate(); }),
            ("色盲模式", LookSettings.ColourBlindKey, ArtIcon.Palette, LookSettings.FlipColourBlind),
            ("深色模式", LookSettings.DarkKey, ArtIcon.Palette, () => { LookSettings.FlipDark(); Rebuild(panel.Scene); }),
        };
        // Each row's key names its object and tells its switch which setting to show, while flip
        // changes that setting. Dark mode alone also rebuilds the hub, and the vibration row calls
        // LongVibrate after its flip.
        for (int i = 0; i < rows.Length; i++)
        {
            var (label, key, icon, flip) = rows[i];
            var (row, iconBack) = SettingsRow(c, $"Switch_{key}", i, label);
            var iconImg = Ui.Image(iconBack.SceneObject, "Icon", Art.Icon(icon), Palette.Primary, Anchors.Center, Vector2.Zero, new Vector2(64, 64));
            iconImg.RaycastTarget = false;
            var track = Ui.Image(row.SceneObject, "Track", Art.RoundedPanel(Color.White, 40), Palette.Success, Anchors.Right, new Vector2(-110, 0), new Vector2(156, 80));
            track.RaycastTarget = false;
            var knob = Ui.Image(track.SceneObject, "Knob", Art.Circle(Color.White, 128), Color.White, Anchors.Center, Vector2.Zero, new Vector2(64, 64));
            knob.RaycastTarget = false;
            var sw = row.SceneObject.AddComponent<SettingSwitch>(s =>
            {
                s.key = key;
                s.track = track;
                s.knob = knob.UiRect;
                // A knob 38 units off centre reaches 70 with its half width of 32, which stays
                // inside the track's half width of 78.
                s.knobTravel = 38;
                s.icon = iconImg;
                s.iconOn = Art.Icon(icon);
                s.iconOff = Art.Icon(icon, crossed: true);
            });
            row.OnClick.AddListener(() =>
            {
                // The setting changes first, so that the switch refreshes to the new state. In the
                // dark mode row the later steps still run on the old card, because the rebuild
                // waits for the end of the frame.
                flip();
                clips.ClickBtnClip01();
                sw.Refresh();
            });
        }
        // The language row shows the language in use; choosing it switches to the other one at once.
        var (langRow, langIcon) = SettingsRow(c, $"Switch_{Language.Key}", rows.Length, "语言");
        // This row shows text where the others have an icon, and wrapping is turned off to keep
        // both characters on one line.
        var langGlyph = Ui.Text(langIcon.SceneObject, "Icon", "文A", 40, Palette.Primary);
        langGlyph.Wrap = false;
        var langPill = Ui.Image(langRow.SceneObject, "Value", Art.RoundedPanel(Color.White, 40), Palette.Surface, Anchors.Right, new Vector2(-130, 0), new Vector2(200, 80));
        langPill.RaycastTarget = false;
        var langValue = Ui.Text(langPill.SceneObject, "Text", Language.NameOf(Language.Current), TypeScale.Small, Palette.PrimaryDark);
        langRow.OnClick.AddListener(() =>
        {
            // Current must change before the label is read again below. No rebuild is asked for
            // here, unlike in the dark mode row.
            Language.Flip();
            clips.ClickBtnClip01();
            langValue.Content = Language.NameOf(Language.Current);
        });
        // The statistics page is the services'; the card folds away under it.
        var (stats, statsIcon) = SettingsRow(c, "StatisticsButton", rows.Length + 1, "统计");
        stats.OnClick.AddListener(() =>
        {
            clips.ClickBtnClip01();
            animator.Close(root);
            // If no statistics page is mounted, the tap only closes the card.
            ServiceOverlays.Current.Find<StatisticsPage>()?.Open();
        });
        Ui.Image(statsIcon.SceneObject, "Icon", Art.Icon(ArtIcon.Leaderboard), Palette.Primary, Anchors.Center, Vector2.Zero, new Vector2(64, 64))
            .RaycastTarget = false;
        // An arrow takes the place of the switch, as this row leads to a page and holds no
        // setting.
        Ui.Image(stats.SceneObject, "Arrow", Art.Icon(ArtIcon.Play), Palette.TextMuted, Anchors.Right, new Vector2(-70, 0), new Vector2(48, 48))
            .RaycastTarget = false;
        Ui.Text(c, "Controls", "鼠标点击即触摸 · Tab 或方向键选按钮、回车确认 · Esc 返回", TypeScale.Small, Palette.TextMuted)
            .Placed(Anchors.Bottom, new Vector2(0, 80), new Vector2(780, 80));
        // The card is hidden only once it is complete, and stays so until the gear button passes
        // it to the animator.
        root.SetActive(false);
        return root;
    }
}
