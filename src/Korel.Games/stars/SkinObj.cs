/*
 * Keeps one skin item's label, lock and button look in step with its state. Start shows the lock,
 * UnLock lifts it, and UseThis and NotUseThis switch the look of an unlocked item. SelectThis
 * hands an unlocked item's index to PopStarSkin, or asks for a video ad while it is locked.
 */
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>One item of the skin panel: its label button and lock.</summary>
internal sealed class SkinObj : Component
{
    public int index;
    public Text? buttonText;
    public SceneObject? LockImg;
    public bool isLocked;

    public const string UseLabel = "使用";
    public const string InUseLabel = "使用中";
    public const string LockedLabel = "解锁";

    /// <summary>
    /// The button's picture sits on the label's parent, so it is found from there and is null
    /// without a label or parent.
    /// </summary>
    private Image? ButtonImage => buttonText?.SceneObject.Parent?.GetComponent<Image>();

    public override void Start()
    {
        if (buttonText == null) Log.Error("buttonText is not assigned!");
        if (LockImg == null) Log.Error("LockImg is not assigned!");
        if (isLocked)
        {
            LockImg?.SetActive(true);
            if (buttonText != null) buttonText.Content = LockedLabel;
        }
    }

    public void UnLock()
    {
        isLocked = false;
        LockImg?.SetActive(false);
        if (buttonText != null) buttonText.Content = UseLabel;
    }

    public void NotUseThis()
    {
        // A locked item keeps its unlock label, so UnLock has to run first.
        if (isLocked || buttonText == null) return;
        buttonText.Content = UseLabel;
        Log.Info(index + "变为使用");
        if (ButtonImage is { } img) img.Color = img.Color.WithAlpha(1f);
        buttonText.Color = Color.Black;
    }

    public void UseThis()
    {
        if (isLocked || buttonText == null) return;
        buttonText.Content = InUseLabel;
        Log.Info(index + "变为使用中");
        // Alpha 0.01 leaves the button picture almost invisible behind the label; NotUseThis sets
        // it back to 1.
        if (ButtonImage is { } img) img.Color = img.Color.WithAlpha(0.01f);
        buttonText.Color = Palette.InkOn(Palette.Accent);
    }

    public void SelectThis()
    {
        Log.Info("SelectThis 方法被调用");
        if (!isLocked)
        {
            if (buttonText != null) buttonText.Content = InUseLabel;
            if (PopStarSkin.HasInstance) PopStarSkin.Instance.SelectSkin(index);
            else Log.Error("PopStarSkin.Instance is null!");
            return;
        }
        // The lock stays on here, as only UnLock clears it.
        if (index == 1) AdController.Instance.showVideoAd(StarSkinDates.CatKey);
        else if (index == 2) AdController.Instance.showVideoAd(StarSkinDates.AnimalKey);
    }
}
