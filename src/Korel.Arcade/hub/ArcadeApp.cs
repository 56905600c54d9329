using Korel.Platform;

namespace Korel.Arcade;

/// <summary>Registers the hub and every game scene with the engine and loads the hub.</summary>
internal static class ArcadeApp
{
    public const string HubSceneName = "Hub";
    public const string ProgramTitle = "Korel Arcade";

    public static void RegisterScenes(Engine engine) => RegisterScenes(engine, GameModule.All);

    /// <summary>Registers the hub listing <paramref name="games"/> and each of their scenes.</summary>
    public static void RegisterScenes(Engine engine, IReadOnlyList<GameModule> games)
    {
        engine.Scenes.Register(HubSceneName, scene => HubScene.Build(scene, games));
        engine.GetSystem<EscapeRouter>().Games = games;
        ServiceOverlays.MaskGames(engine, games);
        foreach (var game in games) engine.Scenes.Register(game.SceneName, game.Build);
    }

    public static Scene Boot(Engine engine) => Boot(engine, GameModule.All);

    public static Scene Boot(Engine engine, IReadOnlyList<GameModule> games)
    {
        VibrateManager.Reset();
        RegisterScenes(engine, games);
        return engine.Scenes.LoadNow(HubSceneName);
    }

    /// <summary>"Korel Arcade", plus " - title" of the game open over the hub, if any.</summary>
    public static string TitleFor(IReadOnlyList<Scene> loaded, IReadOnlyList<GameModule> games)
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            if (!loaded[i].IsLoaded) continue;
            for (int j = 0; j < games.Count; j++)
                if (games[j].SceneName == loaded[i].Name) return WindowTitleOf(games[j]);
        }
        return ProgramTitle;
    }

    private static readonly Dictionary<GameModule, string> Titles = new();

    /// <summary>The window's title while <paramref name="game"/> is open (made once per game: the title is compared by reference).</summary>
    public static string WindowTitleOf(GameModule game)
    {
        if (!Titles.TryGetValue(game, out var title)) Titles[game] = title = ProgramTitle + " - " + game.Title;
        return title;
    }
}
