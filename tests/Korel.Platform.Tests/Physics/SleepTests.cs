/*
 * Exercises sleeping on a large scale: the constructor heaps 120 balls into a jar for every test,
 * and the tests let the pile settle, disturb it and watch who wakes. Awake is the shared measure,
 * and it must be zero before a disturbance means anything.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Physics;

/// <summary>A jar piled many fruit deep must come to rest (and cost nothing) yet react as soon as anything touches it.</summary>
public sealed class SleepTests : PhysicsFixture
{
    private readonly SceneObject _root;
    private readonly List<SceneObject> _pile = new();

    public SleepTests()
    {
        // Under a parent placed off the origin, as a game keeps its fruit.
        _root = SceneObject.Create("fruit");
        _root.Transform.Position = new Vector2(1, -2);
        var jar = SceneObject.Create("jar");
        jar.AddComponent<ChainShape>(c => c.Points = new Vector2[] { new(-1.36f, 14), new(-1.36f, -2), new(3.36f, -2), new(3.36f, 14) });
        for (int i = 0; i < 120; i++)
        {
            float r = i % 2 == 0 ? 0.26f : 0.35f;
            int row = i / 8, column = i % 8;
            var ball = SceneObject.Create($"ball{i}", _root);
            // World positions, although the balls are children of _root. Rows are 0.75 apart, more
            // than the largest diameter of 0.7, so 15 rows of 8 start stacked without vertical
            // overlap.
            ball.Transform.Position = new Vector2(-1.0f + column * 0.57f + (row % 2) * 0.2f, -2 + r + 0.05f + row * 0.75f);
            ball.AddComponent<Body2D>(b => { b.AngularDamping = 1.5f; b.LinearDamping = 0.1f; });
            ball.AddComponent<CircleShape>(c => { c.Radius = r; c.Friction = 0.25f; c.Restitution = 0.12f; });
            _pile.Add(ball);
        }
    }

    /// <summary>
    /// Destroyed balls stay in _pile, so they are skipped before their body is read.
    /// </summary>
    private int Awake => _pile.Count(b => !b.IsDestroyed && b.GetComponent<Body2D>()!.IsAwake);

    [Fact]
    public void DeepPileFallsAsleepWhereItLaysAndWakesForANewFruit()
    {
        Run(20);
        Assert.Equal(0, Awake);
        var rest = _pile.Select(b => b.Transform.Position).ToArray();
        Assert.All(rest, p => Assert.InRange(p.Y, -2 + 0.2f, 12));
        Run(1);
        // Exact equality: a sleeping pile may not creep at all.
        Assert.Equal(rest, _pile.Select(b => b.Transform.Position).ToArray());

        var top = _pile.OrderByDescending(b => b.Transform.Position.Y).First();
        var drop = Ball("drop", top.Transform.Position + new Vector2(0, 3), radius: 0.35f);
        Run(1.2f);
        Assert.True(top.GetComponent<Body2D>()!.IsAwake, "the fruit it landed on stayed asleep");
        Run(3);
        float landed = drop.Transform.Position.Y;
        // The new ball may stay on top, at most two large radii (0.7) higher, or roll down into a
        // gap beside it.
        Assert.InRange(landed, top.Transform.Position.Y - 1.2f, top.Transform.Position.Y + 0.7f);
    }

    [Fact]
    public void TakingAFruitFromUnderASleepingPileWakesItUntilItRestsAgain()
    {
        Run(20);
        Assert.Equal(0, Awake);
        // Picks a large ball low down and within 1 of the jar's centre line at X 1, so that plenty
        // rests on it.
        var bottom = _pile.Where(b => b.GetComponent<CircleShape>()!.Radius > 0.3f && MathF.Abs(b.Transform.Position.X - 1) < 1)
            .OrderBy(b => b.Transform.Position.Y).First();
        SceneObject.Destroy(bottom);
        Run(0.1f);
        Assert.True(Awake > 10, $"only {Awake} fruit woke when one under them went");
        Run(20);
        Assert.Equal(0, Awake);
    }
}
