/*
 * Builds the same box and circles twice, once as scene objects with components and once straight
 * in the Aether engine, and times a fixed number of steps of each. Both builders draw on the
 * shared Walls, Start and Radius, so the two worlds begin alike and a change there reaches both.
 * Measure first runs each once without recording, then times them in pairs and reports medians,
 * and last repeats both with a callback that receives the bytes allocated while stepping.
 */
using System.Diagnostics;
using System.Numerics;
using Korel.Platform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Korel.Bench;

/// <summary>
/// What a frame spends on physics (sync, step, contact dispatch) against a bare engine world stepping the same
/// 100 circles falling into a box, in alternating rounds of the same run.
/// </summary>
public sealed class PhysicsBench : IBenchSuite
{
    private const int Circles = 100;
    private const int Steps = 500;
    private const int Rounds = 9;
    private const float Dt = 0.02f;

    public string Suite => "engine";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        // These two results are dropped: the first run of each also pays for JIT compilation.
        RunOurs();
        RunBare();
        var ours = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            // The two runs of a round follow each other directly, so a change in machine load
            // tends to hit both and cancel in their ratio.
            double b = RunBare();
            double o = RunOurs();
            ours.Add(o);
            bare.Add(b);
            ratios.Add(o / b);
        }
        yield return ("physics_ratio_100_circles", FrameSampler.Median(ratios), "x");
        // A run's seconds become microseconds per step: 0.05 s / 500 steps * 1e6 = 100 us.
        yield return ("physics_step_us_100_circles", FrameSampler.Median(ours) / Steps * 1e6, "us");
        yield return ("physics_bare_step_us_100_circles", FrameSampler.Median(bare) / Steps * 1e6, "us");
        long ourBytes = 0, bareBytes = 0;
        RunOurs(b => ourBytes = b);
        RunBare(b => bareBytes = b);
        yield return ("physics_alloc_bytes_per_step_100_circles", ourBytes / (double)Steps, "B");
        yield return ("physics_bare_alloc_bytes_per_step_100_circles", bareBytes / (double)Steps, "B");
    }

    /// <summary>
    /// Rows of ten, odd rows shifted by 0.3: circle 13 is column 3 of row 1, at x = -4 + 2.55 + 0.3
    /// = -1.15 and y = 3.1. Neighbours in a row are 0.85 apart and their radii add up to at most
    /// 0.75, so no circles overlap at the start.
    /// </summary>
    private static Vector2 Start(int i) => new(-4f + (i % 10) * 0.85f + (i / 10 % 2) * 0.3f, 2f + (i / 10) * 1.1f);
    private static float Radius(int i) => 0.3f + (i % 3) * 0.05f;

    /// <summary>
    /// The floor's top lies at y = 0 and the side walls' inner faces at x = -5 and x = 5.
    /// </summary>
    private static readonly (Vector2 centre, Vector2 size)[] Walls =
    {
        (new(0, -0.5f), new(12, 1)), (new(-5.5f, 8), new(1, 16)), (new(5.5f, 8), new(1, 16)),
    };

    private static double RunOurs(Action<long>? allocated = null)
    {
        using var host = new HeadlessHost();
        foreach (var (centre, size) in Walls)
        {
            var wall = SceneObject.Create("wall");
            wall.Tag = "Wall";
            wall.Transform.Position = centre;
            wall.AddComponent<BoxShape>(b => b.Size = size);
        }
        for (int i = 0; i < Circles; i++)
        {
            var ball = SceneObject.Create("ball");
            ball.Transform.Position = Start(i);
            ball.AddComponent<Body2D>();
            ball.AddComponent<CircleShape>(c => c.Radius = Radius(i));
            ball.AddComponent<ContactCounter>();
        }
        var physics = host.Engine.GetSystem<PhysicsSystem>();
        // Counts this thread only, and is read after the scene is built so that just the stepping
        // is charged.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < Steps; s++) physics.FixedStep(Dt);
        double seconds = sw.Elapsed.TotalSeconds;
        allocated?.Invoke(GC.GetAllocatedBytesForCurrentThread() - bytes);
        return seconds;
    }

    private static double RunBare(Action<long>? allocated = null)
    {
        var world = BareAether.NewWorld();
        foreach (var (centre, size) in Walls)
        {
            var wall = world.CreateBody(new AVec(centre.X, centre.Y), 0, ABodyType.Static);
            wall.CreateRectangle(size.X, size.Y, 1, AVec.Zero).Friction = 0.4f;
        }
        for (int i = 0; i < Circles; i++)
        {
            var p = Start(i);
            var ball = world.CreateBody(new AVec(p.X, p.Y), 0, ABodyType.Dynamic);
            ball.CreateCircle(Radius(i), 1).Friction = 0.4f;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < Steps; s++) world.Step(Dt);
        double seconds = sw.Elapsed.TotalSeconds;
        allocated?.Invoke(GC.GetAllocatedBytesForCurrentThread() - bytes);
        return seconds;
    }

    /// <summary>A game-like listener, so the measured dispatch builds and delivers contacts.</summary>
    private sealed class ContactCounter : Component
    {
        public int Count;
        public override void OnContactBegin(Contact2D contact) => Count++;
    }
}
