/*
 * Checks the easing curves as plain functions through Easing.Evaluate and, for every ease, once
 * more through a running tween. Tests that loop over the Ease enum take in new members by
 * themselves, so a new curve must start at 0, end at 1 and, if its name begins with InOut, pass
 * 0.5 in the middle.
 */
namespace Korel.Platform.Tests.Tweening;

public sealed class EasingTests : TweenFixture
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndLandsExactlyOnItsEndValue(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        float value = 0.1f;
        // The comparison below has no tolerance, so the tween must finish on 7.3f itself and not
        // on a sum that rounds close to it.
        var t = Tweens.To(Obj(), () => value, v => value = v, 7.3f, 0.5f).SetEase(ease);
        Host.Step(Frames(0.5f));
        Assert.True(t.IsComplete);
        Assert.Equal(7.3f, value);
    }

    /// <summary>
    /// Worked example: OutBounce at 0.5 is 7.5625 × (0.5 − 1.5/2.75)² + 0.75 = 0.765625, and
    /// InBounce mirrors it as 1 − 0.765625 = 0.234375. Results are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void InOutCurvesPassTheMiddleAndBackOvershoots()
    {
        foreach (var e in Enum.GetValues<Ease>())
            if (e.ToString().StartsWith("InOut")) Assert.Equal(0.5f, Easing.Evaluate(e, 0.5f), 4);

        float peak = 0, dip = 0;
        // The ends are left out, since every curve is exactly 0 and 1 there; only the inside can
        // overshoot.
        for (int i = 1; i < 100; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
            dip = MathF.Min(dip, Easing.Evaluate(Ease.InBack, i / 100f));
        }
        Assert.True(peak > 1.05f, $"OutBack peaks at {peak}");
        Assert.True(dip < -0.05f, $"InBack dips to {dip}");
    }

    [Fact]
    public void FlashHoldsItsValueInSteps()
    {
        var seen = new HashSet<float>();
        // A smooth curve would give nearly 200 different values here, while one that moves in
        // steps gives few.
        for (int i = 0; i < 200; i++) seen.Add(Easing.Evaluate(Ease.InOutFlash, i / 200f));
        Assert.InRange(seen.Count, 4, 40);
    }
}
