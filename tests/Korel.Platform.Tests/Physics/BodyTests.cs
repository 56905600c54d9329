/*
 * Drives Body2D, the shapes and the Physics2D queries through a headless engine and checks the
 * numbers that come out. A test builds objects with Ball and Box, changes a body or transform,
 * advances time with Run (game seconds) or Host.Step (frames), then reads pose, velocity, mass or
 * a query result. Simulation advances in fixed steps of 0.02 s, so the tolerances are chosen
 * against what one step can change. xUnit creates a new instance per test case, so each case gets
 * its own Host from PhysicsFixture.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    [Fact]
    public void FallingCircleLandsOnStaticBoxAndRests()
    {
        Box("floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = Ball("ball", new Vector2(0, 5));
        Run(3);
        var rested = ball.Transform.Position;
        Run(1);
        // The floor's top lies at -0.5 + 1/2 = 0, so a ball of radius 0.5 rests with its centre at
        // 0.5. The 4.5 unit drop takes about 0.96 s, which leaves some two seconds of the first
        // run for settling.
        Assert.Equal(0.5f, rested.Y, 0.03f);
        Assert.Equal(rested.Y, ball.Transform.Position.Y, 0.001f);
        Assert.True(ball.GetComponent<Body2D>()!.Velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -9.81f)]
    [InlineData(2f, -19.62f)]
    [InlineData(-0.5f, 4.905f)]
    public void GravityScaleMultipliesGravity(float scale, float expectedVy)
    {
        var ball = Ball("ball", new Vector2(0, 100));
        ball.GetComponent<Body2D>()!.GravityScale = scale;
        Run(1);
        // Expected speed is scale * -9.81 after one second. One extra 0.02 s step would add 0.098
        // even at scale -0.5, beyond the 0.05 tolerance, so the step count has to be exact too.
        Assert.Equal(expectedVy, ball.GetComponent<Body2D>()!.Velocity.Y, 0.05f);
        if (scale == 0) Assert.Equal(100f, ball.Transform.Position.Y, 0.0001f);
    }

    [Fact]
    public void KinematicBodyMovesByVelocityAndIgnoresGravity()
    {
        var o = Ball("k", Vector2.Zero, type: BodyType.Kinematic);
        var body = o.GetComponent<Body2D>()!;
        body.Velocity = new Vector2(2, 0);
        body.AngularVelocity = 90;
        Run(1);
        Assert.Equal(2f, o.Transform.Position.X, 0.05f);
        Assert.Equal(0f, o.Transform.Position.Y, 0.0001f);
        // Angular velocity is in degrees per second. The tolerance of 2 leaves room for one step
        // (90 * 0.02 = 1.8), as 0.05 does above for X (2 * 0.02 = 0.04).
        Assert.Equal(90f, o.Transform.Rotation, 2f);
        Assert.Equal(0f, body.Mass);
    }

    [Fact]
    public void ImpulseChangesVelocityByImpulseOverMass()
    {
        var o = Ball("b", Vector2.Zero, radius: 1);
        Physics2D.SetGravity(o.Scene, Vector2.Zero);
        var body = o.GetComponent<Body2D>()!;
        // Mass comes from the shape's area at a density of 1: radius 1 gives π.
        Assert.Equal(MathF.PI, body.Mass, 0.01f);
        body.ApplyImpulse(new Vector2(0, 5));
        // Read before any step runs, so the impulse must change the velocity at once: 5 / π is
        // about 1.59.
        Assert.Equal(5f / body.Mass, body.Velocity.Y, 0.001f);
        Run(1);
        Assert.Equal(5f / MathF.PI, o.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 25f)]
    public void StepIsFixedInGameTimeWhateverTheFrameRate(float frame)
    {
        var ball = Ball("ball", new Vector2(0, 100));
        var world = Physics2D.World(ball.Scene);
        // 1 / frame may land just beside a whole number in float, and a plain cast could then lose
        // a frame. At 1/25 s a frame holds two fixed steps, while at 1/144 s many frames hold
        // none; both must add up to 50 in one second.
        int frames = (int)MathF.Round(1f / frame);
        for (int i = 0; i < frames; i++) Host.Engine.Step(frame);
        Assert.Equal(50, world.StepCount);
        Assert.Equal(-9.81f, ball.GetComponent<Body2D>()!.Velocity.Y, 0.01f);
    }

    [Fact]
    public void TimeScaleZeroFreezesTheWorld()
    {
        var ball = Ball("ball", new Vector2(0, 10));
        Run(0.5f);
        var before = ball.Transform.Position;
        GameClock.TimeScale = 0;
        Run(1);
        // Exact equality on purpose: a single step would already shift a falling ball.
        Assert.Equal(before, ball.Transform.Position);
        GameClock.TimeScale = 1;
        Run(0.2f);
        Assert.True(ball.Transform.Position.Y < before.Y);
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBody()
    {
        Box("floor", new Vector2(0, -0.5f), new Vector2(40, 1));
        var ball = Ball("ball", new Vector2(0, 0.5f));
        Run(1);
        ball.Transform.Position = new Vector2(8, 3);
        ball.Transform.Rotation = 45;
        Host.Step(2);
        Assert.Equal(8f, ball.Transform.Position.X, 0.01f);
        // Two frames of falling from rest cost only a little height; dropping 0.2 would take about
        // 0.2 s.
        Assert.True(ball.Transform.Position.Y is < 3f and > 2.8f);
        Run(2);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        Assert.Equal(8f, ball.Transform.Position.X, 0.05f);
        // A static shape follows its object too.
        var wall = Box("wall", new Vector2(-20, 0), Vector2.One);
        wall.Transform.Position = new Vector2(0, 5);
        // No step runs after the wall is moved, so the query itself has to pick up the new
        // position.
        Assert.Same(wall.GetComponent<BoxShape>(), Physics2D.OverlapPoint(wall.Scene, new Vector2(0, 5)));
    }

    [Fact]
    public void ChildBodyWritesBackThroughItsParent()
    {
        var parent = SceneObject.Create("parent");
        parent.Transform.Position = new Vector2(10, 0);
        var child = SceneObject.Create("child", parent);
        child.Transform.Position = new Vector2(10, 5);
        child.AddComponent<Body2D>();
        child.AddComponent<CircleShape>();
        Run(0.5f);
        // The body simulates in world space, so its pose must be converted on the way back: world
        // X 10 under a parent at X 10 is local X 0. Writing the world value straight into the
        // local position would give 10.
        Assert.Equal(0f, child.Transform.LocalPosition.X, 0.001f);
        Assert.True(child.Transform.Position.Y < 5f);
        // Moving the parent carries the body along.
        parent.Transform.Position = new Vector2(-10, 0);
        Host.Step();
        // Had the body kept its own world pose, the step would have pulled the child back to X 10.
        Assert.Equal(-10f, child.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void ScalingTheObjectResizesItsShapes()
    {
        var ball = Ball("ball", Vector2.Zero, radius: 1);
        Physics2D.SetGravity(ball.Scene, Vector2.Zero);
        var body = ball.GetComponent<Body2D>()!;
        var shape = ball.GetComponent<CircleShape>()!;
        Assert.Equal(2f, shape.Bounds.Width, 0.001f);
        ball.Transform.LocalScale = new Vector2(0.5f);
        Assert.Equal(1f, shape.Bounds.Width, 0.001f);
        Host.Step(2);
        Assert.Equal(1f, shape.Bounds.Width, 0.001f);
        // Scale 0.5 makes the effective radius 0.5, hence a mass of π * 0.25. The point at 0.8
        // below lay inside the old circle and must now be outside.
        Assert.Equal(MathF.PI / 4, body.Mass, 0.01f);
        Assert.Null(Physics2D.OverlapPoint(ball.Scene, new Vector2(0.8f, 0)));
        shape.Radius = 4;
        // The radius is still multiplied by the scale: 4 * 0.5 = 2, which just covers 1.9.
        Assert.NotNull(Physics2D.OverlapPoint(ball.Scene, new Vector2(1.9f, 0)));
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyInOneStep()
    {
        var o = Ball("k", Vector2.Zero, type: BodyType.Kinematic);
        var body = o.GetComponent<Body2D>()!;
        Host.Step(2);
        body.MovePosition(new Vector2(1, 1));
        Host.Step(2);
        Assert.Equal(new Vector2(1, 1), o.Transform.Position, new Vec2Comparer(0.001f));
        // The move must leave no speed behind, or the body would drift past its target on later
        // steps.
        Assert.Equal(Vector2.Zero, body.Velocity);
        // Farther than the solver moves a body in one step: placed there.
        body.MovePosition(new Vector2(30, 1));
        Host.Step(2);
        Assert.Equal(new Vector2(30, 1), o.Transform.Position, new Vec2Comparer(0.001f));
    }

    [Fact]
    public void DisabledOrInactiveBodyLeavesTheWorldAndRejoins()
    {
        var ball = Ball("ball", new Vector2(0, 10));
        var body = ball.GetComponent<Body2D>()!;
        ball.SetActive(false);
        Run(1);
        Assert.Equal(10f, ball.Transform.Position.Y);
        Assert.Null(Physics2D.OverlapPoint(ball.Scene, new Vector2(0, 10)));
        ball.SetActive(true);
        // Set right after reactivation with no step between, so the ball gets no chance to fall.
        // Inactive object, disabled component and Simulated = false are tried in turn, and each
        // must hold Y at exactly 10.
        body.Enabled = false;
        Run(1);
        Assert.Equal(10f, ball.Transform.Position.Y);
        body.Enabled = true;
        body.Simulated = false;
        Run(1);
        Assert.Equal(10f, ball.Transform.Position.Y);
        body.Simulated = true;
        Run(0.5f);
        Assert.True(ball.Transform.Position.Y < 9f);
    }

    [Fact]
    public void QueriesFindShapes()
    {
        var box = Box("box", new Vector2(5, 0), new Vector2(2, 2));
        var trig = Box("trig", new Vector2(-5, 0), new Vector2(2, 2), trigger: true);
        var scene = box.Scene;
        // No step has run yet; queries must see freshly added shapes. The box spans X 4 to 6 and Y
        // -1 to 1.
        Assert.Same(box.GetComponent<BoxShape>(), Physics2D.OverlapPoint(scene, new Vector2(5.9f, 0.9f)));
        Assert.Null(Physics2D.OverlapPoint(scene, new Vector2(6.1f, 0)));
        Assert.Null(Physics2D.OverlapPoint(scene, new Vector2(-5, 0), includeTriggers: false));
        Assert.Same(box.GetComponent<BoxShape>(), Physics2D.OverlapCircle(scene, new Vector2(6.4f, 0), 0.5f));
        Assert.Null(Physics2D.OverlapCircle(scene, new Vector2(6.6f, 0), 0.5f));
        // A radius of 4.5 passes the near edges at X 4 and -4. Both count, because overlap queries
        // include triggers unless told otherwise.
        Assert.Equal(2, Physics2D.OverlapCircleAll(scene, Vector2.Zero, 4.5f).Count);

        var hit = Physics2D.Raycast(scene, Vector2.Zero, new Vector2(1, 0), 10);
        Assert.NotNull(hit);
        Assert.Same(box, hit.Value.Object);
        Assert.Equal(4f, hit.Value.Distance, 0.001f);
        Assert.Equal(new Vector2(-1, 0), hit.Value.Normal);
        Assert.Null(Physics2D.Raycast(scene, Vector2.Zero, new Vector2(1, 0), 3.9f));
        // Raycasts have the opposite default: the trigger on this side is skipped until
        // includeTriggers is passed.
        Assert.Null(Physics2D.Raycast(scene, Vector2.Zero, new Vector2(-1, 0), 10));
        Assert.Same(trig, Physics2D.Raycast(scene, Vector2.Zero, new Vector2(-1, 0), 10, includeTriggers: true)!.Value.Object);
    }

    [Fact]
    public void ConcavePolygonIsSplitAndDegenerateOneIgnoredWithALogLine()
    {
        using var log = Log.Capture();
        var l = SceneObject.Create("L");
        var shape = l.AddComponent<PolygonShape>(p => p.Points = new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) });
        // The polygon is processed while the component is being added, so the log capture must be
        // open before that and no step is needed here.
        Assert.True(log.Contains("PolygonShape on 'L' is concave"));
        Assert.NotNull(Physics2D.OverlapPoint(l.Scene, new Vector2(0.5f, 1.5f)));
        // This point sits in the notch of the L; filling the outline out to its convex hull would
        // reach it.
        Assert.Null(Physics2D.OverlapPoint(l.Scene, new Vector2(1.5f, 1.5f)));
        Assert.Equal(new Rect(0, 0, 2, 2), shape.Bounds);

        // Three points are given, but they lie on one line and enclose no area, so they are turned
        // down with the same message. The step afterwards must cope with a shape that has no
        // geometry.
        SceneObject.Create("line").AddComponent<PolygonShape>(p => p.Points = new Vector2[] { new(0, 0), new(1, 1), new(2, 2) });
        Assert.True(log.Contains("PolygonShape on 'line' needs at least 3 points"));
        Host.Step();
    }

    private sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and only a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
