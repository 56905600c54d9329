/*
 * Plays whole throws of the gold miner's hook in a real scene and checks state, speed, score and
 * bomb stock along the way. Each test builds its own GoldMinerFixture, so nothing is shared
 * between tests; all but the stock test clear the field and aim the hook first, which makes the
 * outcome of a throw predictable. A throw runs from Swinging through Extending and Retracting back
 * to Swinging, while the end of a level puts the hook in Waiting. StepUntilState carries a test
 * from one stage to the next, and its result is asserted because a state that is not reached would
 * make the later checks meaningless.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.GoldMiner;

public sealed class HookSceneTests
{
    [Fact]
    public void A_press_on_open_ground_launches_and_a_gold_piece_is_hauled_scored_and_removed()
    {
        using var f = new GoldMinerFixture();
        f.ClearAndAimDown();
        var gold = f.PlaceBelow(Mineral.MineralType.Gold, 100);
        f.App.Step();
        // The object's name carries score and weight, and the log lines checked below repeat it,
        // so a change to the name format breaks those checks too.
        Assert.Equal("Gold_S:100_W:1", gold.SceneObject.Name);

        f.TapGround();
        Assert.Equal(HookState.Extending, f.Hook.currentState);
        Assert.Equal(new Vector2(0, -1), f.Hook.hookDirection);
        Assert.True(f.StepUntilState(HookState.Retracting));
        Assert.Same(gold, f.Hook.grabbedMineral);
        // Precision 2 compares after rounding to two decimals, so the logged 3.478 counts as 3.48.
        Assert.Equal(3.48f, f.Hook.currentRetractSpeed, 2);
        Assert.True(f.App.Log.Contains("抓到了 Gold_S:100_W:1! 收回速度: 3.478"));
        Assert.True(f.App.Log.Contains("碰到: Gold_S:100_W:1  Tag: Mineral"));
        // While the piece is being carried only its shape is switched off; the object itself is
        // destroyed later, once the hook is home.
        Assert.False(gold.GetComponent<CircleShape>()!.Enabled);

        Assert.True(f.StepUntilState(HookState.Swinging));
        // The payout is read one frame after the hook is back in Swinging, so the checks do not
        // depend on score and state changing in the same frame.
        f.App.Step();
        Assert.Equal(100, f.Level.currentScore);
        Assert.Equal("100", f.Level.scoreText!.Content);
        Assert.Equal("+100", f.Level.scorePlusText!.Content);
        Assert.True(f.Level.scorePlusText.SceneObject.ActiveSelf);
        Assert.True(gold.IsDestroyed);
        Assert.Null(f.Hook.grabbedObject);
        // The loaded speed must not leak into the next throw: speed, length and grabbed object are
        // all back at their resting values.
        Assert.Equal(f.Hook.baseRetractSpeed, f.Hook.currentRetractSpeed);
        Assert.Equal(HookController.RestLength, f.Hook.currentLength);

        // The "+100" label is still active right after the payout and has to have hidden itself
        // within 0.9 seconds.
        f.App.StepSeconds(0.9f);
        Assert.False(f.Level.scorePlusText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Presses_on_buttons_do_not_launch_but_space_and_down_do()
    {
        using var f = new GoldMinerFixture(bombs: 2);
        f.App.LogIn("Ann");
        f.ClearAndAimDown();
        // A press on open ground launches the hook, so a button has to keep its press to itself;
        // the state is checked after each one.
        foreach (var button in new[] { "Button_Bomb", "Button_Rank" })
        {
            f.App.Tap(f.Widget(button));
            f.App.Step();
            Assert.Equal(HookState.Swinging, f.Hook.currentState);
            // The rank button may leave a page on top of the game, which has to be closed before
            // the key presses below can reach the hook.
            if (ServiceOverlays.AnyShown) f.App.PressKey(KeyCode.Escape);
        }
        Assert.Equal(2, f.Bombs);
        Assert.True(f.App.PagesOpened(LeaderboardManager.leaderboardId_GoldMiner) >= 1);
        // Either message proves that the bomb button reacted at all; the stock staying at 2 alone
        // would also hold if the tap had missed it.
        Assert.True(f.App.Log.Contains("炸弹数量") || f.App.Log.Contains("使用炸弹技能"));

        foreach (var key in new[] { KeyCode.Space, KeyCode.DownArrow })
        {
            f.App.PressKey(key);
            Assert.Equal(HookState.Extending, f.Hook.currentState);
            // Waiting for Swinging brings the hook home before the next key, as otherwise the
            // second pass would find it still out on the first throw.
            Assert.True(f.StepUntilState(HookState.Swinging));
        }
    }

    [Fact]
    public void A_launch_at_the_swing_limit_leaves_the_side_of_the_view_and_comes_back_empty_at_base_speed()
    {
        using var f = new GoldMinerFixture();
        // At 60 degrees to the side the head crosses the edge of the view before the rope is fully
        // out, which is the turning point under test.
        f.ClearAndAimDown(angle: -60);
        f.TapGround();
        Assert.True(f.StepUntilState(HookState.Retracting));
        float reach = f.Hook.currentLength;
        // Staying at least 1 below maxLength shows that the rope's length did not end the throw,
        // and the lower bound of 4 rules out turning back near the start.
        Assert.InRange(reach, 4f, f.Hook.maxLength - 1f);
        var camera = Camera.Of(Scenes.Get(GoldMinerLevelManager.SceneName))!;
        var viewport = camera.WorldToViewport(f.Hook.hookHead.Transform.Position);
        // Viewport X is 0 at the left edge, so the head must be just outside it, by no more than a
        // tenth of the view's width.
        Assert.InRange(viewport.X, -0.1f, 0f);
        Assert.Equal(f.Hook.baseRetractSpeed, f.Hook.currentRetractSpeed);
        Assert.True(f.StepUntilState(HookState.Swinging));
        Assert.Equal(0, f.Level.currentScore);
    }

    [Fact]
    public void A_miss_straight_down_stops_at_full_length()
    {
        using var f = new GoldMinerFixture();
        f.ClearAndAimDown();
        f.TapGround();
        Assert.True(f.StepUntilState(HookState.Retracting));
        // The length grows in frame-sized steps and can overshoot the limit a little, hence the
        // margin of 0.1 above maxLength.
        Assert.InRange(f.Hook.currentLength, f.Hook.maxLength, f.Hook.maxLength + 0.1f);
    }

    [Fact]
    public void Two_pieces_under_the_head_at_once_grab_only_one()
    {
        using var f = new GoldMinerFixture();
        f.ClearAndAimDown();
        var a = f.PlaceBelow(Mineral.MineralType.Gold, 100);
        var b = f.PlaceBelow(Mineral.MineralType.Stone, 20);
        f.Haul();
        f.App.Step();
        // Both pieces lie below the head, and which one is hit first is left open. One must be
        // destroyed and one must survive, so the score is 100 or 20 but not 120.
        Assert.Single(new[] { a, b }, m => m.IsDestroyed);
        Assert.Contains(f.Level.currentScore, new[] { 100, 20 });
    }

    [Fact]
    public void Power_potion_doubles_a_loaded_haul_only()
    {
        using var f = new GoldMinerFixture();
        // The skill goes straight into the owned list, which skips the shop and its price.
        f.Skills.skillTypes.Add(GoldSkillType.PowerPotion);
        f.ClearAndAimDown();
        f.PlaceBelow(Mineral.MineralType.Stone, 20);
        f.TapGround();
        Assert.True(f.StepUntilState(HookState.Retracting));
        // This stone comes up at 1.74 without the potion, so 3.48 is expected with it.
        Assert.Equal(2 * 1.74f, f.Hook.currentRetractSpeed, 2);
        Assert.True(f.App.Log.Contains("大力药水生效！收回速度加倍"));
        Assert.True(f.StepUntilState(HookState.Swinging));

        // The only piece went up with the first throw, so this one comes back empty. The potion is
        // still owned, yet the speed is the plain base speed.
        f.TapGround();
        Assert.True(f.StepUntilState(HookState.Retracting));
        Assert.Equal(f.Hook.baseRetractSpeed, f.Hook.currentRetractSpeed);
    }

    [Fact]
    public void A_bomb_with_none_stored_only_shows_the_tip_and_the_haul_goes_on()
    {
        using var f = new GoldMinerFixture(bombs: 0);
        f.ClearAndAimDown();
        var stone = f.PlaceBelow(Mineral.MineralType.Stone, 20);
        f.TapGround();
        Assert.True(f.StepUntilState(HookState.Retracting));
        f.App.Tap(f.Widget("Button_Bomb"));
        Assert.True(f.App.Log.Contains("炸弹数量不足"));
        Assert.Equal("炸弹数量不足", f.Level.gameTipMsg!.Content);
        // The refused bomb leaves the stone on the hook, and the haul still pays its 20 points at
        // the end of the test.
        Assert.Same(stone, f.Hook.grabbedMineral);
        // The tip clears itself within 1.1 seconds, and its colour must be back to white as well
        // as its text gone.
        f.App.StepSeconds(1.1f);
        Assert.Equal("", f.Level.gameTipMsg.Content);
        Assert.Equal(Color.White, f.Level.gameTipMsg.Color);
        Assert.True(f.StepUntilState(HookState.Swinging));
        f.App.Step();
        Assert.Equal(20, f.Level.currentScore);
    }

    [Fact]
    public void A_bomb_blows_up_the_carried_piece_unscored_and_the_empty_hook_returns_at_base_speed()
    {
        using var f = new GoldMinerFixture(bombs: 1);
        Assert.Equal("1", f.Hook.BombNumText!.Content);
        f.ClearAndAimDown();
        var stone = f.PlaceBelow(Mineral.MineralType.Stone, 20, weight: 3);
        f.TapGround();
        Assert.True(f.StepUntilState(HookState.Retracting));
        f.App.Tap(f.Widget("Button_Bomb"));
        Assert.True(f.App.Log.Contains("使用炸弹技能"));
        Assert.True(stone.IsDestroyed);
        Assert.Null(f.Hook.grabbedMineral);
        // The bomb does not restart or end the throw; the hook stays in Retracting and only its
        // speed changes to that of an empty hook.
        Assert.Equal(HookState.Retracting, f.Hook.currentState);
        Assert.Equal(f.Hook.baseRetractSpeed, f.Hook.currentRetractSpeed);
        Assert.Equal(0, f.Bombs);
        Assert.Equal("0", f.Hook.BombNumText.Content);
        var effects = f.Hook.effectsRoot!;
        // A destroyed child can still be listed under its parent, so only explosions that are not
        // destroyed are counted, here and in the check 0.6 seconds later.
        Assert.Single(effects.Children, c => c.Name == "Explosion" && !c.IsDestroyed);
        f.App.StepSeconds(0.6f);
        Assert.DoesNotContain(effects.Children, c => c.Name == "Explosion" && !c.IsDestroyed);

        Assert.True(f.StepUntilState(HookState.Swinging));
        f.App.Step();
        Assert.Equal(0, f.Level.currentScore);
        // With nothing carried a bomb is not spent.
        f.Prefs.SetInt(GoldMinerKeys.GoldMiner_Bomb_Num, 1);
        // Called directly while the hook swings empty, so the stock of 1 just written has to be
        // left alone.
        f.Hook.UseBombSkill();
        Assert.Equal(1, f.Bombs);
    }

    [Fact]
    public void Time_running_out_during_a_haul_drops_the_piece_unscored_and_the_hook_waits()
    {
        using var f = new GoldMinerFixture();
        f.ClearAndAimDown();
        var gold = f.PlaceBelow(Mineral.MineralType.Gold, 250, weight: 3);
        f.TapGround();
        Assert.True(f.StepUntilState(HookState.Retracting));
        // Ten frames put the piece on its way up before the level ends, so the end falls in the
        // middle of the haul.
        f.App.Step(10);
        // The score is 0 and the first target is 500, so ending the level here leads to the game
        // over panel.
        f.EndLevel();
        Assert.Equal(HookState.Waiting, f.Hook.currentState);
        Assert.True(gold.IsDestroyed);
        Assert.Null(f.Hook.grabbedObject);
        Assert.Equal(0, f.Level.currentScore);
        Assert.Equal(HookController.RestLength, f.Hook.currentLength);
        // The hook is put back upright at rest length, not left at the angle and reach it had when
        // time ran out.
        Assert.Equal(0, f.Hook.hookPivot.Transform.Rotation);
        Assert.True(f.Widget("GameOverUI").ActiveSelf);

        // Waiting ignores presses.
        f.TapGround();
        Assert.Equal(HookState.Waiting, f.Hook.currentState);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-2147483648)]
    public void A_negative_stored_bomb_count_is_read_as_none_with_a_warning(int stored)
    {
        using var f = new GoldMinerFixture(bombs: stored);
        Assert.Equal("0", f.Hook.BombNumText!.Content);
        Assert.Equal(0, f.Bombs);
        // The bad value is reported as a warning that names the preference key, and the test ends
        // by checking that no error was logged.
        Assert.Contains(f.App.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("GoldMiner_Bomb_Num"));

        f.ClearAndAimDown();
        var stone = f.PlaceBelow(Mineral.MineralType.Stone, 20);
        f.TapGround();
        Assert.True(f.StepUntilState(HookState.Retracting));
        // With the stored value read as none, the button acts just as it does for a stock of 0:
        // tip shown, stone kept, count still 0.
        f.App.Tap(f.Widget("Button_Bomb"));
        Assert.Equal("炸弹数量不足", f.Level.gameTipMsg!.Content);
        Assert.Same(stone, f.Hook.grabbedMineral);
        Assert.Equal(0, f.Bombs);
        Assert.Empty(f.App.Log.Errors);
    }

    [Theory]
    [InlineData(2147483647, 1, 2147483647)]
    [InlineData(0, -1, 0)]
    [InlineData(5, 1, 6)]
    public void The_bomb_stock_stays_between_none_and_the_largest_count(int stored, int change, int expected)
    {
        using var f = new GoldMinerFixture(bombs: stored);
        Assert.Equal(expected, BombStock.Add(change));
        Assert.Equal(expected, f.Bombs);
        // The stock was changed through BombStock and not through the hook, so the label is
        // refreshed explicitly before it is read.
        f.Hook.ShowBombCount();
        Assert.Equal(expected.ToString(), f.Hook.BombNumText!.Content);
    }
}
