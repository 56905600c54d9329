namespace Korel.Arcade;

/// <summary>The program's command line.</summary>
internal sealed record CommandLine
{
    public const string Usage =
        "usage: Korel.Arcade [--data-dir DIR] [--scene NAME] [--headless] [--frames N] [--screenshot PATH] [--seed N] [--monkey N] [--play N] [--audio-out FILE.wav] [--frame-stats FILE]";

    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Seed { get; init; }
    /// <summary>Headless: N frames of random play on --scene (or on every game in turn), then quit.</summary>
    public int? Monkey { get; init; }
    /// <summary>In the window: the --scene game opened from the hub and N frames of seeded random play at fixed steps, then quit.</summary>
    public int? Play { get; init; }
    /// <summary>Every frame's time, then their p50, p99 and max, go to this file at exit.</summary>
    public string? FrameStatsPath { get; init; }
    /// <summary>The mixer's output goes to this WAV file instead of the sound card.</summary>
    public string? AudioOut { get; init; }
    /// <summary>Automation: tap every game of the hub, screenshot each into this folder, then quit.</summary>
    public string? SmokeDir { get; init; }

    /// <summary>Parses the arguments; null with an error text when they are not understood.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--data-dir" or "--scene" or "--screenshot" or "--smoke" or "--audio-out" or "--frame-stats":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = $"{a} needs a value"; return null; }
                    result = a switch
                    {
                        "--data-dir" => result with { DataDir = v },
                        "--scene" => result with { Scene = v },
                        "--smoke" => result with { SmokeDir = v },
                        "--audio-out" => result with { AudioOut = v },
                        "--frame-stats" => result with { FrameStatsPath = v },
                        _ => result with { ScreenshotPath = v },
                    };
                    break;
                }
                case "--frames" or "--seed" or "--monkey" or "--play":
                {
                    var v = Value();
                    bool positive = a != "--seed";
                    if (!int.TryParse(v, out int n) || (positive && n <= 0))
                    {
                        error = $"{a} needs a {(positive ? "positive " : "")}whole number";
                        return null;
                    }
                    result = a switch
                    {
                        "--frames" => result with { Frames = n },
                        "--seed" => result with { Seed = n },
                        "--play" => result with { Play = n },
                        _ => result with { Monkey = n },
                    };
                    break;
                }
                default:
                    error = $"unknown argument '{a}'";
                    return null;
            }
        }
        if (result.Monkey != null && (result.ScreenshotPath != null || result.SmokeDir != null))
        {
            error = "--monkey runs headless: it takes neither --screenshot nor --smoke";
            return null;
        }
        if (result.Play != null && (result.Headless || result.Monkey != null || result.SmokeDir != null))
        {
            error = "--play plays in the window: it takes neither --headless, --monkey nor --smoke";
            return null;
        }
        if (result.Play != null && result.Scene == null)
        {
            error = "--play needs the game to play (--scene NAME)";
            return null;
        }
        if (result.Headless && result.ScreenshotPath != null)
        {
            error = "--screenshot needs the window (drop --headless)";
            return null;
        }
        return result;
    }

    /// <summary>--data-dir, else KOREL_DATA_DIR, else the user's data home.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir)) return Path.GetFullPath(DataDir);
        var env = Environment.GetEnvironmentVariable("KOREL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        if (OperatingSystem.IsWindows())
            home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(home, "korel-arcade");
    }
}
