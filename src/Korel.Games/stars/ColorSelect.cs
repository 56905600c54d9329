/*
 * Runs the colour-change prop together with PopStar and the colour buttons. BtnClick arms it,
 * PickStar stores the target star and opens the panel, and ColorSelectBtn.FreshStar spends one use
 * and recolours; Cancel backs out at no cost. Whether it is armed is read from the visibility of
 * the hint ButtonColorText, so the hint and popGameStatus have to change together.
 */
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>The colour-change prop: arm, pick a star, pick one of the other four colours.</summary>
internal sealed class ColorSelect : Singleton<ColorSelect>
{
    public SceneObject ColorSelectOBJ = null!;
    public SceneObject ButtonColorText = null!;
    public Text ColorSelectNumberText = null!;
    public SceneObject ButtonColor = null!;
    public List<Sprite> colorListSprite = new();
    public List<Sprite> colorListSprite01 = new();
    public List<Sprite> colorListSprite02 = new();
    public List<ColorSelectBtn> colorBtnList = new();

    private static string Key => StarKeys.PopStarColorSelectNumber;

    public bool IsArmed => ButtonColorText != null && ButtonColorText.ActiveSelf;

    public override void Start()
    {
        StarProps.GiveFirstRunGift(Key);
        FreshColorSelectNumberText();
    }

    public void BtnClick()
    {
        var game = PopStar.Instance;
        // Tested before CanArm, so a second press disarms the prop whatever CanArm would answer.
        if (IsArmed)
        {
            Cancel();
            return;
        }
        if (!StarProps.CanArm(game)) return;
        // With none left the press leads to a video ad and the prop stays unarmed. Otherwise
        // nothing is deducted yet.
        if (DataBaseManager.GetKeyDataInt(Key) <= 0)
        {
            AdController.Instance.showVideoAd(Key);
            return;
        }
        game.popGameStatus = PopGameStatus.ColorSelect;
        ButtonColorText.SetActive(true);
        StartShaking(1, 15, 10, 90);
    }

    /// <summary>Disarms: the hint and wobble stop, the panel closes, a picked star stops pulsing and keeps its colour.</summary>
    public void Cancel()
    {
        StopShaking();
        ClosePanel();
        var game = PopStar.Instance;
        // Resets only its own status, so any other state the game is in is not overwritten.
        if (game.popGameStatus == PopGameStatus.ColorSelect) game.popGameStatus = PopGameStatus.StandBy;
    }

    /// <summary>Closes the colour panel and lets go of a picked star, which stops pulsing.</summary>
    public void ClosePanel()
    {
        ColorSelectOBJ.SetActive(false);
        var game = PopStar.Instance;
        // The pulse is stopped while the star is still known; after the next line nothing here
        // could reach it.
        game.colorChangeStar?.StopPulse();
        game.colorChangeStar = null;
    }

    /// <summary>A star pressed while armed becomes the target.</summary>
    public void PickStar(Star star)
    {
        var game = PopStar.Instance;
        // Picking another star replaces the target, so the earlier one must stop pulsing first.
        if (game.colorChangeStar != null && game.colorChangeStar != star) game.colorChangeStar.StopPulse();
        game.colorChangeStar = star;
        ShowColorSelect(star);
        star.Pulse();
    }

    public void StartShaking(float shakeDuration, float shakeStrength, int shakeVibrato, float shakeRandomness)
    {
        // Stops the hammer's wobble too, asking HasInstance before touching Instance.
        if (Hammer.HasInstance) Hammer.Instance.StopShaking();
        StarProps.Wobble(ButtonColor, shakeDuration, shakeStrength, shakeVibrato, shakeRandomness);
    }

    public void StopShaking()
    {
        // Hiding the hint is also what makes IsArmed false.
        ButtonColorText.SetActive(false);
        StarProps.StopWobble(ButtonColor);
    }

    public void ShowColorSelect(Star star)
    {
        int skin = DataBaseManager.GetKeyDataInt(StarKeys.PopStarSkinIndex);
        ColorSelectOBJ.SetActive(true);
        var list = skin switch { 0 => colorListSprite, 1 => colorListSprite01, 2 => colorListSprite02, _ => null };
        if (list == null) return;
        int i = 0;
        for (int c = 0; c < StarRules.ColourCount && i < colorBtnList.Count; c++)
        {
            // Skips the star's own colour without using up a button, so c and i drift apart. With
            // five colours and a star of colour 2, buttons 0 to 3 get colours 0, 1, 3 and 4. Each
            // sprite list must follow the order of StarType.
            if ((StarType)c == star.starType) continue;
            colorBtnList[i++].SetColor((StarType)c, list[c]);
        }
    }

    public void FreshColorSelectNumberText() => ColorSelectNumberText.Content = DataBaseManager.GetKeyDataInt(Key).ToString();
}
