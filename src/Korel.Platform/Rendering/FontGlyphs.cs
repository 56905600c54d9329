namespace Korel.Platform;

/// <summary>
/// Every character any text has asked for. Font atlases need their characters up front, so texts register
/// their content here and a drawing backend loads the new ones at the next frame start when <see cref="Version"/> moves.
/// </summary>
internal static class FontGlyphs
{
    private static readonly HashSet<int> Codepoints = new();
    private static readonly List<int> Ordered = new();

    /// <summary>Bumped whenever a new codepoint is seen.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<int> All => Ordered;

    public static void Require(string? text) => Require(text.AsSpan());

    public static void Require(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            // ASCII is always in an atlas: it never asks for a rebuild.
            if (cp < 127 || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            if (Codepoints.Add(cp))
            {
                Ordered.Add(cp);
                Version++;
            }
        }
    }

    public static bool Contains(int codepoint) => Codepoints.Contains(codepoint);
}
