namespace Korel.Platform;

/// <summary>
/// The easing curves. Each family is written once as its In curve; Out is the In curve mirrored in time and
/// value, InOut plays In over the first half and Out over the second. Endpoints are forced so every curve
/// starts exactly at 0 and lands exactly on 1.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    private const int FlashSteps = 8;

    public static readonly Func<float, float> Linear = static t => t;
    public static readonly Func<float, float> InSine = static t => 1f - MathF.Cos(t * MathF.PI / 2f);
    public static readonly Func<float, float> InQuad = static t => t * t;
    public static readonly Func<float, float> InCubic = static t => t * t * t;
    public static readonly Func<float, float> InQuart = static t => t * t * t * t;
    public static readonly Func<float, float> InQuint = static t => t * t * t * t * t;
    public static readonly Func<float, float> InExpo = static t => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
    public static readonly Func<float, float> InCirc = static t => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
    public static readonly Func<float, float> InBack = static t => t * t * ((BackOvershoot + 1f) * t - BackOvershoot);

    public static readonly Func<float, float> InElastic = static t =>
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticPeriod / 4f;
        return -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - s) * (2f * MathF.PI) / ElasticPeriod);
    };

    // The bouncing shape is natural to write as it lands (Out); In is its mirror.
    private static readonly Func<float, float> Landing = static t =>
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    };
    public static readonly Func<float, float> InBounce = Out(Landing);

    // Flash eases hold the value in steps, so the change reads as a flicker rather than a glide.
    public static readonly Func<float, float> Flash = Stepped(Linear);
    public static readonly Func<float, float> InFlash = Stepped(InQuad);

    public static readonly Func<float, float> OutSine = Out(InSine), InOutSine = InOut(InSine);
    public static readonly Func<float, float> OutQuad = Out(InQuad), InOutQuad = InOut(InQuad);
    public static readonly Func<float, float> OutCubic = Out(InCubic), InOutCubic = InOut(InCubic);
    public static readonly Func<float, float> OutQuart = Out(InQuart), InOutQuart = InOut(InQuart);
    public static readonly Func<float, float> OutQuint = Out(InQuint), InOutQuint = InOut(InQuint);
    public static readonly Func<float, float> OutExpo = Out(InExpo), InOutExpo = InOut(InExpo);
    public static readonly Func<float, float> OutCirc = Out(InCirc), InOutCirc = InOut(InCirc);
    public static readonly Func<float, float> OutBack = Out(InBack), InOutBack = InOut(InBack);
    public static readonly Func<float, float> OutElastic = Out(InElastic), InOutElastic = InOut(InElastic);
    public static readonly Func<float, float> OutBounce = Out(InBounce), InOutBounce = InOut(InBounce);
    public static readonly Func<float, float> OutFlash = Out(InFlash), InOutFlash = InOut(InFlash);

    private static readonly Func<float, float>[] ByEase = Build();

    /// <summary>Progress <paramref name="t"/> (clamped to 0..1) through the curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var curves = ByEase;
        int i = (int)ease;
        return (uint)i < (uint)curves.Length ? curves[i](t) : t;
    }

    /// <summary>The curve as a function (endpoints not forced; use <see cref="Evaluate"/> for that).</summary>
    public static Func<float, float> Get(Ease ease)
    {
        int i = (int)ease;
        return (uint)i < (uint)ByEase.Length ? ByEase[i] : Linear;
    }

    public static Func<float, float> Out(Func<float, float> easeIn) => t => 1f - easeIn(1f - t);

    public static Func<float, float> InOut(Func<float, float> easeIn) =>
        t => t < 0.5f ? easeIn(2f * t) / 2f : 1f - easeIn(2f - 2f * t) / 2f;

    private static Func<float, float> Stepped(Func<float, float> curve) =>
        t => curve(MathF.Floor(t * FlashSteps) / FlashSteps);

    private static Func<float, float>[] Build()
    {
        var a = new Func<float, float>[(int)Ease.InOutFlash + 1];
        a[(int)Ease.Linear] = Linear;
        Family(a, Ease.InSine, InSine, OutSine, InOutSine);
        Family(a, Ease.InQuad, InQuad, OutQuad, InOutQuad);
        Family(a, Ease.InCubic, InCubic, OutCubic, InOutCubic);
        Family(a, Ease.InQuart, InQuart, OutQuart, InOutQuart);
        Family(a, Ease.InQuint, InQuint, OutQuint, InOutQuint);
        Family(a, Ease.InExpo, InExpo, OutExpo, InOutExpo);
        Family(a, Ease.InCirc, InCirc, OutCirc, InOutCirc);
        Family(a, Ease.InBack, InBack, OutBack, InOutBack);
        Family(a, Ease.InElastic, InElastic, OutElastic, InOutElastic);
        Family(a, Ease.InBounce, InBounce, OutBounce, InOutBounce);
        a[(int)Ease.Flash] = Flash;
        Family(a, Ease.InFlash, InFlash, OutFlash, InOutFlash);
        return a;
    }

    private static void Family(Func<float, float>[] a, Ease first, Func<float, float> i, Func<float, float> o, Func<float, float> io)
    {
        a[(int)first] = i;
        a[(int)first + 1] = o;
        a[(int)first + 2] = io;
    }
}
