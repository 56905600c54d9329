using System.Numerics;
using Raylib_cs;

namespace Korel.Platform;

/// <summary>
/// The bundled font as raylib atlases rasterised at <see cref="BaseSize"/> pixels and scaled with filtering. Text is
/// measured from the font file's own metrics, so nothing is rasterised before the first frame: that frame builds
/// one atlas of ASCII, a preload and every character its texts asked for. Characters that appear later go into a
/// small atlas of their own between frames, and after <see cref="MaxAtlases"/> of those everything is folded back
/// into one.
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    public const int BaseSize = 64;
    public const string FontFile = "Assets/Fonts/wqy-microhei.ttf";
    /// <summary>Line box height as a multiple of the font size (the headless estimate uses the same).</summary>
    public const float LineHeight = 1.2f;
    public const int MaxAtlases = 8;
    private const int Padding = 4;

    private static readonly string Preload = "中…、。，！？：；“”‘’（）《》【】·×÷—～￥%+-";

    /// <summary>Characters loaded whether or not a text has asked for them yet.</summary>
    public static IEnumerable<int> PreloadCodepoints => Preload.EnumerateRunes().Select(r => r.Value);

    private readonly byte[]? _fileData;
    private readonly Task<FontMetrics?> _metricsTask;
    private FontMetrics? _metrics;
    private bool _metricsRead;
    private readonly List<Font> _atlases = new();
    private readonly Dictionary<int, (int Atlas, int Glyph)> _where = new();
    private readonly Dictionary<int, float> _atlasAdvance = new();
    private int _builtVersion = -1;
    private bool _usingDefault;

    /// <summary>Atlases built so far (the first frame's and the late ones).</summary>
    public int AtlasCount => _atlases.Count;

    /// <summary>
    /// raylib sizes a font by its full ascent-to-descent height, which makes a CJK square smaller than the size
    /// asked for; drawing at the size times this factor makes one CJK character as wide as the font size.
    /// </summary>
    public float EmScale
    {
        get
        {
            _ = Metrics;
            return _emScale;
        }
    }

    private float _emScale = 1f;

    private FontMetrics? Metrics
    {
        get
        {
            if (_metricsRead) return _metrics;
            _metrics = _metricsTask.Result;
            _metricsRead = true;
            if (_metrics?.Advance('中', BaseSize) is > 0 and var han) _emScale = Math.Clamp(BaseSize / (float)han, 0.8f, 1.5f);
            return _metrics;
        }
    }

    private static FontMetrics? ReadMetrics(byte[] data, string path)
    {
        try
        {
            return FontMetrics.Parse(data);
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Warning($"Font '{path}' metrics could not be read ({e.Message}); texts are measured once its glyphs are loaded");
            return null;
        }
    }

    public RaylibFont()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FontFile);
        try
        {
            _fileData = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font '{path}' could not be read ({e.Message}); using raylib's built-in font, Chinese text will not show");
        }
        // Reading the metrics of a CJK font takes a while; it runs beside the rest of the start.
        var data = _fileData;
        _metricsTask = data == null ? Task.FromResult<FontMetrics?>(null) : Task.Run(() => ReadMetrics(data, path));
        FontGlyphs.Require(Preload);
    }

    /// <summary>Loads the characters texts asked for since the last call; the first call builds the one big atlas.</summary>
    public void Refresh()
    {
        if (_builtVersion == FontGlyphs.Version && (_atlases.Count > 0 || _usingDefault)) return;
        _builtVersion = FontGlyphs.Version;
        if (_fileData == null)
        {
            if (!_usingDefault) Index(Raylib.GetFontDefault());
            _usingDefault = true;
            return;
        }
        var wanted = new List<int>();
        if (_atlases.Count == 0)
            for (int c = 32; c < 127; c++) wanted.Add(c);
        foreach (var c in FontGlyphs.All)
            if (c >= 127 && !_where.ContainsKey(c)) wanted.Add(c);
        if (wanted.Count == 0) return;
        if (_atlases.Count >= MaxAtlases)
        {
            // Many small atlases cost a texture switch each; fold them all into one.
            wanted.InsertRange(0, _where.Keys);
            foreach (var f in _atlases) Raylib.UnloadFont(f);
            _atlases.Clear();
            _where.Clear();
        }
        Index(Build(wanted.ToArray()));
        if (Metrics == null && _atlasAdvance.TryGetValue('中', out float adv) && adv > 0)
            _emScale = Math.Clamp(BaseSize / adv, 0.8f, 1.5f);
    }

    private Font Build(int[] codepoints)
    {
        Font font = default;
        font.BaseSize = BaseSize;
        font.GlyphCount = codepoints.Length;
        font.GlyphPadding = Padding;
        Rectangle* recs = null;
        Raylib_cs.Image atlas;
        fixed (byte* data = _fileData)
        fixed (int* cps = codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(data, _fileData!.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        }
        font.Recs = recs;
        font.Texture = RaylibTextures.LoadMipmapped(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    private void Index(Font font)
    {
        int atlas = _atlases.Count;
        _atlases.Add(font);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _where[glyph.Value] = (atlas, i);
            _atlasAdvance[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
    }

    /// <summary>The atlas and glyph slot holding <paramref name="codepoint"/>, once loaded.</summary>
    public bool TryGlyph(int codepoint, out Font atlas, out int glyph)
    {
        if (_where.TryGetValue(codepoint, out var at))
        {
            atlas = _atlases[at.Atlas];
            glyph = at.Glyph;
            return true;
        }
        atlas = default;
        glyph = -1;
        return false;
    }

    public bool Has(int codepoint) => _where.ContainsKey(codepoint);

    /// <summary>Advance of one codepoint at <paramref name="fontSize"/>: from the font file, else from a loaded glyph, else an estimate.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        float perPixel = fontSize * EmScale / BaseSize;
        if (!_usingDefault && Metrics?.Advance(codepoint, BaseSize) is { } fromFile) return fromFile * perPixel;
        if (_atlasAdvance.TryGetValue(codepoint, out float loaded))
            return loaded * fontSize * EmScale / (_usingDefault ? Raylib.GetFontDefault().BaseSize : BaseSize);
        return codepoint >= 0x2E80 ? fontSize : codepoint == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            line += Advance(cp, fontSize);
        }
        return new Vector2(MathF.Max(width, line), fontSize * LineHeight * lines);
    }

    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    public void Dispose()
    {
        if (!_usingDefault) foreach (var f in _atlases) Raylib.UnloadFont(f);
        _atlases.Clear();
        _where.Clear();
        _atlasAdvance.Clear();
        _usingDefault = false;
    }
}

/// <summary>Measures text with the window's font, registering its characters for the atlas.</summary>
internal sealed class RaylibTextMeasurer(RaylibFont font) : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        FontGlyphs.Require(text);
        return font.Measure(text, fontSize);
    }
}
