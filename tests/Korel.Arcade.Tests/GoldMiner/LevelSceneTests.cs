/*
 * Checks what surrounds the throws of a gold miner level: clock, target, field layout, score
 * submission and the panels at the end. Tests set currentScore and currentLevel directly, then end
 * the level through EndLevel or by letting the clock run out, and go on through a panel button or
 * LoadNextLevel. A score that reaches the target opens the level complete panel and is carried
 * into the next level; a lower one opens the game over panel, is submitted at once and costs the
 * skills. currentLevel counts from 0 while the label counts from 1.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.GoldMiner;

public sealed class LevelSceneTests
{
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void The_first_level_ends_at_the_full_60_seconds_passed_from_500(int score, bool passed)
    {
        using var f = new GoldMinerFixture();
        f.ClearAndAimDown();
        Assert.Equal(("1", "500", "60"), (f.Level.levelText!.Content, f.Level.targetText!.Content, f.Level.timeText!.Content));
        f.Level.currentScore = score;
        // With 0.1 seconds left the text reads "1", so it rounds up and shows "0" only when the
        // level is over. The next 0.2 seconds bring the total to 60.1, just past the end.
        f.App.StepSeconds(59.9f);
        Assert.True(f.Level.isLevelActive);
        Assert.Equal("1", f.Level.timeText.Content);
        Assert.False(f.Widget("LevelCompleteUI").ActiveSelf || f.Widget("GameOverUI").ActiveSelf);

        f.App.StepSeconds(0.2f);
        Assert.False(f.Level.isLevelActive);
        Assert.Equal("0", f.Level.timeText.Content);
        Assert.Equal(passed, f.Widget("LevelCompleteUI").ActiveSelf);
        Assert.Equal(!passed, f.Widget("GameOverUI").ActiveSelf);
        Assert.True(f.App.Log.Contains(passed ? "Level Complete!" : "Game Over!"));
        Assert.Equal(HookState.Waiting, f.Hook.currentState);
        // Each panel shows the score in its own place: as money to spend after a pass, as the
        // final score after a loss.
        if (passed) Assert.Equal(score.ToString(), f.Skills.currentMoneyText!.Content);
        else Assert.Equal(score.ToString(), f.Level.finalScoreText!.Content);
    }

    [Fact]
    public void The_target_is_a_running_total_across_levels_and_the_next_field_is_laid_out_at_once()
    {
        using var f = new GoldMinerFixture();
        f.Level.currentScore = 900;
        f.EndLevel();
        Assert.True(f.Widget("LevelCompleteUI").ActiveSelf);
        f.App.Tap(f.Widget("Button_NextLevel"));
        Assert.False(f.Widget("LevelCompleteUI").ActiveSelf);
        // The target rises to 1000 but the 900 points are kept, so the single gold piece of 100
        // hauled below is just enough to pass.
        Assert.Equal(("2", "1000", "60"), (f.Level.levelText!.Content, f.Level.targetText!.Content, f.Level.timeText!.Content));
        Assert.Equal(900, f.Level.currentScore);
        Assert.Empty(f.Submitted);
        Assert.Equal(HookState.Waiting, f.Hook.currentState);
        // A new level starts with the hook in Waiting, and it has to be swinging 0.35 seconds
        // later. Aiming or launching earlier would meet a hook that ignores presses.
        f.App.StepSeconds(0.35f);
        Assert.Equal(HookState.Swinging, f.Hook.currentState);

        f.ClearAndAimDown();
        f.PlaceBelow(Mineral.MineralType.Gold, 100);
        f.Haul();
        f.App.Step();
        Assert.Equal(1000, f.Level.currentScore);
        f.EndLevel();
        Assert.True(f.Widget("LevelCompleteUI").ActiveSelf);
    }

    [Fact]
    public void A_new_layout_holds_exactly_the_levels_pieces_inside_the_field()
    {
        using var f = new GoldMinerFixture();
        void Check(int gold, int stones, int diamonds)
        {
            var field = f.Field;
            // All four kinds are compared in one tuple, so a failure shows the whole mix; the last
            // 0 says that no Poop may be laid out.
            Assert.Equal((gold, stones, diamonds, 0), (
                field.Count(m => m.type == Mineral.MineralType.Gold), field.Count(m => m.type == Mineral.MineralType.Stone),
                field.Count(m => m.type == Mineral.MineralType.Diamond), field.Count(m => m.type == Mineral.MineralType.Poop)));
            foreach (var m in field)
            {
                var p = m.Transform.Position;
                // InRange includes both ends, so a piece exactly on the border of the field is
                // accepted.
                Assert.InRange(p.X, f.Spawner.spawnMinX, f.Spawner.spawnMaxX);
                Assert.InRange(p.Y, f.Spawner.spawnMinY, f.Spawner.spawnMaxY);
            }
        }
        Check(5, 6, 0);

        // Set to 19, the next load moves on to index 20, shown as level 21, whose field holds 15 +
        // 15 + 3 = 33 pieces.
        f.Level.currentLevel = 19;
        f.Level.currentScore = 20000;
        f.EndLevel();
        f.Level.LoadNextLevel();
        // Same frame: the old field is being destroyed and no longer counts as part of it.
        Assert.Equal(33, f.Container.Children.Count);
        Check(15, 15, 3);
        // Passing with 20000 points submits the score as the next level loads, without a game
        // over.
        Assert.Equal([20000L], f.Submitted);
    }

    [Theory]
    [InlineData(19999, false)]
    [InlineData(20000, true)]
    public void The_next_level_submits_from_20000(int score, bool submitted)
    {
        using var f = new GoldMinerFixture();
        f.Level.currentLevel = 25;
        f.Level.currentScore = score;
        f.EndLevel();
        f.Level.LoadNextLevel();
        f.App.Step();
        Assert.Equal(submitted ? [score] : Array.Empty<long>(), f.Submitted);
    }

    [Fact]
    public void A_lost_level_submits_once_and_a_new_game_starts_from_the_first_level_without_skills()
    {
        using var f = new GoldMinerFixture();
        f.Level.currentLevel = 2;
        f.Level.currentScore = 1200;
        // An owned skill is planted here to show that the game over clears it and that the new
        // game starts without the aim line.
        f.Skills.skillTypes.Add(GoldSkillType.Aim);
        f.EndLevel();
        Assert.True(f.Widget("GameOverUI").ActiveSelf);
        Assert.Empty(f.Skills.skillTypes);
        Assert.Equal([1200L], f.Submitted);

        // The score went up with the game over; the new game does not send it a second time.
        f.App.Tap(f.Widget("Button_Restart"));
        Assert.Equal([1200L], f.Submitted);
        // After a restart the stored level is 0 while the label reads "1", and score and target
        // are back at 0 and 500.
        Assert.Equal((0, 0, 500), (f.Level.currentLevel, f.Level.currentScore, f.Level.targetScore));
        Assert.Equal(("1", "0", "500"), (f.Level.levelText!.Content, f.Level.scoreText!.Content, f.Level.targetText!.Content));
        Assert.False(f.Widget("GameOverUI").ActiveSelf);
        Assert.False(f.Hook.showAimLine);
        f.App.StepSeconds(0.35f);
        Assert.Equal(HookState.Swinging, f.Hook.currentState);
        // The first level's field is laid out again in full: 5 gold pieces and 6 stones make 11.
        Assert.Equal(11, f.Field.Count);
    }

    [Fact]
    public void A_leaderboard_page_over_the_game_holds_the_clock_and_the_hook_until_it_closes()
    {
        using var f = new GoldMinerFixture();
        f.App.LogIn("Ann");
        f.ClearAndAimDown();
        f.TapGround();
        // After 0.3 seconds the hook is still on its way out, so both a running clock and a moving
        // hook are there to be held.
        f.App.StepSeconds(0.3f);
        Assert.Equal(HookState.Extending, f.Hook.currentState);

        f.App.Tap(f.Widget("Button_Rank"));
        Assert.True(ServiceOverlays.AnyShown);
        var (time, length) = (f.Level.currentTime, f.Hook.currentLength);
        // Longer than a whole level of 60 seconds, so a clock that kept running under the page
        // would have ended the level.
        f.App.StepSeconds(70f);
        Assert.True(f.Level.isLevelActive);
        Assert.Equal((time, length), (f.Level.currentTime, f.Hook.currentLength));

        f.App.PressKey(KeyCode.Escape);
        Assert.False(ServiceOverlays.AnyShown);
        f.App.StepSeconds(0.5f);
        // Half a second of play must take about half a second off the clock; the 0.1 on each side
        // allows for whole frames. A larger drop would mean that the 70 seconds were caught up.
        Assert.InRange(f.Level.currentTime, time - 0.6f, time - 0.4f);
        Assert.NotEqual(length, f.Hook.currentLength);
    }

    [Fact]
    public void Clock_hand_follows_the_time_text()
    {
        using var f = new GoldMinerFixture();
        var hand = f.Widget("SecondHand");
        Assert.Equal(0, hand.Transform.LocalRotation);
        f.App.StepSeconds(15f);
        Assert.Equal("45", f.Level.timeText!.Content);
        // A quarter of the minute has passed, 15 of 60 seconds, so the hand stands at a quarter
        // turn of 360 degrees.
        Assert.Equal(90, hand.Transform.LocalRotation);
    }

    [Fact]
    public void Rank_and_close_buttons_of_the_game_over_panel_keep_the_lost_games_score()
    {
        using var f = new GoldMinerFixture();
        f.App.LogIn("Ann");
        // 420 is below the first target of 500, so ending the level is a loss.
        f.Level.currentScore = 420;
        f.EndLevel();
        // Sent as the panel opens, so the leaderboard it opens already holds it.
        Assert.Equal([420L], f.Submitted);
        f.App.Tap(f.Widget("Button_GameOverRank"));
        Assert.Equal(1, f.App.PagesOpened(LeaderboardManager.leaderboardId_GoldMiner));
        // A page left open would take the tap meant for the back button.
        if (ServiceOverlays.AnyShown) f.App.PressKey(KeyCode.Escape);
        f.App.Tap(f.Widget("Button_Back"));
        f.App.Step(3);
        Assert.False(Scenes.Get(GoldMinerLevelManager.SceneName).IsLoaded);
        // Neither the rank button nor leaving the scene may send the score again, so the list
        // still holds a single entry.
        Assert.Equal([420L], f.Submitted);
    }
}
