/*
 * Checks that changes made outside the simulation reach bodies and shapes: moved, turned, scaled
 * or swapped parents, widget anchors, late trigger or body type changes, and moves requested while
 * a body is out of the world. RestingChild prepares the sleeping ball that the hierarchy tests
 * need and fills the fields they use, so it must be called first. Some checks step the engine
 * before querying and others query directly, because both paths have to notice a change.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Physics;

/// <summary>Bodies skip objects nobody moved; these are the changes that must still reach a resting body.</summary>
public sealed class TransformSyncTests : PhysicsFixture
{
    private SceneObject _grandparent = null!, _parent = null!, _ball = null!, _other = null!;

    // A ball two units above its parent, under a grandparent, asleep where it floats; another root stands aside.
    private Body2D RestingChild()
    {
        // Placed before the ball, so reparenting under it must be noticed on its own merits.
        _other = SceneObject.Create("other");
        _other.Transform.Position = new Vector2(5, 0);
        _grandparent = SceneObject.Create("grandparent");
        _parent = SceneObject.Create("parent", _grandparent);
        _ball = SceneObject.Create("ball", _parent);
        _ball.Transform.LocalPosition = new Vector2(0, 2);
        var body = _ball.AddComponent<Body2D>();
        _ball.AddComponent<CircleShape>(c => c.Radius = 0.5f);
        // Without gravity the ball needs no support to come to rest, so it falls asleep in mid-air
        // at (0, 2).
        Physics2D.SetGravity(_ball.Scene, Vector2.Zero);
        Run(1.5f);
        Assert.False(body.IsAwake);
        return body;
    }

    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("grandparent turned")]
    [InlineData("parent scaled")]
    [InlineData("reparented")]
    public void ARestingChildFollowsAChangeAnywhereUpItsChain(string change)
    {
        var body = RestingChild();
        var before = _ball.Transform.Position;
        switch (change)
        {
            case "grandparent moved": _grandparent.Transform.Position = new Vector2(3, 0); break;
            case "grandparent turned": _grandparent.Transform.Rotation = 90; break;
            case "parent scaled": _parent.Transform.LocalScale = new Vector2(2); break;
            // The ball keeps its local position (0, 2) under the new parent, so it jumps to (5,
            // 2).
            case "reparented": _ball.SetParent(_other); break;
        }
        var after = _ball.Transform.Position;
        // Guards the test itself: the cases shift the ball by 3, about 2.83, 2 and 5 units. With
        // smaller shifts the old spot could still lie inside the circle and the null check below
        // would prove nothing.
        Assert.True(Vector2.Distance(before, after) > 1.5f, "the case must move the ball");
        // A few fixed steps, no query in between: the step itself must notice.
        Run(0.1f);
        Assert.True(body.IsAwake, "a teleported body wakes");
        var shape = _ball.GetComponent<CircleShape>();
        Assert.Same(shape, Physics2D.OverlapPoint(_ball.Scene, after));
        Assert.Null(Physics2D.OverlapPoint(_ball.Scene, before));
        Run(0.1f);
        // Checked after further steps, since a body holding on to its old pose would write it back
        // over the new one.
        Assert.Equal(after.X, _ball.Transform.Position.X, 0.001f);
        Assert.Equal(after.Y, _ball.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void SettingThePoseAlreadyThereLeavesARestingBodyAsleep()
    {
        var body = RestingChild();
        for (int i = 0; i < 10; i++)
        {
            _grandparent.Transform.Position = _grandparent.Transform.Position;
            _ball.Transform.Position = _ball.Transform.Position;
            _ball.Transform.Rotation = _ball.Transform.Rotation;
            // Long enough for at least one 0.02 s step per round, so the repeated assignments are
            // really examined. Comparing values, not just noting that a setter ran, is what keeps
            // the body asleep.
            Run(0.03f);
        }
        Assert.False(body.IsAwake);
    }

    [Fact]
    public void AShapeOnAWidgetFollowsItsAnchoredPosition()
    {
        var widget = SceneObject.CreateUi("widget");
        widget.AddComponent<BoxShape>(b => b.Size = Vector2.One);
        Host.Step(3);
        // A widget's place also comes from its anchors, which no transform setter sees.
        widget.UiRect.AnchoredPosition = new Vector2(10, 0);
        Run(0.1f);
        Assert.NotNull(Physics2D.OverlapPoint(widget.Scene, new Vector2(10, 0)));
        widget.UiRect.AnchoredPosition = new Vector2(20, 0);
        // Unlike the first move, this one is queried with no step in between.
        Assert.NotNull(Physics2D.OverlapPoint(widget.Scene, new Vector2(20, 0)));
        Assert.Null(Physics2D.OverlapPoint(widget.Scene, new Vector2(10, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATriggerMadeLaterOnANonDynamicBodyIsNoticed(bool boxBecomesTrigger)
    {
        var box = Box("box", new Vector2(0, -3), Vector2.One);
        var head = Ball("head", Vector2.Zero, radius: 0.3f,
            type: boxBecomesTrigger ? BodyType.Kinematic : BodyType.Dynamic, trigger: !boxBecomesTrigger);
        Physics2D.SetGravity(head.Scene, Vector2.Zero);
        var seen = head.AddComponent<Recorder>();
        // The pair must already be in the world in its first form, so that the later change, not
        // the initial setup, is what gets tested.
        Run(0.2f);
        if (boxBecomesTrigger) box.GetComponent<BoxShape>()!.IsTrigger = true;
        else head.GetComponent<Body2D>()!.BodyType = BodyType.Kinematic;
        // Either the box turns trigger under a solid kinematic head, or a trigger head turns from
        // dynamic to kinematic. The sweep then enters the box near Y -2.2 and stays inside, giving
        // one begin.
        for (int i = 1; i <= 30; i++)
        {
            head.Transform.Position = new Vector2(0, -0.1f * i);
            Host.Step(2);
        }
        Assert.Same(box.GetComponent<BoxShape>(), Assert.Single(seen.Triggers));
    }

    [Fact]
    public void AMoveAskedWhileOutOfTheWorldHappensWhenTheBodyReturns()
    {
        var o = Ball("k", Vector2.Zero, type: BodyType.Kinematic);
        var body = o.GetComponent<Body2D>()!;
        body.Simulated = false;
        body.MovePosition(new Vector2(1, 1));
        Host.Step(3);
        // The request must neither move the object now nor get lost; it is kept until Simulated is
        // true again.
        Assert.Equal(Vector2.Zero, o.Transform.Position);
        body.Simulated = true;
        Host.Step(2);
        Assert.Equal(1f, o.Transform.Position.X, 0.001f);
        Assert.Equal(1f, o.Transform.Position.Y, 0.001f);
    }
}
