using System.Net;
using Microsoft.Extensions.Options;

namespace Korel.RankServer;

/// <summary>
/// The server's settings, from the command line (<c>--data-dir DIR</c>, <c>--Rank:TopCount=50</c>), environment
/// variables (<c>Rank__TopCount</c>, <c>ConnectionStrings__Postgres</c>) or appsettings.json beside the program. They
/// are bound and checked at start: a setting that is not a number or out of range stops the server with one line.
/// </summary>
internal sealed class RankServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5180";
    public const int MaxBodyBytes = 4096;
    /// <summary>A save's body with its run record: a day of play of any ranked game stays well inside.</summary>
    public const int MaxSaveBodyBytes = 320 * 1024;
    public const long LoginCodeLifetimeUs = 5L * 60 * 1_000_000;
    public const int MaxAround = 50;
    public const int MaxPage = 100;

    /// <summary>The folder of the SQLite database.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>A PostgreSQL connection string; when set, scores are kept there instead of in SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Entries in a national list (section Rank).</summary>
    public int TopCount { get; set; } = 100;

    /// <summary>How long a list is served from memory before it is read again.</summary>
    public int TopCacheMilliseconds { get; set; } = 1000;

    /// <summary>Requests per second one client address may make on average; 0 turns the limit off (section RateLimit).</summary>
    public int PermitsPerSecond { get; set; } = 20;

    /// <summary>Requests one address may make at once after a quiet spell.</summary>
    public int Burst { get; set; } = 40;

    /// <summary>Requests per second one player token may make on average; 0 turns the limit off.</summary>
    public int PlayerPermitsPerSecond { get; set; } = 5;

    /// <summary>Requests one player token may make at once after a quiet spell.</summary>
    public int PlayerBurst { get; set; } = 20;

    /// <summary>
    /// What a save without a run record gets: "refuse" (422, the default), "unverified" (kept apart from the boards)
    /// or "trusted" (kept on the boards unchecked, as before saves carried records).
    /// </summary>
    public string UnrecordedSaves { get; set; } = "refuse";

    public UnrecordedSaves Unrecorded => Enum.TryParse<UnrecordedSaves>(UnrecordedSaves, ignoreCase: true, out var v) && Enum.IsDefined(v)
        ? v : Korel.RankServer.UnrecordedSaves.Refuse;

    /// <summary>The secret the daily challenge's seeds are made from (section Daily, key Secret). Never logged.</summary>
    public string? DailySecret { get; set; }

    /// <summary>The games with lists (section Games); stars, merge fruit and 2048 keep the best, merit the latest.</summary>
    public List<GameSettings> Games { get; set; } = [];

    /// <summary>The operators (section Operators): a name for the log, and the SHA-256 of their token in hex.</summary>
    public List<OperatorSettings> Operators { get; set; } = [];

    /// <summary>The load balancers whose X-Forwarded-For is believed (section ForwardedHeaders:KnownProxies).</summary>
    public List<string> KnownProxies { get; set; } = [];

    public TimeSpan TopCacheLifetime => TimeSpan.FromMilliseconds(TopCacheMilliseconds);

    public IReadOnlyList<IPAddress> ProxyAddresses => KnownProxies.Select(IPAddress.Parse).ToArray();

    public static readonly GameSettings[] DefaultGames =
    [
        new() { Id = 1 }, new() { Id = 2 }, new() { Id = 3 }, new() { Id = 4, Keep = KeepRule.Latest },
    ];

    /// <summary>Binds the settings; the sections keep the names the server has always read.</summary>
    public static void Bind(Microsoft.Extensions.Configuration.IConfiguration config, RankServerOptions o)
    {
        var dataDir = config["DataDir"];
        o.DataDir = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDir() : Path.GetFullPath(dataDir);
        o.PostgresConnectionString = Microsoft.Extensions.Configuration.ConfigurationExtensions.GetConnectionString(config, "Postgres") is { } pg
            && !string.IsNullOrWhiteSpace(pg) ? pg : null;
        Microsoft.Extensions.Configuration.ConfigurationBinder.Bind(config.GetSection("Rank"), o);
        Microsoft.Extensions.Configuration.ConfigurationBinder.Bind(config.GetSection("RateLimit"), o);
        Microsoft.Extensions.Configuration.ConfigurationBinder.Bind(config.GetSection("ForwardedHeaders"), o);
        o.DailySecret = config["Daily:Secret"];
        var games = config.GetSection("Games");
        o.Games = Microsoft.Extensions.Configuration.ConfigurationExtensions.Exists(games) ? Items<GameSettings>(games) : [.. DefaultGames];
        o.Operators = Items<OperatorSettings>(config.GetSection("Operators"));
    }

    // Item by item: the binder would drop a list item it cannot read (a keep rule it does not know) without a word.
    private static List<T> Items<T>(Microsoft.Extensions.Configuration.IConfigurationSection section) where T : new()
    {
        var items = new List<T>();
        foreach (var child in section.GetChildren())
        {
            var item = new T();
            Microsoft.Extensions.Configuration.ConfigurationBinder.Bind(child, item);
            items.Add(item);
        }
        return items;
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
}

