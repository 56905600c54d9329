using Korel.Platform;

namespace Korel;

/// <summary>Registers the hub and every game scene with the engine and loads the hub.</summary>
public static class ArcadeApp
{
    public const string HubSceneName = "Hub";

    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register(HubSceneName, HubScene.Build);
        foreach (var game in GameModule.All) engine.Scenes.Register(game.SceneName, game.Build);
    }

    public static Scene Boot(Engine engine)
    {
        RegisterScenes(engine);
        return engine.Scenes.LoadNow(HubSceneName);
    }
}
