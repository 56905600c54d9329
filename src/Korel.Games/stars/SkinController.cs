/*
 * Reads the stored skin index on every call, so a new choice reaches a star only when that star is
 * passed in again.
 */
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>Gives a star the picture of its colour in the selected skin.</summary>
internal sealed class SkinController : Singleton<SkinController>
{
    public Sprite[] skins_0 = StarArt.Skin(0);
    public Sprite[] skins_1 = StarArt.Skin(1);
    public Sprite[] skins_2 = StarArt.Skin(2);

    public void ChangeSkin(Star star)
    {
        var set = DataBaseManager.GetKeyDataInt(StarKeys.PopStarSkinIndex) switch
        {
            0 => skins_0,
            1 => skins_1,
            2 => skins_2,
            _ => null,
        };
        // An index outside 0 to 2 leaves the star's current picture alone.
        if (set != null && star.image != null) star.image.Sprite = set[(int)star.starType];
    }
}
