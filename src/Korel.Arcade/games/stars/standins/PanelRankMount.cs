using Korel.Platform;

namespace Korel;

// Where the star game mounts the rank panel with game id "1"; filled in when the services' panel lands.
internal static class PanelRankMount
{
    public static void Mount(SceneObject root, AudioClipManager clips)
    {
        _ = root;
        _ = clips;
    }
}
