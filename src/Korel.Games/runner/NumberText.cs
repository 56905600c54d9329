namespace Korel.Games.Runner;

/// <summary>Texts of small counts, made once, so a score ticking twice a second makes no garbage.</summary>
internal static class NumberText
{
    private static readonly string?[] Cache = new string?[4096];

    public static string Of(int n)
    {
        if ((uint)n >= (uint)Cache.Length) return n.ToString();
        return Cache[n] ??= n.ToString();
    }
}
