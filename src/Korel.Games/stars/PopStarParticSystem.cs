/*
 * Spawns a one-second burst where a star is being removed. StarParticSystem reads the stored skin
 * index at each call and chooses the template and whether the burst is tinted or given a picture;
 * both ways go through Spawn. An index other than 0, 1 or 2 gives no burst, so a new skin needs
 * its own case.
 */
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>The burst of each removed star, by skin: tinted sparkles, or pieces of the skin's own colour.</summary>
internal sealed class PopStarParticSystem : Singleton<PopStarParticSystem>
{
    public Template particOBJTemplate01 = null!;
    public Template particOBJTemplate02 = null!;
    public Sprite[] Material02 = StarArt.BurstPieces(1);
    public Template particOBJTemplate03 = null!;
    public Sprite[] Material03 = StarArt.BurstPieces(2);

    /// <summary>
    /// Indexed by the star type's number, so the order must follow StarType.
    /// </summary>
    public static readonly Color[] StartColors =
    {
        Color.Bytes(78, 191, 247),
        Color.Bytes(105, 191, 18),
        Color.Bytes(255, 181, 12),
        Color.Bytes(194, 70, 255),
        Color.Bytes(225, 71, 109),
    };

    public void StarParticSystem(Star sameStar)
    {
        switch (DataBaseManager.GetKeyDataInt(StarKeys.PopStarSkinIndex))
        {
            case 0: createStarParticle(sameStar); break;
            case 1: createParticle(sameStar, particOBJTemplate02, (int)sameStar.starType, Material02); break;
            case 2: createParticle(sameStar, particOBJTemplate03, (int)sameStar.starType, Material03); break;
        }
    }

    public StarBurst? createStarParticle(Star sameStar)
    {
        var burst = Spawn(sameStar, particOBJTemplate01);
        if (burst != null) burst.StartColor = StartColors[(int)sameStar.starType];
        return burst;
    }

    public StarBurst? createParticle(Star sameStar, Template particOBJTemplate01, int skinIndex, Sprite[] materials)
    {
        var burst = Spawn(sameStar, particOBJTemplate01);
        // An index outside the array leaves the template's own sprite in place.
        if (burst != null && skinIndex >= 0 && skinIndex < materials.Length) burst.Sprite = materials[skinIndex];
        return burst;
    }

    private static StarBurst? Spawn(Star star, Template? template)
    {
        if (template == null || star.SceneObject.Parent == null) return null;
        // The burst hangs on the star's parent, not on the star, because StarClick destroys the
        // star right after this call.
        var obj = SceneObject.Instantiate(template, star.SceneObject.Parent);
        obj.UiRect.AnchoredPosition = star.BoardPosition;
        SceneObject.Destroy(obj, 1f);
        return obj.GetComponent<StarBurst>();
    }
}
