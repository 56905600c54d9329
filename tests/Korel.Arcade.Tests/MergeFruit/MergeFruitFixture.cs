using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.MergeFruit;

/// <summary>The merge-fruit scene opened through the hub, with helpers to place balls and aim at world points.</summary>
internal sealed class MergeFruitFixture : IDisposable
{
    public ArcadeHost App { get; }
    public IPreferenceStore Prefs => App.Prefs;
    public HeChengDaXiGua Game => HeChengDaXiGua.Instance;

    public MergeFruitFixture(int seed = 7, IPreferenceStore? prefs = null, string? save = null)
    {
        prefs ??= new MemoryPreferenceStore();
        if (save != null) prefs.SetString(SaveLoad_DaXiGua_Manager.SaveKey, save);
        App = new ArcadeHost(seed, prefs);
        App.OpenWithInput(HeChengDaXiGua.SceneName);
    }

    public static int Level(int value) => MergeFruitRules.LevelOf(value);

    /// <summary>A ball in the jar; with <paramref name="floating"/> it keeps its place (no gravity).</summary>
    public Ball Place(int value, Vector2 at, bool floating = false)
    {
        var obj = Game.ballList[Level(value)].Create(Game.fruitFather, at);
        var ball = obj.GetComponent<Ball>()!;
        if (floating) ball.Fruit!.Floating = true;
        return ball;
    }

    /// <summary>Live balls in the jar other than the hanging one.</summary>
    public List<Ball> Balls => Game.fruitFather.Children
        .Where(c => !c.IsDestroyed && c != Game.currentFruit)
        .Select(c => c.GetComponent<Ball>()!)
        .ToList();

    public List<Ball> Settled => Balls.Where(b => !b.IsMerging).ToList();

    public Vector2 ScreenOf(Vector2 world) => Camera.Of(Scenes.Get(HeChengDaXiGua.SceneName))!.WorldToScreen(world);

    /// <summary>Taps the screen at the height of the hanging ball over world x.</summary>
    public void TapAt(float worldX) => App.Tap(ScreenOf(new Vector2(worldX, HeChengDaXiGuaScene.HangPosition.Y)));

    private LocalGamePlatform Platform => (LocalGamePlatform)LeaderboardManager.Instance.Platform;

    /// <summary>Scores sent to this game's leaderboard.</summary>
    public List<long> Submitted => Platform.SubmitAttempts
        .Where(s => s.LeaderboardId == LeaderboardManager.leaderboardId_DaXiGua).Select(s => s.Score).ToList();

    public bool LeaderboardOpened => Platform.PageRequests.Contains((LeaderboardManager.leaderboardId_DaXiGua, "public"));

    public SceneObject Widget(string name) =>
        Scenes.Get(HeChengDaXiGua.SceneName).RootObjects.First(o => o.Name == "Canvas").FindDeep(name)!;

    public void StepUntilHanging() => Assert.True(App.StepUntil(() => SceneObject.Exists(Game.currentFruit), 180));

    public void Dispose() => App.Dispose();
}
