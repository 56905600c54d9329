/*
 * Checks merging from contact to finished ball in a merge-fruit game that the fixture steps frame
 * by frame. When equal balls touch, they are marked as merging and the value of the new ball waits
 * in DicNewBallPostion under their midpoint. A few frames later the new ball is in the jar, the
 * score has risen and the entry is gone, while the old balls remain for a moment before they are
 * destroyed. The assertions follow that order, so the number of steps between them matters.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.MergeFruit;

public sealed class MergeTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(16)]
    [InlineData(128)]
    public void TwoEqualBallsTouchingMergeAtTheirMidpointWithinATenthAndScoreFourTimesTheValue(int v)
    {
        using var f = new MergeFruitFixture();
        float r = MergeFruitRules.Radii[MergeFruitFixture.Level(v)];
        // Offsets of 0.98 r put the centres 1.96 r apart, a slight overlap, so contact comes from
        // the placing and not from rolling.
        var a = f.Place(v, new Vector2(-0.5f - r * 0.98f, r));
        var b = f.Place(v, new Vector2(-0.5f + r * 0.98f, r));

        Assert.True(f.App.StepUntil(() => a.IsMerging, 3));
        Assert.True(b.IsMerging);
        // Computed before the next step, since the dictionary lookup needs exactly the vector of
        // the frame in which the pair touched.
        var midpoint = MergeFruitRules.Midpoint(a.Fruit!.Position, b.Fruit!.Position);
        Assert.Equal(2 * v, f.Game.DicNewBallPostion[midpoint]);

        // At 60 steps a second, six frames are the tenth of a second the merge may take.
        Ball? merged = null;
        for (int frame = 0; frame < 6 && merged == null; frame++)
        {
            f.App.Step();
            merged = f.Settled.FirstOrDefault(x => x.score == 2 * v);
        }
        Assert.NotNull(merged);
        Assert.Equal(midpoint, merged!.Fruit!.Position);
        Assert.Equal(midpoint.X, merged.Transform.Position.X, 4);
        Assert.Equal(midpoint.Y, merged.Transform.Position.Y, 4);
        // The merge adds twice the new ball's value: two 16s make a 32 and add 64.
        Assert.Equal(4 * v, f.Game.Score);
        Assert.Empty(f.Game.DicNewBallPostion);

        f.App.StepSeconds(0.7f);
        Assert.Single(f.Balls);
        Assert.Equal(4 * v, f.Prefs.GetInt("XiGuaTopScoreKey"));
        Assert.Equal((4 * v).ToString(), f.Game.HistoryScoreText!.Content);
        Assert.Equal((4 * v).ToString(), f.Game.ScoreText!.Content);
    }

    private sealed class RecordingVibrator : IVibratorBridge
    {
        public readonly List<long> Calls = new();
        public bool HasVibrator => true;
        public void Vibrate(long milliseconds) => Calls.Add(milliseconds);
    }

    [Fact]
    public void PickUpAndMergeSoundAndEachVanishingBallVibratesShortly()
    {
        // The bridge is shared through its type, so the previous one is put back in the finally
        // block even if an assertion throws; otherwise later tests would vibrate into this
        // recorder.
        var saved = VibratorBridge.Current;
        var device = new RecordingVibrator();
        VibratorBridge.Current = device;
        try
        {
            using var f = new MergeFruitFixture();
            var effects = f.App.EnsureEffects();
            var clips = f.Game.audioClipManager!;
            f.StepUntilHanging();
            f.App.Host.PointerDown(f.ScreenOf(new Vector2(1.5f, HeChengDaXiGuaScene.HangPosition.Y)));
            Assert.Equal(new[] { clips.clip01 }, effects.OneShots.Select(v => v.Clip));
            f.App.Host.PointerUp();

            float r = MergeFruitRules.Radii[1];
            var a = f.Place(4, new Vector2(-1.2f - r * 0.98f, r));
            f.Place(4, new Vector2(-1.2f + r * 0.98f, r));
            Assert.True(f.App.StepUntil(() => a.IsMerging, 3));
            Assert.True(f.App.StepUntil(() => f.Settled.Any(b => b.score == 8), 6));
            Assert.Same(clips.clip02, effects.OneShots[^1].Clip);
            // One merge gives two calls of 15 ms, one for each ball that vanishes.
            Assert.Equal(new long[] { 15, 15 }, device.Calls);
        }
        finally { VibratorBridge.Current = saved; }
    }

    [Fact]
    public void TopValueBallsNeverMergeAndAValueWithoutTemplateMakesNothing()
    {
        using var f = new MergeFruitFixture();
        // The last radius belongs to the top value, 512. The pair overlaps by 0.02 r, so the lack
        // of a merge isn't for want of contact.
        float r = MergeFruitRules.Radii[^1];
        f.Place(512, new Vector2(-r, r));
        f.Place(512, new Vector2(r * 0.98f, r));
        f.App.StepSeconds(1f);
        Assert.Equal(2, f.Settled.Count);
        Assert.Equal(0, f.Game.Score);

        f.Game.CombineObject(1024, new Vector2(0, 3));
        f.App.Step();
        Assert.Equal(2, f.Balls.Count);
        Assert.Equal(0, f.Game.Score);
    }

    [Fact]
    public void ABallTouchingTwoPartnersAtOnceMakesTwoMergesAndAllThreeVanish()
    {
        using var f = new MergeFruitFixture();
        float r = MergeFruitRules.Radii[1];
        // Neighbours are 1.94 r apart and the outer two 3.88 r, so only the middle ball touches
        // both others.
        var balls = new[] { -2 * r * 0.97f, 0f, 2 * r * 0.97f }.Select(x => f.Place(4, new Vector2(x, r))).ToArray();

        Assert.True(f.App.StepUntil(() => balls[1].IsMerging, 3));
        Assert.All(balls, b => Assert.True(b.IsMerging));
        Assert.Equal(2, f.Game.DicNewBallPostion.Count);
        Assert.All(f.Game.DicNewBallPostion.Values, v => Assert.Equal(8, v));

        Assert.True(f.App.StepUntil(() => f.Settled.Count(b => b.score == 8) == 2, 6));
        // Each of the two merges makes an 8 and adds 16, although the middle ball is used in both.
        Assert.Equal(32, f.Game.Score);
        f.App.StepSeconds(0.3f);
        Assert.All(balls, b => Assert.True(b.SceneObject.IsDestroyed));
    }

    [Fact]
    public void TwoMergesAtTheSameMidpointAddOneBall()
    {
        using var f = new MergeFruitFixture();
        // Two pairs crossing at (0, 3) that cannot touch each other: only the pairs meet.
        var centre = new Vector2(0, 3);
        // Gives a ball its own collision category and lets it meet only that category and category
        // 1, so the 2s pass through the 8s.
        Ball Floating(int value, Vector2 offset, int category)
        {
            var ball = f.Place(value, centre + offset, floating: true);
            var fixture = ball.Fruit!.Body.FixtureList[0];
            fixture.CollisionCategories = (nkast.Aether.Physics2D.Dynamics.Category)category;
            fixture.CollidesWith = (nkast.Aether.Physics2D.Dynamics.Category)(category | 1);
            return ball;
        }
        var pairs = new[]
        {
            Floating(2, new Vector2(-0.25f, 0), 2), Floating(2, new Vector2(0.25f, 0), 2),
            Floating(8, new Vector2(0, -0.4375f), 4), Floating(8, new Vector2(0, 0.4375f), 4),
        };

        Assert.True(f.App.StepUntil(() => pairs.All(b => b.IsMerging), 3));
        // The offsets are exact in binary, so both midpoints are exactly (0, 3) and share one key;
        // with rounding there could be two entries.
        Assert.Equal(centre, Assert.Single(f.Game.DicNewBallPostion).Key);
        f.App.StepSeconds(0.5f);
        Assert.Single(f.Balls);
    }

    [Fact]
    public void ASaveDuringAMergeKeepsEachFruitOnce()
    {
        using var f = new MergeFruitFixture();
        f.StepUntilHanging();
        int hanging = f.Game.currentFruit!.GetComponent<Ball>()!.score;
        // Saves now and returns the stored values sorted, so the order in which the balls are
        // written doesn't matter.
        int[] Saved()
        {
            f.Game.SaveGame(f.Game.Score);
            return JsonObjectSerializer.FromJson<DaXiGuaGameData>(f.Prefs.GetString("DaXiGuaSaveLoad")).Values.Order().ToArray();
        }
        float r = MergeFruitRules.Radii[0];
        var a = f.Place(2, new Vector2(-1 - r * 0.98f, r));
        f.Place(2, new Vector2(-1 + r * 0.98f, r));

        // Pending: the pair is still what the jar holds.
        Assert.True(f.App.StepUntil(() => a.IsMerging, 3));
        Assert.Equal(new[] { 2, 2, hanging }.Order(), Saved());
        // Merged: the new ball stands for them while they fade.
        Assert.True(f.App.StepUntil(() => f.Settled.Any(b => b.score == 4), 6));
        // The old pair must still exist here, or the next check wouldn't show that fading balls
        // are left out of the save.
        Assert.False(a.SceneObject.IsDestroyed);
        Assert.Equal(new[] { 4, hanging }.Order(), Saved());
    }
}
