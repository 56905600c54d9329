namespace Korel.Online;

/// <summary>
/// The daily challenge's hand-over to a game: the hub's panel names the game, the day's seed and the UTC day, and
/// the game's next new run takes them (once). A game started any other way plays a seed of its own.
/// </summary>
public static class DailyChallenge
{
    private static (string GameId, ulong Seed, int Day)? _launch;

    public static void Launch(string gameId, ulong seed, int day) => _launch = (gameId, seed, day);

    public static bool IsLaunching(string gameId) => _launch?.GameId == gameId;

    /// <summary>The seed and day of a challenge launched for <paramref name="gameId"/>, taken: the next run plays its own.</summary>
    public static (ulong Seed, int Day)? TakeLaunch(string gameId)
    {
        if (_launch is not { } l || l.GameId != gameId) return null;
        _launch = null;
        return (l.Seed, l.Day);
    }

    /// <summary>Forgets a launch no game took (the scene failed to open).</summary>
    public static void Cancel() => _launch = null;
}
