/*
 * Judges a whole smoke run by what it leaves behind: a log without error lines, exit status 0 and
 * exactly the expected set of screenshots, none of them a single colour. The expected names come
 * from GameModule.All, so a newly registered game is covered without changing the test. Log and
 * pictures go to separate folders under one temporary folder, which Dispose deletes.
 */
using Raylib_cs;

namespace Korel.Arcade.Tests.Hub;

/// <summary>
/// Starts the built program in a real window and lets it tap every game button of the hub (its --smoke mode):
/// each game is opened, photographed and closed through its own close operation. Without a DISPLAY it starts
/// its own virtual one.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korel-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public async Task EveryRegisteredGameOpensFromTheHubAndClosesBackToIt()
    {
        Korel.Tests.VirtualDisplay.Ensure();
        var shots = Path.Combine(_dir, "shots");
        var data = Path.Combine(_dir, "data");
        var (exitCode, _, stderr) = await ProgramProcess.RunAsync(["--smoke", shots, "--data-dir", data, "--seed", "7"], 60 + 15 * GameModule.All.Count);

        var log = File.ReadAllLines(Path.Combine(data, "korel.log"));
        var errors = log.Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        // Checked before the exit status, so a failure shows the logged errors and stderr rather
        // than a bare number.
        Assert.True(errors.Count == 0, "error lines in the log:\n" + string.Join("\n", errors) + "\n" + stderr);
        Assert.Equal(0, exitCode);

        var expected = new List<string> { "00_Hub" };
        // The index starts at 0, so the first game is 01, between 00 for the hub at the start and
        // 99 for the hub at the end.
        expected.AddRange(GameModule.All.Select((g, i) => $"{i + 1:00}_{g.SceneName}"));
        expected.Add("99_HubAgain");
        var taken = Directory.GetFiles(shots, "*.png").Select(Path.GetFileNameWithoutExtension).Order().ToList();
        Assert.Equal(expected.Order(), taken);
        foreach (var name in expected)
            Assert.False(IsOneColour(Path.Combine(shots, name + ".png")), $"screenshot {name} is a single colour");
    }

    private static bool IsOneColour(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // LoadImage reports an unreadable file as an empty image instead of throwing, so the
            // size is checked before pixels are read.
            Assert.True(image.Width > 0 && image.Height > 0, $"{png} is not a readable picture");
            var first = Raylib.GetImageColor(image, 0, 0);
            for (int y = 0; y < 24; y++)
                for (int x = 0; x < 24; x++)
                {
                    // Spreads 24 samples along each axis, edges included: step 0 gives 0 and step
                    // 23 gives the last pixel. One differing sample settles the answer.
                    var c = Raylib.GetImageColor(image, x * (image.Width - 1) / 23, y * (image.Height - 1) / 23);
                    if (c.R != first.R || c.G != first.G || c.B != first.B) return false;
                }
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
