using System.Globalization;

namespace Korel.Games.Snake.Rules;

/// <summary>The three kinds of food; the values are what the kind is stored as.</summary>
public enum FoodType
{
    Growth = 0,
    Speedup = 1,
    Slowdown = 2,
}

/// <summary>What a food does: how it is drawn, its points, and how it changes the snake's step interval.</summary>
public static class FoodRules
{
    public const float BaseMoveInterval = 0.25f;
    public const float MinMoveInterval = 0.1f;
    public const float MaxMoveInterval = 0.5f;
    public const float SpeedupAmount = 0.04f;
    public const float SlowdownAmount = 0.04f;
    /// <summary>The snake never steps faster than this, whatever it is told.</summary>
    public const float IntervalFloor = 0.05f;
    /// <summary>A head closer than this to a food item eats it.</summary>
    public const float EatDistance = 0.5f;

    /// <summary>The kind for a draw r in [0, 100): half growth, a quarter each speed-up and slow-down.</summary>
    public static FoodType KindFor(int r) => r < 50 ? FoodType.Growth : r < 75 ? FoodType.Speedup : FoodType.Slowdown;

    public static int Points(FoodType type) => type == FoodType.Growth ? 10 : 5;

    public static float IntervalAfter(FoodType type, float interval) => type switch
    {
        FoodType.Speedup => MathF.Max(interval - SpeedupAmount, MinMoveInterval),
        FoodType.Slowdown => MathF.Min(interval + SlowdownAmount, MaxMoveInterval),
        _ => interval,
    };

    /// <summary>The step interval a snake takes when told <paramref name="requested"/>.</summary>
    public static float ClampInterval(float requested) => requested < IntervalFloor || float.IsNaN(requested) ? IntervalFloor : requested;

    /// <summary>How fast the snake moves against the start of a game: 1.00x at 0.25 s a step.</summary>
    public static float SpeedFactor(float interval) => BaseMoveInterval / interval;

    public static string ScoreText(int score) => "得分: " + score.ToString(CultureInfo.InvariantCulture);

    public static string SpeedText(float interval) =>
        string.Format(CultureInfo.InvariantCulture, "速度: {0:F2}x", SpeedFactor(interval));

    public static string FinalScoreText(int score) => "最终得分: " + score.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The column (or row) of a drawn coordinate: the nearest whole number, a tie going to the even neighbour, so the
    /// two outermost columns come up half as often as the inner ones.
    /// </summary>
    public static int CellIndex(float drawn) => (int)MathF.Round(drawn, MidpointRounding.ToEven);
}
