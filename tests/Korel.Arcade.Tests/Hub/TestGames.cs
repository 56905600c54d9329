using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

/// <summary>The main component of a test game: a singleton like the real game controllers, with the close contract.</summary>
public sealed class TestGameController : Singleton<TestGameController>
{
    public void CloseThisScene(string sceneName)
    {
        Scenes.UnloadAsync(sceneName);
        MainSceneController.Instance.Panel.SetActive(true);
        AdController.Instance.hideBannerAd();
    }
}

/// <summary>A small game scene with the roots the hub's launch routine looks at.</summary>
public sealed class TestGame(string sceneName, GameType type, int order) : GameModule
{
    public override string SceneName => sceneName;
    public override string Title => "测试" + order;
    public override GameType Type => type;
    public override int Order => order;
    public override Sprite Icon() => Art.Star(Palette.Highlight);

    public override void Build(Scene scene)
    {
        var cam = SceneObject.Create("Main Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        SceneObject.Create("Other Camera").AddComponent<AudioListener>();
        SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
        SceneObject.Create("Controller").AddComponent<TestGameController>();
        Canvas.Create("GameCanvas");
    }

    /// <summary>Six single-player games and two for several players, more than the list shows at once.</summary>
    public static readonly IReadOnlyList<GameModule> Eight = Enumerable.Range(1, 8)
        .Select(i => (GameModule)new TestGame($"Test{i}", i is 3 or 7 ? GameType.MultiPlayer : GameType.SinglePlayer, i))
        .ToArray();
}
