using Korel.Arcade.Tests.Services;
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

/// <summary>The contract every registered game keeps, checked alike for each one the day it registers.</summary>
public sealed class EveryGameTests
{
    public static TheoryData<string> Games()
    {
        var data = new TheoryData<string>();
        foreach (var game in GameModule.All) data.Add(game.SceneName);
        return data;
    }

    private static GameModule Module(string sceneName) => GameModule.Find(sceneName)!;

    /// <summary>Names of the root objects of every loaded scene, so leftovers of a closed game show.</summary>
    private static List<string> Roots() => Scenes.Loaded.Where(s => s.IsLoaded)
        .SelectMany(s => s.RootObjects.Where(r => !r.IsDestroyed).Select(r => s.Name + "/" + r.Name)).Order().ToList();

    /// <summary>Taps the game's card in the hub's list, scrolling the list to it first.</summary>
    private static void OpenFromCard(ArcadeHost app, GameModule game)
    {
        var card = app.Filter.allGames.Single(g => g.sceneName == game.SceneName).gameButton!;
        var scroll = app.Hub.Panel.GetComponentInChildren<ScrollView>()!;
        foreach (float position in new[] { 1f, 0.5f, 0f })
        {
            scroll.VerticalNormalizedPosition = position;
            app.Step(2);
            app.Tap(card.SceneObject);
            if (app.StepUntil(() => game.IsOpen, 30)) break;
        }
        Assert.True(game.IsOpen, $"{game.SceneName} did not open from its card");
        app.Step(3);
        Assert.False(app.Hub.Panel.ActiveSelf);
    }

    private static void AssertClosed(ArcadeHost app, GameModule game, List<string> rootsBefore, string how)
    {
        app.StepSeconds(3f);
        Assert.False(game.IsOpen, $"{how} left {game.SceneName} loaded");
        Assert.True(app.Hub.Panel.ActiveSelf, $"{how} did not bring the hub back");
        Assert.Equal(0, app.Engine.Routines.CountInScene(game.SceneName));
        Assert.Equal(0, app.Engine.GetSystem<TweenSystem>().CountInScene(game.SceneName));
        Assert.False(AudioManager.Instance.effectsSource?.IsPlaying ?? false, $"a sound still plays after {how}");
        Assert.Equal(rootsBefore, Roots());
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void OpensFromItsCardAndCloseButtonEscAndOverlaysBehave(string sceneName)
    {
        var game = Module(sceneName);
        using var app = new ArcadeHost();
        // A ranking server that answers, so the rank panel's request cannot end in an error line however soon it ends.
        using var backend = new RankBackend();
        app.EnsureInput();
        app.StepSeconds(1f);
        var music = AudioManager.Instance.musicSource?.Clip;
        var rootsBefore = Roots();

        OpenFromCard(app, game);
        var close = game.FindCloseButton();
        Assert.True(close != null, $"{sceneName} has no button named {GameSceneKit.CloseButtonName}");
        app.StepSeconds(1f);
        app.Tap(close!.SceneObject);
        AssertClosed(app, game, rootsBefore, "the close button");
        Assert.Same(music, AudioManager.Instance.musicSource?.Clip);

        OpenFromCard(app, game);
        // The leaderboard page over the game's own rank panel: each Esc closes only the top one.
        var rank = Scenes.Get(sceneName).RootObjects
            .Select(r => r.GetComponentInChildren<PanelRank>(includeInactive: true)).FirstOrDefault(p => p != null);
        Assert.Equal(game.RankGameId != null, rank != null);
        rank?.Show();
        var page = ServiceOverlays.Current.Leaderboard!;
        page.Open(game.LeaderboardId ?? "none", "public");
        app.Step();
        app.PressKey(KeyCode.Escape);
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.True(game.IsOpen);
        if (rank != null)
        {
            Assert.True(rank.SceneObject.ActiveSelf);
            app.PressKey(KeyCode.Escape);
            Assert.False(rank.SceneObject.ActiveSelf);
            app.Step(3);
            Assert.True(game.IsOpen, "Esc over the rank panel closed the game");
        }
        app.PressKey(KeyCode.Escape);
        AssertClosed(app, game, rootsBefore, "Esc");

        // Rewards arriving for the closed game store their grant and conjure nothing of it up.
        foreach (var reward in game.Rewards)
        {
            app.Prefs.SetString(DataBaseConstant.VideoReward, reward.Kind);
            AdController.Instance.onRewardEvent(null, new AdEventArgs(AdController.Instance.videoUnitId));
        }
        app.Step(2);
        Assert.Equal(rootsBefore, Roots());
        Assert.Empty(app.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public async Task SurvivesAMonkeyRunWithNoErrorLine(string sceneName)
    {
        var game = Module(sceneName);
        using var app = new ArcadeHost(seed: 11);
        using var backend = new RankBackend();
        const string ranking = """[{"openid":"monkey01","score":120},{"openid":"other","score":80}]""";
        backend.Answer(200, ranking);
        // Signed in, a ranking server answering and its list seen before (a panel closed while its request is
        // under way leaves none cached, which the panel reports as an error): what remains in the log is the game's.
        if (game.RankGameId is { } rankId) app.Prefs.SetString(NetworkRequestTool.testURL + rankId, ranking);
        app.Platform().LoginPrompt = () => Task.FromResult<string?>("猴子");
        Assert.NotNull(await app.Platform().LoginAsync(["public_profile"]));
        app.EnsureInput();

        var report = Monkey.Run(app.Engine, app.Host.Backend, game, 20000, seed: 5);

        Assert.True(report.Clean, report + "\n" + string.Join("\n", report.Errors.Distinct().Take(10)));
        Assert.Equal(20000, report.Frames);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void ScriptedPlayStaysInTheGame(string sceneName)
    {
        var game = Module(sceneName);
        using var app = new ArcadeHost(seed: 11);
        app.EnsureInput();
        MainSceneController.Instance.LoadGameScene(sceneName);
        Assert.True(app.StepUntil(() => game.IsOpen, 60));
        var monkey = new Monkey(app.Host.Backend, game, seed: 5) { GameOnly = true };
        int overlayFrames = 0, longestOverlay = 0, closedFrames = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            monkey.Next();
            app.Step();
            overlayFrames = ServiceOverlays.Current.Topmost != null ? overlayFrames + 1 : 0;
            longestOverlay = Math.Max(longestOverlay, overlayFrames);
            if (!game.IsOpen) closedFrames++;
        }
        // A service a game's button opens is closed at the next frame; the game is played, not the services.
        Assert.True(longestOverlay <= 1, $"a service overlay stayed up {longestOverlay} frames");
        Assert.Equal(0, closedFrames);
    }
}