internal sealed class OperatorSettings
{
    public string Name { get; set; } = "";
    public string TokenSha256 { get; set; } = "";
}

/// <summary>Every setting's range; the first failures name the setting and what it must be.</summary>
internal sealed class RankServerOptionsValidator : IValidateOptions<RankServerOptions>
{
    public ValidateOptionsResult Validate(string? name, RankServerOptions o)
    {
        var problems = new List<string>();
        void Range(string key, int value, int min, int max)
        {
            if (value < min || value > max) problems.Add($"{key} must be a whole number from {min} to {max} (is {value})");
        }
        Range("Rank:TopCount", o.TopCount, 1, 1000);
        Range("Rank:TopCacheMilliseconds", o.TopCacheMilliseconds, 0, 60_000);
        Range("RateLimit:PermitsPerSecond", o.PermitsPerSecond, 0, 1_000_000);
        Range("RateLimit:Burst", o.Burst, 1, 1_000_000);
        Range("RateLimit:PlayerPermitsPerSecond", o.PlayerPermitsPerSecond, 0, 1_000_000);
        Range("RateLimit:PlayerBurst", o.PlayerBurst, 1, 1_000_000);
        if (!Enum.GetNames<UnrecordedSaves>().Any(n => string.Equals(n, o.UnrecordedSaves, StringComparison.OrdinalIgnoreCase)))
            problems.Add($"Rank:UnrecordedSaves must be refuse, unverified or trusted (is {o.UnrecordedSaves})");
        if (o.DailySecret is { Length: > 0 and < 16 }) problems.Add("Daily:Secret must be at least 16 characters");
        if (o.Games.Count == 0) problems.Add("Games must name at least one game");
        foreach (var g in o.Games)
        {
            Range($"Games: game {g.Id} Id", g.Id, 1, 999_999_999);
            Range($"Games: game {g.Id} MaxScore", g.MaxScore, 0, int.MaxValue);
        }
        if (o.Games.GroupBy(g => g.Id).FirstOrDefault(x => x.Count() > 1) is { } twice) problems.Add($"Games names game {twice.Key} twice");
        foreach (var op in o.Operators)
        {
            if (string.IsNullOrWhiteSpace(op.Name)) problems.Add("Operators: every operator needs a Name");
            if (op.TokenSha256.Length != 64 || !op.TokenSha256.All(char.IsAsciiHexDigit))
                problems.Add($"Operators: {op.Name} TokenSha256 must be the 64 hex digits of the token's SHA-256");
        }
        foreach (var p in o.KnownProxies)
            if (!IPAddress.TryParse(p, out _)) problems.Add($"ForwardedHeaders:KnownProxies: '{p}' is not an IP address");
        return problems.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(problems);
    }
}
