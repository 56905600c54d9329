
/*
 * Pins how SwipeRules.Detect turns a drag's offset and duration into a direction. One theory walks
 * the angles around the four sector borders with drags long and quick enough to count, and the
 * other fixes the angle and probes the length and time limits.
 */
namespace Korel.Arcade.Tests.Game2048;

public sealed class SwipeRulesTests
{
    [Theory]
    [InlineData(0f, Swipe.Right)]
    [InlineData(45f, Swipe.Right)]
    [InlineData(45.5f, Swipe.Up)]
    [InlineData(90f, Swipe.Up)]
    [InlineData(135f, Swipe.Up)]
    [InlineData(135.5f, Swipe.Left)]
    [InlineData(180f, Swipe.Left)]
    [InlineData(-135f, Swipe.Left)]
    [InlineData(-134.5f, Swipe.Down)]
    [InlineData(-90f, Swipe.Down)]
    [InlineData(-45f, Swipe.Down)]
    [InlineData(-44.5f, Swipe.Right)]
    public void AngleTableBoundaries(float degrees, Swipe expected)
    {
        // Each sector includes its upper border: 45 is Right and 135 is Up, while -45 is still
        // Down and -135 still Left.
        var (dx, dy) = Diagonal(degrees, 200f);
        Assert.Equal(expected, SwipeRules.Detect(dx, dy, 0.1f));
    }

    /// <summary>
    /// Length must exceed 100, measured along the diagonal: 70 by 70 is about 99 and fails. A
    /// duration of exactly 0.3 still counts.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0.1f, Swipe.None)]
    [InlineData(100.5f, 0f, 0.1f, Swipe.Right)]
    [InlineData(70f, 70f, 0.1f, Swipe.None)]
    [InlineData(0f, -150f, 0.3f, Swipe.Down)]
    [InlineData(0f, -150f, 0.31f, Swipe.None)]
    public void DistanceAndTimeLimits(float dx, float dy, float seconds, Swipe expected)
    {
        Assert.Equal(expected, SwipeRules.Detect(dx, dy, seconds));
    }

    // Exact diagonals are built from equal components so the boundary is hit on the nose.
    private static (float, float) Diagonal(float degrees, float length) => degrees switch
    {
        45f => (length, length),
        135f => (-length, length),
        -45f => (length, -length),
        -135f => (-length, -length),
        180f => (-length, 0f),
        _ => (length * MathF.Cos(degrees * MathF.PI / 180f), length * MathF.Sin(degrees * MathF.PI / 180f)),
    };
}
