namespace Korel;

/// <summary>
/// The star game's widgets a reward refreshes (prop counts, skin selection). The star scene sets these while
/// it is loaded and clears them when it goes; a reward that arrives without it only stores the grant.
/// </summary>
public static class StarRewardHooks
{
    public static Action? FreshColorSelectNumberText { get; set; }
    public static Action? FreshHammerNumberText { get; set; }
    public static Action<int>? UnLockAndSelect { get; set; }

    public static void Clear()
    {
        FreshColorSelectNumberText = null;
        FreshHammerNumberText = null;
        UnLockAndSelect = null;
    }
}
