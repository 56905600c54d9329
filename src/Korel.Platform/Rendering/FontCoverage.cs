/*
 * Turns a font's character map into a dictionary from code point to glyph index, which answers all
 * later queries without the font bytes. Parse finds the cmap table through the font's table
 * directory, then hands each subtable of a known format to its reader, and both readers add to the
 * same dictionary. The numbers in the file are big-endian, and a read past the end of the data
 * throws.
 */
using System.Buffers.Binary;

namespace Korel.Platform;

/// <summary>Reads which characters a TrueType font has glyphs for (its cmap, formats 4 and 12).</summary>
internal sealed class FontCoverage
{
    /// <summary>
    /// Glyph 0 is never stored, so a 0 from a lookup means the character is absent.
    /// </summary>
    private readonly Dictionary<int, int> _codepoints = new();

    public int Count => _codepoints.Count;

    public bool Has(int codepoint) => _codepoints.ContainsKey(codepoint);

    /// <summary>The font's glyph index for <paramref name="codepoint"/>, or 0 (its missing-glyph box) when it has none.</summary>
    public int GlyphOf(int codepoint) => _codepoints.GetValueOrDefault(codepoint);

    /// <summary>The characters of <paramref name="text"/> the font cannot draw (line breaks ignored).</summary>
    public IEnumerable<string> Missing(string text) =>
        text.EnumerateRunes().Where(r => r.Value >= 32 && !Has(r.Value)).Select(r => r.ToString()).Distinct();

    public static FontCoverage Read(string path) => Parse(File.ReadAllBytes(path));

    public static FontCoverage Parse(ReadOnlySpan<byte> font)
    {
        var result = new FontCoverage();
        int cmap = TableOffset(font, "cmap");
        if (cmap < 0) throw new FormatException("font has no cmap table");
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            // Records are 8 bytes long after a 4-byte header, with the offset in their second
            // half, counted from the start of cmap: record 1 has it at cmap + 16.
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font[(cmap + 4 + i * 8 + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(font[offset..]);
            if (format == 4) ReadFormat4(font, offset, result._codepoints);
            else if (format == 12) ReadFormat12(font, offset, result._codepoints);
        }
        return result;
    }

    /// <summary>Where the table tagged <paramref name="tag"/> starts in the file, or -1.</summary>
    internal static int TableOffset(ReadOnlySpan<byte> font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            // The directory starts at byte 12 with 16-byte records: the tag first, the table's
            // file offset at byte 8.
            var rec = font.Slice(12 + i * 16, 16);
            if (rec[0] == tag[0] && rec[1] == tag[1] && rec[2] == tag[2] && rec[3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        return -1;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int o, Dictionary<int, int> into)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f[(o + 6)..]);
        // Four parallel arrays follow one another, with 2 padding bytes after the first. For 4
        // segments segX2 is 8, which puts them at o + 14, o + 24, o + 32 and o + 40.
        int ends = o + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(f[rangeAt..]);
            // 0xFFFF only marks the closing segment and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits; character 65 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range is a byte distance from its own entry, not from the subtable: with
                    // range 20, the third character of a segment is read at rangeAt + 24.
                    int at = rangeAt + range + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
                    // A stored 0 means no glyph and must be tested before delta is added, which
                    // would make it look like a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // The first subtable to map a character wins; later ones only fill gaps.
                if (glyph != 0) into.TryAdd(c, glyph);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int o, Dictionary<int, int> into)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(f[(o + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            var rec = f.Slice(o + 16 + g * 12, 12);
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            // Glyphs run in step with the characters: a group from 100 to 102 with first glyph 500
            // gives 500, 501 and 502.
            for (int c = start; c <= end; c++)
                if (glyph + (c - start) != 0) into.TryAdd(c, glyph + (c - start));
        }
    }
}
