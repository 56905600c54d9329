namespace Korel.Games.AnimalStack.Rules;

/// <summary>The animal-stacking rules that need no engine: tuning, steering limits, the tower top and the texts.</summary>
public static class AnimalStackRules
{
    public const float MoveSpeed = 5f;
    public const float RotationAngle = 30f;
    public const float MaxHorizontalRange = 3f;
    /// <summary>World units of steering per screen pixel a touch moves.</summary>
    public const float TouchUnitsPerPixel = 0.004f;
    public const float SpawnPointOffset = 3f;
    public const float CameraOffset = 2f;
    public const float CameraMoveTime = 0.5f;
    public const int DropPoints = 10;
    /// <summary>Seconds from a drop to the next animal.</summary>
    public const float FollowUpDelay = 1.5f;
    public const float StabilityThreshold = 0.1f;
    public const float CheckInterval = 1f;

    public const string GameOverTitle = "游戏结束";

    /// <summary>The waiting animal's x after a move, kept within ±<paramref name="range"/>.</summary>
    public static float SteerX(float x, float deltaX, float range = MaxHorizontalRange)
    {
        // A NaN move (a broken input reading) leaves the animal where it is.
        float next = float.IsFinite(deltaX) ? x + deltaX : x;
        return Math.Clamp(next, -range, range);
    }

    /// <summary>The highest point of the tower: the platform, or the top edge of the highest animal above it.</summary>
    public static float TowerTop(float platformY, IEnumerable<float> animalTops)
    {
        float top = platformY;
        foreach (var t in animalTops)
            if (t > top) top = t;
        return top;
    }

    /// <summary>The spawn point's new height for a tower top, or null when it is high enough already (it never drops).</summary>
    public static float? RaisedSpawn(float spawnY, float towerTop, float offset = SpawnPointOffset)
    {
        float wanted = towerTop + offset;
        return spawnY < wanted ? wanted : null;
    }

    /// <summary>Both speeds under the threshold: the animal has come to rest.</summary>
    public static bool IsResting(float linearSpeed, float angularSpeed, float threshold = StabilityThreshold) =>
        linearSpeed < threshold && MathF.Abs(angularSpeed) < threshold;

    public static string ScoreText(int score) => string.Format("{0}", score);

    public static string FinalScoreText(int score) => string.Format("{0}\n得分: {1}", GameOverTitle, score);

    /// <summary>
    /// The starting spawn height: high enough over the platform that any one animal lying on the bare platform, in
    /// any orientation, leaves it where it is.
    /// </summary>
    public static float StartSpawnHeight(float platformY, IEnumerable<AnimalKind> kinds)
    {
        float reach = 0;
        foreach (var k in kinds) reach = MathF.Max(reach, k.Reach);
        return platformY + SpawnPointOffset + 2 * reach + 0.05f;
    }
}
