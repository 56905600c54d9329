/*
 * Assembles the merit toy's object tree in one call to Build and joins it to Game_GongDeAdd, which
 * runs the toy from then on. Build creates the widgets from back to front, because later siblings
 * are drawn over earlier ones, and its private helpers return the plaque, hold bar and choice
 * panel along with the inner parts Build still needs. The controller is added once those widgets
 * exist, since it is handed direct references to them, and the button listeners follow because
 * they need the controller. The last steps reorder a few siblings so that texts and panel end up
 * on top. The class keeps no state besides constants.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Merit;

/// <summary>
/// The merit toy's scene: temple backdrop, the merit plaque, the fish on its cushion with the mallet, the
/// floating-text container, the fish-choice panel, the donate and change buttons and the hold-to-fill bar.
/// Canvas units, origin bottom-left.
/// </summary>
internal static class GongDeAddScene
{
    /// <summary>
    /// The canvas is 1080 x 1920, so x 540 is its middle. The glow is placed relative to this point
    /// too and follows the fish if it moves.
    /// </summary>
    public static readonly Vector2 FishCentre = new(540, 930);
    /// <summary>
    /// One canvas unit per picture pixel, so the fish is shown unscaled.
    /// </summary>
    public static readonly Vector2 FishSize = new(MeritArt.FishWidth, MeritArt.FishHeight);
    /// <summary>The floating texts spread around this point.</summary>
    public static readonly Vector2 TextCentre = new(540, 1130);
    public const float FloatingTextSize = 66;

    private static readonly Color Ink = MeritArt.Ink;
    private static readonly Color Cream = MeritArt.Cream;

    public static void Build(GameModule module)
    {
        var kit = GameSceneKit.Create(module, Color.Hex(0xF6E2C4));
        var canvas = kit.Canvas;
        kit.Backdrop(MeritArt.Backdrop());

        // The controller's object is created first, but Game_GongDeAdd is only added to it further
        // down, when the widgets it refers to exist.
        var controllerObj = SceneObject.Create("Game_GongDeAdd");
        var clips = controllerObj.AddComponent<AudioClipManager>(c =>
        {
            c.clip01 = Synth.Knock();
            c.clip02 = Synth.Coin();
            c.clip03 = Synth.Click();
        });

        var score = Plaque(canvas);
        // Starts hidden and empty. The controller's ShowMessage activates it, sets its text and
        // full alpha, and deactivates it again after the fade.
        var message = Ui.Text(canvas, "TextJuanXian", "", 64, Color.Hex(0xB5302A))
            .Placed(Anchors.BottomLeft, new Vector2(540, 1335), new Vector2(1000, 90));
        message.OutlineColor = Cream;
        message.OutlineWidth = 4;
        message.SceneObject.SetActive(false);

        // Alpha 0 keeps the glow invisible until the first tap. Pulse then sets alpha 0.75 and
        // grows it to 1.2 times its size while it fades: 820 x 1.2 = 984, still inside the 1080
        // canvas width.
        var glow = Ui.Image(canvas, "Glow", Art.RadialGradient(Color.Hex(0xFFD77A), Color.Hex(0xFFE9A8).WithAlpha(0f), 256),
            Color.White.WithAlpha(0f), Anchors.BottomLeft, FishCentre + new Vector2(0, 10), new Vector2(820, 820));
        glow.RaycastTarget = false;
        Ui.Image(canvas, "Cushion", MeritArt.Cushion(), Color.White, Anchors.BottomLeft, new Vector2(540, 668), new Vector2(680, 170))
            .RaycastTarget = false;
        // Picture 0 must agree with the controller's initial MuyuIndex of 0 and with the check
        // mark shown on the first slot of the choice panel.
        var fish = Ui.Image(canvas, "MuYu", MeritArt.Fish(0), Color.White, Anchors.BottomLeft, FishCentre, FishSize);
        var fishButton = fish.AddComponent<Button>(b =>
        {
            // The squash is the fish's press feedback; a grey tint would only dull it.
            b.PressScale = 1f;
            b.PressedColor = Color.White;
        });
        var mallet = Ui.Image(canvas, "Mallet", MeritArt.Mallet(), Color.White, Anchors.BottomLeft,
            new Vector2(990, 1160), new Vector2(400, 120));
        mallet.RaycastTarget = false;
        // The pivot lies at 0.97 x 400 = 388 across and 0.5 x 120 = 60 down, which is where
        // MeritArt.Mallet ends its handle. Strike rotates about this point, so the head swings
        // while the hand end stays put. Change the picture and the pivot together.
        mallet.UiRect.Pivot = new Vector2(0.97f, 0.5f);

        var father = SceneObject.CreateUi("TextGongDeFather", canvas);
        // A node without size: each floating text is anchored to its centre, and MuYuClick then
        // gives the text a random offset from that point.
        father.UiRect.Place(Anchors.BottomLeft, TextCentre, Vector2.Zero);

        var describe = Ui.Text(canvas, "Text_muyu_describe", "", 48, Cream)
            .Placed(Anchors.BottomLeft, new Vector2(540, 545), new Vector2(1000, 70));
        describe.OutlineColor = Ink;
        describe.OutlineWidth = 3;
        describe.SceneObject.SetActive(false);

        var buttons = Ui.Node(canvas, "Buttons");
        // The controller finds this button by its name when it pops it, so the name comes from the
        // controller's own constant.
        var change = Ui.Button(buttons, Game_GongDeAdd.ChangeButtonName, Art.RoundedPanel(MeritArt.Gold, 40, Color.Hex(0x9A6A12), 4),
                Color.White, "换木鱼", labelSize: 50, labelColor: Ink)
            .Placed(Anchors.BottomLeft, new Vector2(290, 430), new Vector2(380, 120));
        // PopChangeButton tweens this button's scale on a click; a press scale of 1 leaves the
        // scale to that tween.
        change.PressScale = 1f;
        var donate = Ui.Button(buttons, "Button_JuanXian", Art.RoundedPanel(MeritArt.Lacquer, 40, Color.Hex(0x6E1A12), 4),
                Color.White, "捐功德", labelSize: 50, labelColor: Cream)
            .Placed(Anchors.BottomLeft, new Vector2(790, 430), new Vector2(380, 120));

        var bar = BuildProgress(canvas, out var holdButton, out var percent, out var slider);

        // The panel is built active; the controller's Start hides it.
        var panel = BuildChoicePanel(canvas, out var selects, out var choiceButtons);

        var controller = controllerObj.AddComponent<Game_GongDeAdd>(g =>
        {
            g.TextScore = score;
            g.TextJuanXian = message;
            g.MuYu = fish;
            g.TextGongDeFather = father;
            // List position is the fish kind. changeMuyu uses one index for this list, the slots
            // and the description, so all must keep the same order.
            g.MuYuImgList = Enumerable.Range(0, MeritRules.FishCount).Select(MeritArt.Fish).ToList();
            g.MuyuSelectList = selects;
            g.PanelChange = panel;
            g.audioClipManager = clips;
            g.ObjAddOneGongDe = FloatingText<ObjAddOneGongDe>("ObjAddOneGongDe", Color.Hex(0xFFE08A));
            g.ObjAddTwoGongDe = FloatingText<ObjAddTwoGongDe>("ObjAddTwoGongDe", Color.Hex(0xFFB347));
            // White is only a starting colour: ObjRandomText.Announce replaces it with the colour
            // of the amount's band. The other three texts keep the colour given here.
            g.RandomTextGongDe = FloatingText<ObjRandomText>("RandomTextGongDe", Color.White);
            g.ObjChickEnGongDe = FloatingText<ObjChickEnGongDe>("ObjChickEnGongDe", Color.Hex(0xFFF27A));
            g.Text_muyu_describe = describe;
            g.Mallet = mallet.UiRect;
            g.Glow = glow;
        });
        // Strike sets this angle only from the first tap on, so the mallet is put at rest here.
        // The value is read from the controller so that both agree.
        mallet.UiRect.LocalRotation = controller.malletRestAngle;

        var progress = bar.AddComponent<SliderProgress>(p =>
        {
            p.progressSlider = slider;
            p.progressButton = holdButton;
            p.progressText = percent;
        });
        // Down and up are wired separately, since a hold has a beginning and an end that a single
        // click event would not report.
        holdButton.OnDown.AddListener(progress.OnButtonPress);
        holdButton.OnUp.AddListener(progress.OnButtonRelease);

        fishButton.OnClick.AddListener(controller.MuYuClick);
        change.OnClick.AddListener(controller.showPanelChange);
        donate.OnClick.AddListener(controller.JuanXian);
        for (int i = 0; i < choiceButtons.Count; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each
            // listener would read i after the loop, and every slot would call changeMuyu with the
            // slot count, an index that has no picture.
            int index = i;
            choiceButtons[i].OnClick.AddListener(() => controller.changeMuyu(index));
        }

        kit.StandardButtons(controller);

        Ui.Text(canvas, "Hint", "敲木鱼或按空格积功德 · 满100可捐 · 长按按钮记录功德", 32, Cream.WithAlpha(0.8f))
            .Placed(Anchors.Bottom, new Vector2(0, 60), new Vector2(1020, 60));

        // Floating texts rise over the fish and mallet; the choice panel covers them all.
        father.SetAsLastSibling();
        panel.SetAsLastSibling();
        // Raised after the panel, so a donation message stays readable while the choice panel is
        // open.
        message.SceneObject.SetAsLastSibling();
        kit.Finish();
    }

    /// <summary>
    /// Only the number is returned, because the controller rewrites it; frame and label stay as
    /// built.
    /// </summary>
    private static Text Plaque(SceneObject canvas)
    {
        var plaque = Ui.Image(canvas, "Plaque", Art.RoundedPanel(MeritArt.DarkWood, 36, MeritArt.Gold, 5), Color.White,
            Anchors.BottomLeft, new Vector2(540, 1510), new Vector2(560, 240));
        plaque.RaycastTarget = false;
        Ui.Text(plaque.SceneObject, "Label", "功 德", 44, MeritArt.Gold).Placed(Anchors.Top, new Vector2(0, -42), new Vector2(520, 56));
        var score = Ui.Text(plaque.SceneObject, "TextScore", "0", 140, Cream)
            .Placed(Anchors.Bottom, new Vector2(0, 86), new Vector2(520, 150));
        // With wrapping off and best fit on, a long total shrinks to the width of the plaque
        // instead of breaking into a second line.
        score.Wrap = false;
        score.BestFit = true;
        score.ShadowColor = new Color(0, 0, 0, 0.45f);
        score.ShadowOffset = new Vector2(4, -4);
        return score;
    }

    /// <summary>
    /// The inner parts go out to the caller because Build adds SliderProgress itself and gives it
    /// the slider, button and percentage text.
    /// </summary>
    private static SceneObject BuildProgress(SceneObject canvas, out Button hold, out Text percent, out Slider slider)
    {
        var bar = SceneObject.CreateUi("SliderProgress", canvas);
        bar.UiRect.Place(Anchors.BottomLeft, new Vector2(540, 240), new Vector2(1000, 260));

        var track = Ui.Image(bar, "Track", Art.RoundedPanel(Color.Hex(0x2E170E), 26, MeritArt.Gold, 3), Color.White,
            Anchors.Top, new Vector2(-60, -45), new Vector2(820, 52));
        track.RaycastTarget = false;
        // The range 0 to 1 is a fraction of the hold. At 800 x 36 inside the 820 x 52 track, the
        // slider leaves 10 units of track at each end and 8 above and below.
        slider = Ui.Slider(track.SceneObject, "progressSlider", 0, 1, 0, Color.Clear, MeritArt.Gold, size: new Vector2(800, 36));
        slider.UiRect.Place(Anchors.Center, Vector2.Zero, new Vector2(800, 36));
        // The child is looked up by name and the "!" checks nothing at run time: a slider without
        // a "Background" image would throw here, while the scene is being built.
        slider.SceneObject.Find("Background")!.GetComponent<Image>()!.RaycastTarget = false;
        var fillImage = slider.FillRect!.SceneObject.GetComponent<Image>()!;
        // The sprite is white so that the colour set below tints it. Its corner radius of 18 is
        // half the bar's height of 36, and slicing keeps those round ends from stretching as the
        // fill grows.
        fillImage.Sprite = Art.RoundedPanel(Color.White, 18, shade: 0.08f);
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = Color.Hex(0xF2B535);
        // The bar only displays progress, so the player must not drag it. The white disabled
        // colour below keeps the non-interactive state from tinting it.
        slider.Interactable = false;
        slider.DisabledColor = Color.White;

        percent = Ui.Text(bar, "progressText", "0%", 44, MeritArt.Cream, Alignment.Left)
            .Placed(Anchors.TopRight, new Vector2(-80, -45), new Vector2(150, 60));
        percent.OutlineColor = MeritArt.Ink;

        hold = Ui.Button(bar, "progressButton", Art.RoundedPanel(Color.Hex(0x7A4A2C), 40, MeritArt.Gold, 4), Color.White,
                "长按 记录功德", labelSize: 46, labelColor: MeritArt.Cream)
            .Placed(Anchors.Bottom, new Vector2(0, 70), new Vector2(560, 110));
        return bar;
    }

    /// <summary>
    /// Builds one slot per fish and fills both lists in step: entry i of each belongs to fish i,
    /// which Build relies on when it wires the clicks.
    /// </summary>
    private static SceneObject BuildChoicePanel(SceneObject canvas, out List<MuyuSelect> selects, out List<Button> buttons)
    {
        var panel = Ui.Image(canvas, "PanelChange", Art.RoundedPanel(Cream, 40, MeritArt.Gold, 5), Color.White,
            Anchors.BottomLeft, new Vector2(540, 760), new Vector2(1000, 360));
        Ui.Text(panel.SceneObject, "Title", "选择木鱼", 46, Ink).Placed(Anchors.Top, new Vector2(0, -46), new Vector2(900, 60));
        selects = new List<MuyuSelect>();
        buttons = new List<Button>();
        // Slots are 230 apart from -345, so four fish sit at -345, -115, 115 and 345, centred on
        // the panel. A fifth would land at 575, past the panel's half width of 500. FishNames must
        // also have an entry for each index.
        for (int i = 0; i < MeritRules.FishCount; i++)
        {
            var slot = Ui.Button(panel.SceneObject, "Muyu" + i, Art.RoundedPanel(Color.Hex(0xF6E2C0), 28), Color.White, null)
                .Placed(Anchors.Bottom, new Vector2(-345 + i * 230, 145), new Vector2(210, 240));
            var picture = Ui.Image(slot.SceneObject, "muYu", MeritArt.FishThumb(i), Color.White, Anchors.Center, new Vector2(0, 22), MuyuSelect.ShownSize);
            picture.PreserveAspect = true;
            // Picture and check mark let the pointer through, so a click on them reaches the
            // slot's button.
            picture.RaycastTarget = false;
            Ui.Text(slot.SceneObject, "Name", MeritArt.FishNames[i], 36, Ink).Placed(Anchors.Bottom, new Vector2(0, 32), new Vector2(200, 46));
            var check = Ui.Image(slot.SceneObject, "checkTag", MeritArt.Check(), Color.White, Anchors.TopRight, new Vector2(-18, -18), new Vector2(56, 56));
            check.RaycastTarget = false;
            check.SceneObject.SetActive(i == 0);
            selects.Add(slot.AddComponent<MuyuSelect>(m =>
            {
                m.checkTag = check.SceneObject;
                m.muYu = picture;
                m.muYuRect = picture.UiRect;
            }));
            buttons.Add(slot);
        }
        panel.SceneObject.AddComponent<FocusScope>();
        return panel.SceneObject;
    }

    private static Template FloatingText<T>(string name, Color color) where T : FloatingGongDe, new() => new(name, parent =>
    {
        var o = SceneObject.CreateUi(name, parent);
        o.UiRect.Place(Anchors.Center, Vector2.Zero, new Vector2(360, 90));
        o.AddComponent<Text>(t =>
        {
            t.FontSize = FloatingTextSize;
            t.Color = color;
            t.Wrap = false;
            t.OutlineColor = MeritArt.Ink;
            t.OutlineWidth = 4;
            t.ShadowColor = new Color(0.23f, 0.1f, 0.05f, 0.4f);
            t.ShadowOffset = new Vector2(4, -5);
        });
        // Must come after the Text: FloatingGongDe.Awake looks for a Text on this same object, and
        // without one it adds no merit and Start destroys the object.
        o.AddComponent<T>();
        return o;
    });
}
