/*
 * Follows a run from the hit to the menu and on to a restart or back to the hub. DieAndWaitForMenu
 * brings most tests to the game over menu by letting a real obstacle reach the character. From
 * there they check the submitted scores, the stored best, the time scale and the widgets. The end
 * comes in two stages, since the world stops at the hit while time freezes and the menu opens
 * about half a second later, and several checks depend on that gap.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Runner;

public sealed class RunnerRunEndTests
{
    /// <summary>
    /// The preference key that holds the best score; tests write it before the scene opens and read
    /// it after the run.
    /// </summary>
    private const string BestKey = "Game8_Jump_TopScoreKey";

    [Fact]
    public void Touching_an_obstacle_stops_the_world_then_freezes_time_and_shows_the_menu()
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        f.Settle();
        var music = f.Character.audioManager!.musicSource!;
        Assert.True(music.IsPlaying);
        f.ObstacleAt(f.Character.Transform.Position.X + 1.5f);
        Assert.True(f.App.StepUntil(() => f.Character.isDead, 60));
        double diedAt = GameClock.Time;
        f.App.Step();
        Assert.Empty(f.Obstacles.obstacles);
        Assert.Empty(f.Scene.FindRoot("SpawnPoint")!.Children);
        Assert.All(Scenes.FindObjectsOfType<LoopingBackground>(), l => Assert.Equal(0, l.speed));
        Assert.Equal(RunnerArt.DinoDead(), f.Character.animator!.picture!.Sprite);
        // One frame after the hit the world stands still, but game time still runs and the menu is
        // hidden. The freeze is a separate, later step.
        Assert.Equal(1f, GameClock.TimeScale);
        Assert.False(f.Widget("Panel_GameOver").ActiveInHierarchy);

        Assert.True(f.App.StepUntil(() => GameClock.TimeScale == 0, 60));
        // Game time stops at the freeze, so its value still marks that moment. The tolerance
        // covers whole frames.
        Assert.InRange(GameClock.Time - diedAt, 0.5 - 0.03, 0.5 + 0.03);
        Assert.True(f.Widget("Panel_GameOver").ActiveInHierarchy);
        Assert.True(music.IsPaused);
        // Frozen: a jump key, time and the spawner do nothing now.
        int score = f.Score.Score;
        f.App.PressKey(KeyCode.Space);
        // Two seconds of frames would pay four points if time were running.
        f.App.StepSeconds(2f);
        Assert.Equal(score, f.Score.Score);
        Assert.Empty(f.Obstacles.obstacles);

        f.Tap("Button_Again");
        Assert.Equal(1f, GameClock.TimeScale);
        Assert.False(f.Character.isDead);
        Assert.False(f.Widget("Panel_GameOver").ActiveInHierarchy);
        Assert.Equal(f.Character.restartPosition.X, f.Character.Transform.Position.X, 3);
        Assert.Equal(0, f.Score.Score);
        Assert.False(music.IsPaused);
        Assert.All(Scenes.FindObjectsOfType<LoopingBackground>(), l => Assert.NotEqual(0, l.speed));
        // Points fall due at 0.5 and 1.0 seconds, so 1.1 seconds from a fresh timer gives exactly
        // two.
        f.App.StepSeconds(1.1f);
        Assert.Equal(2, f.Score.Score);
        Assert.NotEqual(RunnerArt.DinoDead(), f.Character.animator!.picture!.Sprite);
    }

    /// <summary>
    /// Columns are the stored best, the score of the run and the best afterwards. An equal score,
    /// as in 5 and 5, is not a new best, yet the run is submitted all the same.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 4, 5)]
    [InlineData(5, 6, 6)]
    [InlineData(0, 3, 3)]
    public void The_run_is_submitted_once_and_only_a_higher_score_replaces_the_best_even_when_closed_from_the_menu(
        int storedBest, int runScore, int bestAfter)
    {
        var prefs = new MemoryPreferenceStore();
        // A stored best of 0 leaves the key unset, which covers the first run ever played.
        if (storedBest > 0) prefs.SetInt(BestKey, storedBest);
        using var f = new RunnerFixture(prefs: prefs);
        f.NoSpawning();
        f.Settle();
        Assert.Equal(storedBest, f.Score.HistoryScore);
        // Setting the flag alone holds the score at the chosen value while the obstacle still
        // runs. PauseGame would stop the obstacle too, and the character would never be hit.
        f.Score.isStop = true;
        f.Score.Score = runScore;
        f.DieAndWaitForMenu();
        Assert.Equal(new long[] { runScore }, f.Submitted);
        Assert.Equal(bestAfter, prefs.GetInt(BestKey));
        Assert.Equal(runScore > storedBest, f.Widget("NewBest").ActiveSelf);
        Assert.Equal("最高分 " + bestAfter, f.Widget("GameOverBestText").GetComponent<Text>()!.Content);

        f.Tap("Button_Back");
        f.App.Step(2);
        Assert.False(f.Scene.IsLoaded);
        Assert.Equal(bestAfter, prefs.GetInt(BestKey));
        // Leaving through the menu must not send the run again, so the list still holds one entry.
        Assert.Equal(new long[] { runScore }, f.Submitted);
    }

    [Fact]
    public void A_restart_after_game_over_sends_the_run_no_second_time_and_the_next_run_is_sent_on_its_own()
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        f.Settle();
        f.Score.isStop = true;
        f.Score.Score = 7;
        f.DieAndWaitForMenu();
        f.Tap("Button_Again");
        Assert.Equal(new long[] { 7 }, f.Submitted);

        f.Settle();
        // Lower than the first run on purpose: the 4 is submitted as a run of its own, while the
        // stored best stays at 7.
        f.Score.Score = 4;
        f.DieAndWaitForMenu();
        Assert.Equal(new long[] { 7, 4 }, f.Submitted);
        Assert.Equal(7, f.Prefs.GetInt(BestKey));
    }

    /// <summary>
    /// Three ways out of the menu. The menu has frozen time for the whole program, so each must set
    /// the time scale back or the hub would stand still.
    /// </summary>
    [Theory]
    [InlineData("back button")]
    [InlineData("hud close button")]
    [InlineData("escape")]
    public void Closing_from_the_game_over_menu_leaves_game_time_running_in_the_hub(string how)
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        f.Settle();
        f.DieAndWaitForMenu();
        if (how == "escape") f.App.PressKey(KeyCode.Escape);
        else f.Tap(how == "back button" ? "Button_Back" : "Button_Close");
        f.App.Step(2);
        Assert.False(f.Scene.IsLoaded);
        Assert.True(f.App.Hub.Panel.ActiveSelf);
        Assert.Equal(1f, GameClock.TimeScale);
        // Reads the clock as well as the scale, to show that time really advances by the half
        // second stepped.
        double t = GameClock.Time;
        f.App.StepSeconds(0.5f);
        Assert.InRange(GameClock.Time - t, 0.45, 0.55);

        // And the game opens again fresh.
        f.App.Open(CharacterController.SceneName);
        // Instance is read again here because the scene was closed and reopened.
        Assert.False(CharacterController.Instance.isDead);
        Assert.False(f.Widget("Panel_GameOver").ActiveInHierarchy);
        // Submitting as a guest is refused by the platform and logged; nothing else may fail.
        Assert.DoesNotContain(f.App.Log.Errors, e => !e.Message.StartsWith("Submit score failed"));
    }

    [Fact]
    public void A_pause_pressed_while_dying_is_ignored_and_the_next_run_starts_running()
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        f.Settle();
        f.ObstacleAt(f.Character.Transform.Position.X + 1.5f);
        Assert.True(f.App.StepUntil(() => f.Character.isDead, 60));
        // Pressed in the gap between the hit and the freeze, while the HUD can still be tapped.
        f.Tap("Button_Pause");
        Assert.False(f.Score.isStop);
        Assert.True(f.App.StepUntil(() => GameClock.TimeScale == 0, 60));
        f.Tap("Button_Again");
        Assert.All(Scenes.FindObjectsOfType<LoopingBackground>(), l => Assert.NotEqual(0, l.speed));
        Assert.Equal(RunnerScene.GroundSpeed, f.Ground.speed);
        // A running world with a paused score and a "paused" badge would be neither state.
        Assert.True(f.Widget("Button_Pause").ActiveInHierarchy);
        Assert.False(f.Widget("PausedBadge").ActiveInHierarchy);
        // Just past the second point at 1.0 seconds, so a score still on hold would show as 0.
        f.App.StepSeconds(1.05f);
        Assert.Equal(2, f.Score.Score);
    }

    [Fact]
    public void The_menu_rank_button_opens_the_public_runner_leaderboard()
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        f.Settle();
        f.DieAndWaitForMenu();
        // The login comes after the run has ended and before the tap, since the platform shows its
        // pages to a logged-in player.
        f.App.LogIn("Ann");
        f.Tap("Button_GameOverRank");
        Assert.Equal(1, f.App.PagesOpened(LeaderboardManager.leaderboardId_KongLongJump));
        Assert.Contains(f.App.Platform.PageRequests, p => p == (LeaderboardManager.leaderboardId_KongLongJump, "public"));
    }
}
