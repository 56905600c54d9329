namespace Korel.Games.Runner.Rules;

/// <summary>The runner's timing and scoring, free of the engine.</summary>
public static class RunnerRules
{
    /// <summary>Seconds of running per point: two points a second.</summary>
    public const float SecondsPerPoint = 0.5f;
    public const float MinSpawnSeconds = 3f;
    public const float MaxSpawnSeconds = 7f;
    /// <summary>An obstacle left of this world x is gone for good.</summary>
    public const float DespawnX = -10f;
    /// <summary>Time between the hit and the game-over menu.</summary>
    public const float GameOverDelay = 0.5f;

    /// <summary>
    /// Adds a frame's game time to the point timer; at most one point per frame, so a long frame never
    /// pays out in a burst. Returns the points earned (0 or 1).
    /// </summary>
    public static int Tick(ref float timer, float deltaTime)
    {
        timer += deltaTime;
        if (timer < SecondsPerPoint) return 0;
        timer -= SecondsPerPoint;
        return 1;
    }

    /// <summary>Only a strictly higher score replaces the stored best.</summary>
    public static bool IsNewBest(int score, int best) => score > best;

    /// <summary>
    /// One frame of a looping pair of tiles of width <paramref name="length"/>: both move left, and the left one,
    /// once a whole width off, goes to the right of the other. Returns true when the two swapped roles.
    /// </summary>
    public static bool Scroll(ref float leftX, ref float rightX, float length, float distance)
    {
        leftX -= distance;
        rightX -= distance;
        if (leftX > -length) return false;
        (leftX, rightX) = (rightX, rightX + length);
        return true;
    }
}
