using Microsoft.Extensions.Configuration;

namespace Korel.RankServer;

/// <summary>
/// The server's settings, from the command line (<c>--data-dir DIR</c>, <c>--Rank:TopCount=50</c>), environment
/// variables (<c>Rank__TopCount</c>, <c>ConnectionStrings__Postgres</c>) or appsettings.json beside the program.
/// </summary>
public sealed class RankServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5180";
    public const int MaxBodyBytes = 4096;
    public const long LoginCodeLifetimeUs = 5L * 60 * 1_000_000;

    /// <summary>The folder of the SQLite database.</summary>
    public string DataDir { get; init; } = "";

    /// <summary>A PostgreSQL connection string; when set, scores are kept there instead of in SQLite.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Entries in a national list.</summary>
    public int TopCount { get; init; } = 100;

    /// <summary>How long a national list is served from memory before it is read again.</summary>
    public TimeSpan TopCacheLifetime { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Requests per second one address may make on average; 0 turns the limit off.</summary>
    public int RateLimitPerSecond { get; init; } = 20;

    /// <summary>Requests one address may make at once after a quiet spell.</summary>
    public int RateLimitBurst { get; init; } = 40;

    /// <summary>Settings that were ignored, for the start-up log.</summary>
    public IReadOnlyList<string> Problems { get; private init; } = [];

    public static RankServerOptions From(IConfiguration config)
    {
        var dataDir = config["DataDir"];
        var problems = new List<string>();
        int Clamp(string key, int fallback, int min, int max) => ClampSetting(config, problems, key, fallback, min, max);
        return new RankServerOptions
        {
            Problems = problems,
            DataDir = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDir() : Path.GetFullPath(dataDir),
            PostgresConnectionString = NullIfBlank(config.GetConnectionString("Postgres")),
            TopCount = Clamp("Rank:TopCount", 100, 1, 1000),
            TopCacheLifetime = TimeSpan.FromMilliseconds(Clamp("Rank:TopCacheMilliseconds", 1000, 0, 60_000)),
            RateLimitPerSecond = Clamp("RateLimit:PermitsPerSecond", 20, 0, 1_000_000),
            RateLimitBurst = Clamp("RateLimit:Burst", 40, 1, 1_000_000),
        };
    }

    /// <summary>KOREL_RANK_DATA_DIR, else the user's data home, beside the program's own folder.</summary>
    public static string DefaultDataDir()
    {
        var env = Environment.GetEnvironmentVariable("KOREL_RANK_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        if (OperatingSystem.IsWindows())
            home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(home, "korel-rankserver");
    }

    private static string? NullIfBlank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    // A setting that is not a number, or out of range, falls back to the default (with a line in the start-up log).
    private static int ClampSetting(IConfiguration config, List<string> problems, string key, int fallback, int min, int max)
    {
        var text = config[key];
        if (text == null) return fallback;
        if (int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        problems.Add($"setting {key} must be a whole number from {min} to {max}; using {fallback}");
        return fallback;
    }
}
