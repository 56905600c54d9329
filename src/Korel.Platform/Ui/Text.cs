using System.Numerics;
using System.Text;

namespace Korel.Platform;

/// <summary>
/// A text widget: lines laid out with the engine's text measurer, wrapped at words (CJK at any character) when
/// <see cref="Wrap"/> is set, shrunk to fit with <see cref="BestFit"/>, and drawn line by line.
/// </summary>
public sealed class Text : Graphic, ITextTarget, ILayoutElement
{
    private static readonly HashSet<int> Seen = new();
    private readonly List<string> _lines = new();
    private string _text = "";
    private string _shown = "";
    private int _shownVersion;
    private (string text, float size, float width, float height, bool wrap, bool fit, float min, float spacing, ITextMeasurer? m) _layoutKey;
    private float _resolvedSize;
    private float _lineHeight;
    private (string text, float size, float width, float spacing, ITextMeasurer? m) _preferredKey;
    private Vector2 _preferred;
    private List<string>? _scratch;

    /// <summary>Every character any text widget has shown (code points), for building font atlases.</summary>
    public static IReadOnlyCollection<int> SeenCharacters => Seen;

    /// <summary>Grows whenever a character is first seen, so a font atlas knows to rebuild.</summary>
    public static int SeenVersion { get; private set; }

    /// <summary>Adds the characters of a string drawn by other means (direct DrawText calls).</summary>
    public static void RegisterCharacters(string s)
    {
        bool added = false;
        foreach (var rune in s.EnumerateRunes())
            if (rune.Value >= 32 && Seen.Add(rune.Value)) { SeenVersion++; added = true; }
        // The window's font atlas is rebuilt from the glyphs required so far.
        if (added) FontGlyphs.Require(s);
    }

    public Text() => RaycastTarget = false;

    private static Func<string, string>? _translator;

    /// <summary>Bumped whenever the translator changes, so live widgets show their content anew.</summary>
    public static int TranslatorVersion { get; private set; }

    /// <summary>
    /// Turns a content into what reaches the screen (the player's language); null shows contents as they are.
    /// Contents keep their source text, so code reading <see cref="Content"/> sees what it set.
    /// </summary>
    public static Func<string, string>? Translator
    {
        get => _translator;
        set { _translator = value; TranslatorVersion++; }
    }

