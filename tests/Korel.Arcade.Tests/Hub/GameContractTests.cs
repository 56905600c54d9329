/*
 * Checks how a game opens over the hub, how Esc and the close button end it, and how overlays take
 * Esc first. KitGame is the smallest game the shared kit can make, and KitGameController lets the
 * test find its scene. Tests that need a running hub build their own ArcadeHost, send taps and
 * keys through it, step frames and then read scene, overlay and hub state.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

public sealed class KitGameController : GameController<KitGameController>;

/// <summary>A game built only from the shared kit: camera, canvas, standard HUD buttons, controller.</summary>
public sealed class KitGame : GameModule
{
    public override string SceneName => "KitGame";
    public override string Title => "套件";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 1;
    public override string? LeaderboardField => "Snake";
    public override string? LeaderboardDefaultId => "ksnake000000000008";
    public override string? RankGameId => "1";
    public override Sprite Icon() => Art.Star(Palette.Highlight);

    /// <summary>
    /// The controller must exist before StandardButtons, which takes it as its argument. The tests
    /// reach the resulting buttons by path, as Hud/Button_NationalRank and Hud/Button_Close under
    /// the root named Canvas.
    /// </summary>
    public override void Build(Scene scene)
    {
        var kit = GameSceneKit.Create(this, Palette.Background);
        var controller = SceneObject.Create("KitGameController").AddComponent<KitGameController>();
        kit.StandardButtons(controller);
        kit.Finish();
    }
}

public sealed class GameContractTests
{
    /// <summary>
    /// Looks the canvas up on every call, because a reopened game is built again and a canvas kept
    /// from the closed scene is not part of the new one.
    /// </summary>
    private static SceneObject KitCanvas() =>
        Scenes.Get("KitGame").RootObjects.First(o => o.Name == "Canvas");

    [Fact]
    public void Kit_game_closes_from_its_button_and_from_esc_and_esc_over_the_rank_panel_closes_only_the_panel()
    {
        using var host = new ArcadeHost(new GameModule[] { new KitGame() });
        var scene = host.Open("KitGame");
        Assert.True(scene.IsLoaded);
        var root = Scenes.FindObjectOfType<KitGameController>()!.SceneObject.Scene;
        Assert.Equal("KitGame", root.Name);

        var canvas = KitCanvas();
        host.Tap(canvas.Find("Hud/Button_NationalRank")!);
        host.Step(2);
        Assert.True(ServiceOverlays.AnyShown);
        host.PressKey(KeyCode.Escape);
        host.Step(3);
        Assert.True(Scenes.Get("KitGame").IsLoaded);
        Assert.False(ServiceOverlays.AnyShown);

        // No overlay is left to take the key, so the second Esc reaches the game itself.
        host.PressKey(KeyCode.Escape);
        host.Step(3);
        Assert.False(Scenes.Get("KitGame").IsLoaded);
        Assert.True(host.Hub.Panel.ActiveSelf);

        host.Open("KitGame");
        canvas = KitCanvas();
        host.Tap(canvas.Find("Hud/Button_Close")!);
        host.Step(3);
        Assert.False(Scenes.Get("KitGame").IsLoaded);
    }

    [Fact]
    public void Esc_closes_a_game_without_a_controller_by_the_shells_close_contract()
    {
        using var host = new ArcadeHost(TestGame.Eight);
        host.Open("Test2");
        host.PressKey(KeyCode.Escape);
        host.Step(3);
        Assert.False(Scenes.Get("Test2").IsLoaded);
        Assert.True(host.Hub.Panel.ActiveSelf);
        // The banner is requested while a game is open, so closing has to withdraw it as well as
        // bring the panel back.
        Assert.False(AdController.Instance.BannerRequested);
    }

    [Fact]
    public void Module_leaderboard_id_comes_from_settings_with_the_module_default()
    {
        // The expected text repeats the literal in KitGame.LeaderboardDefaultId, so the two change
        // together.
        Assert.Equal("ksnake000000000008", new KitGame().LeaderboardId);
    }

    [Fact]
    public async Task Esc_closes_only_the_topmost_overlay_in_the_hub_too()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var settings = app.HubWidget(HubScene.SettingsPanelName);
        app.Tap(app.HubWidget("SettingsButton"));
        app.StepSeconds(0.3f);
        var dialog = ServiceOverlays.Current.Dialog!;
        var answer = dialog.Ask();
        app.Step();

        app.PressKey(KeyCode.Escape);
        app.StepSeconds(0.3f);
        // Completion is asserted before the await: nothing steps the engine during an await, so a
        // dialog still open would hang the test instead of failing it.
        Assert.True(answer.IsCompleted);
        Assert.Null(await answer);
        Assert.True(settings.ActiveSelf, "Esc over the login dialog also folded the settings card away");

        app.PressKey(KeyCode.Escape);
        app.StepSeconds(0.3f);
        Assert.False(settings.ActiveSelf);
        Assert.False(ServiceOverlays.AnyShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClosedGamesComponentIsNeverConjuredUpInTheHub(bool controller)
    {
        using var app = new ArcadeHost();
        // Counted before Instance is touched, so that an object created by the failed lookup would
        // show up as one root too many.
        var hubRoots = Scenes.Get(ArcadeApp.HubSceneName).RootObjects.Count;
        var e = controller ? Assert.Throws<InvalidOperationException>(() => PopStar.Instance)
            : Assert.Throws<InvalidOperationException>(() => Hammer.Instance);
        Assert.Equal((controller ? "PopStar" : "Hammer") + ".Instance: its game's scene is not loaded", e.Message);
        Assert.False(controller ? PopStar.HasInstance : Hammer.HasInstance);
        Assert.Equal(hubRoots, Scenes.Get(ArcadeApp.HubSceneName).RootObjects.Count);

        // Open, the game's own component answers.
        app.Open(PopStar.SceneName);
        app.Step();
        // Both components live in the PopStar scene, so opening that one game serves either case.
        Assert.Same(Scenes.Get(PopStar.SceneName), controller ? PopStar.Instance.Scene : Hammer.Instance.Scene);
    }
}
