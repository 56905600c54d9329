/*
 * Keeps one entry of the skin list in use and applies dated unlocks. Start runs the date check,
 * clears the in-use mark from every skin, then marks the saved one. SelectSkin and UnLock follow
 * the same clear-then-mark order, and only SelectSkin itself saves the index and refreshes the
 * stars.
 */
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>The skin panel: day unlocks and the selection of the skin the stars are drawn in.</summary>
internal sealed class PopStarSkin : Singleton<PopStarSkin>
{
    public List<SkinObj> skinObjs = new();

    public override void Start()
    {
        CheckSkin();
        AllAvailable();
        int selected = DataBaseManager.GetKeyDataInt(StarKeys.PopStarSkinIndex);
        // The saved index is range-checked because the list may be shorter than it; otherwise no
        // skin is marked.
        if (selected >= 0 && selected < skinObjs.Count) skinObjs[selected].UseThis();
    }

    public void CheckSkin()
    {
        // The same clock that writes the unlock dates (rewards, shop, sign-in) decides what today is.
        var today = ServiceClock.Now.DateTime;
        if (skinObjs.Count > 1 && StarSkinDates.IsUnlockedOn(DataBaseManager.GetKeyDataString(StarSkinDates.CatKey), today))
            skinObjs[1].UnLock();
        if (skinObjs.Count > 2 && StarSkinDates.IsUnlockedOn(DataBaseManager.GetKeyDataString(StarSkinDates.AnimalKey), today))
            skinObjs[2].UnLock();
    }

    public void SelectSkin(int index)
    {
        AllAvailable();
        if (index >= 0 && index < skinObjs.Count) skinObjs[index].UseThis();
        DataBaseManager.SaveKeyDataInt(StarKeys.PopStarSkinIndex, index);
        PopStar.Instance.FreshAllStarSkin();
    }

    public void UnLock(int index)
    {
        AllAvailable();
        if (index < 0 || index >= skinObjs.Count) return;
        skinObjs[index].UnLock();
        skinObjs[index].UseThis();
    }

    public void UnLockAndSelect(int index)
    {
        // UnLock has already cleared the other skins and marked this one, so SelectThis comes
        // last.
        UnLock(index);
        if (index >= 0 && index < skinObjs.Count) skinObjs[index].SelectThis();
    }

    private void AllAvailable()
    {
        for (int i = skinObjs.Count - 1; i >= 0; i--) skinObjs[i].NotUseThis();
    }
}
