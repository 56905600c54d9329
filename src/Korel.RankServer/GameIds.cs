namespace Korel.RankServer;

/// <summary>The games with a national list: "1" stars, "2" merge fruit, "3" 2048, "4" the merit toy.</summary>
public static class GameIds
{
    public const int Count = 4;
    public const int Merit = 4;

    public enum Check { Ok, Missing, NotANumber, Unknown }

    /// <summary>Reads a gameId query value: digits only, naming one of the four games.</summary>
    public static Check Parse(string? text, out int gameId)
    {
        gameId = 0;
        if (string.IsNullOrEmpty(text)) return Check.Missing;
        if (text.Length > 9 || !text.All(char.IsAsciiDigit)) return Check.NotANumber;
        gameId = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        return gameId is >= 1 and <= Count ? Check.Ok : Check.Unknown;
    }
}
