using System.Numerics;
using Raylib_cs;

namespace Korel.Platform;

/// <summary>
/// The bundled font as a raylib atlas of ASCII plus every codepoint in <see cref="FontGlyphs"/>, rasterised at
/// <see cref="BaseSize"/> pixels and scaled with filtering. The atlas is rebuilt between frames when new
/// codepoints appear.
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    public const int BaseSize = 64;
    public const string FontFile = "Assets/Fonts/wqy-microhei.ttf";
    /// <summary>Line box height as a multiple of the font size (the headless estimate uses the same).</summary>
    public const float LineHeight = 1.2f;

    private static readonly string Preload = "中…、。，！？：；“”‘’（）《》【】·×÷—～￥%+-";

    /// <summary>Characters loaded whether or not a text has asked for them yet.</summary>
    public static IEnumerable<int> PreloadCodepoints => Preload.EnumerateRunes().Select(r => r.Value);

    private readonly byte[]? _fileData;
    private readonly Dictionary<int, int> _index = new();
    private float[] _advance = Array.Empty<float>();
    private int _builtVersion = -1;
    private bool _loaded;

    public Font Font { get; private set; }

    /// <summary>
    /// raylib sizes a font by its full ascent-to-descent height, which makes a CJK square smaller than the size
    /// asked for; drawing at the size times this factor makes one CJK character as wide as the font size.
    /// </summary>
    public float EmScale { get; private set; } = 1f;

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
        FontGlyphs.Require(Preload);
    }

    /// <summary>Rebuilds the atlas if texts asked for new characters since the last build.</summary>
    public void Refresh()
    {
        if (_builtVersion == FontGlyphs.Version && _loaded) return;
        _builtVersion = FontGlyphs.Version;
        var codepoints = new List<int>(128 + FontGlyphs.All.Count);
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var c in FontGlyphs.All) if (c >= 127) codepoints.Add(c);

        Font next;
        if (_fileData != null)
        {
            next = Raylib.LoadFontFromMemory(".ttf", _fileData, BaseSize, codepoints.ToArray(), codepoints.Count);
            Raylib.GenTextureMipmaps(ref next.Texture);
            Raylib.SetTextureFilter(next.Texture, TextureFilter.Trilinear);
        }
        else next = Raylib.GetFontDefault();

        if (_loaded && _fileData != null) Raylib.UnloadFont(Font);
        Font = next;
        _loaded = true;

        _index.Clear();
        _advance = new float[next.GlyphCount];
        for (int i = 0; i < next.GlyphCount; i++)
        {
            var glyph = next.Glyphs[i];
            _index[glyph.Value] = i;
            _advance[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : next.Recs[i].Width;
        }
        EmScale = _index.TryGetValue('中', out int han) && _advance[han] > 0
            ? Math.Clamp(next.BaseSize / _advance[han], 0.8f, 1.5f)
            : 1f;
    }

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>Advance of one codepoint at <paramref name="fontSize"/>; an estimate for characters not in the atlas yet.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (_index.TryGetValue(codepoint, out int i)) return _advance[i] * fontSize * EmScale / Font.BaseSize;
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
        if (_loaded && _fileData != null) Raylib.UnloadFont(Font);
        _loaded = false;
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
