using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>What the two props share: the first-run gift, when they may arm, and the button wobble.</summary>
internal static class StarProps
{
    public const int Gift = 2;

    public static void GiveFirstRunGift(string countKey)
    {
        if (DataBaseManager.GetKeyDataInt(countKey) <= 0 &&
            DataBaseManager.GetKeyDataInt(StarKeys.PopStarTopScoreKey) <= 0)
            DataBaseManager.SaveKeyDataInt(countKey, Gift);
    }

    /// <summary>
    /// Arming is allowed while waiting for a press, or to switch from the other prop. Outside those states (stars
    /// falling, the end of a level) the buttons do nothing, so a prop can never cut into a running sequence.
    /// </summary>
    public static bool CanArm(PopStar game) =>
        game.popGameStatus is PopGameStatus.StandBy or PopGameStatus.Hammer or PopGameStatus.ColorSelect;

    public static void Wobble(SceneObject button, float duration, float strength, int vibrato, float randomness)
    {
        var r = button.UiRect;
        Tweens.Kill(r);
        r.ShakeRotation(duration, strength, vibrato, randomness, fadeOut: true).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
    }

    public static void StopWobble(SceneObject button)
    {
        var r = button.UiRect;
        if (!Tweens.IsTweening(r)) return;
        Tweens.Kill(r);
        r.LocalRotation = 0;
    }
}
