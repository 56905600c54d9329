/*
 * Reads the bundled font and looks up printable ASCII, then the non-ASCII string literals found in
 * the program's source files. A second test shows that the lookup does report a missing glyph, so
 * an empty result means something.
 */
using System.Text.RegularExpressions;
using Korel.Platform;

namespace Korel.Arcade.Tests;

/// <summary>Every character the program can show must exist in the bundled font.</summary>
public sealed class FontCoverageTests
{
    private static string RepoRoot() => Korel.Tests.RepositoryRoot.Path;

    [Fact]
    public void TheFontCoversAsciiAndEveryTextOfTheProgram()
    {
        var root = RepoRoot();
        var font = FontCoverage.Read(Path.Combine(root, "src/Korel.Platform/Assets/Fonts/wqy-microhei.ttf"));
        // Codes 32 to 126, the printable ASCII characters.
        var ascii = new string(Enumerable.Range(32, 95).Select(c => (char)c).ToArray());
        Assert.Empty(font.Missing(ascii));

        // A backslash is taken together with the character after it, so an escaped quote does not
        // end the literal.
        var literal = new Regex("\"(?:[^\"\\\\]|\\\\.)*\"");
        var missing = new SortedSet<string>();
        int texts = 0;
        var sources = new[] { "src/Korel.Core", "src/Korel.Services", "src/Korel.Games", "src/Korel.Arcade" }
            .SelectMany(dir => Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories));
        foreach (var file in sources)
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in literal.Matches(File.ReadAllText(file)))
            {
                // Pure ASCII literals are already covered by the check above.
                if (!m.Value.Any(ch => ch > 127)) continue;
                texts++;
                foreach (var ch in font.Missing(m.Value)) missing.Add($"{ch} in {Path.GetFileName(file)}");
            }
        }
        // Without this, a pattern or path that matched nothing would let the test pass.
        Assert.True(texts > 0, "the program has Chinese texts to check");
        Assert.Empty(missing);
    }

    [Fact]
    public void MissingGlyphsAreReported()
    {
        var font = FontCoverage.Read(Path.Combine(RepoRoot(), "src/Korel.Platform/Assets/Fonts/wqy-microhei.ttf"));
        Assert.True(font.Has('开'));
        // The snake is a surrogate pair, yet it is reported as one entry, not as two halves.
        Assert.Equal(new[] { "🐍" }, font.Missing("开始🐍"));
    }
}
