namespace Korel.Arcade.Tests.Hub;

/// <summary>
/// The built program's scripted play in a real window (--play), as the window benchmark runs it: the hub, the game
/// opened from it, the seeded player, every frame timed, the last frame photographed.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowPlayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korel-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public async Task PlayOpensTheGameFromTheHubPlaysItAndTimesEveryFrame()
    {
        Korel.Tests.VirtualDisplay.Ensure();
        var data = Path.Combine(_dir, "data");
        var frames = Path.Combine(_dir, "frames.txt");
        var shot = Path.Combine(_dir, "last.png");
        var (exitCode, output, errors) = await ProgramProcess.RunAsync(
            ["--play", "90", "--scene", "Game7_2048", "--seed", "7", "--data-dir", data, "--frame-stats", frames, "--screenshot", shot], 90);
        Assert.True(exitCode == 0, $"exit {exitCode}:\n{output}\n{errors}");

        var log = File.ReadAllLines(Path.Combine(data, "korel.log"));
        // The game is opened once, after the hub's first frames, and stays open through the play.
        Assert.Single(log, l => l.Contains("INFO Scene Game7_2048 shown ", StringComparison.Ordinal) && l.EndsWith(" ms after it was asked for", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("INFO play: Game7_2048, 90 frames played", StringComparison.Ordinal));
        // 30 frames of the hub, the frame that opens the game, 90 frames of play.
        var report = File.ReadAllLines(frames);
        Assert.Equal(121, report.Count(l => l.StartsWith("frame ", StringComparison.Ordinal)));
        Assert.Contains("frames 121", report);
        Assert.True(new FileInfo(shot).Length > 0, "no screenshot");
    }
}
