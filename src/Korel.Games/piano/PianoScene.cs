using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Piano;

/// <summary>
/// The piano's scene, all on the canvas (canvas units, y up): the song-sheet card with its pager, the rising notes
/// over it, and the keyboard in its lacquered case at the bottom: seven white keys and the five black keys of one
/// octave, each playing its own note.
/// </summary>
internal static class PianoScene
{
    public const float KeyboardHeight = 640;
    public const float WhiteKeyWidth = 1080f / 7;
    /// <summary>Canvas height at which the notes start, just above the keys.</summary>
    public const float NotesStartY = KeyboardHeight + 40;
    // The keys stay ivory in either theme, so their note names keep the dark ink.
    private static readonly Color KeyLabelInk = Color.Hex(0x735A48);

    public static void Build(GameModule module)
    {
        var kit = GameSceneKit.Create(module, Palette.Background);
        var canvas = kit.Canvas;
        kit.Backdrop(Art.Gradient(Palette.Background, Palette.BackgroundDeep));

        BuildSheets(canvas);

        // After the song card, so the rising notes pass over it.
        var father = Ui.Node(canvas, "Notes");
        var noteTemplates = new List<Template>();
        foreach (var symbol in Enum.GetValues<PianoArt.Symbol>())
            foreach (var color in PianoArt.NoteColors) noteTemplates.Add(NoteTemplate(symbol, color));
        // Every note is painted now, while the first keys are struck: a note first rising does not wait for it.
        Art.PaintAhead(Enum.GetValues<PianoArt.Symbol>().SelectMany(symbol => PianoArt.NoteColors.Select(color => PianoArt.Note(symbol, color))));
        var emitter = SceneObject.CreateUi("MusicalNote", canvas);
        emitter.UiRect.Place(Anchors.Bottom, new Vector2(0, NotesStartY), new Vector2(10, 10));
        emitter.AddComponent<MusicalNote>(m => { m.notes = noteTemplates; m.father = father; });

        var audio = SceneObject.Create("PianoAudio");
        // Twelve notes synthesised one after another held the open for a sixth of a second: one per core instead.
        int[] midis = [.. PianoRules.Midi, .. PianoRules.SharpMidi];
        var clips = new AudioClip[midis.Length];
        Parallel.For(0, midis.Length, i => clips[i] = Synth.PianoNote(midis[i]));
        var sources = new AudioChannel[PianoRules.KeyNames.Length];
        for (int i = 0; i < sources.Length; i++)
        {
            var clip = clips[i];
            sources[i] = SceneObject.Create("Key" + PianoRules.KeyNames[i], audio).AddComponent<AudioChannel>(c => c.Clip = clip);
        }
        var sharpSources = new AudioChannel?[PianoRules.SharpNames.Length];
        for (int i = 0; i < sharpSources.Length; i++)
        {
            var clip = clips[sources.Length + i];
            sharpSources[i] = SceneObject.Create("Key" + PianoRules.SharpNames[i], audio).AddComponent<AudioChannel>(c => c.Clip = clip);
        }
        var (keys, sharpKeys) = BuildKeyboard(canvas);
        var piano = SceneObject.Create("Piano").AddComponent<Piano>(p =>
        {
            p.audioSource1 = sources[0];
            p.audioSource2 = sources[1];
            p.audioSource3 = sources[2];
            p.audioSource4 = sources[3];
            p.audioSource5 = sources[4];
            p.audioSource6 = sources[5];
            p.audioSource7 = sources[6];
            p.sharpSources = sharpSources;
            p.keys = keys;
            p.sharpKeys = sharpKeys;
        });
        kit.StandardButtons(piano);
        kit.Title("钢琴");
        kit.Finish();
    }

    private static Template NoteTemplate(PianoArt.Symbol symbol, Color color) => new("Note" + symbol, parent =>
    {
        var o = SceneObject.CreateUi("Note" + symbol, parent);
        o.UiRect.SizeDelta = new Vector2(140, 140);
        o.AddComponent<Image>(i => { i.Sprite = PianoArt.Note(symbol, color); i.RaycastTarget = false; });
        return o;
    });

