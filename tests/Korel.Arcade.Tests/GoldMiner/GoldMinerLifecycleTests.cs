using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.GoldMiner;

public sealed class GoldMinerLifecycleTests
{
    [Fact]
    public void Closing_mid_haul_and_coming_back_starts_a_fresh_first_level_and_keeps_the_bombs()
    {
        using var f = new GoldMinerFixture(bombs: 4);
        f.ClearAndAimDown();
        f.PlaceBelow(Mineral.MineralType.Gold, 250, 3);
        f.Level.currentScore = 700;
        f.TapGround();
        Assert.True(f.StepUntilState(HookState.Retracting));
        f.App.Tap(f.Widget("Button_Close"));
        f.App.Step(3);
        Assert.False(Scenes.Get(GoldMinerLevelManager.SceneName).IsLoaded);
        Assert.True(f.App.Hub.Panel.ActiveSelf);
        Assert.Empty(f.Submitted);

        f.App.Open(GoldMinerLevelManager.SceneName);
        Assert.Equal((0, 0, HookState.Swinging), (f.Level.currentLevel, f.Level.currentScore, f.Hook.currentState));
        Assert.Equal("4", f.Hook.BombNumText!.Content);
        Assert.Equal(11, f.Field.Count);

        f.App.PressKey(KeyCode.Escape);
        f.App.Step(3);
        Assert.False(Scenes.Get(GoldMinerLevelManager.SceneName).IsLoaded);
    }

    [Fact]
    public void A_long_run_of_random_presses_through_levels_and_shops_logs_no_error()
    {
        using var f = new GoldMinerFixture(seed: 9, bombs: 1);
        var rng = new Random(3);
        var buttons = new[] { "Button_Bomb", "BuyBtn", "SkillImg", "Button_NextLevel", "Button_Restart" };
        for (int i = 0; i < 400; i++)
        {
            // A press may land on the game-over panel's back button: come back as a player would.
            if (!Scenes.Get(GoldMinerLevelManager.SceneName).IsLoaded)
                f.App.Open(GoldMinerLevelManager.SceneName);
            if (rng.Next(4) == 0)
            {
                var name = buttons[rng.Next(buttons.Length)];
                var widget = Scenes.Get(GoldMinerLevelManager.SceneName).RootObjects.First(o => o.Name == "Canvas").FindDeep(name);
                if (widget is { ActiveInHierarchy: true }) f.App.Tap(widget);
            }
            else f.App.Tap(new Vector2(rng.Next(1080), rng.Next(300, 1500)));
            f.App.StepSeconds(rng.Next(1, 40) / 10f);
            // Asking for the manager of a closed game would create a bare one.
            if (!Scenes.Get(GoldMinerLevelManager.SceneName).IsLoaded) continue;
            // Shorten the levels so the run passes through many ends, shops and new games.
            if (f.Level.currentTime > 8) f.Level.currentTime = 8;
            // About half the levels are topped up to their target just before the end, so both panels come up.
            if (f.Level.isLevelActive && f.Level.currentTime < 4 && rng.Next(3) == 0)
                f.Level.currentScore = Math.Max(f.Level.currentScore, f.Level.targetScore);
        }
        // Without a platform login the leaderboard refuses submissions and pages with its own error lines.
        Assert.DoesNotContain(f.App.Log.Errors, e => !e.Message.Contains(": 500102 - user not logged in"));
        Assert.NotEmpty(f.Submitted);
        Assert.True(f.App.Log.Contains("Level Complete!"));
        Assert.True(f.App.Log.Contains("Game Over!"));
        Assert.True(f.App.Log.Contains("抓到了"));
        Assert.InRange(f.Bombs, 0, 10);
    }
}
