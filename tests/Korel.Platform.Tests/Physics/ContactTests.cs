/*
 * Checks which contact and trigger events reach components, and what hooks may do to the scene
 * while those events are being delivered. Recorder components gather what their object hears; a
 * test adds them before the touch, runs the engine and then inspects the lists. OnContact lets a
 * test act from inside the hook. Most scenes start from Pair or from Ball and Box, where a Box has
 * no Body2D and so stands for static geometry. Later tests replay game situations: merging, a jar,
 * a runner and stacking.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>Two balls side by side in zero gravity, pushed towards each other.</summary>
    private (SceneObject a, SceneObject b) Pair(string tagA = "A", string tagB = "B", bool triggerB = false)
    {
        // Radius 0.5 each with centres 2 apart leaves a gap of 1, closed at speed 2, so the balls
        // touch at X 0 after about half a second.
        var a = Ball("a", new Vector2(-1, 0), tag: tagA);
        var b = Ball("b", new Vector2(1, 0), tag: tagB, trigger: triggerB);
        Physics2D.SetGravity(a.Scene, Vector2.Zero);
        a.GetComponent<Body2D>()!.Velocity = new Vector2(1, 0);
        b.GetComponent<Body2D>()!.Velocity = new Vector2(-1, 0);
        return (a, b);
    }

    [Fact]
    public void TouchingCirclesRaiseOneContactBeginOnEachWithTheOthersTag()
    {
        var (a, b) = Pair();
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        Run(2);
        // The run goes on for about 1.5 s after the touch, and still one begin may be recorded per
        // side.
        var ca = Assert.Single(ra.Contacts);
        var cb = Assert.Single(rb.Contacts);
        Assert.Same(b, ca.Other);
        Assert.Equal("B", ca.OtherTag);
        Assert.Equal("A", cb.OtherTag);
        Assert.Same(a.GetComponent<CircleShape>(), ca.OwnShape);
        // Each side is told the way it is pushed.
        Assert.Equal(-1f, ca.Normal.X, 0.01f);
        Assert.Equal(1f, cb.Normal.X, 0.01f);
        Assert.Equal(0f, ca.Point.X, 0.05f);
        // A solid touch is reported as a contact only, not as a trigger as well.
        Assert.Empty(ra.Triggers);
    }

    [Fact]
    public void TriggerBeginReachesBothAndNothingIsPushed()
    {
        var (a, b) = Pair(triggerB: true);
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        Run(1.5f);
        Assert.Same(b.GetComponent<CircleShape>(), Assert.Single(ra.Triggers));
        Assert.Same(a.GetComponent<CircleShape>(), Assert.Single(rb.Triggers));
        Assert.Empty(ra.Contacts);
        // Unhindered, the ball travels from -1 to about 0.5 in 1.5 s; a solid partner would have
        // stopped it near -0.5. One trigger in the pair is enough to switch off the push.
        Assert.True(a.Transform.Position.X > 0.3f, "the trigger must not stop the ball");
    }

    [Fact]
    public void TriggerMovedByTheGameNoticesStaticShapes()
    {
        // A hook head (kinematic trigger) sweeping over minerals (shapes without a body).
        var mineral = Box("gold", new Vector2(0, -3), Vector2.One, tag: "Gold");
        var head = Ball("head", Vector2.Zero, radius: 0.3f, type: BodyType.Kinematic, trigger: true);
        var seen = head.AddComponent<Recorder>();
        var seenByMineral = mineral.AddComponent<Recorder>();
        Run(0.2f);
        Assert.Empty(seen.Triggers);
        for (int i = 1; i <= 30; i++)
        {
            head.Transform.Position = new Vector2(0, -0.1f * i);
            // Stepping after each 0.1 move lets the world see the positions in between. The box's
            // top is at -2.5 and the head's radius 0.3, so overlap starts near Y -2.2 and lasts to
            // the end of the sweep at -3, which makes one begin.
            Host.Step(2);
        }
        Assert.Same(mineral.GetComponent<BoxShape>(), Assert.Single(seen.Triggers));
        Assert.Single(seenByMineral.Triggers);
    }

    [Fact]
    public void DisabledShapeRaisesNothingUntilEnabledAgain()
    {
        var (a, b) = Pair();
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        b.GetComponent<CircleShape>()!.Enabled = false;
        Run(2);
        Assert.Empty(ra.Contacts);
        Assert.Empty(rb.Contacts);
        Assert.True(a.Transform.Position.X > 0.5f, "a passes through the disabled shape");

        b.GetComponent<CircleShape>()!.Enabled = true;
        // By now the balls have passed each other and are moving apart, so b is put back by hand.
        // A distance of 0.9 is less than the two radii together (1.0), so they overlap at once.
        b.Transform.Position = a.Transform.Position + new Vector2(0.9f, 0);
        Run(0.1f);
        Assert.Single(ra.Contacts);
    }

    [Fact]
    public void DestroyingObjectsInsideAContactHookIsSafe()
    {
        // The first ball's hook destroys both; the second must hear nothing and the world must go on.
        var (a, b) = Pair();
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        // Both objects vanish while the contact is still being delivered, so delivery has to check
        // that b is alive before calling its hook. The test relies on a being told first.
        ra.OnContact = c => { SceneObject.Destroy(c.Other); SceneObject.Destroy(a); };
        using var log = Log.Capture();
        Run(2);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Single(ra.Contacts);
        Assert.Empty(rb.Contacts);
        Assert.Empty(log.Errors);
        // The scene's world outlives its bodies, and the zero gravity set on it must still apply
        // to the ball created next.
        Assert.Equal(0, Physics2D.World(a.Scene).BodyCount);

        var c = Ball("c", Vector2.Zero);
        Run(0.2f);
        Assert.True(c.Transform.Position.Y == 0, "zero gravity still holds");
    }

    [Fact]
    public void MergeLikeHookMakesOwnShapeATriggerThenBothVanish()
    {
        // Two equal balls fall onto each other; each, on contact, turns trigger and asks to be destroyed later.
        Box("floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var low = Ball("low", new Vector2(0, 0.5f));
        var high = Ball("high", new Vector2(0.1f, 3));
        int merges = 0;
        foreach (var o in new[] { low, high })
        {
            var r = o.AddComponent<Recorder>();
            r.OnContact = c =>
            {
                // The low ball also touches the floor, and that contact must not count as a merge.
                if (c.OtherShape is not CircleShape) return;
                merges++;
                // Changing the shape during delivery must not cost the other ball its own contact
                // event: the count of 2 below is one call per ball, not two pairs. The delayed
                // destroy then runs well within the two seconds.
                c.OwnShape.IsTrigger = true;
                SceneObject.Destroy(c.OwnShape.SceneObject, 0.25f);
            };
        }
        Run(2);
        Assert.Equal(2, merges);
        Assert.True(low.IsDestroyed && high.IsDestroyed);
    }

    [Fact]
    public void TenBallsSettleInAJarWithoutTunnelling()
    {
        // Merge fruit's jar: inner walls at x = ±2.36, a floor at y = 0.
        var jar = SceneObject.Create("jar");
        // A chain is a line without thickness, so a ball that skips over it in one step is lost.
        // At 12 units per second a ball covers 0.24 in a 0.02 s step, and gravity adds to that.
        jar.AddComponent<ChainShape>(c => c.Points = new Vector2[] { new(-2.36f, 8), new(-2.36f, 0), new(2.36f, 0), new(2.36f, 8) });
        var balls = new List<SceneObject>();
        // The fixed seed keeps the starting positions the same from run to run. X stays within
        // ±1.5, so even the largest ball (radius 0.7) starts between the walls.
        var random = new Random(3);
        for (int i = 0; i < 10; i++)
        {
            float r = 0.25f + 0.05f * i;
            var ball = Ball($"ball{i}", new Vector2((float)random.NextDouble() * 3 - 1.5f, 3 + i * 1.2f), radius: r);
            var shape = ball.GetComponent<CircleShape>()!;
            shape.Friction = 0.2f;
            shape.Restitution = 0.1f;
            ball.GetComponent<Body2D>()!.Velocity = new Vector2(0, -12);
            balls.Add(ball);
        }
        Run(8);
        var settled = balls.Select(b => b.Transform.Position).ToArray();
        Run(1);
        for (int i = 0; i < balls.Count; i++)
        {
            var p = balls[i].Transform.Position;
            float r = balls[i].GetComponent<CircleShape>()!.Radius;
            Assert.True(Vector2.Distance(settled[i], p) < 0.02f, $"ball {i} still moves: {settled[i]} -> {p}");
            // A centre can be no lower than its radius; 0.02 allows for slight overlap in the
            // solver. The wall check works alike: radius 0.7 limits X to ±1.68.
            Assert.True(p.Y >= r - 0.02f, $"ball {i} sank through the floor: {p}");
            Assert.InRange(p.X, -2.36f + r - 0.02f, 2.36f - r + 0.02f);
        }
    }

    [Fact]
    public void ContactsReachEveryListeningComponentButNotDisabledOnes()
    {
        var (a, _) = Pair();
        var first = a.AddComponent<Recorder>();
        var second = a.AddComponent<Recorder>();
        var off = a.AddComponent<Recorder>();
        off.Enabled = false;
        Run(2);
        Assert.Single(first.Contacts);
        // Both components receive the very same Contact2D object, so a hook must not treat it as a
        // private copy.
        Assert.Same(first.Contacts[0], second.Contacts[0]);
        Assert.Empty(off.Contacts);
    }

    [Fact]
    public void ObstacleSlidByTheGameReachesARestingCharacter()
    {
        // The runner: the character rests (and sleeps) on the ground; obstacles are trigger boxes the game moves.
        Box("GridGround", new Vector2(0, -0.5f), new Vector2(20, 1), tag: "Ground");
        var runner = Ball("runner", new Vector2(0, 0.5f));
        var seen = runner.AddComponent<Recorder>();
        var obstacle = Box("cactus", new Vector2(8, 0.5f), new Vector2(0.5f, 1), tag: "GameOver", trigger: true);
        Run(2);
        // The test means something only if the runner is asleep here: the obstacle has no body,
        // and moving it must still produce an event with a sleeping one.
        Assert.False(runner.GetComponent<Body2D>()!.IsAwake);
        Assert.Equal("Ground", Assert.Single(seen.Contacts).OtherTag);
        // Overlap lasts from about X 0.75 to -0.75 (0.5 radius plus 0.25 half width), so the
        // obstacle passes right through and may be reported just once.
        while (obstacle.Transform.Position.X > -2)
        {
            obstacle.Transform.Translate(new Vector2(-0.1f, 0));
            Host.Step();
        }
        Assert.Same(obstacle.GetComponent<BoxShape>(), Assert.Single(seen.Triggers));
    }

    [Fact]
    public void FreezingADynamicBodyKinematicStopsItWhereItIs()
    {
        // Animal stacking freezes resting animals; a frozen animal still holds up the ones dropped on it.
        Box("platform", new Vector2(0, -0.5f), new Vector2(10, 1));
        var animal = SceneObject.Create("animal");
        animal.Tag = "StackAnimal";
        animal.AddComponent<Body2D>();
        var outline = animal.AddComponent<PolygonShape>(p => p.Points = new Vector2[] { new(-0.5f, 0), new(0.5f, 0), new(0.3f, 0.8f), new(-0.3f, 0.8f) });
        animal.Transform.Position = new Vector2(0, 3);
        // After 0.3 s the animal has dropped only about 0.45 from Y 3, so it is frozen in mid-air
        // with real speed, which the change of type has to clear.
        Run(0.3f);
        var body = animal.GetComponent<Body2D>()!;
        body.BodyType = BodyType.Kinematic;
        var frozenAt = animal.Transform.Position;
        Assert.Equal(Vector2.Zero, body.Velocity);
        Run(1);
        Assert.Equal(frozenAt, animal.Transform.Position);

        var next = Ball("next", frozenAt + new Vector2(0, 3), radius: 0.3f);
        Run(2);
        // The ball's centre ends one radius above the flat top of the outline, held up by a body
        // that nothing supports.
        Assert.Equal(outline.Bounds.YMax + 0.3f, next.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void UnloadingASceneDropsItsWorld()
    {
        Scenes.Register("jar", _ =>
        {
            Box("floor", Vector2.Zero, Vector2.One);
            Ball("ball", new Vector2(0, 3));
        });
        var scene = Host.Engine.Scenes.LoadNow("jar");
        var physics = Host.Engine.GetSystem<PhysicsSystem>();
        Assert.NotNull(physics.FindWorld(scene));
        Scenes.UnloadAsync("jar");
        // Unloading is only requested above; the step gives it the chance to finish before the
        // world is looked up again.
        Host.Step();
        Assert.Null(physics.FindWorld(scene));
    }
}
