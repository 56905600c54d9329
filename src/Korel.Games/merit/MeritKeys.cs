namespace Korel.Games.Merit;

/// <summary>The preference keys of the wooden-fish toy; each value is its own name.</summary>
internal static class MeritKeys
{
    public const string MuYuTopScoreKey = "MuYuTopScoreKey";
    public const string MuYuLocalScoreKey = "MuYuLocalScoreKey";
}
