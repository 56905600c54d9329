/*
 * Plays tween sequences on a headless engine and checks where each step lands on the shared
 * timeline. A test builds a sequence from unstarted tweens, advances the host by whole 1/60 s
 * frames, then compares target values, callback logs and active state with times worked out by
 * hand. Linear easing is set where a midpoint is asserted, so the expected value is plain
 * interpolation. The fixture supplies a new host for each test and disposes it afterwards.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Tweening;

public sealed class SequenceTests : TweenFixture
{
    [Fact]
    public void AppendPlaysInTurnJoinRunsAlongsideAndIntervalsWait()
    {
        // The timeline is move X with scale at 0 to 0.5 s, a wait until 1 s, then move Y until 1.5
        // s. The join shares its partner's start, so it adds nothing to the duration.
        var o = Obj();
        var t = o.Transform;
        var seq = Tweens.Sequence(o)
            .Append(t.MoveXTo(10, 0.5f).SetEase(Ease.Linear))
            .Join(t.ScaleTo(3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(t.MoveYTo(10, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(1.5f, seq.Duration, 4);
        // Nested tweens are not counted by themselves: three tweens inside one sequence give a
        // count of 1.
        Assert.Equal(1, Tweens.ActiveCount);

        Host.Step(Frames(0.25f));
        Assert.Equal(5f, t.Position.X, 3);
        Assert.Equal(2f, t.LocalScale.X, 3);
        Assert.Equal(0f, t.Position.Y);

        // This reaches 0.75 s, inside the interval, so the first two steps hold their end values
        // and Y has not begun.
        Host.Step(Frames(0.5f));
        Assert.Equal(new Vector2(10, 0), t.Position);
        Assert.Equal(new Vector2(3, 3), t.LocalScale);

        Host.Step(Frames(0.5f));
        Assert.Equal(5f, t.Position.Y, 3);
        Host.Step(Frames(0.25f));
        Assert.True(seq.IsComplete);
        Assert.Equal(new Vector2(10, 10), t.Position);
    }

    [Fact]
    public void CallbacksAndCompletionsRunInTimelineOrder()
    {
        var log = new List<string>();
        var t = Obj().Transform;
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("first"))
            .Append(t.MoveXTo(1, 0.2f).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("second"))
            .Insert(0.1f, t.ScaleTo(2f, 0.3f).OnStart(() => log.Add("scale.start")).OnComplete(() => log.Add("scale")))
            .OnComplete(() => log.Add("done"));
        // Prepending shifts what is already placed: "first" moves to 0.1 s, the move to 0.1-0.3 s,
        // "second" to 0.3 s and the scale to 0.2-0.5 s.
        seq.PrependInterval(0.1f);

        // Five frames are about 0.083 s, just short of the shifted first callback. The next 30
        // frames pass the end at 0.5 s.
        Host.Step(Frames(0.1f) - 1);
        Assert.Empty(log);
        Host.Step(Frames(0.5f));
        // "move" and "second" both fall at 0.3 s, so their order here comes from the order in
        // which they were appended.
        Assert.Equal(new[] { "first", "scale.start", "move", "second", "scale", "done" }, log);
    }

    [Fact]
    public void RestartLoopsReplayFromTheCapturedStart()
    {
        var t = Obj().Transform;
        var seq = Tweens.Sequence()
            .Append(t.ScaleTo(0.7f, 0.5f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(1f, 0.5f).SetEase(Ease.Linear))
            .Join(t.MoveYTo(5f, 0.5f))
            .SetLoops(3);

        // One loop lasts 1 s, so 1.25 s is a quarter second into the second loop: scale is halfway
        // from 1 to 0.7, and Y is back at 0 although the first loop left it at 5.
        Host.Step(Frames(1.25f));
        Assert.Equal(0.85f, t.LocalScale.X, 3);
        Assert.Equal(0f, t.Position.Y);
        Host.Step(Frames(1f));
        Assert.Equal(0.85f, t.LocalScale.X, 3);
        Assert.Equal(0f, t.Position.Y);
        Host.Step(Frames(0.75f));
        Assert.True(seq.IsComplete);
        Assert.Equal(Vector2.One, t.LocalScale);
        Assert.Equal(5f, t.Position.Y);
    }

    [Fact]
    public void YoyoSequencePlaysBackThroughItsSteps()
    {
        var t = Obj().Transform;
        var seq = Tweens.Sequence()
            .Append(t.MoveXTo(4, 0.5f).SetEase(Ease.Linear))
            .Append(t.MoveYTo(4, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // The backward pass starts at 1 s and undoes the last step first. At 1.25 s Y has come
        // back from 4 to 2 while X still holds 4; at 1.75 s Y is 0 and X is 2.
        Host.Step(Frames(1.25f));
        Assert.Equal(4f, t.Position.X, 3);
        Assert.Equal(2f, t.Position.Y, 3);
        Host.Step(Frames(0.5f));
        Assert.Equal(2f, t.Position.X, 3);
        Assert.Equal(0f, t.Position.Y, 3);
        Host.Step(Frames(0.25f));
        Assert.True(seq.IsComplete);
        Assert.Equal(Vector2.Zero, t.Position);
    }

    [Fact]
    public void InstantStepThenGrowAndKillWithCompleteFinishesEverything()
    {
        var log = new List<string>();
        var o = Obj();
        var tint = o.AddComponent<Tint>();
        var seq = Tweens.Sequence(o)
            .Append(o.Transform.ScaleTo(0f, 0f))
            .Append(o.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutQuint))
            .Join(tint.FadeTo(0.2f, 0.5f))
            .AppendCallback(() => log.Add("tail"))
            .OnComplete(() => log.Add("done"));

        // The zero-length step and the first frame of growth both take effect in this one frame.
        // Growth is 1/30 done, which OutQuint maps to about 0.16; a grow step that started from
        // the old scale of 1 would exceed the upper bound.
        Host.Step();
        Assert.InRange(o.Transform.LocalScale.X, 0.01f, 0.5f);

        // Completing by kill applies the end values and still runs the callbacks that had not been
        // reached, in timeline order.
        seq.Kill(complete: true);
        Assert.Equal(Vector2.One, o.Transform.LocalScale);
        Assert.Equal(0.2f, tint.Color.A);
        Assert.Equal(new[] { "tail", "done" }, log);
        Assert.False(Tweens.IsTweening(o));
    }

    [Fact]
    public void DestroyedTargetLeavesTheRestOfAnOwnerlessSequencePlaying()
    {
        var gone = Obj("gone");
        var stays = Obj("stays");
        // One counter serves both callbacks: an update adds 1 and a completion adds 100, so either
        // one firing after the destruction changes it.
        int goneUpdates = 0;
        var seq = Tweens.Sequence()
            .Append(gone.Transform.MoveXTo(5, 1f).OnUpdate(() => goneUpdates++).OnComplete(() => goneUpdates += 100))
            .Join(stays.Transform.MoveXTo(5, 1f));
        Host.Step(10);
        SceneObject.Destroy(gone);
        Host.Step();
        // The count is taken after the frame that carries out the destruction, and the 60 frames
        // after it outlast the surviving one-second tween.
        int before = goneUpdates;
        Host.Step(60);

        Assert.Equal(before, goneUpdates);
        Assert.True(seq.IsComplete);
        Assert.Equal(5f, stays.Transform.Position.X);
    }

    [Fact]
    public void KillByTargetReachesIntoSequences()
    {
        var o = Obj();
        var other = Obj("other");
        var inner = o.Transform.MoveXTo(3, 1f);
        var seq = Tweens.Sequence().Append(inner).Join(other.Transform.MoveXTo(3, 1f));
        Host.Step(5);
        Assert.True(Tweens.IsTweening(o.Transform));

        // Only the nested tween aimed at this transform dies. The sequence stays active because
        // its other child still has a live target.
        Tweens.Kill(o.Transform);
        Assert.False(inner.IsActive);
        Assert.True(seq.IsActive);
        Assert.False(Tweens.IsTweening(o.Transform));
        Assert.True(Tweens.IsTweening(other.Transform));
    }

    [Fact]
    public void AStartedOrNestedTweenCannotJoinAnotherSequence()
    {
        using var capture = Log.Capture();
        var t = Obj().Transform;
        var running = t.MoveXTo(1, 1f);
        Host.Step(2);
        var first = Tweens.Sequence();
        var nested = t.ScaleTo(2f, 1f);
        first.Append(nested);
        // Both appends are refused, one because the tween has already started and the other
        // because it belongs to the first sequence. Each logs a warning, the new sequence stays
        // empty with duration 0, and the refused tweens are left as they were.
        var second = Tweens.Sequence().Append(running).Append(nested);
        Assert.Equal(0f, second.Duration);
        Assert.True(running.IsActive);
        Assert.Equal(1f, first.Duration);
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("one sequence only")));
    }
}
