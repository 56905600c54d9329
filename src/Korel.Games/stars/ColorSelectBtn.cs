/*
 * Carries out the last step of the colour-change prop. ColorSelect.ShowColorSelect loads a colour
 * and sprite through SetColor, and FreshStar applies them to the star held in
 * PopStar.colorChangeStar.
 */
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>One colour button of the colour panel.</summary>
internal sealed class ColorSelectBtn : Component
{
    public StarType colorListStarType;
    public Sprite? colorSelectImage;
    public Image? buttonImage;

    public override void Awake()
    {
        buttonImage = SceneObject.Find("Star")?.GetComponent<Image>();
        if (buttonImage == null) Log.Error("Image component not found on ColorSelectBtn!");
    }

    public void SetColor(StarType color, Sprite colorSprite)
    {
        // Stored before the image check, so a missing image loses only the picture and FreshStar
        // can still recolour.
        colorListStarType = color;
        colorSelectImage = colorSprite;
        if (buttonImage == null)
        {
            Log.Error("Image component is missing on ColorSelectBtn!");
            return;
        }
        buttonImage.Sprite = colorSprite;
    }

    public void FreshStar()
    {
        var game = PopStar.Instance;
        var star = game.colorChangeStar;
        // The panel only opens for a picked star; a stale press (star gone, prop disarmed) changes nothing.
        if (game.popGameStatus != PopGameStatus.ColorSelect || star == null || star.IsDestroyed || colorSelectImage == null) return;

        string key = StarKeys.PopStarColorSelectNumber;
        // The use is paid here and not on arming, which is why cancelling is free. The guard above
        // must stay ahead of it.
        DataBaseManager.SaveKeyDataInt(key, DataBaseManager.GetKeyDataInt(key) - 1);
        var prop = ColorSelect.Instance;
        prop.FreshColorSelectNumberText();
        prop.StopShaking();
        Log.Info("color=" + colorListStarType + "image=" + colorSelectImage.Name);
        game.Note(new StarAction(StarActionKind.Recolour, star.Row, star.Column, colorListStarType));
        star.SetStarTypeAndSprite(colorListStarType, colorSelectImage);
        prop.ButtonColorText.SetActive(false);
        prop.ColorSelectOBJ.SetActive(false);
        game.colorChangeStar = null;
        // The target is cleared and the status restored before AfterRecolour, so that it runs with
        // the prop already disarmed.
        game.popGameStatus = PopGameStatus.StandBy;
        game.AfterRecolour();
    }
}