    private static void BuildSheets(SceneObject canvas)
    {
        var card = Ui.Image(canvas, "SongCard", Art.RoundedPanel(Palette.Surface.WithAlpha(0.88f), 48, Palette.SurfaceAlt, 6), Color.White,
            Anchors.Top, new Vector2(0, -730), new Vector2(980, 800));
        card.RaycastTarget = false;
        var c = card.SceneObject;
        var sheets = new Text[PianoRules.Songs.Length];
        for (int i = 0; i < sheets.Length; i++)
        {
            var (title, notation) = PianoRules.Songs[i];
            var sheet = Ui.Node(c, "Song" + (i + 1));
            // The font's spaces are narrow: widen them so each note stands apart.
            var text = Ui.Text(sheet, "Notation", notation.Replace(" ", "  "), 38, Palette.Text, Alignment.Top)
                .Placed(Anchors.Top, new Vector2(0, -175), new Vector2(920, 440), new Vector2(0.5f, 1));
            text.LineSpacing = 1.6f;
            // The title sits inside the card with room above it, not on its rim.
            Ui.Text(text.SceneObject, "Title", title, 60, Palette.Primary).Placed(Anchors.Top, new Vector2(0, 95), new Vector2(900, 80));
            sheets[i] = text;
        }
        var page = Ui.Text(c, "Page", "1 / 1", 36, Palette.TextMuted).Placed(Anchors.Bottom, new Vector2(0, 70), new Vector2(300, 60));
        var left = Ui.Button(c, "Button_Left", Art.RoundedPanel(Palette.Primary, 32), Color.White, null)
            .Placed(Anchors.BottomLeft, new Vector2(110, 70), new Vector2(110, 90));
        var right = Ui.Button(c, "Button_Right", Art.RoundedPanel(Palette.Primary, 32), Color.White, null)
            .Placed(Anchors.BottomRight, new Vector2(-110, 70), new Vector2(110, 90));
        Arrow(left.SceneObject, 0);
        Arrow(right.SceneObject, 180);
        Ui.Text(c, "Hint", "点琴键或按 1-7、A S D F G H J 弹奏，黑键按 W E T Y U", 30, Palette.TextMuted)
            .Placed(Anchors.Bottom, new Vector2(0, 140), new Vector2(900, 50));
        var pager = c.AddComponent<PinaoQuZhi>(p =>
        {
            p.songText = sheets;
            p.pageText = page;
            p.leftButton = left;
            p.rightButton = right;
        });
        left.OnClick.AddListener(pager.OnLeftButtonClick);
        right.OnClick.AddListener(pager.OnRightButtonClick);
    }

    private static void Arrow(SceneObject button, float rotation)
    {
        var img = Ui.Image(button, "Icon", Art.Icon(ArtIcon.Back), Palette.TextOnPrimary, Anchors.Center, Vector2.Zero, new Vector2(60, 60));
        img.RaycastTarget = false;
        img.UiRect.LocalRotation = rotation;
    }

    private static (Pianokey[] White, Pianokey[] Black) BuildKeyboard(SceneObject canvas)
    {
        var caseImage = Ui.Image(canvas, "Keyboard", Art.RoundedPanel(PianoArt.Lacquer, 36, Palette.Darken(PianoArt.Lacquer, 0.25f), 6), Color.White,
            Anchors.Bottom, new Vector2(0, (KeyboardHeight + 40) / 2 - 20), new Vector2(1100, KeyboardHeight + 40));
        caseImage.RaycastTarget = false;
        var felt = Ui.Image(caseImage.SceneObject, "Felt", null, Color.Hex(0xB3453A), Anchors.Top, new Vector2(0, -30), new Vector2(1080, 14));
        felt.RaycastTarget = false;
        var keysNode = Ui.Node(canvas, "Keys");
        var keys = new Pianokey[PianoRules.KeyNames.Length];
        float keyHeight = KeyboardHeight - 60;
        for (int i = 0; i < keys.Length; i++)
        {
            float x = WhiteKeyWidth * (i + 0.5f);
            var button = Ui.Button(keysNode, PianoRules.KeyNames[i], PianoArt.WhiteKey(), Color.White, null)
                .Placed(Anchors.BottomLeft, new Vector2(x, keyHeight / 2 + 10), new Vector2(WhiteKeyWidth - 6, keyHeight));
            button.PressScale = 1f;
            var face = button.GetComponent<Image>()!;
            face.Type = ImageType.Simple;
            Ui.Text(button.SceneObject, "Number", (i + 1).ToString(), 64, Palette.Darken(PianoArt.NoteColors[i % PianoArt.NoteColors.Length], 0.45f))
                .Placed(Anchors.Bottom, new Vector2(0, 120), new Vector2(120, 80));
            Ui.Text(button.SceneObject, "Name", PianoRules.Solfege[i], 30, KeyLabelInk)
                .Placed(Anchors.Bottom, new Vector2(0, 62), new Vector2(120, 40));
            keys[i] = button.SceneObject.AddComponent<Pianokey>(k => { k.btn = button; k.face = face; });
        }
        // Black keys sit over the gaps C-D, D-E, F-G, G-A, A-B, above the white keys, and take the taps there.
        var sharps = new Pianokey[PianoRules.SharpNames.Length];
        for (int i = 0; i < sharps.Length; i++)
        {
            int gap = PianoRules.SharpOf[i] + 1;
            var button = Ui.Button(keysNode, PianoRules.SharpNames[i], PianoArt.BlackKey(), Color.White, null)
                .Placed(Anchors.BottomLeft, new Vector2(WhiteKeyWidth * gap, keyHeight + 10 - 170), new Vector2(88, 340));
            button.PressScale = 1f;
            button.GetComponent<Image>()!.Type = ImageType.Simple;
            // Ebony cannot be tinted lighter, so a stroke lights a glow laid over the key instead.
            var glow = Ui.Image(button.SceneObject, "Glow", Art.RoundedPanel(Color.White, 12), Palette.Highlight.WithAlpha(0),
                Anchors.Center, new Vector2(0, 8), new Vector2(70, 300));
            glow.RaycastTarget = false;
            Ui.Text(button.SceneObject, "Number", PianoRules.SharpNumbers[i], 32, Color.Hex(0xE9E4DE))
                .Placed(Anchors.Bottom, new Vector2(0, 58), new Vector2(84, 44));
            sharps[i] = button.SceneObject.AddComponent<Pianokey>(k =>
            {
                k.btn = button;
                k.face = glow;
                k.litColor = Palette.Highlight.WithAlpha(0.75f);
                k.restColor = Palette.Highlight.WithAlpha(0);
            });
        }
        return (keys, sharps);
    }
}
