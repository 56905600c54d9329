using System.Globalization;

namespace Korel.Games.Merit.Rules;

/// <summary>Which floating text a tap on a fish kind releases.</summary>
public enum MeritTextKind { None, AddOne, AddTwo, Random, Chick }

/// <summary>
/// The merit toy's numbers and tables: the four fish kinds, the random fish's range and colours, the donation
/// threshold and the hold-to-fill bar's arithmetic.
/// </summary>
public static class MeritRules
{
    public const int FishCount = 4;
    public const int DonationThreshold = 100;
    /// <summary>The random fish's amount, both ends included.</summary>
    public const int RandomMin = -95, RandomMax = 99;
    /// <summary>How far from its container a floating text may appear, each way on each axis.</summary>
    public const float SpawnSpread = 200f;

    public const float CountSeconds = 0.4f;
    public const float DonateCountSeconds = 1f;
    public const float MessageHoldSeconds = 2f, MessageFadeSeconds = 2f;
    public const float DescriptionSeconds = 5f;

    public const string DonatedMessage = "福如东海";
    public const string TooLittleMessage = "请先获得100功德";

    public static string Description(int fish) => fish switch
    {
        0 => "普通木鱼",
        1 => "功德 +2",
        2 => "随机木鱼,一波穷,一波富",
        3 => "小鸡木鱼",
        _ => "未知木鱼",
    };

    public static MeritTextKind TextOf(int fish) => fish switch
    {
        0 => MeritTextKind.AddOne,
        1 => MeritTextKind.AddTwo,
        2 => MeritTextKind.Random,
        3 => MeritTextKind.Chick,
        _ => MeritTextKind.None,
    };

    public static bool CanDonate(int merit) => merit >= DonationThreshold;

    /// <summary>The total after adding an amount: it stops at the ends of the int range instead of wrapping.</summary>
    public static int Add(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    /// <summary>"功德 " and the amount with its sign: +0 and up carry a plus.</summary>
    public static string Announcement(int amount) =>
        "功德 " + amount.ToString("+0;-0;+0", CultureInfo.InvariantCulture);

    /// <summary>The random fish's colour for an amount, as 0..255 channels at full opacity.</summary>
    public static (byte R, byte G, byte B) RandomColour(int amount) => amount switch
    {
        < 0 => (255, 255, 255),
        < 20 => (255, 0, 0),
        < 40 => (231, 202, 41),
        < 60 => (255, 235, 4),
        < 80 => (0, 255, 0),
        < 90 => (0, 255, 255),
        _ => (0, 0, 255),
    };

    /// <summary>
    /// One frame of the hold-to-fill bar: held, it fills in <paramref name="timeToComplete"/> seconds; let go, it
    /// drains at <paramref name="decaySpeed"/> per second. Always within 0..1.
    /// </summary>
    public static float StepProgress(float progress, bool held, float dt, float timeToComplete, float decaySpeed)
    {
        if (held) return Math.Clamp(progress + dt / timeToComplete, 0f, 1f);
        if (progress > 0f) return Math.Clamp(progress - decaySpeed * dt, 0f, 1f);
        return progress;
    }

    /// <summary>The bar's percentage, to the nearest whole number.</summary>
    public static int Percent(float progress) => (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * 100f);
}
