using Korel.Arcade.Tests.Services;
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

public sealed class MonkeyTests
{
    /// <summary>Submits a score when its game opens, shows the rank panel, and may log an error of its own.</summary>
    private sealed class OnlineStarter : Component
    {
        public string? Fault;
        public PanelRank? Rank;

        public override void Start()
        {
            LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_2048, 10);
            Rank?.Show();
            if (Fault != null) Log.Error(Fault);
        }
    }

    private sealed class OnlineGame(string? fault) : GameModule
    {
        public override string SceneName => "OnlineGame";
        public override string Title => "联网";
        public override GameType Type => GameType.SinglePlayer;
        public override int Order => 1;
        public override Sprite Icon() => Art.Star(Palette.Highlight);

        public override void Build(Scene scene)
        {
            var kit = GameSceneKit.Create(this, Color.White);
            var rank = PanelRank.Mount(kit.Canvas, "3");
            SceneObject.Create("Game").AddComponent<OnlineStarter>(s =>
            {
                s.Fault = fault;
                s.Rank = rank;
            });
        }
    }

    [Theory]
    [InlineData(null, "1 offline and 1 logged-out lines, clean")]
    [InlineData("计分板坏了", "1 offline and 1 logged-out lines, 1 error lines, first: 计分板坏了")]
    public void CountsOfflineAndLoggedOutLinesApartFromFaults(string? fault, string ending)
    {
        var game = new OnlineGame(fault);
        using var app = new ArcadeHost([game]);
        // A ranking server that never answers, asked within the last request's window with nothing cached: the panel
        // reports the missing list once and waits for its request.
        using var server = new RankBackend();
        var never = new TaskCompletionSource<(int, string)>();
        server.Handler = (_, _) => never.Task;
        app.Prefs.SetInt(PanelRank.ThrottleKeyPrefix + "3", (int)PanelRank.GetCurrentTimeInSeconds());
        app.EnsureInput();

        var report = Monkey.Run(app.Engine, app.Host.Backend, game, 120, seed: 3);

        Assert.Equal(120, report.Frames);
        Assert.Equal(1, report.OfflineLines);
        Assert.Equal(1, report.LoggedOutLines);
        Assert.Equal(fault == null ? [] : new[] { fault }, report.Errors);
        Assert.Equal(fault == null, report.Clean);
        Assert.EndsWith(ending, report.ToString());
        // The log itself still holds both services' lines as errors.
        Assert.Contains(app.Log.Errors, e => e.Message == "本地数据不存在，无法加载排行榜数据");
        Assert.Contains(app.Log.Errors, e => e.Message.StartsWith("Submit score failed: 500102", StringComparison.Ordinal));
    }
}
