namespace Korel.RankServer;

/// <summary>How a game keeps a player's score.</summary>
internal enum KeepRule
{
    /// <summary>The highest score sent.</summary>
    Best,
    /// <summary>The latest score sent (the merit total).</summary>
    Latest,
}

/// <summary>One game with national lists: its id, its keep rule and the highest score it can plausibly reach.</summary>
internal sealed class GameSettings
{
    public int Id { get; set; }
    public KeepRule Keep { get; set; } = KeepRule.Best;
    public int MaxScore { get; set; } = int.MaxValue;
}

/// <summary>The span of time a board covers.</summary>
internal enum Period
{
    /// <summary>Every score ever sent: the national list.</summary>
    All = 0,
    /// <summary>One UTC day.</summary>
    Day = 1,
    /// <summary>One ISO week, Monday to Sunday in UTC.</summary>
    Week = 2,
}

/// <summary>One list: a game's board for a period, named by the period's first day (0 for all time).</summary>
internal readonly record struct Board(int GameId, Period Period, int StartDay)
{
    public static Board AllTime(int gameId) => new(gameId, Period.All, 0);

    /// <summary>The board of <paramref name="period"/> that holds <paramref name="date"/>.</summary>
    public static Board For(int gameId, Period period, DateOnly date) => period switch
    {
        Period.Day => new(gameId, period, date.DayNumber),
        Period.Week => new(gameId, period, WeekStart(date).DayNumber),
        _ => AllTime(gameId),
    };

    /// <summary>The Monday that starts the ISO week holding <paramref name="date"/>.</summary>
    public static DateOnly WeekStart(DateOnly date) => date.AddDays(-(((int)date.DayOfWeek + 6) % 7));

    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
}

/// <summary>The games of this server, from the settings.</summary>
internal sealed class Games(Microsoft.Extensions.Options.IOptions<RankServerOptions> options)
{
    private readonly Dictionary<int, GameSettings> _byId = options.Value.Games.ToDictionary(g => g.Id);

    public IEnumerable<GameSettings> All => _byId.Values;

    public enum Check { Ok, Missing, NotANumber, Unknown }

    /// <summary>Reads a gameId value: digits only, naming one of the games.</summary>
    public Check Parse(ReadOnlySpan<char> text, out GameSettings? game)
    {
        game = null;
        if (text.IsEmpty) return Check.Missing;
        if (text.Length > 9 || text.ContainsAnyExceptInRange('0', '9')) return Check.NotANumber;
        return _byId.TryGetValue(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture), out game) ? Check.Ok : Check.Unknown;
    }

    /// <summary>The game of a gameId value, or the refusal the request gets.</summary>
    public GameSettings? Find(ReadOnlySpan<char> text, out Refusal? refusal)
    {
        refusal = Parse(text, out var game) switch
        {
            Check.Ok => null,
            Check.Missing => new Refusal(400, "gameId is missing", "bad_game_id"),
            Check.NotANumber => new Refusal(400, "gameId must be a number", "bad_game_id"),
            _ => new Refusal(404, $"no game with id {text}", "unknown_game"),
        };
        return game;
    }

    /// <summary>
    /// The gameId of a query string that is exactly "?gameId=" and digits, as the app sends it, read without parsing
    /// the query into a collection; empty for any other query, which then goes through the full parser.
    /// </summary>
    public static ReadOnlySpan<char> Plain(string? query)
    {
        const string prefix = "?gameId=";
        if (query == null || query.Length <= prefix.Length || query.Length > prefix.Length + 9
            || !query.StartsWith(prefix, StringComparison.Ordinal)) return default;
        var digits = query.AsSpan(prefix.Length);
        return digits.ContainsAnyExceptInRange('0', '9') ? default : digits;
    }
}
