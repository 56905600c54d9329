/*
 * Tests the hub as a player meets it: the list of game cards, its filters, launching and closing a
 * game, and the drifting decorations. Each test starts an ArcadeHost with made-up games, acts
 * through taps or direct calls, and compares the cards shown, the subtitle and the scene state.
 * Visible and Count read the list and its subtitle separately, so a filter that updates one
 * without the other is caught.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

public sealed class HubSceneTests
{
    /// <summary>
    /// Goes through allGames in list order and keeps the cards whose object is active, so comparing
    /// the result checks order as well as filtering.
    /// </summary>
    private static List<string> Visible(ArcadeHost app) =>
        app.Filter.allGames.Where(g => g.gameButton!.SceneObject.ActiveSelf).Select(g => g.sceneName).ToList();

    private static string Count(ArcadeHost app) => app.HubWidget("Subtitle").GetComponent<Text>()!.Content;

    [Fact]
    public void ListHoldsOneButtonPerGameInOrderWithItsName()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        Assert.Equal(TestGame.Eight.Select(g => g.SceneName), app.Filter.allGames.Select(g => g.sceneName));
        Assert.Equal(TestGame.Eight.Select(g => g.Type), app.Filter.allGames.Select(g => g.gameType));
        var first = app.Filter.allGames[0].gameButton!.SceneObject;
        Assert.Equal("测试1", first.Find("Name")!.GetComponent<Text>()!.Content);
        Assert.NotNull(first.FindDeep("Icon")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void FiltersShowTheirKindScrollToTopAndTheSameFilterKeepsTheScroll()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var scroll = app.Filter.scrollView!;
        Assert.Equal(8, Visible(app).Count);
        Assert.Equal("共 8 款 · 点一下就开玩", Count(app));
        // The list has to overflow, or the scroll positions checked below would mean nothing.
        Assert.True(scroll.ScrollableHeight > 0, "eight cards overflow the list");

        // Starts from the bottom (0), so that the 1 expected after the filter change can only come
        // from a reset to the top.
        scroll.VerticalNormalizedPosition = 0;
        app.Tap(app.HubWidget("FilterRow/Filter_SinglePlayer"));
        Assert.Equal(new[] { "Test1", "Test2", "Test4", "Test5", "Test6", "Test8" }, Visible(app));
        Assert.Equal("共 6 款 · 点一下就开玩", Count(app));
        Assert.Equal(GameType.SinglePlayer, app.Filter.currentFilter);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.True(scroll.ScrollableHeight > 0, "six cards still overflow");
        // The highlight is exclusive: the chosen filter carries its selected sprite and the others
        // their normal one.
        foreach (var f in app.Filter.filterButtons)
            Assert.Same(f.filterType == GameType.SinglePlayer ? f.selectedSprite : f.normalSprite, f.buttonImage!.Sprite);

        // Tapping the filter already in force must not reset the list, so a halfway offset has to
        // survive, compared to two decimals.
        scroll.VerticalNormalizedPosition = 0.5f;
        float kept = scroll.ScrollOffset;
        app.Tap(app.HubWidget("FilterRow/Filter_SinglePlayer"));
        Assert.Equal(kept, scroll.ScrollOffset, 2);

        app.Tap(app.HubWidget("FilterRow/Filter_MultiPlayer"));
        Assert.Equal(new[] { "Test3", "Test7" }, Visible(app));
        Assert.Equal("共 2 款 · 点一下就开玩", Count(app));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // A card that is gone is skipped; the rest still follow the filter.
        SceneObject.Destroy(app.Filter.allGames[0].gameButton!.SceneObject);
        app.Step();
        app.Tap(app.HubWidget("FilterRow/Filter_All"));
        // The subtitle counts the cards still there, so destroying one of eight leaves 7 even
        // under the All filter.
        Assert.Equal(TestGame.Eight.Skip(1).Select(g => g.SceneName), Visible(app));
        Assert.Equal("共 7 款 · 点一下就开玩", Count(app));
        Assert.Empty(app.Log.Errors);
    }

    [Fact]
    public void AFilterWithNoGameShowsTheEmptyHint()
    {
        // The only game is Test1, a single-player one, so the multiplayer filter matches nothing
        // and the hint replaces the count.
        using var app = new ArcadeHost(new[] { TestGame.Eight[0] });
        var hint = app.HubWidget("GameList/EmptyHint");
        Assert.False(hint.ActiveSelf);
        app.Filter.OnFilterButtonClick(GameType.MultiPlayer);
        Assert.True(hint.ActiveSelf);
        Assert.Equal("游戏正在路上", Count(app));
        app.Filter.OnFilterButtonClick(GameType.All);
        Assert.False(hint.ActiveSelf);
        Assert.Equal("共 1 款 · 点一下就开玩", Count(app));
    }

    [Fact]
    public void TappingAGameLaunchesItOverTheHubAndItsCloseBringsTheHubBack()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var ads = AdController.Instance;
        // Remembered so that the test can show that the hub's dispatcher still handles input once
        // the game is loaded.
        var hubDispatcher = app.Hub.Scene.FindObjectOfType<InputEventDispatcher>();
        Assert.False(ads.BannerRequested);

        app.Tap(app.Filter.allGames[1].gameButton!.SceneObject);
        // Panel and banner change in the launch call itself, before the scene is built.
        Assert.False(app.Hub.Panel.ActiveSelf);
        Assert.True(ads.BannerRequested);
        app.StepUntil(() => Scenes.Get("Test2").IsLoaded);
        app.Step(2);

        var game = Scenes.Get("Test2");
        // The launched scene ends up without an EventSystem root and with the listener on its Main
        // Camera off, leaving input and hearing to the hub. Other Camera shows that the listener
        // is chosen by its root's name, not switched off wholesale.
        Assert.Null(game.FindRoot("EventSystem"));
        Assert.False(game.FindRoot("Main Camera")!.GetComponent<AudioListener>()!.Enabled);
        Assert.True(game.FindRoot("Other Camera")!.GetComponent<AudioListener>()!.Enabled);
        Assert.Same(hubDispatcher, Engine.Current.GetSystem<UiEventSystem>().Current);
        Assert.Equal("Korel Arcade - 测试2", ArcadeApp.TitleFor(Scenes.Loaded, TestGame.Eight));

        var controller = TestGameController.Instance;
        Assert.Same(game, controller.Scene);
        controller.CloseThisScene("Test2");
        // Panel and banner switch back inside the close call, while the scene is checked as gone
        // only after the next frame.
        Assert.True(app.Hub.Panel.ActiveSelf);
        Assert.False(ads.BannerRequested);
        app.Step();
        Assert.False(Scenes.Get("Test2").IsLoaded);
        Assert.Equal("Korel Arcade", ArcadeApp.TitleFor(Scenes.Loaded, TestGame.Eight));

        // Reopened, the controller is the new scene's one, not the destroyed one.
        app.Open("Test2");
        Assert.NotSame(controller, TestGameController.Instance);
        Assert.False(TestGameController.Instance.IsDestroyed);
        Assert.True(ads.BannerRequested);
        Assert.Empty(app.Log.Errors);
    }

    [Fact]
    public void ListenerOfARootWithAnotherNameIsLeftOn()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        // This scene's single root carries a listener but is not called Main Camera, so launching
        // must leave it enabled.
        Scenes.Register("Cameraless", _ => SceneObject.Create("Camera2").AddComponent<AudioListener>());
        app.Open("Cameraless");
        Assert.True(Scenes.Get("Cameraless").FindRoot("Camera2")!.GetComponent<AudioListener>()!.Enabled);
    }

    [Fact]
    public void SceneThatNeverLoadsKeepsThePanelHidden()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        // The launch call hides the panel before the scene is known to load. A name that is not
        // registered therefore leaves the panel hidden, and the logged error naming the scene is
        // the only other trace.
        app.Hub.LoadGameScene("NoSuchScene");
        app.Step(30);
        Assert.False(app.Hub.Panel.ActiveSelf);
        Assert.Contains(app.Log.Errors, e => e.Message.Contains("NoSuchScene"));
    }

    [Fact]
    public void Drifting_stars_never_enter_the_tab_row_title_or_gear_and_every_decoration_draws_behind_the_controls()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var decorations = app.HubWidget("Decorations");
        var controls = new[] { "FilterRow", "Title", "SettingsButton" }.Select(app.HubWidget).ToArray();
        // Siblings draw in index order, later ones on top, so a higher index than the decorations
        // puts a control in front of them.
        Assert.All(controls, c => Assert.True(c.SiblingIndex > decorations.SiblingIndex, c.Name + " draws over the decorations"));
        var stars = decorations.Children.Where(c => c.Name.StartsWith("Star", StringComparison.Ordinal)).ToArray();
        // Without a star the loop below would pass without checking anything.
        Assert.NotEmpty(stars);
        // Long enough for every star to visit many random targets.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            app.Step();
            foreach (var star in stars)
                foreach (var control in controls)
                    Assert.False(star.UiRect.CanvasRect.Overlaps(control.UiRect.CanvasRect), $"{star.Name} over {control.Name} at frame {frame}");
        }
    }
}
