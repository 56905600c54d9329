namespace Korel.Games.Runner;

/// <summary>The preference keys of the runner; each value is its own name.</summary>
internal static class RunnerKeys
{
    public const string Game8_Jump_TopScoreKey = "Game8_Jump_TopScoreKey";
}
