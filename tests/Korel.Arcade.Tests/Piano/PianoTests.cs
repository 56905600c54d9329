/*
 * Plays the piano scene headless by pointer, computer key and direct call, and checks which
 * channels sound, how the note pictures move and how the song sheets page. The constructor opens
 * the scene, and the static helpers look it up afresh at each use, so they serve the test that is
 * running now. A stroke takes effect at once; StepSeconds is what lets sounds run on, notes rise
 * and fade, and finished notes disappear. Several tests therefore tell a restarted sound from a
 * continuing one by the channel's Time after a 0.3 s pause.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Piano;

public sealed class PianoTests : IDisposable
{
    private readonly ArcadeHost _app;

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so every case begins with a
    /// freshly opened scene and an empty store.
    /// </summary>
    public PianoTests()
    {
        _app = new ArcadeHost(seed: 4, new MemoryPreferenceStore());
        _app.OpenWithInput(Korel.Games.Piano.Piano.SceneName);
    }

    public void Dispose() => _app.Dispose();

    private static Scene Scene => Scenes.Get(Korel.Games.Piano.Piano.SceneName);
    private static SceneObject Canvas => Scene.FindRoot("Canvas")!;
    /// <summary>
    /// The ! only quiets the compiler: a name that is not in the scene gives null, and the test
    /// fails where the result is first used.
    /// </summary>
    private static SceneObject Widget(string name) => Canvas.FindDeep(name)!;
    private static SceneObject Notes => Widget("Notes");
    private static Korel.Games.Piano.Piano Game => Korel.Games.Piano.Piano.Instance;
    private static PinaoQuZhi Pager => Widget("SongCard").GetComponent<PinaoQuZhi>()!;

    /// <summary>
    /// Maps 0 to 6 to the channels of the white keys 11 to 17. Any other index falls through to the
    /// seventh channel, so callers have to stay in that range.
    /// </summary>
    private static AudioChannel Source(int i) => i switch
    {
        0 => Game.audioSource1!, 1 => Game.audioSource2!, 2 => Game.audioSource3!, 3 => Game.audioSource4!,
        4 => Game.audioSource5!, 5 => Game.audioSource6!, _ => Game.audioSource7!,
    };

    /// <summary>
    /// Looks at the white keys only; a sounding black key shows up in SoundingClips alone.
    /// </summary>
    private static int[] Sounding() => Enumerable.Range(0, 7).Where(i => Source(i).IsPlaying).ToArray();

    /// <summary>The clips of every key's channel now sounding, white and black, by name ("piano 61").</summary>
    private static string[] SoundingClips() =>
        Enumerable.Range(0, 7).Select(Source).Concat(Game.sharpSources.Select(s => s!))
            .Where(s => s.IsPlaying).Select(s => s.Clip!.Name).ToArray();

    /// <summary>Every key of the octave: its name, its note's clip, and the computer key that plays it.</summary>
    public static TheoryData<string, string, KeyCode> AllKeys => new()
    {
        { "11", "piano 60", KeyCode.A },
        { "#11", "piano 61", KeyCode.W },
        { "12", "piano 62", KeyCode.S },
        { "#12", "piano 63", KeyCode.E },
        { "13", "piano 64", KeyCode.D },
        { "14", "piano 65", KeyCode.F },
        { "#14", "piano 66", KeyCode.T },
        { "15", "piano 67", KeyCode.G },
        { "#15", "piano 68", KeyCode.Y },
        { "16", "piano 69", KeyCode.H },
        { "#16", "piano 70", KeyCode.U },
        { "17", "piano 71", KeyCode.J },
    };

    /// <summary>
    /// Each row strikes one key twice, first by pointer and then by computer key, and expects the
    /// same clip both times. Comparing the whole list of sounding clips also proves that no
    /// neighbouring key was struck along with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Every_key_sounds_its_own_note_where_it_is_drawn_and_from_its_computer_key(string name, string clip, KeyCode key)
    {
        var widget = Widget(name);
        var rect = widget.UiRect.CanvasRect;
        // A white key is struck below the black keys, a black key near its tip, both where a finger would go.
        var point = name.StartsWith('#') ? new Vector2(rect.Center.X, rect.YMin + 40) : new Vector2(rect.Center.X, rect.YMin + 60);
        _app.Host.PointerDown(Screen.CanvasToScreen(point));
        Assert.Equal(new[] { clip }, SoundingClips());
        var note = Notes.Children.Single(c => !c.IsDestroyed);
        // A note may appear up to 130 to either side of its key, so its place is checked as a
        // range.
        Assert.InRange(MathF.Abs(note.Transform.Position.X - widget.Transform.Position.X), 0, 130);
        _app.Host.PointerUp();

        _app.StepSeconds(0.3f);
        // Taken before the second stroke, when the first note has sounded for 0.3 s. A Time below
        // 0.1 afterwards therefore means a restart and not the old sound running on.
        var channel = Enumerable.Range(0, 7).Select(Source).Concat(Game.sharpSources.Select(s => s!)).Single(s => s.IsPlaying);
        _app.PressKey(key);
        Assert.Equal(new[] { clip }, SoundingClips());
        Assert.True(channel.Time < 0.1f, "the computer key strikes the same key again");
        Assert.Equal(2, Notes.Children.Count(c => !c.IsDestroyed));
    }

    /// <summary>
    /// Five rows cover the black keys; there is none between 13 and 14.
    /// </summary>
    [Theory]
    [InlineData("#11", "11", "12")]
    [InlineData("#12", "12", "13")]
    [InlineData("#14", "14", "15")]
    [InlineData("#15", "15", "16")]
    [InlineData("#16", "16", "17")]
    public void A_black_key_stands_over_the_gap_between_its_white_keys_and_lights_up_when_struck(string black, string left, string right)
    {
        var b = Widget(black).UiRect.CanvasRect;
        var (l, r) = (Widget(left).UiRect.CanvasRect, Widget(right).UiRect.CanvasRect);
        // The key's centre may stray at most 10 past the facing edges of its two white neighbours.
        Assert.InRange(b.Center.X, l.XMax - 10, r.XMin + 10);
        Assert.True(b.XMin > l.Center.X && b.XMax < r.Center.X, "the white keys' middles stay clear");
        // Y grows upwards. The black key reaches to within 40 of the white keys' top and ends more
        // than 150 above their bottom, which leaves the lower strip free for striking a white key.
        Assert.True(b.YMax >= l.YMax - 40 && b.YMin > l.YMin + 150, "it stands at the far end of the white keys");

        var glow = Widget(black).FindDeep("Glow")!.GetComponent<Image>()!;
        Assert.Equal(0f, glow.Color.A);
        _app.Tap(Widget(black));
        Assert.True(glow.Color.A > 0.3f, "a stroke lights the key");
        // The glow is back to nothing, to two decimals, 0.3 s after the stroke.
        _app.StepSeconds(0.3f);
        Assert.Equal(0f, glow.Color.A, 2);
    }

    [Fact]
    public void The_rising_notes_are_drawn_over_the_song_card()
    {
        // Order among siblings stands for drawing order here: the later child is drawn over the
        // earlier one.
        var order = Canvas.Children.ToList();
        Assert.True(order.IndexOf(Notes) > order.IndexOf(Widget("SongCard")));
        Assert.Equal("点琴键或按 1-7、A S D F G H J 弹奏，黑键按 W E T Y U", Widget("Hint").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_same_key_twice_restarts_its_note_and_makes_two_notes_while_other_keys_ring_on()
    {
        _app.Tap(Widget("11"));
        _app.StepSeconds(0.3f);
        _app.Tap(Widget("13"));
        _app.StepSeconds(0.3f);
        // Kept to compare by reference: the second stroke has to put a different object in Main,
        // besides setting Time back. Key 11 was struck once, 0.6 s before, and must still ring
        // beside it.
        var first = Source(2).Main;
        Assert.True(Source(2).Time > 0.25f);
        _app.Tap(Widget("13"));
        Assert.NotSame(first, Source(2).Main);
        Assert.True(Source(2).Time < 0.1f, "the note starts again from the beginning");
        Assert.Equal(new[] { 0, 2 }, Sounding());
        Assert.Equal(3, Notes.Children.Count(c => !c.IsDestroyed));
        Assert.True(Engine.Current.GetSystem<ScreenNudgeSystem>().IsNudging, "each stroke vibrates");
    }

    [Fact]
    public void A_key_sounds_as_it_goes_down_and_its_release_adds_nothing()
    {
        _app.Host.PointerDown(Screen.CanvasToScreen(Widget("12").UiRect.CanvasRect.Center));
        Assert.Equal(new[] { 1 }, Sounding());
        Assert.Single(Notes.Children, c => !c.IsDestroyed);
        _app.StepSeconds(0.3f);
        // The release comes 0.3 s after the press. Had it struck the key again, Time would be
        // close to 0 and a second note would stand beside the first.
        _app.Host.PointerUp();
        _app.Step();
        Assert.True(Source(1).Time > 0.25f, "the release does not start the note again");
        Assert.Single(Notes.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void A_note_pops_rises_and_fades_and_is_gone_five_seconds_after_its_tap()
    {
        var key = Widget("15");
        _app.Host.PointerDown(Screen.CanvasToScreen(key.UiRect.CanvasRect.Center));
        // Fetched before any time is stepped, since the starting height and the small starting
        // scale can be read only now. The height comes from the MusicalNote widget, while the
        // sideways place follows the key.
        var note = Notes.Children.Single();
        var image = note.GetComponent<Image>()!;
        float startY = note.Transform.Position.Y;
        _app.Host.PointerUp();
        Assert.Equal(Widget("MusicalNote").Transform.Position.Y, startY, 0);
        Assert.InRange(MathF.Abs(note.Transform.Position.X - key.Transform.Position.X), 0, 130);
        Assert.True(note.Transform.LocalScale.X < 0.5f, "it starts small and pops");
        _app.StepSeconds(0.6f);
        Assert.Equal(1f, note.Transform.LocalScale.X, 2);

        // 0.6 + 4.1 = 4.7 s after the tap the note is nearly transparent but still exists; the
        // last 0.35 s carry it past five seconds, when it must be destroyed.
        _app.StepSeconds(4.1f);
        Assert.False(note.IsDestroyed);
        Assert.True(image.Color.A < 0.15f);
        Assert.True(note.Transform.Position.Y - startY > 800, "it has climbed along its path");
        _app.StepSeconds(0.35f);
        Assert.True(note.IsDestroyed);
        Assert.Empty(Notes.Children);
    }

    /// <summary>
    /// The first, middle and last key of both the digit row and the letter row, as indexes 0, 3 and
    /// 6 into PianoRules.KeyNames.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha1, 0)]
    [InlineData(KeyCode.Alpha4, 3)]
    [InlineData(KeyCode.Alpha7, 6)]
    [InlineData(KeyCode.A, 0)]
    [InlineData(KeyCode.F, 3)]
    [InlineData(KeyCode.J, 6)]
    public void The_computer_keyboard_plays_the_matching_key(KeyCode key, int index)
    {
        _app.PressKey(key);
        Assert.Equal(new[] { index }, Sounding());
        var note = Notes.Children.Single();
        Assert.InRange(MathF.Abs(note.Transform.Position.X - Widget(PianoRules.KeyNames[index]).Transform.Position.X), 0, 130);
    }

    [Fact]
    public void A_name_that_is_no_key_plays_nothing_and_a_piano_without_note_pictures_says_so()
    {
        // 18 lies past the last white key, and neither 13 nor 17 has a black key after it, so each
        // of these calls must leave all channels silent.
        Game.PlayKey("18");
        Game.PlayKey("");
        Game.PlayKey("#13");
        Game.PlayKey("#17");
        Assert.Empty(SoundingClips());
        var emitter = MusicalNote.Instance;
        var kept = emitter.notes;
        // With no templates, CreateAnote has to return null and log an error instead of throwing.
        // The real list is kept aside and put back afterwards.
        emitter.notes = new List<Template>();
        Assert.Null(emitter.CreateAnote(Vector2.Zero));
        Assert.Contains(_app.Log.Errors, e => e.Message.Contains("no note templates"));
        emitter.notes = kept;
    }

    [Fact]
    public void Paging_the_sheets_stops_at_both_ends()
    {
        int count = PianoRules.Songs.Length;
        Assert.True(count >= 4);
        // Checks that the pager's index, the visible sheet and the page label agree. The list of
        // visible sheets must be exactly this one, so an earlier sheet left showing fails too.
        void Shows(int index)
        {
            Assert.Equal(index, Pager.currentSongIndex);
            Assert.Equal(new[] { index }, Pager.songText.Select((t, i) => (t, i)).Where(p => p.t.SceneObject.ActiveInHierarchy).Select(p => p.i));
            Assert.Equal($"{index + 1} / {count}", Widget("Page").GetComponent<Text>()!.Content);
        }
        Shows(0);
        _app.Tap(Widget("Button_Left"));
        Shows(0);
        for (int i = 1; i < count; i++)
        {
            _app.Tap(Widget("Button_Right"));
            Shows(i);
        }
        // Already on the last sheet, so neither the button nor the arrow key may move on or wrap
        // round. With 4 sheets the index stays 3, and the left arrow then leads to 2, labelled "3
        // / 4".
        _app.Tap(Widget("Button_Right"));
        _app.PressKey(KeyCode.RightArrow);
        Shows(count - 1);
        _app.PressKey(KeyCode.LeftArrow);
        Shows(count - 2);
        Assert.Contains(PianoRules.Songs[count - 2].Title, Pager.songText[count - 2].SceneObject.FindDeep("Title")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Every_sheet_title_stands_inside_the_card_clear_of_its_rim_and_of_the_notes()
    {
        var card = Widget("SongCard").UiRect.CanvasRect;
        foreach (var sheet in Pager.songText)
        {
            // The title is a child of the sheet's text, but its rectangle has to lie wholly above
            // the text's own and at least 24 below the card's top edge.
            var title = sheet.SceneObject.FindDeep("Title")!.UiRect.CanvasRect;
            var notes = sheet.UiRect.CanvasRect;
            Assert.True(title.XMin >= card.XMin && title.XMax <= card.XMax, sheet.SceneObject.Parent!.Name);
            Assert.True(card.YMax - title.YMax >= 24, $"{sheet.SceneObject.Parent!.Name}: title {card.YMax - title.YMax:0} from the card's top");
            Assert.True(title.YMin >= notes.YMax, $"{sheet.SceneObject.Parent!.Name}: title over the notes");
            Assert.False(notes.Overlaps(Widget("Hint").UiRect.CanvasRect), $"{sheet.SceneObject.Parent!.Name}: notes over the hint");
        }
    }

    [Fact]
    public void Every_sheet_uses_only_the_seven_keys()
    {
        // Characters that are no digits are passed over. A 0, 8 or 9 fails, and so does a
        // full-width digit, which IsDigit accepts but which lies outside '1' to '7'.
        foreach (var (title, notation) in PianoRules.Songs)
            Assert.All(notation.Where(char.IsDigit), d => Assert.InRange(d, '1', '7'));
    }

    [Fact]
    public void The_close_button_returns_to_the_hub_and_nothing_of_the_piano_keeps_running()
    {
        _app.Tap(Widget("14"));
        _app.Tap(Widget("Button_Close"));
        _app.Step(2);
        Assert.False(Scene.IsLoaded);
        Assert.True(_app.Hub.Panel.ActiveSelf);
        // Longer than the five seconds a note lives, so anything still animating the struck note
        // after the close would have run, and logged its error, by now.
        _app.StepSeconds(5.5f);
        Assert.Empty(_app.Log.Errors);
    }
}
