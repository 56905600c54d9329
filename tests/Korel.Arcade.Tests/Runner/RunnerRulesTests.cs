/*
 * Checks the pure arithmetic of RunnerRules without opening a scene: Tick turns frame time into
 * points, and Scroll moves a pair of looping tiles. Both change their ref arguments, so the tests
 * check the return value and what is left behind.
 */
namespace Korel.Arcade.Tests.Runner;

public sealed class RunnerRulesTests
{
    [Theory]
    [InlineData(0f, 0.49f, 0, 0.49f)]
    [InlineData(0.3f, 0.2f, 1, 0f)]
    [InlineData(0.4f, 0.2f, 1, 0.1f)]
    // A long frame still pays one point; the rest waits for the next frames.
    [InlineData(0f, 2f, 1, 1.5f)]
    public void The_timer_pays_at_most_one_point_a_frame(float timer, float delta, int points, float left)
    {
        Assert.Equal(points, RunnerRules.Tick(ref timer, delta));
        Assert.Equal(left, timer, 4);
    }

    [Fact]
    public void Scrolling_puts_the_left_tile_behind_the_right_one_once_it_is_a_whole_width_off()
    {
        // The first step leaves the left tile at -7.95, short of the width of 8. The second
        // reaches -8, so the right tile, now at 0, becomes the left one and its partner goes to 8.
        float left = -7.9f, right = 0.1f;
        Assert.False(RunnerRules.Scroll(ref left, ref right, 8f, 0.05f));
        Assert.Equal(-7.95f, left, 4);
        Assert.True(RunnerRules.Scroll(ref left, ref right, 8f, 0.05f));
        Assert.Equal(0f, left, 4);
        Assert.Equal(8f, right, 4);
    }
}