    /// <summary>The source text set by code; what is drawn is <see cref="Shown"/>.</summary>
    public string Content
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _shownVersion = -1;
            RegisterCharacters(value);
        }
    }

    /// <summary>The content as drawn, through the current translator.</summary>
    public string Shown
    {
        get
        {
            if (_shownVersion == TranslatorVersion) return _shown;
            _shownVersion = TranslatorVersion;
            var t = _translator;
            _shown = t == null || _text.Length == 0 ? _text : t(_text) ?? _text;
            if (!ReferenceEquals(_shown, _text)) RegisterCharacters(_shown);
            return _shown;
        }
    }

    string ITextTarget.Text { get => Content; set => Content = value; }

    public float FontSize { get; set; } = 40;
    public Alignment Alignment { get; set; } = Alignment.Center;
    public bool Wrap { get; set; } = true;
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10;
    public float LineSpacing { get; set; } = 1f;
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    public Color? ShadowColor { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(3, -3);

    /// <summary>Lines as laid out for the current rectangle.</summary>
    public IReadOnlyList<string> Lines { get { EnsureLayout(); return _lines; } }

    /// <summary>The font size drawn (smaller than <see cref="FontSize"/> when best fit shrank it).</summary>
    public float ResolvedFontSize { get { EnsureLayout(); return _resolvedSize; } }

    private static ITextMeasurer Measurer => Engine.HasCurrent ? Engine.Current.TextMeasurer : ApproximateTextMeasurer.Instance;

    /// <summary>Width of the longest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth { get { EnsurePreferred(); return _preferred.X; } }

    /// <summary>Height of the lines wrapped at the current width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight { get { EnsurePreferred(); return _preferred.Y; } }

    private void EnsurePreferred()
    {
        var m = Measurer;
        float width = Wrap ? UiRect.Size.X : float.PositiveInfinity;
        var text = Shown;
        var key = (text, FontSize, width, LineSpacing, m);
        if (key == _preferredKey) return;
        _preferredKey = key;
        float w = 0;
        for (int start = 0; ;)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            w = MathF.Max(w, m.Measure(text.AsSpan(start, end - start), FontSize).X);
            if (nl < 0) break;
            start = nl + 1;
        }
        _scratch ??= new List<string>();
        LayOut(m, text, FontSize, width, _scratch);
        _preferred = new Vector2(w, LineHeight(m, FontSize) * MathF.Max(1, _scratch.Count));
    }

    private float LineHeight(ITextMeasurer m, float size) => m.Measure("Ag", size).Y * LineSpacing;

    private void EnsureLayout()
    {
        var size = UiRect.Size;
        var m = Measurer;
        var text = Shown;
        var key = (text, FontSize, size.X, size.Y, Wrap, BestFit, MinFontSize, LineSpacing, m);
        if (key == _layoutKey) return;
        _layoutKey = key;
        float width = Wrap ? size.X : float.PositiveInfinity;
        _resolvedSize = FontSize;
        LayOut(m, text, FontSize, width, _lines);
        if (BestFit && !Fits(m, FontSize, size))
        {
            // Largest whole size that fits, found by halving the range.
            int lo = (int)MathF.Max(1, MathF.Floor(MinFontSize)), hi = (int)MathF.Floor(FontSize) - 1;
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                LayOut(m, text, mid, width, _lines);
                if (Fits(m, mid, size)) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            _resolvedSize = best;
            LayOut(m, text, best, width, _lines);
        }
        _lineHeight = LineHeight(m, _resolvedSize);
    }

    private bool Fits(ITextMeasurer m, float size, Vector2 box)
    {
        if (LineHeight(m, size) * _lines.Count > box.Y + 0.01f) return false;
        foreach (var l in _lines) if (m.Measure(l, size).X > box.X + 0.01f) return false;
        return true;
    }

    private static bool IsCjk(char c) => c >= 0x2E80 && !char.IsSurrogate(c) || c >= 0xFF00 && c <= 0xFFEF;

    /// <summary>Splits <paramref name="text"/> into lines no wider than <paramref name="width"/>.</summary>
    public static void LayOut(ITextMeasurer m, string text, float fontSize, float width, List<string> lines)
    {
        lines.Clear();
        StringBuilder? sb = null;
        // Paragraphs found by index, and a text of one fitting paragraph kept as it is: a relayout of a short label
        // (a rotating advert) builds nothing.
        for (int start = 0, nl; start <= text.Length; start = nl + 1)
        {
            nl = text.IndexOf('\n', start);
            if (nl < 0) nl = text.Length;
            var span = text.AsSpan(start, nl - start).TrimEnd('\r');
            if (float.IsPositiveInfinity(width) || m.Measure(span, fontSize).X <= width)
            {
                lines.Add(span.Length == text.Length ? text : span.ToString());
                continue;
            }
            var p = span.ToString();
            sb ??= new StringBuilder();
            sb.Clear();
            int i = 0;
            while (i < p.Length)
            {
                // The next unbreakable unit: a CJK character, a run of spaces, or a word.
                int end = i + 1;
                if (!IsCjk(p[i]))
                {
                    bool space = p[i] == ' ';
                    while (end < p.Length && !IsCjk(p[end]) && (p[end] == ' ') == space) end++;
                }
                var unit = p.AsSpan(i, end - i);
                bool isSpace = unit[0] == ' ';
                if (sb.Length == 0 && isSpace) { i = end; continue; }
                var candidate = sb.ToString() + unit.ToString();
                if (m.Measure(candidate, fontSize).X <= width || sb.Length == 0 && unit.Length == 1)
                {
                    sb.Append(unit);
                    i = end;
                    continue;
                }
                if (sb.Length > 0)
                {
                    lines.Add(sb.ToString().TrimEnd(' '));
                    sb.Clear();
                    if (isSpace) i = end;
                    continue;
                }
                // A word longer than the whole line breaks between characters.
                int fit = 1;
                while (fit < unit.Length && m.Measure(unit[..(fit + 1)], fontSize).X <= width) fit++;
                lines.Add(unit[..fit].ToString());
                i += fit;
            }
            if (sb.Length > 0) lines.Add(sb.ToString().TrimEnd(' '));
        }
    }

    public override void DrawUi(IGraphics g, float alpha)
    {
        if (_text.Length == 0) return;
        EnsureLayout();
        var color = DrawColor(alpha);
        if (color.A <= 0.001f) return;
        var model = UiRect.WorldMatrix;
        var rect = UiRect.LocalRect;
        var m = Measurer;
        float blockH = _lineHeight * _lines.Count;
        float top = rect.YMax - (rect.Height - blockH) * Alignment.Vertical();
        float hx = Alignment.Horizontal();
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            float w = m.Measure(line, _resolvedSize).X;
            var topLeft = new Vector2(rect.X + (rect.Width - w) * hx, top - i * _lineHeight);
            if (ShadowColor == null && OutlineColor == null) g.DrawText(line, model, topLeft, _resolvedSize, color);
            else g.DrawDecoratedText(line, model, topLeft, _resolvedSize, color, new TextDecoration(ShadowColor, ShadowOffset, OutlineColor, OutlineWidth));
        }
    }
}
