using Korel.Platform;

namespace Korel;

/// <summary>The services' panels in the hub scene: shop, sign-in, login and the advert overlays.</summary>
internal static class ServicePanels
{
    public static void Build(SceneObject hubCanvas, SceneObject panel)
    {
        SceneObject.Create("ShopController").AddComponent<ShopController>();
        SceneObject.Create("Daily_Reward").AddComponent<Daily_Reward>();
        SceneObject.Create("PlatformLogin").AddComponent<PlatformLogin>();
    }
}
