namespace Korel.Tests.Runs;

/// <summary>
/// Merge-fruit runs the Debug scene test played in the real scene, one "score record" a line: the test checks the scene
/// still writes exactly these, and the Release benchmark replays them, so two builds are held to one physics.
/// </summary>
internal static class FruitSceneRecords
{
    public const string FileName = "FruitSceneRecords.txt";

    public static IEnumerable<(int Score, string Record)> Read(string text)
    {
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith('#')) continue;
            var parts = line.Split(' ', 2);
            yield return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1]);
        }
    }

    public static string Write(IEnumerable<(int Score, string Record)> runs) =>
        "# score record (base64): merge-fruit runs played in the real scene by its Debug test\n"
        + string.Concat(runs.Select(r => $"{r.Score} {r.Record}\n"));
}
