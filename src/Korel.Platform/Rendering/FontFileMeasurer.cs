using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Measures text from a TrueType file's advances alone, the way the window's font does once it is loaded: the same
/// base size, the same scaling to a square CJK glyph, the same line height. For checking layouts without a window.
/// </summary>
internal sealed class FontFileMeasurer : ITextMeasurer
{
    private const int BaseSize = 64;
    private const float LineHeight = 1.2f;
    private readonly FontMetrics _metrics;
    private readonly float _emScale = 1f;

    public FontFileMeasurer(ReadOnlySpan<byte> font)
    {
        _metrics = FontMetrics.Parse(font);
        if (_metrics.Advance('中', BaseSize) is > 0 and var han) _emScale = Math.Clamp(BaseSize / (float)han, 0.8f, 1.5f);
    }

    /// <summary>The program's own font, from beside the program.</summary>
    public static FontFileMeasurer Bundled() =>
        new(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets/Fonts/wqy-microhei.ttf")));

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0, line = 0, perPixel = fontSize * _emScale / BaseSize;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            line += _metrics.Advance(cp, BaseSize) is { } a ? a * perPixel : cp >= 0x2E80 ? fontSize : fontSize * 0.55f;
        }
        return new Vector2(MathF.Max(width, line), fontSize * LineHeight * lines);
    }
}
