using System.Numerics;
using Raylib_cs;

namespace Korel.Platform;

/// <summary>
/// The bundled font rasterised at <see cref="BaseSize"/> pixels into the atlas the pictures share (textures with
/// mipmaps), scaled with filtering. Text is measured from the font file's own metrics, so nothing is rasterised
/// before the first frame: that frame loads ASCII, a preload and every character its texts asked for. Characters
/// that appear later are packed into free room of the same pages, and only that room is uploaded; a character first
/// met while drawing is loaded on the spot, so every text shows whole on the first frame it is drawn.
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    public const int BaseSize = 64;
    public const string FontFile = "Assets/Fonts/wqy-microhei.ttf";
    /// <summary>Line box height as a multiple of the font size (the headless estimate uses the same).</summary>
    public const float LineHeight = 1.2f;
    private const int Padding = AtlasSheet.Align / 2;

    private static readonly string Preload = "中…、。，！？：；“”‘’（）《》【】·×÷—～￥%+-";

    /// <summary>Characters loaded whether or not a text has asked for them yet.</summary>
    public static IEnumerable<int> PreloadCodepoints => Preload.EnumerateRunes().Select(r => r.Value);

    /// <summary>
    /// Where a glyph sits: its page of the shared atlas (<see cref="NoInk"/> for none, <see cref="DefaultFont"/>
    /// for raylib's own font), its ink rectangle there, and where that ink goes from the pen.
    /// </summary>
    private readonly record struct Glyph(int Page, Rectangle Rec, float OffsetX, float OffsetY);

    private const int NoInk = -1, DefaultFont = -2;

    private readonly byte[]? _fileData;
    private readonly Task<FontMetrics?> _metricsTask;
    private FontMetrics? _metrics;
    private bool _metricsRead;
    private readonly RaylibSpriteAtlas _atlas;
    private bool _loaded;
    private readonly Dictionary<int, Glyph> _where = new();
    private readonly Dictionary<int, float> _atlasAdvance = new();
    private int _builtVersion = -1;
    private bool _usingDefault;

    /// <summary>Textures text is drawn from.</summary>
    public int AtlasCount => _where.Values.Select(g => g.Page).Where(p => p != NoInk).Distinct().Count();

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

    public RaylibFont(RaylibSpriteAtlas atlas)
    {
        _atlas = atlas;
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

    /// <summary>Loads the characters texts asked for since the last call; the first call also loads ASCII.</summary>
    public void Refresh()
    {
        if (_fileData == null)
        {
            if (!_usingDefault) IndexDefault();
            _usingDefault = true;
            return;
        }
        if (PlaceAsked()) _atlas.Upload();
    }

    /// <summary>
    /// Rasterises the characters texts asked for since the last call (ASCII too, the first time) into the atlas
    /// without uploading it, so it can run on any thread before the first frame, which then only uploads them.
    /// False when nothing was new (or the font file could not be read).
    /// </summary>
    public bool PlaceAsked()
    {
        if (_fileData == null || _usingDefault || (_builtVersion == FontGlyphs.Version && _loaded)) return false;
        _builtVersion = FontGlyphs.Version;
        var wanted = new List<int>();
        for (int c = 32; c < 127; c++)
            if (!_where.ContainsKey(c)) wanted.Add(c);
        foreach (var c in FontGlyphs.All)
            if (c >= 127 && !_where.ContainsKey(c)) wanted.Add(c);
        PlaceGlyphs(wanted);
        if (Metrics == null && _atlasAdvance.TryGetValue('中', out float adv) && adv > 0)
            _emScale = Math.Clamp(BaseSize / adv, 0.8f, 1.5f);
        return true;
    }

    /// <summary>
    /// Loads whatever characters of <paramref name="text"/> are not loaded yet, now, mid-frame: what is queued for
    /// drawing goes to the GPU first, since a texture may be made anew.
    /// </summary>
    public void EnsureLoaded(ReadOnlySpan<char> text)
    {
        if (_fileData == null || _usingDefault) return;
        List<int>? missing = null;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp < 32 || _where.ContainsKey(cp) || (missing?.Contains(cp) ?? false)) continue;
            (missing ??= new()).Add(cp);
        }
        if (missing == null) return;
        Rlgl.DrawRenderBatchActive();
        PlaceGlyphs(missing);
        _atlas.Upload();
    }

    private void PlaceGlyphs(List<int> codepoints)
    {
        if (codepoints.Count > 0)
        {
            var cps = codepoints.ToArray();
            // A big load (the first frame's) is rasterised in parts on every core; each part parses the font on its own.
            int part = cps.Length < 64 ? cps.Length : Math.Max(32, (cps.Length + Environment.ProcessorCount - 1) / Environment.ProcessorCount);
            int parts = (cps.Length + part - 1) / part;
            var loaded = new IntPtr[parts];
            fixed (byte* data = _fileData)
            fixed (int* all = cps)
            {
                IntPtr file = (IntPtr)data, wanted = (IntPtr)all;
                int size = _fileData!.Length;
                void Rasterise(int p) => loaded[p] = (IntPtr)Raylib.LoadFontData((byte*)file, size, BaseSize,
                    (int*)wanted + p * part, Math.Min(part, cps.Length - p * part), FontType.Default);
                if (parts == 1) Rasterise(0);
                else Parallel.For(0, parts, Rasterise);
            }
            for (int p = 0; p < parts; p++)
            {
                int start = p * part, count = Math.Min(part, cps.Length - start);
                var glyphs = (GlyphInfo*)loaded[p];
                if (glyphs == null)
                {
                    Log.Warning($"Font glyphs for {count} characters could not be rasterised; they show blank");
                    for (int i = start; i < start + count; i++) _where.TryAdd(cps[i], new Glyph(NoInk, default, 0, 0));
                    continue;
                }
                for (int i = 0; i < count; i++) Place(cps[start + i], glyphs[i]);
                Raylib.UnloadFontData(glyphs, count);
            }
        }
        _loaded = true;
    }

    private void Place(int codepoint, in GlyphInfo info)
    {
        _atlasAdvance[codepoint] = info.AdvanceX != 0 ? info.AdvanceX : info.Image.Width;
        var image = info.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale)
        {
            // No ink (a space of some kind): nothing to draw, only the advance.
            _where[codepoint] = new Glyph(NoInk, default, 0, 0);
            return;
        }
        if (!_atlas.TryAddGlyph(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height), image.Width, image.Height, out int page, out var at))
        {
            Log.Warning($"Glyph U+{codepoint:X4} ({image.Width}x{image.Height}) is larger than an atlas page takes; it shows blank");
            _where[codepoint] = new Glyph(NoInk, default, 0, 0);
            return;
        }
        _where[codepoint] = new Glyph(page, new Rectangle(at.X, at.Y, at.Width, at.Height), info.OffsetX, info.OffsetY);
    }

    private void IndexDefault()
    {
        var font = Raylib.GetFontDefault();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _where[glyph.Value] = new Glyph(DefaultFont, font.Recs[i], glyph.OffsetX, glyph.OffsetY);
            _atlasAdvance[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
    }

    /// <summary>
    /// Where to draw <paramref name="codepoint"/> with its top-left pen position at (<paramref name="x"/>,
    /// <paramref name="y"/>) in a box of <paramref name="size"/>: false when it is not loaded or has no ink.
    /// </summary>
    /// <paramref name="page"/> is the shared page the glyph is on, or -1 for raylib's own font.
    public bool TryGlyph(int codepoint, float x, float y, float size, out Texture2D texture, out int page, out Rectangle source, out Rectangle dest)
    {
        texture = default;
        page = -1;
        source = dest = default;
        if (!_where.TryGetValue(codepoint, out var g) || g.Page == NoInk) return false;
        int baseSize = BaseSize, pad = Padding;
        if (g.Page == DefaultFont)
        {
            var font = Raylib.GetFontDefault();
            (texture, baseSize, pad) = (font.Texture, font.BaseSize, font.GlyphPadding);
        }
        else (texture, page) = (_atlas.TextureOf(g.Page), g.Page);
        float scale = size / baseSize;
        var rec = g.Rec;
        source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        dest = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        return true;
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
        // The glyphs' room in the shared atlas goes with the atlas.
        _loaded = false;
        _where.Clear();
        _atlasAdvance.Clear();
        _usingDefault = false;
        // Loaded again from the start at the next refresh.
        _builtVersion = -1;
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
