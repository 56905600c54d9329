/*
 * Runs the ready-made tweens (shake, punch, colour, fade, anchored move, count and path) on scene
 * objects and reads the animated values after stepping the host. Time passes only through
 * Host.Step, at 60 frames a second, so 30 steps are exactly half of a one-second tween. Most
 * checks pair a value midway or a bound on each frame with the exact end value, because effects
 * that swing about must still finish precisely. Linear easing is set wherever a midway value is
 * worked out by hand.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Tweening;

public sealed class EffectTweenTests : TweenFixture
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void ShakesStayWithinStrengthAndReturnToTheStart(bool rotation, bool fadeOut)
    {
        // The start is neither zero in position nor in rotation, so returning to the start can't
        // be confused with being reset to zero.
        var o = Obj(position: new Vector2(3, -2));
        o.Transform.LocalRotation = 30f;
        const float strength = 10f;
        var t = rotation
            ? o.Transform.ShakeRotation(0.5f, strength, 10, 90, fadeOut)
            : o.Transform.ShakePosition(0.5f, strength, 10, 90, fadeOut);

        float furthest = 0;
        for (int i = 0; i < Frames(0.5f); i++)
        {
            Host.Step();
            float off = rotation ? MathF.Abs(o.Transform.LocalRotation - 30f) : Vector2.Distance(o.Transform.Position, new Vector2(3, -2));
            // Checked after every frame, with a small allowance for float rounding, as a single
            // jump beyond the strength would be visible.
            Assert.True(off <= strength + 1e-3f, $"offset {off} beyond strength at frame {i}");
            furthest = MathF.Max(furthest, off);
        }
        Assert.True(t.IsComplete);
        // Without this lower bound of 3 units, a shake that never moves would pass.
        Assert.True(furthest > strength * 0.3f, $"barely moved: {furthest}");
        // Both values are checked in either case, so a shake of one must also leave the other
        // untouched.
        Assert.Equal(new Vector2(3, -2), o.Transform.Position);
        Assert.Equal(30f, o.Transform.LocalRotation);
    }

    [Fact]
    public void EndlessShakeRepeatsUntilKilled()
    {
        var o = Obj();
        // A loop count of -1 repeats without end: 200 frames are about 3.3 seconds, or eleven runs
        // of 0.3.
        var t = o.Transform.ShakeRotation(0.3f, 15f).SetLoops(-1);
        Host.Step(200);
        Assert.True(t.IsPlaying);
        Tweens.Kill(o.Transform);
        // After the kill the value belongs to the caller again; a shake still alive would
        // overwrite this zero within the next steps.
        o.Transform.LocalRotation = 0;
        Host.Step(5);
        Assert.Equal(0f, o.Transform.LocalRotation);
    }

    [Fact]
    public void PunchSwingsBothWaysAndSettles()
    {
        var o = Obj();
        o.Transform.PunchScale(new Vector2(0.5f, 0.5f), 0.5f, vibrato: 6, elasticity: 1f);
        float max = 1, min = 1;
        for (int i = 0; i < Frames(0.5f); i++)
        {
            Host.Step();
            max = MathF.Max(max, o.Transform.LocalScale.X);
            min = MathF.Min(min, o.Transform.LocalScale.X);
        }
        // A punch of 0.5 on a scale of 1 can reach 1.5 at most, and the check below wants a swing
        // to the other side of 1 as well.
        Assert.InRange(max, 1.2f, 1.5f);
        Assert.True(min < 0.9f, $"never swung back: {min}");
        Assert.Equal(Vector2.One, o.Transform.LocalScale);
    }

    [Fact]
    public void ColourAndAlphaFades()
    {
        var o = Obj();
        var tint = o.AddComponent<Tint>(c => c.Color = new Color(1, 0, 0, 1));
        var group = o.AddComponent<Opacity>();
        var other = Obj("other").AddComponent<Tint>(c => c.Color = new Color(0.2f, 0.4f, 0.6f, 1f));
        tint.ColorTo(new Color(0, 0, 1, 0.5f), 1f).SetEase(Ease.Linear);
        group.FadeTo(0f, 1f).SetEase(Ease.Linear);
        other.FadeTo(0f, 1f).SetEase(Ease.Linear);

        Host.Step(30);
        Assert.Equal(0.5f, tint.Color.R, 3);
        Assert.Equal(0.5f, tint.Color.B, 3);
        // Alpha runs from 1 to 0.5, so halfway it is 0.75.
        Assert.Equal(0.75f, tint.Color.A, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.5f, other.Color.A, 3);

        Host.Step(30);
        Assert.Equal(new Color(0, 0, 1, 0.5f), tint.Color);
        Assert.Equal(0f, group.Alpha);
        // FadeTo drives alpha alone; red, green and blue must come through exactly as they were
        // set.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), other.Color);
    }

    [Fact]
    public void AnchoredMovesOnBothAxesAndOnOneAlone()
    {
        var panel = SceneObject.CreateUi("panel").UiRect;
        var hint = SceneObject.CreateUi("hint").UiRect;
        panel.AnchoredPosition = new Vector2(10, 20);
        hint.AnchoredPosition = new Vector2(0, 50);
        panel.AnchorMoveTo(new Vector2(-30, 100), 0.5f).SetEase(Ease.Linear);
        // Yoyo plays the second loop backwards: 1.5 seconds out to 200, then 1.5 seconds back to
        // 0.
        hint.AnchorMoveXTo(200, 1.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        panel.SizeTo(new Vector2(300, 60), 0.5f);

        Host.Step(Frames(0.25f));
        // A quarter second is half the move: 10 + (−40 × 0.5) = −10, and 20 + 80 × 0.5 = 60.
        Assert.Equal(-10f, panel.AnchoredPosition.X, 3);
        Assert.Equal(60f, panel.AnchoredPosition.Y, 3);
        // Y is changed by hand while the X tween runs. A tween that wrote the whole position would
        // put the old 50 back.
        hint.AnchoredPosition = hint.AnchoredPosition with { Y = 80 };

        // Now 1.5 seconds in: the panel has long finished and the hint is at its turning point.
        Host.Step(Frames(1.25f));
        Assert.Equal(new Vector2(-30, 100), panel.AnchoredPosition);
        Assert.Equal(new Vector2(300, 60), panel.SizeDelta);
        Assert.Equal(200f, hint.AnchoredPosition.X, 3);
        Assert.Equal(80f, hint.AnchoredPosition.Y);

        Host.Step(Frames(1.5f));
        Assert.Equal(new Vector2(0, 80), hint.AnchoredPosition);
    }

    [Fact]
    public void CountUpWritesOnlyWhenTheShownNumberChanges()
    {
        var label = Obj().AddComponent<Label>();
        label.CountTo(0, 20, 1f, "Score: {0}").SetEase(Ease.Linear);
        Host.Step(Frames(1f));
        Assert.Equal("Score: 20", label.Text);
        // Sixty frames pass, but 0 to 20 holds only 21 different numbers, so each is written once,
        // in rising order.
        Assert.Equal(21, label.Writes.Count);
        Assert.Equal(label.Writes, label.Writes.Distinct());
        var numbers = label.Writes.Select(w => int.Parse(w["Score: ".Length..])).ToList();
        Assert.Equal(numbers.Order(), numbers);

        var still = Obj("still").AddComponent<Label>();
        still.CountTo(7, 7, 1f);
        Host.Step(Frames(1f));
        // Even with nothing to count, the number is written once, or the label would stay without
        // it.
        Assert.Equal(new[] { "7" }, still.Writes);
    }

    [Fact]
    public void BadCountFormatFallsBackToTheNumber()
    {
        using var capture = Log.Capture();
        var label = Obj().AddComponent<Label>();
        // The unclosed brace makes the format invalid. The count must go on with the bare number
        // and log the problem rather than throw from a frame step.
        label.CountTo(0, 3, 0.1f, "{oops");
        Host.Step(10);
        Assert.Equal("3", label.Text);
        Assert.True(capture.Contains("not valid"));
    }

    [Fact]
    public void PathPassesEveryWaypointAtConstantSpeed()
    {
        var o = Obj(position: new Vector2(0, 0));
        var waypoints = new[] { new Vector2(4, 1), new Vector2(5, 6), new Vector2(1, 8), new Vector2(-3, 9) };
        var t = o.Transform.PathTo(waypoints, 2f).SetEase(Ease.Linear);

        // The starting position is included, as the path leads from where the object stands to the
        // first waypoint.
        var positions = new List<Vector2> { o.Transform.Position };
        for (int i = 0; i < Frames(2f); i++)
        {
            Host.Step();
            positions.Add(o.Transform.Position);
        }
        Assert.True(t.IsComplete);
        Assert.Equal(waypoints[^1], positions[^1]);

        var steps = positions.Zip(positions.Skip(1), Vector2.Distance).ToList();
        float mean = steps.Average();
        // Constant speed means equal distances per frame, allowed to differ by 3 percent from
        // their mean.
        Assert.All(steps, s => Assert.InRange(s, mean * 0.97f, mean * 1.03f));
        // A waypoint may fall between two frames, but at constant speed the nearer one is then at
        // most half a step away.
        foreach (var w in waypoints)
            Assert.True(positions.Min(p => Vector2.Distance(p, w)) <= mean * 0.5f + 1e-3f, $"missed {w}");
    }

    [Fact]
    public void PathWithoutConstantSpeedSpendsEqualTimePerLeg()
    {
        var o = Obj();
        var waypoints = new[] { new Vector2(1, 0), new Vector2(10, 0) };
        o.Transform.PathTo(waypoints, 1f, constantSpeed: false).SetEase(Ease.Linear);
        Host.Step(30);
        // The legs are 1 and 9 long. Half the time covers the first leg, so X is 1; at constant
        // speed it would be 5.
        Assert.Equal(1f, o.Transform.Position.X, 3);
    }
}
