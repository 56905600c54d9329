namespace Korel.Games.Game2048;

/// <summary>The preference keys of 2048; each value is its own name.</summary>
internal static class Game2048Keys
{
    public const string Game2048 = "Game2048";
}
