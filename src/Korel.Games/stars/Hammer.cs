/*
 * Runs the hammer prop's button and its stored count. BtnClick arms or disarms by moving the
 * game's status between StandBy and Hammer; the smash itself happens in PopStar.StarClick, which
 * then calls Reduce and StopShaking here. The count is kept only in saved data under Key, so each
 * write has to be followed by a refresh of the label.
 */
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>The hammer prop: arms with its button, smashes the next star pressed.</summary>
internal sealed class Hammer : Singleton<Hammer>
{
    public SceneObject HamerText = null!;
    public Text NumberText = null!;
    public SceneObject ButtonHamer = null!;

    private static string Key => StarKeys.PopStarHamerNumber;

    /// <summary>
    /// There is no separate flag: the prop counts as armed while its hint is showing, so the hint
    /// and the game's status have to change together.
    /// </summary>
    public bool IsArmed => HamerText != null && HamerText.ActiveSelf;

    public override void Start()
    {
        StarProps.GiveFirstRunGift(Key);
        FreshColorSelectNumberText();
    }

    public void BtnClick()
    {
        var game = PopStar.Instance;
        if (IsArmed)
        {
            StopShaking();
            game.popGameStatus = PopGameStatus.StandBy;
            return;
        }
        if (!StarProps.CanArm(game)) return;
        if (DataBaseManager.GetKeyDataInt(Key) <= 0)
        {
            AdController.Instance.showVideoAd(Key);
            return;
        }
        // A colour panel left open would offer buttons that no longer act while the hammer is armed.
        if (ColorSelect.HasInstance) ColorSelect.Instance.ClosePanel();
        game.popGameStatus = PopGameStatus.Hammer;
        HamerText.SetActive(true);
        StartShaking(1, 15, 10, 90);
    }

    public void StartShaking(float shakeDuration, float shakeStrength, int shakeVibrato, float shakeRandomness)
    {
        if (ColorSelect.HasInstance) ColorSelect.Instance.StopShaking();
        StarProps.Wobble(ButtonHamer, shakeDuration, shakeStrength, shakeVibrato, shakeRandomness);
    }

    /// <summary>
    /// Leaves popGameStatus alone; callers set the status that follows, StandBy after a cancel or a
    /// smash.
    /// </summary>
    public void StopShaking()
    {
        HamerText.SetActive(false);
        StarProps.StopWobble(ButtonHamer);
    }

    public void Reduce()
    {
        DataBaseManager.SaveKeyDataInt(Key, DataBaseManager.GetKeyDataInt(Key) - 1);
        FreshColorSelectNumberText();
    }

    public void FreshColorSelectNumberText() => NumberText.Content = DataBaseManager.GetKeyDataInt(Key).ToString();
}
