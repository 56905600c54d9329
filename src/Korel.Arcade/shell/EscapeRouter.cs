using Korel.Platform;

namespace Korel;

/// <summary>
/// Routes Esc once per frame, before any component's Update: a service overlay open at the start of the frame
/// keeps it (the overlay closes itself), else the open game's controller gets it.
/// </summary>
public sealed class EscapeRouter : EngineSystem
{
    /// <summary>The games the hub lists.</summary>
    public IReadOnlyList<GameModule> Games { get; set; } = GameModule.All;

    public override void FrameStart()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || ServicesUi.IsOverlayOpen) return;
        var games = Games;
        for (int i = 0; i < games.Count; i++)
        {
            var scene = Scenes.Get(games[i].SceneName);
            if (!scene.IsLoaded) continue;
            var roots = scene.RootObjects;
            for (int r = 0; r < roots.Count; r++)
                if (roots[r].GetComponent<IGameController>() is { } controller)
                {
                    controller.OnEscape();
                    return;
                }
        }
    }
}
