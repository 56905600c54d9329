using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.GoldMiner;

/// <summary>The gold miner opened through the hub, with helpers to lay out pieces and aim the hook.</summary>
internal sealed class GoldMinerFixture : IDisposable
{
    public ArcadeHost App { get; }
    public IPreferenceStore Prefs => App.Prefs;
    public GoldMinerLevelManager Level => GoldMinerLevelManager.Instance;
    public HookController Hook => HookController.Instance;
    public MineralSpawner Spawner => MineralSpawner.Instance;
    public SkillManager Skills => SkillManager.Instance;

    public GoldMinerFixture(int seed = 5, int? bombs = null)
    {
        var prefs = new MemoryPreferenceStore();
        if (bombs is { } stored) prefs.SetInt(GoldMinerKeys.GoldMiner_Bomb_Num, stored);
        App = new ArcadeHost(seed, prefs);
        App.OpenWithInput(GoldMinerLevelManager.SceneName);
    }

    public SceneObject Container => Spawner.mineralsContainer!;

    public List<Mineral> Field => Container.Children.Where(c => !c.IsDestroyed)
        .Select(c => c.GetComponent<Mineral>()!).ToList();

    /// <summary>Empties the field and holds the hook straight down, not swinging.</summary>
    public void ClearAndAimDown(float angle = 0)
    {
        foreach (var c in Container.Children.ToList()) SceneObject.Destroy(c);
        Hook.swingSpeed = 0;
        Hook.currentAngle = angle;
        App.Step();
    }

    public Mineral Place(Mineral.MineralType type, int score, float weight, Vector2 at, float radius = 0.3f)
    {
        var template = GoldMinerScene.MineralTemplate("Test" + type, Art.Circle(Color.White), radius, type, score, weight);
        var obj = SceneObject.Instantiate(template, Container, at);
        return obj.GetComponent<Mineral>()!;
    }

    /// <summary>A piece on the hook's straight-down line, four units below the pivot.</summary>
    public Mineral PlaceBelow(Mineral.MineralType type, int score, float weight = 1f) =>
        Place(type, score, weight, GoldMinerScene.PivotPosition - new Vector2(0, 4f));

    public Vector2 ScreenOf(Vector2 world) => Camera.Of(Scenes.Get(GoldMinerLevelManager.SceneName))!.WorldToScreen(world);

    /// <summary>A press on open ground, where no widget is.</summary>
    public void TapGround() => App.Tap(ScreenOf(new Vector2(1.5f, -3f)));

    public bool StepUntilState(HookState state, int maxFrames = 900) => App.StepUntil(() => Hook.currentState == state, maxFrames);

    /// <summary>Launches and waits until the hook is back, swinging.</summary>
    public void Haul()
    {
        TapGround();
        Assert.NotEqual(HookState.Swinging, Hook.currentState);
        Assert.True(StepUntilState(HookState.Swinging));
    }

    /// <summary>Lets the level's clock run out.</summary>
    public void EndLevel()
    {
        Level.currentTime = 0.01f;
        App.Step(2);
    }

    public SceneObject Widget(string name) =>
        Scenes.Get(GoldMinerLevelManager.SceneName).RootObjects.First(o => o.Name == "Canvas").FindDeep(name)
        ?? throw new InvalidOperationException($"no widget '{name}'");

    public List<long> Submitted => App.Submitted(LeaderboardManager.leaderboardId_GoldMiner);

    public int Bombs => Prefs.GetInt(GoldMinerKeys.GoldMiner_Bomb_Num, 0);

    public void Dispose() => App.Dispose();
}
