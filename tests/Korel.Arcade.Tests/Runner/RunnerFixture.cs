using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Runner;

/// <summary>The runner scene opened through the hub, with helpers to steer obstacles and read the scene.</summary>
internal sealed class RunnerFixture : IDisposable
{
    public ArcadeHost App { get; }
    public IPreferenceStore Prefs => App.Prefs;
    public CharacterController Character => CharacterController.Instance;
    public ScoreController Score => ScoreController.Instance;
    public ObstaclesController Obstacles => ObstaclesController.Instance;
    public Body2D Body => Character.GetComponent<Body2D>()!;
    public LoopingBackground Ground => Scene.FindRoot(Obstacle.GroundName)!.GetComponent<LoopingBackground>()!;
    public Scene Scene => Scenes.Get(CharacterController.SceneName);

    public RunnerFixture(int seed = 5, IPreferenceStore? prefs = null)
    {
        App = new ArcadeHost(seed, prefs ?? new MemoryPreferenceStore());
        App.OpenWithInput(CharacterController.SceneName);
    }

    /// <summary>Stops the spawner and removes what it made, so a test decides where obstacles are.</summary>
    public void NoSpawning()
    {
        Obstacles.StopAllRoutines();
        Obstacles.ClearObstacles();
        App.Step();
    }

    /// <summary>Steps until the character rests on the ground.</summary>
    public void Settle()
    {
        Assert.True(App.StepUntil(() => Character.isGrounded && MathF.Abs(Body.Velocity.Y) < 0.01f, 240));
        App.Step(2);
    }

    /// <summary>An obstacle from the spawner, put at world x on the ground.</summary>
    public Obstacle ObstacleAt(float x)
    {
        var o = Obstacles.CreateObstacle()!;
        o.Transform.Position = new Vector2(x, 0);
        return o;
    }

    /// <summary>Lets an obstacle run into the standing character, then waits for the menu.</summary>
    public void DieAndWaitForMenu()
    {
        ObstacleAt(Character.Transform.Position.X + 1.5f);
        Assert.True(App.StepUntil(() => Character.isDead, 60));
        Assert.True(App.StepUntil(() => GameClock.TimeScale == 0, 60));
        Assert.True(Widget("Panel_GameOver").ActiveInHierarchy);
    }

    public SceneObject Widget(string name) => Scene.FindRoot("Canvas")!.FindDeep(name)!;

    public void Tap(string widget) => App.Tap(Widget(widget));

    public Vector2 ScreenOf(Vector2 world) => Camera.Of(Scene)!.WorldToScreen(world);

    /// <summary>A logged-in player, so the platform shows its pages.</summary>
    public void LogIn(string name) => App.LogIn(name);

    public List<long> Submitted => App.Submitted(LeaderboardManager.leaderboardId_KongLongJump);

    public void Dispose() => App.Dispose();
}
