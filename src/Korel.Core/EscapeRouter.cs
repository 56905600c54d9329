using Korel.Platform;

namespace Korel;

/// <summary>
/// Routes Esc once per frame, before any component's Update: the topmost service overlay shown at the start of
/// the frame takes it (and closes, unless it must finish first), else the open game's controller gets it.
/// </summary>
public sealed class EscapeRouter : EngineSystem
{
    /// <summary>The games the hub lists.</summary>
    public IReadOnlyList<GameModule> Games { get; set; } = GameModule.All;

    public override void FrameStart()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (ServiceOverlays.Current.EscapeTopmost()) return;
        var games = Games;
        for (int i = 0; i < games.Count; i++)
        {
            var scene = Scenes.Get(games[i].SceneName);
            if (!scene.IsLoaded) continue;
            var roots = scene.RootObjects;
            for (int r = 0; r < roots.Count; r++)
                if (roots[r].GetComponentInChildren<IGameController>() is { } controller)
                {
                    controller.OnEscape();
                    return;
                }
            // A game without a controller of its own still leaves on Esc, by the shell's close contract.
            MainSceneController.CloseGameScene(scene.Name);
            return;
        }
    }
}
