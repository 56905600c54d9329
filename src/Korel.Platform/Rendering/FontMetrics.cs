using System.Buffers.Binary;

namespace Korel.Platform;

/// <summary>
/// Horizontal advances read straight from a TrueType file (cmap, hhea, hmtx), scaled the way stb_truetype sizes a
/// font by pixel height, so text can be measured before any glyph is rasterised into an atlas.
/// </summary>
internal sealed class FontMetrics
{
    private readonly FontCoverage _coverage;
    private readonly ushort[] _advances;
    private readonly int _unitsHigh;

    private FontMetrics(FontCoverage coverage, ushort[] advances, int unitsHigh)
    {
        _coverage = coverage;
        _advances = advances;
        _unitsHigh = unitsHigh;
    }

    public bool Has(int codepoint) => _coverage.Has(codepoint);

    /// <summary>
    /// The advance in whole pixels at <paramref name="pixelHeight"/> (ascent to descent), truncated as raylib does
    /// when it loads the glyph; null for a character the font lacks.
    /// </summary>
    public int? Advance(int codepoint, int pixelHeight)
    {
        if (!_coverage.Has(codepoint) || _advances.Length == 0) return null;
        int glyph = _coverage.GlyphOf(codepoint);
        int units = _advances[Math.Min(glyph, _advances.Length - 1)];
        // The same float steps as stb_truetype and raylib, so the truncation lands on the same pixel.
        float scale = (float)pixelHeight / _unitsHigh;
        return (int)(units * scale);
    }

    public static FontMetrics Parse(ReadOnlySpan<byte> font)
    {
        var coverage = FontCoverage.Parse(font);
        int hhea = FontCoverage.TableOffset(font, "hhea"), hmtx = FontCoverage.TableOffset(font, "hmtx");
        if (hhea < 0 || hmtx < 0) throw new FormatException("font has no horizontal metrics");
        int ascent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(hhea + 34)..]);
        if (ascent - descent <= 0) throw new FormatException("font has no height");
        var advances = new ushort[count];
        for (int i = 0; i < count; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(font[(hmtx + i * 4)..]);
        return new FontMetrics(coverage, advances, ascent - descent);
    }
}
