using System.Globalization;

namespace Korel.RankServer.Ranking;

/// <summary>How long a board runs: all time, one UTC day, or one ISO week (Monday to Sunday, UTC).</summary>
public enum BoardPeriod
{
    All,
    Day,
    Week,
}

/// <summary>
/// One ranked list: a game and a period, named by the period's first day (none for all time). The text form names the
/// board in Redis keys and logs.
/// </summary>
public readonly record struct BoardKey
{
    public int GameId { get; }
    public BoardPeriod Period { get; }
    /// <summary>The first day of the period (a Monday for a week); the epoch's first day for all time.</summary>
    public DateOnly Start { get; }

    private BoardKey(int gameId, BoardPeriod period, DateOnly start)
    {
        GameId = gameId;
        Period = period;
        Start = start;
    }

    public static BoardKey AllTime(int gameId) => new(gameId, BoardPeriod.All, DateOnly.MinValue);

    public static BoardKey Day(int gameId, DateOnly day) => new(gameId, BoardPeriod.Day, day);

    /// <summary>The ISO week that holds <paramref name="day"/>.</summary>
    public static BoardKey Week(int gameId, DateOnly day) => new(gameId, BoardPeriod.Week, WeekStart(day));

    /// <summary>The board of <paramref name="period"/> that holds the UTC instant <paramref name="at"/>.</summary>
    public static BoardKey At(int gameId, BoardPeriod period, DateTimeOffset at)
    {
        var day = DateOnly.FromDateTime(at.UtcDateTime);
        return period switch
        {
            BoardPeriod.Day => Day(gameId, day),
            BoardPeriod.Week => Week(gameId, day),
            _ => AllTime(gameId),
        };
    }

    /// <summary>The Monday of the ISO week of <paramref name="day"/>.</summary>
    public static DateOnly WeekStart(DateOnly day) => day.AddDays(-(((int)day.DayOfWeek + 6) % 7));

    /// <summary>Reads the text form back; false for any other text.</summary>
    public static bool TryParse(string text, out BoardKey board)
    {
        board = default;
        var parts = text.Split(':');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int game)) return false;
        if (parts is [_, "all"])
        {
            board = AllTime(game);
            return true;
        }
        if (parts.Length != 3 || !DateOnly.TryParseExact(parts[2], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return false;
        board = parts[1] switch { "day" => Day(game, day), "week" => Week(game, day), _ => default };
        return parts[1] is "day" or "week";
    }

    public override string ToString() => Period switch
    {
        BoardPeriod.Day => $"{GameId}:day:{Start.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}",
        BoardPeriod.Week => $"{GameId}:week:{Start.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}",
        _ => $"{GameId}:all",
    };
}
