/*
 * Plays the runner scene frame by frame through RunnerFixture and checks jumping, pausing,
 * scoring, scrolling, spawning and whether obstacles can be cleared. A test opens its own fixture,
 * usually calls NoSpawning so that no random obstacle interferes, and calls Settle where the
 * character must first stand on the ground. Input goes in as keys and taps on the host, and
 * results are read from the controllers, the widgets and GameClock. Those are reached through
 * static members, so the fixture is disposed when the test ends.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Runner;

public sealed class RunnerPlayTests
{
    [Fact]
    public void A_jump_only_leaves_the_ground_and_the_landing_allows_the_next_one()
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        f.Settle();
        float rest = f.Character.Transform.Position.Y;

        f.App.PressKey(KeyCode.Space);
        Assert.False(f.Character.isGrounded);
        Assert.True(f.Body.Velocity.Y > 5f);
        // The push gives more than 5 upward, so waiting until less than 2 is left makes a second
        // push easy to notice.
        f.App.StepUntil(() => f.Body.Velocity.Y < 2f, 60);

        // In the air: neither a key nor a tap adds another push.
        float before = f.Body.Velocity.Y;
        f.App.PressKey(KeyCode.UpArrow);
        f.App.Tap(f.ScreenOf(new Vector2(0, 6)));
        // A new push would lift the speed above 5 again, while gravity keeps lowering it, so a
        // value below the earlier one shows that neither input jumped.
        Assert.True(f.Body.Velocity.Y < before);
        float apex = 0;
        // The condition doubles as a probe: it keeps the highest position seen while the frames
        // pass, which a reading after landing would miss.
        Assert.True(f.App.StepUntil(() =>
        {
            apex = MathF.Max(apex, f.Character.Transform.Position.Y);
            return f.Character.isGrounded;
        }, 120));
        Assert.InRange(apex - rest, 1.2f, 3f);

        f.Settle();
        Assert.Equal(rest, f.Character.Transform.Position.Y, 2);
        f.App.Tap(f.ScreenOf(new Vector2(0, 6)));
        Assert.False(f.Character.isGrounded);
        Assert.True(f.Body.Velocity.Y > 5f);
    }

    /// <summary>
    /// The flag says whether the input lifts the character. The two inputs that must not jump are
    /// the ones that pause, so a row checks both sides: a jump without a pause, or a pause without
    /// a jump.
    /// </summary>
    [Theory]
    [InlineData("space", true)]
    [InlineData("up", true)]
    [InlineData("tap sky", true)]
    [InlineData("tap score card", true)]
    [InlineData("tap pause", false)]
    [InlineData("key p", false)]
    public void Jump_inputs_and_presses_a_widget_takes(string input, bool jumps)
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        f.Settle();
        switch (input)
        {
            case "space": f.App.PressKey(KeyCode.Space); break;
            case "up": f.App.PressKey(KeyCode.UpArrow); break;
            case "tap sky": f.App.Tap(f.ScreenOf(new Vector2(1.5f, 5))); break;
            // The score card is a picture, not a control: a tap on it is a tap on the game.
            case "tap score card": f.Tap("ScoreCard"); break;
            case "tap pause": f.Tap("Button_Pause"); break;
            case "key p": f.App.PressKey(KeyCode.P); break;
        }
        Assert.Equal(jumps, !f.Character.isGrounded);
        Assert.Equal(input is "tap pause" or "key p", f.Score.isStop);
    }

    [Fact]
    public void The_hud_leaderboard_pauses_the_run_and_keys_do_not_reach_the_game_under_the_page()
    {
        using var f = new RunnerFixture();
        // The platform shows its pages to a logged-in player, so the login comes before the tap.
        f.LogIn("Ann");
        f.NoSpawning();
        f.Settle();
        f.Tap("Button_Rank");
        f.App.Step(2);
        Assert.Equal(1, f.App.PagesOpened(LeaderboardManager.leaderboardId_KongLongJump));
        Assert.True(ServiceOverlays.AnyShown);
        Assert.True(f.Score.isStop);
        f.App.PressKey(KeyCode.Space);
        // P toggles the pause, so if it reached the game it would resume the run and clear isStop.
        f.App.PressKey(KeyCode.P);
        Assert.True(f.Character.isGrounded);
        Assert.True(f.Score.isStop);
    }

    [Fact]
    public void The_score_grows_two_a_second_and_a_pause_holds_it_and_everything_that_scrolls()
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        // Opening the scene has already run the timer, so score and timer restart together. Points
        // then fall due at 0.5 and 1.0 seconds, and 1.2 seconds stays clear of the third at 1.5.
        f.Score.Score = 0;
        f.Score.timer = 0;
        f.App.StepSeconds(1.2f);
        Assert.Equal(2, f.Score.Score);
        Assert.Equal("2", f.Widget("ScoreText").GetComponent<Text>()!.Content);

        var obstacle = f.ObstacleAt(8f);
        f.App.Step();
        f.Tap("Button_Pause");
        Assert.True(f.Widget("Button_Continue").ActiveInHierarchy);
        Assert.False(f.Widget("Button_Pause").ActiveInHierarchy);
        var layers = Scenes.FindObjectsOfType<LoopingBackground>();
        // ToArray takes the positions now; a lazy query would read them after the wait and compare
        // the later values with themselves.
        var tiles = layers.Select(l => l.background1.Transform.Position.X).ToArray();
        float x = obstacle.Transform.Position.X;
        int score = f.Score.Score;
        f.App.StepSeconds(3f);
        Assert.Equal(score, f.Score.Score);
        Assert.Equal(x, obstacle.Transform.Position.X);
        Assert.Equal(tiles, layers.Select(l => l.background1.Transform.Position.X).ToArray());

        f.App.PressKey(KeyCode.P);
        Assert.False(f.Score.isStop);
        Assert.True(f.Widget("Button_Pause").ActiveInHierarchy);
        f.App.StepSeconds(1f);
        // One second pays two points. The upper bound leaves room for the timer fraction carried
        // across the pause.
        Assert.InRange(f.Score.Score - score, 2, 3);
        Assert.Equal(RunnerScene.GroundSpeed, f.Ground.speed);
        Assert.InRange(x - obstacle.Transform.Position.X, 4.5f, 5.5f);
    }

    [Fact]
    public void An_obstacle_made_while_paused_stands_until_continue_and_then_runs_with_the_ground()
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        // The pause comes first, so the obstacle is made with speed 0, and Continue must also
        // start obstacles that were made during the pause.
        f.Character.PauseGame();
        var obstacle = f.ObstacleAt(5f);
        f.App.StepSeconds(1f);
        Assert.Equal(0, obstacle.speed);
        Assert.Equal(5f, obstacle.Transform.Position.X);

        f.Tap("Button_Continue");
        f.App.StepSeconds(0.5f);
        Assert.Equal(RunnerScene.GroundSpeed, obstacle.speed);
        Assert.InRange(5f - obstacle.Transform.Position.X, 2f, 3f);
    }

    /// <summary>
    /// The limit itself still counts as inside: at -10 the obstacle stays, at -10.01 it is
    /// destroyed and leaves the list.
    /// </summary>
    [Theory]
    [InlineData(-9.99f, true)]
    [InlineData(-10f, true)]
    [InlineData(-10.01f, false)]
    public void An_obstacle_goes_only_once_it_is_left_of_minus_ten(float x, bool kept)
    {
        using var f = new RunnerFixture();
        f.NoSpawning();
        // Without the pause the obstacle would scroll on, and the one at -9.99 would soon cross
        // the limit by itself.
        f.Character.PauseGame();
        var obstacle = f.ObstacleAt(x);
        f.App.Step(3);
        Assert.Equal(kept, !obstacle.IsDestroyed);
        Assert.Equal(kept, f.Obstacles.obstacles.Contains(obstacle));
    }

    [Fact]
    public void The_spawner_makes_one_at_once_and_then_one_every_three_to_seven_seconds_at_the_spawn_point()
    {
        using var f = new RunnerFixture(seed: 9);
        // A pause stops scrolling but not the spawner. Obstacles therefore stay at the spawn
        // point, where their position can be compared, and none leaves the list on the left, so a
        // changed count means a new one.
        f.Character.PauseGame();
        var spawn = f.Scene.FindRoot("SpawnPoint")!;
        var times = new List<double>();
        int seen = f.Obstacles.obstacles.Count;
        Assert.Equal(1, seen);
        times.Add(GameClock.Time);
        while (times.Count < 6)
        {
            f.App.Step();
            if (f.Obstacles.obstacles.Count == seen) continue;
            seen = f.Obstacles.obstacles.Count;
            times.Add(GameClock.Time);
            Assert.Equal(spawn.Transform.Position, f.Obstacles.obstacles[^1].Transform.Position);
        }
        // Pairs each time with the following one, so six spawn times give five gaps.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // Spawns are noticed on whole frames, so the 3 to 7 second range gets a small tolerance.
        Assert.All(gaps, g => Assert.InRange(g, 3.0 - 0.05, 7.0 + 0.05));
        Assert.True(gaps.Max() - gaps.Min() > 0.5, "intervals are drawn at random");
        Assert.All(f.Obstacles.obstacles, o =>
        {
            Assert.Same(spawn, o.SceneObject.Parent);
            Assert.Equal(CharacterController.GameOverTag, o.Tag);
        });
        Assert.True(f.Obstacles.obstacles.Select(o => o.Name).Distinct().Count() > 1, "several obstacle shapes");
    }

    [Fact]
    public void Every_layer_loops_without_a_gap_across_the_view()
    {
        using var f = new RunnerFixture();
        var layers = Scenes.FindObjectsOfType<LoopingBackground>();
        Assert.Contains(layers, l => l.Name == Obstacle.GroundName);
        Assert.True(layers.Select(l => l.speed).Distinct().Count() >= 3, "the backdrop layers scroll at different speeds");
        float half = Camera.Of(f.Scene)!.HalfWidth;
        int swaps = 0;
        // Remembers which tile started on the left. A layer swaps the two references when it
        // loops, so a different background1 shows that it has done so.
        var first = layers.ToDictionary(l => l, l => l.background1);
        for (int frame = 0; frame < 600; frame++)
        {
            f.App.Step();
            foreach (var l in layers)
            {
                float a = l.background1.Transform.Position.X, b = l.background2.Transform.Position.X;
                // Holds on every frame, also right after a swap: background1 is the left tile and
                // background2 sits exactly one tile length to its right.
                Assert.Equal(l.length, b - a, 3);
                // Positions are tile centres, so half a length is added on either side. With
                // length 8 and centres at -3 and 5, the pair covers -7 to 9.
                Assert.True(a - l.length / 2 <= -half && b + l.length / 2 >= half, $"{l.Name} leaves part of the view bare");
            }
            // Counts frames on which some layer has its tiles exchanged, not the exchanges
            // themselves; the check below needs just one.
            if (layers.Any(l => l.background1 != first[l])) swaps++;
        }
        Assert.True(swaps > 0, "the ground tiles changed places at least once");
    }

    [Theory]
    [InlineData(RunnerArt.ObstacleKind.SmallCactus)]
    [InlineData(RunnerArt.ObstacleKind.TallCactus)]
    [InlineData(RunnerArt.ObstacleKind.CactusPair)]
    [InlineData(RunnerArt.ObstacleKind.Rock)]
    public void Every_obstacle_can_be_cleared_by_a_jump_with_time_to_spare(object obstacle)
    {
        using var f = new RunnerFixture();
        var kind = (RunnerArt.ObstacleKind)obstacle;
        var template = RunnerScene.ObstacleTemplate(kind);
        var cleared = new List<float>();
        // Jump when the obstacle is this far ahead; a reachable window of timings, not one lucky frame.
        for (float gap = 1.2f; gap <= 4.01f; gap += 0.2f)
        {
            // Runs again for each distance, because an obstacle that was jumped over may still be
            // in the scene from the round before.
            f.NoSpawning();
            f.Settle();
            float x = f.Character.Transform.Position.X;
            // Built from the template because CreateObstacle takes no kind. That bypasses the
            // spawner, so the obstacle is added to its list by hand below.
            var o = SceneObject.Instantiate(template, f.Obstacles.spawnPoint).GetComponent<Obstacle>()!;
            // Starts 1.5 units beyond the jump distance, so it runs up to that distance at its
            // normal speed.
            o.Transform.Position = new Vector2(x + gap + 1.5f, 0);
            f.Obstacles.obstacles.Add(o);
            Assert.True(f.App.StepUntil(() => o.Transform.Position.X - x <= gap, 120));
            Assert.False(f.Character.isDead, $"hit before the jump at {gap}");
            f.App.PressKey(KeyCode.Space);
            // The round ends with a hit, with the obstacle gone, or with the obstacle 2 units
            // behind the character, which counts as cleared.
            f.App.StepUntil(() => f.Character.isDead || o.IsDestroyed || o.Transform.Position.X < x - 2f, 240);
            if (!f.Character.isDead) cleared.Add(gap);
            else
            {
                // Time freezes a while after the hit. The restart waits for that, so the next
                // round begins from a finished game over.
                f.App.StepUntil(() => GameClock.TimeScale == 0, 60);
                f.Character.RestartGame();
            }
        }
        // Sampled every 0.2 units of ground: the jump may come anywhere in a fifth of a second of running.
        float window = cleared.Count * 0.2f / RunnerScene.GroundSpeed;
        // The factor 0.2 is on both sides, so this asks for at least as many cleared distances as
        // the ground speed in units per second.
        Assert.True(window >= 0.2f, $"{kind} cleared only from {string.Join(", ", cleared)}");
    }
}
