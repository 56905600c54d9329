namespace Korel.RankServer;

/// <summary>The games with a national list: "1" stars, "2" merge fruit, "3" 2048, "4" the merit toy.</summary>
public static class GameIds
{
    public const int Count = 4;
    public const int Merit = 4;

    public enum Check { Ok, Missing, NotANumber, Unknown }

    /// <summary>Reads a gameId query value: digits only, naming one of the four games.</summary>
    public static Check Parse(ReadOnlySpan<char> text, out int gameId)
    {
        gameId = 0;
        if (text.IsEmpty) return Check.Missing;
        if (text.Length > 9 || text.ContainsAnyExceptInRange('0', '9')) return Check.NotANumber;
        gameId = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        return gameId is >= 1 and <= Count ? Check.Ok : Check.Unknown;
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
