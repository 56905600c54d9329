/*
 * Drives the stacking scene through AnimalStackFixture, covering steering, turning, dropping, the
 * end of a game, restarts and the growing tower. A test opens its own fixture, usually narrows the
 * spawns to one kind with Only, drops, then steps time before reading positions, body types, score
 * and log. The body type tells an animal's stage: kinematic while it hangs, dynamic once dropped,
 * kinematic again when its Animal component finds it at rest. The follow-up after a drop hangs the
 * next animal and gives control back, so tests wait for it with DropAndWait or StepUntil.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.AnimalStack;

/// <summary>
/// Input on an animal that still hangs: sliding and turning may change its x and its rotation, but
/// must not let go of it.
/// </summary>
public sealed class SteeringTests
{
    /// <summary>
    /// The number is the direction, 1 for right and -1 for left. It also scales the expected end
    /// position, 3 * side.
    /// </summary>
    public static TheoryData<string, float> Inputs => new()
    {
        { "drag", 1 }, { "drag", -1 },
        { "keys", 1 }, { "keys", -1 },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void TheWaitingAnimalStopsAtThreeUnitsWhateverTheInputAndTheFirstMoveHidesTheHint(string input, float side)
    {
        using var f = new AnimalStackFixture();
        var tip = f.Widget("imgUITip");
        Assert.True(tip.ActiveInHierarchy);
        Assert.True(Tweens.IsTweening(tip.UiRect));
        var animal = f.Hanging;
        float y = animal.Transform.Position.Y;
        float widest = 0;

        if (input == "drag")
        {
            // Four long drags in one direction, 800 pixels each: 3.2 units apiece.
            for (int i = 0; i < 4; i++)
            {
                // Starting on the opposite side of x = 540 gives the drag its full length: from
                // 140 to 940 for side 1, and from 940 to 140 for side -1.
                var from = new Vector2(540 - side * 400, 1200);
                f.App.Host.PointerDown(from);
                for (int k = 1; k <= 10; k++)
                {
                    // Each move is 80 pixels, or 0.32 units. The position is read after every one,
                    // so an overshoot that is pulled back later still shows up in widest.
                    f.App.Host.PointerMove(from + new Vector2(side * 80 * k, 0));
                    widest = MathF.Max(widest, MathF.Abs(animal.Transform.Position.X));
                }
                f.App.Host.PointerUp();
            }
        }
        else
        {
            // Right is tested with a letter key and left with an arrow key, so both key sets are
            // touched. Holding for 150 frames leaves ample time to run into the limit.
            f.App.Host.HoldKey(side > 0 ? KeyCode.D : KeyCode.LeftArrow, true);
            for (int frame = 0; frame < 150; frame++)
            {
                f.App.Step();
                widest = MathF.Max(widest, MathF.Abs(animal.Transform.Position.X));
            }
            f.App.Host.HoldKey(side > 0 ? KeyCode.D : KeyCode.LeftArrow, false);
        }

        Assert.Equal(3f * side, animal.Transform.Position.X, 4);
        Assert.True(widest <= 3f + 1e-4f, $"the animal reached x = {widest}");
        Assert.Equal(y, animal.Transform.Position.Y, 4);
        Assert.False(tip.ActiveInHierarchy);
        // Hiding the hint is not enough; its running tween has to end as well.
        Assert.False(Tweens.IsTweening(tip.UiRect));
    }

    /// <summary>
    /// The scale is 0.004 units per pixel, so the drag from x = 500 to x = 600 slides the animal by
    /// 100 * 0.004 = 0.4.
    /// </summary>
    [Fact]
    public void SmallDragsMoveByFourThousandthsOfAUnitPerPixelAndAPressOnAButtonDoesNotSteer()
    {
        using var f = new AnimalStackFixture();
        var animal = f.Hanging;
        f.App.Host.PointerDown(new Vector2(500, 1200));
        f.App.Host.PointerMove(new Vector2(600, 1200));
        Assert.Equal(0.4f, animal.Transform.Position.X, 4);
        f.App.Host.PointerUp();

        // Dragging off the rotate button turns the animal (on release over it) but never slides it.
        var button = Screen.CanvasToScreen(f.Widget("RotateButton").UiRect.CanvasRect.Center);
        f.App.Host.PointerDown(button);
        f.App.Host.PointerMove(button + new Vector2(30, 0));
        f.App.Host.PointerMove(button);
        f.App.Host.PointerUp();
        Assert.Equal(0.4f, animal.Transform.Position.X, 4);
    }

    /// <summary>
    /// Reports a vibrator as present and keeps the requested lengths in call order, so a test can
    /// compare the whole sequence.
    /// </summary>
    private sealed class RecordingVibrator : IVibratorBridge
    {
        public readonly List<long> Calls = new();
        public bool HasVibrator => true;
        public void Vibrate(long milliseconds) => Calls.Add(milliseconds);
    }

    [Fact]
    public void ThreeTurnsMakeNinetyDegreesEachWithAShortVibrationAndTheButtonTurnsToo()
    {
        // The bridge is static and outlives the fixture. It is put back in the finally block, so a
        // failed assertion cannot leave the recorder in place for other tests.
        var saved = VibratorBridge.Current;
        var device = new RecordingVibrator();
        VibratorBridge.Current = device;
        try
        {
            using var f = new AnimalStackFixture();
            var animal = f.Hanging;
            // Both turn keys are used. A turn adds 30 degrees, so three presses give 90 and the
            // tap on the button makes 120, with one 15 ms vibration for each of the four.
            f.App.PressKey(KeyCode.UpArrow);
            f.App.PressKey(KeyCode.W);
            f.App.PressKey(KeyCode.UpArrow);
            Assert.Equal(90f, animal.Transform.Rotation, 3);
            f.App.Tap(f.Widget("RotateButton"));
            Assert.Equal(120f, animal.Transform.Rotation, 3);
            Assert.Equal(new long[] { 15, 15, 15, 15 }, device.Calls);
            // Still hanging where it was: turning does not let go.
            Assert.Equal(BodyType.Kinematic, animal.GetComponent<Body2D>()!.BodyType);
            Assert.Equal(0, f.Game.score);
        }
        finally { VibratorBridge.Current = saved; }
    }
}

/// <summary>
/// What follows a drop: the points, the end when an animal reaches the meadow, and how an end or a
/// restart deals with a follow-up that is still pending.
/// </summary>
public sealed class DropAndEndTests
{
    [Fact]
    public void ADropScoresTenAtOnceAndAnAnimalFallingIntoTheMeadowEndsTheGameWithThemCounted()
    {
        using var f = new AnimalStackFixture();
        f.Only("pig");
        var effects = f.App.EnsureEffects();
        var clips = f.Game.audioClipManager!;
        var animal = f.Hanging;
        // Three units is as far as steering goes, and from there the pig misses the stump and
        // falls to the meadow.
        f.Game.MoveAnimal(3f);

        f.App.Tap(f.Widget("DropButton"));
        // Read straight after the tap: the ten points belong to the drop itself and do not wait
        // for the animal to land.
        Assert.Equal(10, f.Game.score);
        Assert.Equal("10", f.Game.scoreText!.Content);
        Assert.Same(clips.clip01, effects.OneShots[^1].Clip);
        Assert.Equal(BodyType.Dynamic, animal.GetComponent<Body2D>()!.BodyType);
        Assert.Equal(3f, animal.Transform.Position.X, 1);
        Assert.False(f.Game.canControl);

        Assert.True(f.App.StepUntil(() => f.Game.isGameOver, 300), "the pig never reached the meadow");
        Assert.Contains(effects.OneShots, v => v.Clip == clips.clip02);
        Assert.True(f.Game.gameOverPanel!.ActiveSelf);
        Assert.Equal("游戏结束\n得分: 10", f.Game.finalScoreText!.Content);
        Assert.Equal(new long[] { 10 }, f.Submitted);
        Assert.Contains(f.App.Log.Messages, m => m == "Animal touched the platform!");

        // A second animal reaching the meadow after the end is logged but ends nothing again.
        int touches = f.App.Log.Messages.Count(m => m == "Animal touched the platform!");
        // Placed directly in the scene, beside the stump and without a drop, so it can add no
        // points. Its touch is recognised by the message count rising above the number taken just
        // before.
        var late = SceneObject.Instantiate(f.Game.animalTemplates[0], f.Game.animals, new Vector2(-4, AnimalStackScene.GroundY + 2));
        f.App.StepSeconds(1.5f);
        Assert.True(late.Transform.Position.Y < AnimalStackScene.GroundY + 1);
        Assert.True(f.App.Log.Messages.Count(m => m == "Animal touched the platform!") > touches);
        // Still a single entry: the second touch must not submit the score again.
        Assert.Equal(new long[] { 10 }, f.Submitted);
        Assert.Equal(10, f.Game.score);
    }

    /// <summary>
    /// The order matters here: drop, end and restart all happen before the follow-up of that drop
    /// is due. If the old follow-up survived the restart, it would bring a second animal into the
    /// new game.
    /// </summary>
    [Fact]
    public void AnEndInsideTheFollowUpLeavesNoStrayAnimalAndARestartThenHasExactlyOneToControl()
    {
        using var f = new AnimalStackFixture();
        f.Only("penguin");
        // Past the stump's edge the penguin falls clear of it and lands in the meadow within a second and a half.
        var dropped = f.DropAt(3f);
        double droppedAt = GameClock.Time;
        Assert.True(f.App.StepUntil(() => f.Game.isGameOver, 120));
        // Guards the setup: an end later than the follow-up would leave nothing pending, and the
        // test would prove nothing.
        Assert.True(GameClock.Time - droppedAt < AnimalStackRules.FollowUpDelay, "the game ended after the follow-up");

        f.App.Tap(f.Widget("RestartButton"));
        Assert.False(f.Game.isGameOver);
        Assert.True(GameClock.Time - droppedAt < AnimalStackRules.FollowUpDelay, "the restart came after the follow-up");
        // Long enough for the old follow-up's moment to pass, so a stray animal would be there to
        // count.
        f.App.StepSeconds(2.5f);
        var live = f.LiveAnimals;
        Assert.Single(live);
        Assert.NotSame(dropped, live[0]);
        Assert.Same(f.Game.currentAnimal, live[0]);
        Assert.True(f.Game.canControl);
        // The Animal component is only added after a drop, so its absence shows that the old
        // follow-up did not treat the new animal as the dropped one.
        Assert.Null(live[0].GetComponent<Animal>());
        Assert.Equal(f.Game.initialSpawnY, live[0].Transform.Position.Y, 4);
        Assert.Empty(f.Game.placedAnimals);
        Assert.Equal("0", f.Game.scoreText!.Content);
        Assert.Equal(new long[] { 10 }, f.Submitted);
    }

    /// <summary>
    /// Ends the game by a direct call while an animal still hangs. The keys pressed afterwards have
    /// nothing to drop or turn, so the score stays 0, and that zero is submitted like any other
    /// score.
    /// </summary>
    [Fact]
    public void AnEndWithNoDropPendingRemovesTheHangingAnimal()
    {
        using var f = new AnimalStackFixture();
        f.Only("frog");
        var hanging = f.Hanging;
        f.Game.OnAnimalFell();
        f.App.Step();
        Assert.True(hanging.IsDestroyed);
        Assert.Null(f.Game.currentAnimal);
        f.App.PressKey(KeyCode.Space);
        f.App.PressKey(KeyCode.UpArrow);
        Assert.Equal(0, f.Game.score);
        Assert.Equal(new long[] { 0 }, f.Submitted);
        Assert.Equal("游戏结束\n得分: 0", f.Game.finalScoreText!.Content);
    }
}

/// <summary>
/// Covers what the scene accepts as animal templates, including one without a body and an empty
/// list.
/// </summary>
public sealed class SceneContentTests
{
    [Fact]
    public void ATemplateWithoutABodyGetsOneThatHangsStillUntilDroppedAndNoTemplatesAtAllIsLoggedNotThrown()
    {
        using var f = new AnimalStackFixture();
        var pig = AnimalStackFixture.Kind("pig");
        f.Game.animalTemplates = new[]
        {
            new Template("BareAnimal", parent =>
            {
                var o = SceneObject.Create("BareAnimal", parent);
                o.Tag = AnimalStackGame.AnimalTag;
                // Only a shape and no Body2D, so the body found on the hanging animal below must
                // have been added by the game.
                o.AddComponent<PolygonShape>(s => s.Points = pig.Outline);
                return o;
            }),
        };
        f.Game.RestartGame();
        f.App.Step(2);
        var animal = f.Hanging;
        var body = animal.GetComponent<Body2D>();
        Assert.NotNull(body);
        Assert.Equal(BodyType.Kinematic, body!.BodyType);
        // Half a second is enough for a dynamic body to fall visibly; an unchanged height shows
        // that the added body really holds still.
        f.App.StepSeconds(0.5f);
        Assert.Equal(f.SpawnY, animal.Transform.Position.Y, 4);
        f.DropAt(0f);
        f.App.StepSeconds(1f);
        Assert.True(animal.Transform.Position.Y < 1f, $"the bodiless template hangs on at {animal.Transform.Position}");
        Assert.Equal(BodyType.Dynamic, body.BodyType);

        // With nothing to spawn, the restart must leave currentAnimal null and log an error. Space
        // then finds no animal and scores nothing.
        f.Game.animalTemplates = Array.Empty<Template>();
        f.Game.RestartGame();
        f.App.Step(2);
        Assert.Null(f.Game.currentAnimal);
        Assert.Contains(f.App.Log.Errors, e => e.Message.Contains("no animal templates"));
        f.App.PressKey(KeyCode.Space);
        Assert.Equal(0, f.Game.score);
    }
}

/// <summary>
/// How placed animals affect the scene: when the spawn point and camera climb, and when a settled
/// animal is frozen.
/// </summary>
public sealed class TowerTests
{
    /// <summary>
    /// Built from AnimalKind.All, so an animal added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in AnimalKind.All) data.Add(k.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OneAnimalStandingUpOnTheBarePlatformMovesNeitherSpawnPointNorCameraAndIsFrozenOnceAtRest(string kind)
    {
        using var f = new AnimalStackFixture();
        f.Only(kind);
        float spawn = f.SpawnY, camera = f.CameraY;
        // Three turns stand it on its end, its tallest way up.
        var dropped = f.DropAndWait(0f, turns: 3);
        // A camera move lasts half a second, so by now one started by mistake would have shown.
        // The heights are compared exactly because nothing should have touched them.
        f.App.StepSeconds(0.6f);
        Assert.Equal(spawn, f.SpawnY);
        Assert.Equal(camera, f.CameraY);
        Assert.Equal(spawn, f.Hanging.Transform.Position.Y, 4);

        var detector = dropped.GetComponent<Animal>();
        Assert.NotNull(detector);
        // Allows 600 frames, since a tall animal may topple and rock first. The message carries
        // position, speed and spin to show why one did not settle.
        Assert.True(f.App.StepUntil(() => detector!.isStable, 600), $"the {kind} never came to rest: at {dropped.Transform.Position} turned {dropped.Transform.Rotation}, v {dropped.GetComponent<Body2D>()!.Velocity} w {dropped.GetComponent<Body2D>()!.AngularVelocity} over {f.Game.isGameOver}");
        Assert.Equal(BodyType.Kinematic, dropped.GetComponent<Body2D>()!.BodyType);
        Assert.Contains(f.App.Log.Messages, m => m == "Animal is now stable and set to static: Animal_" + kind);
        Assert.False(f.Game.isGameOver);
    }

    /// <summary>
    /// Drops five pigs on one spot and compares spawn point and camera after each drop with their
    /// values before it. The spawn point may stay or rise to 3 above the tower top, and the camera
    /// then eases to 2 above the spawn point.
    /// </summary>
    [Fact]
    public void AGrowingTowerRaisesSpawnPointAndCameraWithAnEasedMoveNeverLowersThemAndRestartPutsThemBack()
    {
        using var f = new AnimalStackFixture();
        f.Only("pig");
        float startSpawn = f.SpawnY, startCamera = f.CameraY;
        float lastSpawn = startSpawn;
        bool sawEasedMove = false;
        for (int i = 0; i < 5; i++)
        {
            float cameraBefore = f.CameraY;
            f.DropAt(0f);
            // Control comes back with the follow-up. By then the spawn point has its new height,
            // while the camera has only begun to move.
            Assert.True(f.App.StepUntil(() => f.Game.canControl, 150));
            float top = f.Game.TowerTop();
            Assert.True(f.SpawnY >= lastSpawn, "the spawn point went down");
            if (f.SpawnY > lastSpawn)
            {
                Assert.Equal(top + 3f, f.SpawnY, 3);
                float target = f.SpawnY + 2f;
                // 0.2 s is 40% of the half-second move. Out-quad gives 1 - 0.6 * 0.6 = 0.64 of the
                // way, inside the range below, whereas a linear move would give 0.4 and fail.
                f.App.StepSeconds(0.2f);
                // Out-quad: after 40% of the time, well past 40% of the way.
                float share = (f.CameraY - cameraBefore) / (target - cameraBefore);
                Assert.InRange(share, 0.55f, 0.9f);
                // Brings the total to 0.55 s, just past the end of the move.
                f.App.StepSeconds(0.35f);
                Assert.Equal(target, f.CameraY, 3);
                sawEasedMove = true;
            }
            else Assert.Equal(cameraBefore, f.CameraY);
            lastSpawn = f.SpawnY;
            f.App.StepSeconds(1f);
        }
        // Without this the test could pass with no raise at all, since the checks above sit inside
        // a condition.
        Assert.True(sawEasedMove, "five pigs never raised the spawn point");
        Assert.Equal(5, f.Game.placedAnimals.Count);
        Assert.All(f.Game.placedAnimals, a => Assert.True(a.GetComponent<Animal>() != null));

        // A copy, because the restart empties placedAnimals and the old animals are still needed
        // to check that they were destroyed.
        var tower = f.Game.placedAnimals.ToList();
        f.Game.OnAnimalFell();
        f.App.Tap(f.Widget("RestartButton"));
        // The camera eases back as well, so it needs its half second before the comparison.
        f.App.StepSeconds(0.6f);
        Assert.Equal(startCamera, f.CameraY, 3);
        Assert.Equal(startSpawn, f.SpawnY);
        Assert.All(tower, a => Assert.True(a.IsDestroyed));
        Assert.Empty(f.Game.placedAnimals);
        Assert.Single(f.LiveAnimals);
        Assert.Equal("0", f.Game.scoreText!.Content);
        Assert.False(f.Game.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void ARockingAnimalIsCheckedEachSecondAndFrozenOnlyOnceItSettlesAndThenNothingMovesIt()
    {
        using var f = new AnimalStackFixture();
        f.Only("cat");
        var cat = f.DropAndWait(0f);
        var body = cat.GetComponent<Body2D>()!;
        var detector = cat.GetComponent<Animal>()!;
        Assert.True(f.App.StepUntil(() => detector.isStable, 200));

        // A second cat, floating and kept turning one way and then the other: it is never frozen.
        var rocking = f.DropAt(-2.6f);
        var rb = rocking.GetComponent<Body2D>()!;
        // With gravity off and the velocity zeroed, only the spin can keep this animal from
        // counting as at rest.
        rb.GravityScale = 0;
        rb.Velocity = Vector2.Zero;
        Animal? rest = null;
        for (int frame = 0; frame < 300; frame++)
        {
            // Two and a half seconds each way: at least two checks see each spin.
            rb.AngularVelocity = frame < 150 ? 5f : -5f;
            f.App.Step();
            // The component appears some time after the drop, so it is picked up when first seen;
            // until then the animal counts as not frozen.
            rest ??= rocking.GetComponent<Animal>();
            Assert.False(rest?.isStable ?? false, $"frozen while turning at {rb.AngularVelocity}°/s");
        }
        // Without a component the loop above would have passed without checking anything.
        Assert.NotNull(rest);
        float lastCheck = rest!.lastCheckTime;
        rb.AngularVelocity = 0;
        // Slightly more than the one-second check interval, so at least one check sees the animal
        // without spin.
        f.App.StepSeconds(1.05f);
        Assert.True(rest.isStable);
        Assert.True(rest.lastCheckTime > lastCheck);

        // The frozen cat under a falling pig does not budge.
        var at = cat.Transform.Position;
        float angle = cat.Transform.Rotation;
        f.Game.animalTemplates = new[] { AnimalStackScene.TemplateOf(AnimalStackFixture.Kind("pig")) };
        f.DropAt(0f);
        f.App.StepSeconds(2f);
        // Compared without tolerance: a kinematic body is not pushed by what lands on it.
        Assert.Equal(at, cat.Transform.Position);
        Assert.Equal(angle, cat.Transform.Rotation);
        Assert.Equal(BodyType.Kinematic, body.BodyType);
    }
}
