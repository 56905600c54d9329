/*
 * Checks the on-screen translation at three levels: the string table alone, the Chinese literals
 * scanned out of the program's sources, and the live widgets of a hosted app. A host takes its
 * language from the preference store, which a test fills before building the host or changes by
 * key presses on the settings card. A Text keeps its source in Content and gives the translated
 * form in Shown, so one widget can be checked in both languages. Text.Translator is static and
 * shared by all hosts, which is why the class is disposable.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Korel.Arcade.Tests.Services;
using Korel.Platform;
using Korel.Tests;
using static Korel.Arcade.Tests.Keyboard.KeyboardDriver;

namespace Korel.Arcade.Tests.Looks;

/// <summary>
/// The language setting: Chinese by default with today's texts as they are, English from the settings card, every
/// Chinese text the program can show has its English, and every English text fits where it is drawn.
/// </summary>
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the class after each test case, so a translator set by an English host does
    /// not reach the texts of the next test.
    /// </summary>
    public void Dispose() => Text.Translator = null;

    private static ArcadeHost English()
    {
        // The preference is written before the host is built, so the app starts in English and no
        // test has to go through the settings card first.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Language.Key, (int)PlayerLanguage.English);
        return new ArcadeHost(preferences: prefs);
    }

    private static SceneObject Widget(ArcadeHost app, string path) => app.HubWidget(path);

    [Fact]
    public void ChineseIsTheDefaultAndShowsTodaysTextsUnchanged()
    {
        using var app = new ArcadeHost();
        app.StepSeconds(1f);
        // The default has to come from the missing key, not from a value the program writes on its
        // first start.
        Assert.False(app.Prefs.HasKey(Language.Key));
        Assert.Equal(PlayerLanguage.Chinese, Language.Current);
        // Inactive objects are included so that closed panels, such as the settings card, are
        // checked too.
        var texts = Scenes.FindObjectsOfType<Text>(includeInactive: true);
        Assert.NotEmpty(texts);
        // Same compares references: in Chinese the source string itself must come back, and an
        // equal copy would fail.
        Assert.All(texts, t => Assert.Same(t.Content, t.Shown));
        var shown = new (string Path, string Text)[]
        {
            ("Title", "休闲小游戏合集"),
            ("FilterRow/Filter_All/Text", "全部"),
            (HubScene.SettingsPanelName + "/Card/Title", "设置"),
            (HubScene.SettingsPanelName + "/Card/Switch_Language/Label", "语言"),
            (HubScene.SettingsPanelName + "/Card/Switch_Language/Value/Text", "中文"),
        };
        // The laid-out lines are joined with a line break, so a text that wrapped would fail as
        // well as a wrong one.
        foreach (var (path, text) in shown)
            Assert.Equal(text, string.Join("\n", Widget(app, path).GetComponent<Text>()!.Lines));
    }

    /// <summary>Opens the settings card by keys and chooses the language row.</summary>
    private static void FlipByKeys(ArcadeHost app)
    {
        // The order matters: the language row is looked for only after Return has opened the card
        // and a second has passed. The single step at the end means the switch must take effect
        // within one frame.
        TabTo(app, "SettingsButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        TabTo(app, "Switch_" + Language.Key);
        app.PressKey(KeyCode.Return);
        app.Step();
    }

    [Fact]
    public void TheSettingsRowSwitchesByKeysAtOnceIsKeptAndSwitchesBack()
    {
        // This store outlives the first host and is handed to the second, which plays the part of
        // a restarted program.
        var prefs = new MemoryPreferenceStore();
        using (var app = new ArcadeHost(preferences: prefs))
        {
            app.EnsureInput();
            app.StepSeconds(1f);
            // Both widgets are fetched before the switch, so the later check reads the same
            // objects that were already on screen.
            var title = Widget(app, "Title").GetComponent<Text>()!;
            var value = Widget(app, HubScene.SettingsPanelName + "/Card/Switch_Language/Value/Text").GetComponent<Text>()!;
            FlipByKeys(app);
            Assert.Equal(1, prefs.GetInt(Language.Key));
            // The texts already on screen change without a rebuild; their content stays the source.
            Assert.Equal(("Casual Games", "休闲小游戏合集", "English"), (title.Shown, title.Content, value.Shown));
            Assert.Equal("Settings", Widget(app, HubScene.SettingsPanelName + "/Card/Title").GetComponent<Text>()!.Lines.Single());
        }
        using (var again = new ArcadeHost(preferences: prefs))
        {
            again.EnsureInput();
            again.StepSeconds(1f);
            Assert.Equal("Casual Games", Widget(again, "Title").GetComponent<Text>()!.Shown);
            // The same row toggles back: the stored value goes from 1 (English) to 0 (Chinese).
            FlipByKeys(again);
            Assert.Equal(0, prefs.GetInt(Language.Key));
            Assert.Equal("休闲小游戏合集", Widget(again, "Title").GetComponent<Text>()!.Shown);
        }
    }

    [Fact]
    public void TheTableTranslatesWholeTextsNumbersNamesAndJoinedPieces()
    {
        // A tab parts the source from its English. The raw string loses only the indentation of
        // its closing quotes, so the extra space before "· 在线" stays in the key and lets that
        // piece join onto a name.
        var table = StringTable.Parse("""
            # comment
            第 {0} 关	Level {0}
            {0}（你）	{0} (you)
            观战：{0}获胜	Watching: {0} won
            黑棋	Black
             · 在线	 · online
            玩家	Player
            变色 ×10\n锤子 ×10	Recolour ×10\nHammer ×10
            没有译文
            """);
        // "观战：黑棋获胜" fits the template with {0} = 黑棋, and that piece is looked up in turn, giving
        // Black. "玩家 · 在线" has no entry of its own and is put together from two. A name without an
        // entry, such as 小明, passes through as it is.
        var cases = new (string Chinese, string English)[]
        {
            ("第 12 关", "Level 12"),
            ("观战：黑棋获胜", "Watching: Black won"),
            ("小明（你）", "小明 (you)"),
            ("玩家 · 在线", "Player · online"),
            ("变色 ×10\n锤子 ×10", "Recolour ×10\nHammer ×10"),
            ("1024", "1024"),
            ("Score", "Score"),
            ("", ""),
        };
        foreach (var (zh, en) in cases) Assert.Equal(en, table.Translate(zh));
        // A line without a tab and English makes no entry.
        Assert.False(table.Contains("没有译文"));
    }

    /// <summary>Every Chinese string literal of the program's sources that can reach the screen (log lines stay Chinese).</summary>
    private static List<(string Where, string Text)> ShownLiterals()
    {
        // Group 1 takes the $ or @ prefix and group 2 the body, stepping over escaped quotes. A
        // raw string cannot end in a quote right before its closing quotes, hence the extra space
        // that TrimEnd removes.
        var literal = new Regex("""(\$@|@\$|\$|@)?"((?:[^"\\\n]|\\.)*)" """.TrimEnd(), RegexOptions.Compiled);
        var found = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot.Path, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("RankServer") || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            // Carries a skipped statement over its following lines: when "Log.Info(" ends without
            // a semicolon, the next lines are skipped too, up to and including the one that ends
            // in ";". A // line is skipped but leaves the flag off.
            bool inLog = false;
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                var code = line.TrimStart();
                bool log = inLog || code.StartsWith("//") || Regex.IsMatch(line, @"Log\.(Info|Warning|Error|Debug)|LogLine|Preload|Exception\(");
                inLog = log && !code.TrimEnd().EndsWith(';') && !code.StartsWith("//");
                if (log) continue;
                foreach (Match m in literal.Matches(line))
                {
                    var body = m.Groups[2].Value;
                    if (!StringTable.HasChinese(body)) continue;
                    // Holes and format items get a sample value, as the running program fills them.
                    if (m.Groups[1].Value.Contains('$')) body = Regex.Replace(body, @"\{[^{}]*(\{[^{}]*\}[^{}]*)*\}", "7");
                    // Both "第 {level} 关" in an interpolated string and "第 {0} 关" end as "第 7 关"
                    // here. The two characters \n become a real line break, as they are at run
                    // time.
                    body = Regex.Replace(body, @"\{\d+(:[^}]*)?\}", "7").Replace("\\n", "\n");
                    found.Add(($"{Path.GetRelativePath(RepositoryRoot.Path, file)}:{n}", body));
                }
            }
        }
        return found;
    }

    [Fact]
    public void EveryChineseTextInTheSourcesHasItsEnglish()
    {
        var literals = ShownLiterals();
        // Guards against an empty pass: if the folder or the pattern stopped matching, nothing
        // would be missing and the test would prove nothing.
        Assert.True(literals.Count > 300, $"the scan found only {literals.Count} texts");
        // One Chinese character left after translation is enough to report a text, so
        // half-translated joins count as missing.
        var missing = literals.Where(l => StringTable.HasChinese(Language.English.Translate(l.Text)))
            .Select(l => $"{l.Where}: {l.Text} → {Language.English.Translate(l.Text)}").ToList();
        Assert.True(missing.Count == 0, "no English for:\n" + string.Join("\n", missing));
        // Both languages for every key: no entry is left Chinese or empty.
        var untranslated = Language.English.Entries.Where(e => e.Value.Trim().Length == 0 && e.Key.Trim().Length > 1 || StringTable.HasChinese(e.Value))
            .Select(e => e.Key).ToList();
        // A blank English is accepted only for a key of at most one character after trimming;
        // Chinese left in a value is reported whatever the key.
        Assert.True(untranslated.Count == 0, "entries without English: " + string.Join(", ", untranslated));
    }

    /// <summary>
    /// Tells whether the text fits its box at the smallest size it may be drawn at, so a best-fit
    /// text fails only when shrinking cannot help.
    /// </summary>
    private static bool Fits(Text t, string text, ITextMeasurer m)
    {
        var box = t.UiRect.Size;
        // The minimum size is rounded down and kept at 1 or more: 14.6 gives 14, and 0 gives 1.
        float size = t.BestFit ? MathF.Max(1, MathF.Floor(t.MinFontSize)) : t.FontSize;
        var lines = new List<string>();
        // Without wrapping the width is infinite, so the box's width cannot break a line and a
        // long one fails the width check below.
        Text.LayOut(m, text, size, t.Wrap ? box.X : float.PositiveInfinity, lines);
        float lineHeight = m.Measure("Ag", size).Y * t.LineSpacing;
        // Half a unit of slack absorbs rounding: three lines of height 20 need 60 and still pass
        // in a box 59.5 high.
        return lineHeight * lines.Count <= box.Y + 0.5f && lines.All(l => m.Measure(l, size).X <= box.X + 0.5f);
    }

    /// <summary>The hub with its panels, then each game, in English: what their texts show and whether each fits.</summary>
    private static IEnumerable<(string Scene, Text Text)> EnglishScreens(ITextMeasurer measurer)
    {
        // The leading null stands for the hub itself, with no game opened.
        foreach (var game in new GameModule?[] { null }.Concat(GameModule.All))
        {
            // The host lives only while its texts are being handed out, so a caller must finish
            // with each Text inside its loop and not keep it for later.
            using var app = English();
            // Set before the first step, so the screens are laid out with the same font that the
            // fit check measures with.
            app.Engine.TextMeasurer = measurer;
            app.StepSeconds(1f);
            if (game != null)
            {
                app.OpenWithInput(game.SceneName);
                app.StepSeconds(2f);
            }
            foreach (var t in Scenes.FindObjectsOfType<Text>(includeInactive: true))
                if (t.UiRect.Size.X > 0) yield return (game?.SceneName ?? "hub", t);
        }
    }

    /// <summary>
    /// Walks up to the root, so a failure names the widget by its full path.
    /// </summary>
    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    [Fact]
    public void EveryScreenShowsEnglishOnlyAndEveryEnglishTextFitsItsBoxInTheRealFont()
    {
        var font = FontFileMeasurer.Bundled();
        var chinese = new List<string>();
        var overflow = new List<string>();
        int checkedTexts = 0;
        foreach (var (scene, t) in EnglishScreens(font))
        {
            // Texts with no Chinese in their source, such as plain numbers, need no translation
            // and are not counted.
            if (!StringTable.HasChinese(t.Content)) continue;
            checkedTexts++;
            var shown = t.Shown;
            if (StringTable.HasChinese(shown)) chinese.Add($"{PathOf(t.SceneObject)}: {t.Content}");
            // A box the Chinese text already overruns is the layout's own, not the translation's.
            if (!Fits(t, shown, font) && Fits(t, t.Content, font))
                overflow.Add($"{PathOf(t.SceneObject)}: \"{shown}\" at {t.FontSize} in {t.UiRect.Size}");
        }
        // A floor on the count, so that screens which failed to open cannot pass as fully
        // translated.
        Assert.True(checkedTexts > 150, $"only {checkedTexts} Chinese texts were found on the screens");
        Assert.True(chinese.Count == 0, "still Chinese in English:\n" + string.Join("\n", chinese.Distinct()));
        Assert.True(overflow.Count == 0, "English overflows:\n" + string.Join("\n", overflow.Distinct()));
    }
}
