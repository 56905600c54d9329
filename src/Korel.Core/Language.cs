using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Korel.Platform;

namespace Korel;

/// <summary>The languages a player can choose; the program's texts are written in the first.</summary>
public enum PlayerLanguage
{
    Chinese = 0,
    English = 1,
}

/// <summary>
/// The player's language, kept in the preference store and applied to every text widget through the engine's
/// translator. The Chinese texts in the code are the keys; the English table maps each to its English.
/// </summary>
public static class Language
{
    /// <summary>0 or absent: 中文; 1: English.</summary>
    public const string Key = "Language";

    public static PlayerLanguage Current =>
        DataBaseManager.GetKeyDataInt(Key) == (int)PlayerLanguage.English ? PlayerLanguage.English : PlayerLanguage.Chinese;

    /// <summary>How each language names itself, for the settings card.</summary>
    public static string NameOf(PlayerLanguage language) => language == PlayerLanguage.English ? "English" : "中文";

    /// <summary>Sets the engine's translator from the kept setting; live texts show the language at their next draw.</summary>
    public static void Apply() => Text.Translator = Current == PlayerLanguage.English ? English.Translate : null;

    public static void Set(PlayerLanguage language)
    {
        DataBaseManager.SaveKeyDataInt(Key, (int)language);
        Apply();
    }

    public static void Flip() => Set(Current == PlayerLanguage.English ? PlayerLanguage.Chinese : PlayerLanguage.English);

    /// <summary>The English table, read once from the program's resources.</summary>
    public static StringTable English => _english ??= StringTable.FromResource("Korel.Strings.en.tsv");

    private static StringTable? _english;
}

/// <summary>
/// One language's table: Chinese text → translation. A key may hold placeholders {0}, {1}…: numbers in a text fill
/// them, and a key with a placeholder for a name matches any text around it. A text made of pieces (a name and a
/// status joined) is translated piece by piece. A text with no Chinese in it passes through.
/// </summary>
public sealed class StringTable
{
    private static readonly Regex Number = new(@"\d+(?:[.:]\d+)*", RegexOptions.Compiled);
    private readonly Dictionary<string, string> _exact = new(StringComparer.Ordinal);
    private readonly List<(Regex pattern, string english)> _patterns = new();
    private readonly List<string> _pieces = new();
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Entries => _exact;

    public static bool HasChinese(string s)
    {
        foreach (var ch in s)
            if (ch >= 0x2E80 && ch <= 0x9FFF || ch >= 0xFF00 && ch <= 0xFFEF || ch >= 0x3000 && ch <= 0x303F && ch != 0x3000) return true;
        return false;
    }

    public static StringTable FromResource(string name)
    {
        using var stream = typeof(StringTable).Assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            Log.Error($"String table '{name}' is missing from the program; texts stay in Chinese");
            return new StringTable(Array.Empty<(string, string)>());
        }
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Parse(reader.ReadToEnd(), name);
    }

    /// <summary>Lines of "Chinese TAB English"; \n inside stands for a line break; # starts a comment line.</summary>
    public static StringTable Parse(string tsv, string source = "table")
    {
        var rows = new List<(string, string)>();
        int n = 0;
        foreach (var raw in tsv.Split('\n'))
        {
            n++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int tab = line.IndexOf('\t');
            if (tab <= 0 || tab == line.Length - 1)
            {
                Log.Warning($"String table '{source}' line {n} has no translation; skipped");
                continue;
            }
            rows.Add((Unescape(line[..tab]), Unescape(line[(tab + 1)..])));
        }
        return new StringTable(rows);
    }

    private static string Unescape(string s) => s.Replace("\\n", "\n");

    public StringTable(IEnumerable<(string chinese, string english)> rows)
    {
        foreach (var (zh, en) in rows)
        {
            _exact[zh] = en;
            if (zh.Contains('{'))
            {
                // Placeholders match any run, shortest first; the rest is literal.
                var parts = Regex.Split(zh, @"\{\d+\}");
                if (parts.All(p => p.Length == 0)) continue;
                var sb = new StringBuilder("^");
                var holes = Regex.Matches(zh, @"\{(\d+)\}");
                for (int i = 0; i < parts.Length; i++)
                {
                    sb.Append(Regex.Escape(parts[i]));
                    if (i < holes.Count) sb.Append("(?<p").Append(holes[i].Groups[1].Value).Append(">.+?)");
                }
                sb.Append('$');
                _patterns.Add((new Regex(sb.ToString(), RegexOptions.Singleline), en));
            }
            else if (HasChinese(zh)) _pieces.Add(zh);
        }
        // Longest pieces first, so a whole phrase wins over a word inside it.
        _pieces.Sort((a, b) => b.Length.CompareTo(a.Length));
    }

    public bool Contains(string chinese) => _exact.ContainsKey(chinese);

    public string Translate(string text)
    {
        if (!HasChinese(text)) return text;
        if (_cache.TryGetValue(text, out var done)) return done;
        var result = Lookup(text, depth: 0);
        if (_cache.Count > 4096) _cache.Clear();
        _cache[text] = result;
        return result;
    }

    private string Lookup(string text, int depth)
    {
        if (!HasChinese(text)) return text;
        if (_exact.TryGetValue(text, out var en)) return en;
        // Numbers become placeholders: "第 3 关" is found as "第 {0} 关".
        var numbers = new List<string>();
        var shape = Number.Replace(text, m => { numbers.Add(m.Value); return "{" + (numbers.Count - 1) + "}"; });
        if (numbers.Count > 0 && _exact.TryGetValue(shape, out en)) return Fill(en, numbers);
        if (text.Contains('\n'))
            return string.Join('\n', text.Split('\n').Select(l => Lookup(l, depth)));
        if (depth < 3)
            foreach (var (pattern, english) in _patterns)
            {
                var m = pattern.Match(text);
                if (!m.Success) continue;
                var values = new List<string>();
                for (int i = 0; m.Groups["p" + i].Success; i++) values.Add(Lookup(m.Groups["p" + i].Value, depth + 1));
                return Fill(english, values);
            }
        return Pieces(text);
    }

    private static string Fill(string english, IReadOnlyList<string> values)
    {
        var sb = new StringBuilder(english);
        for (int i = values.Count - 1; i >= 0; i--) sb.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", values[i]);
        return sb.ToString();
    }

    /// <summary>Replaces every known piece inside a text built by joining, longest first.</summary>
    private string Pieces(string text)
    {
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            string? hit = null;
            foreach (var p in _pieces)
                if (string.CompareOrdinal(text, i, p, 0, p.Length) == 0) { hit = p; break; }
            if (hit == null) { sb.Append(text[i]); i++; continue; }
            sb.Append(_exact[hit]);
            i += hit.Length;
        }
        return sb.ToString();
    }
}
