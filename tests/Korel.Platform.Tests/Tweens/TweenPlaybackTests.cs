/*
 * Checks single tweens from creation to their end: timing, loops, pausing, killing, target
 * lifetime and callbacks. Tests start tweens on scene objects or on local variables through getter
 * and setter lambdas, step the headless host frame by frame, and read values and state flags
 * between steps. Frame counts are often chosen one short of a boundary and followed by a single
 * step, which pins the exact frame of a change. Tweens without an explicit ease are checked only
 * at their ends, by bounds or by comparison.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Tweening;

public sealed class TweenPlaybackTests : TweenFixture
{
    [Fact]
    public void MoveReachesItsTargetOnTimeAfterTheDelay()
    {
        var o = Obj(position: new Vector2(1, 2));
        bool started = false;
        var t = o.Transform.MoveTo(new Vector2(5, 10), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        // The delay is 30 frames, so after 29 the value and OnStart are untouched, yet the tween
        // already reports that it is playing.
        Host.Step(Frames(0.5f) - 1);
        Assert.Equal(new Vector2(1, 2), o.Transform.Position);
        Assert.False(started);
        Assert.True(t.IsPlaying);

        // Sixteen more frames make 45, or 0.75 s. With the delay taken off, 0.25 s of a 0.5 s move
        // has run, so X is 1 + 4 x 0.5 = 3 and Y is 2 + 8 x 0.5 = 6. Elapsed leaves out the delay.
        Host.Step(Frames(0.25f) + 1);
        Assert.True(started);
        Assert.Equal(3f, o.Transform.Position.X, 3);
        Assert.Equal(6f, o.Transform.Position.Y, 3);
        Assert.Equal(0.25f, t.Elapsed, 3);

        // This stops at frame 59, and the single step after it completes the tween on frame 60.
        Host.Step(Frames(0.25f) - 1);
        Assert.False(t.IsComplete);
        Host.Step();
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(new Vector2(5, 10), o.Transform.Position);
    }

    [Fact]
    public void StartValueIsReadWhenTheTweenStartsNotWhenItIsMade()
    {
        var o = Obj();
        o.Transform.MoveXTo(10, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // The position changes during the delay. At 0.75 s the move is halfway from 4 to 10,
        // giving 7; a start captured at creation would give 5. Y keeps its new value because the
        // tween drives X only.
        o.Transform.Position = new Vector2(4, 3);
        Host.Step(Frames(0.75f));
        Assert.Equal(7f, o.Transform.Position.X, 4);
        Assert.Equal(3f, o.Transform.Position.Y);
    }

    /// <summary>
    /// Each row gives the value after the last loop. Restart ends at 10, yoyo ends at 0 after an
    /// even count and 10 after an odd one, and incremental adds 10 per loop, so three loops give
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void LoopsEndWhereTheyShould(LoopType type, int loops, float end)
    {
        float v = 0;
        int completions = 0;
        var t = Tweens.To(Obj(), () => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear)
            .SetLoops(loops, type).OnComplete(() => completions++);

        // 45 frames lie halfway through the second loop: restart is going up through 5, yoyo is
        // coming down through 5, and incremental is at 10 + 5.
        Host.Step(Frames(0.5f) + Frames(0.25f));
        float expectedSecondLoop = type switch
        {
            LoopType.Yoyo => 5f,
            LoopType.Incremental => 15f,
            _ => 5f,
        };
        Assert.Equal(expectedSecondLoop, v, 3);

        // Together with the 45 frames already run, this makes 30 x loops - 1, one frame before the
        // end.
        Host.Step(Frames(0.5f) * loops - Frames(0.75f) - 1);
        Assert.True(t.IsActive);
        Host.Step();
        Assert.Equal(end, v, 4);
        Assert.Equal(1, completions);
        // The extra frames would expose a completion callback that fires again after the tween has
        // ended.
        Host.Step(30);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void EndlessYoyoKeepsGoingBetweenItsEnds()
    {
        float v = 0;
        bool completed = false;
        var t = Tweens.To(Obj(), () => v, x => v = x, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // The bounds start reversed, so the assertion passes only if the value really visits both
        // ends. Ten seconds hold about 33 passes of 0.3 s.
        float min = 1, max = 0;
        for (int i = 0; i < 600; i++)
        {
            Host.Step();
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.True(t.IsPlaying);
        Assert.False(completed);
        Assert.True(min < 0.01f && max > 0.99f && max <= 1f && min >= 0f, $"{min}..{max}");
    }

    [Fact]
    public void KillLeavesTheValueAndSkipsOnCompleteWhileKillWithCompleteJumpsToTheEnd()
    {
        var log = new List<string>();
        float a = 0, b = 0;
        var ta = Tweens.To(Obj(), () => a, x => a = x, 10f, 1f).OnComplete(() => log.Add("a.complete")).OnKill(() => log.Add("a.kill"));
        var tb = Tweens.To(Obj(), () => b, x => b = x, 10f, 1f).SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => log.Add("b.complete")).OnKill(() => log.Add("b.kill"));
        Host.Step(20);
        float aAtKill = a;
        // A plain kill freezes the value and runs OnKill only. Killing with completion first jumps
        // to the end of all loops, then runs OnComplete before OnKill.
        ta.Kill();
        tb.Kill(complete: true);
        Host.Step(60);

        Assert.Equal(aAtKill, a);
        Assert.Equal(0f, b); // a two-loop yoyo ends back at its start
        Assert.Equal(new[] { "a.kill", "b.complete", "b.kill" }, log);
        Assert.False(ta.IsActive);
        Assert.False(ta.IsComplete);
        Assert.True(tb.IsComplete);
        // Killing a dead tween does nothing, even when completion is asked for, so the log stays
        // at three entries.
        ta.Kill(complete: true);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void KillAndIsTweeningByTarget()
    {
        var o = Obj();
        var tint = o.AddComponent<Tint>();
        var move = o.Transform.MoveTo(new Vector2(5, 5), 1f);
        var fade = tint.FadeTo(0f, 1f);
        var other = Obj("other").Transform.MoveTo(Vector2.One, 1f);
        Host.Step();

        // A component matches only tweens aimed at it, while a scene object matches the tweens of
        // its components, here both the move and the fade.
        Assert.True(Tweens.IsTweening(o.Transform));
        Assert.True(Tweens.IsTweening(tint));
        Assert.True(Tweens.IsTweening(o));

        // Kill returns how many tweens it ended. The fade belongs to another component of the same
        // object and survives until the object itself is passed.
        Assert.Equal(1, Tweens.Kill(o.Transform, complete: true));
        Assert.Equal(new Vector2(5, 5), o.Transform.Position);
        Assert.False(Tweens.IsTweening(o.Transform));
        Assert.True(fade.IsActive);

        Tweens.Kill(o);
        Assert.False(fade.IsActive);
        Assert.False(Tweens.IsTweening(o));
        Assert.True(other.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.False(move.IsActive);

        Tweens.KillAll();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Covers two ways to lose a target: the whole scene object is destroyed in one case and only
    /// the component in the other. Neither OnComplete nor OnKill may run, so both share the counter
    /// that must stay at 0.
    /// </summary>
    [Fact]
    public void TweenDiesWithItsTargetWithoutAnotherCallback()
    {
        var o = Obj();
        var tint = Obj("tinted").AddComponent<Tint>();
        int updates = 0, ends = 0;
        var move = o.Transform.MoveTo(new Vector2(10, 0), 1f).OnUpdate(() => updates++)
            .OnComplete(() => ends++).OnKill(() => ends++);
        var fade = tint.FadeTo(0f, 1f).OnComplete(() => ends++).OnKill(() => ends++);
        Host.Step(10);
        int updatesBefore = updates;

        // Destruction takes effect at the end of the next frame, so the move still gets one update
        // during that frame.
        SceneObject.Destroy(o);
        SceneObject.Destroy(tint);
        Host.Step();
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(Tweens.IsTweening(o));
        Assert.Equal(0, Tweens.ActiveCount);
        Host.Step(120);
        // A late kill with completion must not revive the dead tween or write its end value, which
        // the position assertion below confirms.
        move.Kill(complete: true);

        Assert.Equal(updatesBefore + 1, updates); // the frame whose end destroyed it
        Assert.Equal(0, ends);
        Assert.NotEqual(new Vector2(10, 0), o.Transform.Position);
    }

    [Fact]
    public void SceneUnloadStopsItsTweensIncludingOwnerlessSequences()
    {
        bool fired = false;
        Host.Engine.Scenes.Register("game", _ =>
        {
            var o = SceneObject.Create("mover");
            o.Transform.MoveTo(new Vector2(3, 3), 1f).OnComplete(() => fired = true);
            // This sequence has no owner object, so only its creation while the scene is being set
            // up ties it to that scene.
            Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => fired = true);
        });
        Host.Engine.Scenes.LoadNow("game");
        Host.Step(5);
        Assert.Equal(2, Tweens.ActiveCount);

        Host.Engine.Scenes.UnloadAsync("game");
        // Two seconds outlast both the one-second move and the callback at 0.5 s, so either would
        // have fired had it survived the unload.
        Host.Step(120);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(fired);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeTweensButNotUnscaledOnes()
    {
        float scaled = 0, unscaled = 0;
        var o = Obj();
        Tweens.To(o, () => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time. It reaches 0.75 after 45 frames, while
        // the other stops at 0.25 once the time scale is 0.
        Tweens.To(o, () => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Host.Step(15);
        GameClock.TimeScale = 0;
        Host.Step(30);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(0.75f, unscaled, 3);

        GameClock.TimeScale = 1;
        // The scaled tween resumes from 0.25 and needs exactly these 45 frames to finish, so the
        // frozen time was not made up.
        Host.Step(45);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void PausedTweenHoldsAndResumes()
    {
        float v = 0;
        var t = Tweens.To(Obj(), () => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        Host.Step(30);
        t.Pause();
        // The paused second half does not count: 30 frames before the pause and 30 after it make
        // up the full duration.
        Host.Step(30);
        Assert.False(t.IsPlaying);
        Assert.Equal(0.5f, v, 3);
        t.Play();
        Host.Step(30);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void RoutineWaitsForCompletionOrKill()
    {
        var runner = Obj("runner").AddComponent<Runner>();
        var o = Obj();
        var first = o.Transform.MoveTo(Vector2.One, 0.5f);
        var second = o.Transform.ScaleTo(2f, 10f);
        runner.Run(new[] { first.Wait(), second.Wait() });

        // The tween ends on frame 30, but the routine waiting for it gets past its yield only on
        // the following frame.
        Host.Step(Frames(0.5f));
        Assert.Empty(runner.Resumed);
        Host.Step();
        Assert.Single(runner.Resumed);

        Host.Step(10);
        // The second tween lasts 10 s, so only the kill can release the routine this early.
        second.Kill();
        Host.Step();
        Assert.Equal(2, runner.Resumed.Count);
    }

    /// <summary>
    /// Each leg's completion kills one tween and starts another while tweens are being updated,
    /// which the pass must tolerate. The repeated kill in later legs has no effect.
    /// </summary>
    [Fact]
    public void CallbacksMayStartAndKillTweensDuringThePass()
    {
        var r = SceneObject.CreateUi("drifter").UiRect;
        var legs = new List<Vector2>();
        float victim = 0;
        // The completion lambda captures this variable, not its value, so it sees the tween
        // assigned after the first leg has been started.
        Tween? doomed = null;
        void Leg()
        {
            var to = new Vector2(legs.Count * 10, 0);
            legs.Add(to);
            r.AnchorMoveTo(to, 0.1f).SetEase(Ease.Linear).OnComplete(() =>
            {
                doomed?.Kill();
                if (legs.Count < 4) Leg();
            });
        }
        Leg();
        doomed = Tweens.To(r.SceneObject, () => victim, v => victim = v, 1f, 5f);

        // Four legs of 0.1 s take about 24 frames, so 60 leave room for all of them. The last
        // target is (30, 0).
        Host.Step(60);
        Assert.Equal(4, legs.Count);
        Assert.Equal(legs[^1], r.AnchoredPosition);
        Assert.False(doomed.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void RelativeEndCountsFromTheStart()
    {
        var o = Obj(position: new Vector2(2, 2));
        // The given vector is an offset here: (2, 2) + (1, -1) ends at (3, 1).
        o.Transform.MoveTo(new Vector2(1, -1), 0.2f).SetRelative();
        Host.Step(Frames(0.2f));
        Assert.Equal(new Vector2(3, 1), o.Transform.Position);
    }

    [Fact]
    public void AFailingCallbackStopsOnlyItsTweenAndCallbacksRunInTheTweensScene()
    {
        using var capture = Log.Capture();
        // An object outside the "game" scene gives the spawned object another scene it could land
        // in, so the scene check below means something.
        Obj("in the default scene");
        SceneObject? spawned = null;
        float healthy = 0;
        Host.Engine.Scenes.Register("game", _ =>
        {
            var o = SceneObject.Create("mover");
            o.Transform.MoveTo(Vector2.One, 0.1f).OnComplete(() => spawned = SceneObject.Create("spawned"));
            // The setter throws as soon as a value is written. Exactly one logged error over 30
            // frames shows that the tween is stopped after its first failure and not retried,
            // while its neighbour runs to 1.
            Tweens.To(o, () => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.5f);
            Tweens.To(o, () => healthy, v => healthy = v, 1f, 0.5f);
        });
        Host.Engine.Scenes.LoadNow("game");
        Host.Step(Frames(0.5f));

        Assert.Equal("game", spawned?.Scene.Name);
        Assert.Equal(1f, healthy);
        Assert.Single(capture.Errors, e => e.Message.Contains("boom"));
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
