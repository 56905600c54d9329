/*
 * Checks how the program's arguments are parsed, which combinations are refused, and where the
 * data folder comes from. Parsing reports failure by returning null with an error text, and
 * success by returning a filled value with a null error, so the tests look at both. The data
 * folder test changes a process-wide environment variable and puts it back afterwards.
 */
namespace Korel.Arcade.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// "--scene --headless" is refused because another option stands where the scene name should
    /// be, and the zeros show that these counts must be at least one.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--seed", "")]
    [InlineData("--bogus", "1")]
    [InlineData("--scene", "--headless")]
    [InlineData("--monkey", "0")]
    [InlineData("--audio-out", "")]
    [InlineData("--frame-stats", "")]
    [InlineData("--play", "0")]
    public void BadArgumentsAreRefused(string flag, string value)
    {
        // An empty value in a row above means the flag comes last with nothing after it, not that
        // an empty string is passed.
        var args = value.Length == 0 ? new[] { flag } : new[] { flag, value };
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // "-4" must be taken as the seed's value although it starts with a dash.
        var cl = CommandLine.Parse(new[] { "--data-dir", "/tmp/k", "--scene", "Game7_2048", "--frames", "30", "--screenshot", "/tmp/s.png", "--seed", "-4" }, out var error);
        Assert.Null(error);
        // The whole value is compared, so an option that was not given must also keep its default.
        Assert.Equal(new CommandLine { DataDir = "/tmp/k", Scene = "Game7_2048", Frames = 30, ScreenshotPath = "/tmp/s.png", Seed = -4 }, cl);
        Assert.Null(CommandLine.Parse(new[] { "--headless", "--screenshot", "/tmp/s.png" }, out _));
        Assert.Equal(new CommandLine { Monkey = 500, Seed = 2, AudioOut = "/tmp/a.wav" },
            CommandLine.Parse(new[] { "--monkey", "500", "--seed", "2", "--audio-out", "/tmp/a.wav" }, out _));
        Assert.Null(CommandLine.Parse(new[] { "--monkey", "5", "--smoke", "/tmp/x" }, out _));
    }

    [Theory]
    // arguments, then the refusal (null when they are taken)
    [InlineData("--play 120 --scene Game7_2048 --frame-stats /tmp/f.txt", null)]
    [InlineData("--headless --frames 5 --frame-stats /tmp/f.txt", null)]
    [InlineData("--play 120", "--play needs the game to play (--scene NAME)")]
    [InlineData("--play 120 --scene Game7_2048 --headless", "--play plays in the window: it takes neither --headless, --monkey nor --smoke")]
    [InlineData("--play 120 --scene Game7_2048 --monkey 5", "--play plays in the window: it takes neither --headless, --monkey nor --smoke")]
    public void PlayAndFrameStatsCombinations(string args, string? refusal)
    {
        var cl = CommandLine.Parse(args.Split(' '), out var error);
        Assert.Equal(refusal, error);
        // A refused row has no parsed value to look into.
        if (refusal != null) return;
        Assert.Equal("/tmp/f.txt", cl!.FrameStatsPath);
        // The rows that are taken differ here: the first starts with --play and must give 120, the
        // second has no --play and must leave it null.
        Assert.Equal(args.StartsWith("--play", StringComparison.Ordinal) ? 120 : null, cl.Play);
    }

    [Fact]
    public void DataDirFallsBackToEnvironmentThenHome()
    {
        var saved = Environment.GetEnvironmentVariable("KOREL_DATA_DIR");
        try
        {
            Environment.SetEnvironmentVariable("KOREL_DATA_DIR", "/tmp/from-env");
            Assert.Equal("/tmp/explicit", new CommandLine { DataDir = "/tmp/explicit" }.ResolveDataDir());
            Assert.Equal("/tmp/from-env", new CommandLine().ResolveDataDir());
            // Setting null removes the variable, which forces the last fallback.
            Environment.SetEnvironmentVariable("KOREL_DATA_DIR", null);
            Assert.EndsWith("korel-arcade", new CommandLine().ResolveDataDir());
        }
        finally { Environment.SetEnvironmentVariable("KOREL_DATA_DIR", saved); }
    }
}
