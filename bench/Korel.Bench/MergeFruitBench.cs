using System.Diagnostics;
using System.Numerics;
using Korel;
using Korel.Platform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;
using AChain = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;

namespace Korel.Bench;

/// <summary>
/// The merge-fruit scene with 60 and then 120 fruit in the jar: the whole frame over a settled pile, whether the pile
/// falls asleep (in our world and in a bare engine world holding the same circles), and the cost of our physics step
/// against the bare world's while every fruit is awake and falling: in alternating rounds both worlds put the same
/// circles back at the same starting places at rest and time the same steps of their fall into the jar.
/// </summary>
public sealed class MergeFruitBench : IBenchSuite
{
    private const int Frames = 600;
    private const int FallSteps = 40;
    private const int Rounds = 25;
    private const float Dt = 0.02f;

    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length > 0 && args[0] != HeChengDaXiGua.SceneName) yield break;

        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: 11);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(HeChengDaXiGua.SceneName);
        host.Step(3);
        var game = HeChengDaXiGua.Instance;
        var physics = host.Engine.GetSystem<PhysicsSystem>();
        var world = physics.FindWorld(game.SceneObject.Scene)!;

        foreach (int count in new[] { 60, 120 })
        {
            // The second pile is the first with sixty more on top: both start where a fresh pile of that size would.
            var starts = Starts(count);
            Fill(game, starts, from: count == 60 ? 0 : 60);
            float settle = count == 60 ? 8f : 20f;
            host.StepSeconds(settle);
            var balls = game.fruitFather.GetComponentsInChildren<Ball>().Where(b => b.SceneObject != game.currentFruit).ToList();
            if (balls.Count != count) throw new InvalidOperationException($"{balls.Count} balls rest in the jar, not {count}");
            string suffix = count == 60 ? "" : "_120";

            // Asleep or not after the same time of settling in both worlds, and what a step of each costs then.
            var circles = starts.Select(s => (s.At, MergeFruitRules.Radii[s.Level])).ToList();
            var ours = balls.Select(b => b.GetComponent<CircleShape>()!.WorldRadius).Order();
            if (!ours.SequenceEqual(circles.Select(c => c.Item2).Order()))
                throw new InvalidOperationException("the bare world's circles differ from the scene's");
            var bare = BareWorld(circles);
            for (int i = 0; i < (int)(settle / Dt); i++) bare.Step(Dt);
            yield return ("awake_balls_after_settling" + suffix, balls.Count(b => b.GetComponent<Body2D>()!.IsAwake), "");
            yield return ("bare_awake_after_settling" + suffix, bare.BodyList.Count(b => b.Awake && b.BodyType == ABodyType.Dynamic), "");
            double settled = BareAether.Time(() => physics.FixedStep(Dt), 200);
            double bareSettled = BareAether.Time(() => bare.Step(Dt), 200);
            yield return ($"physics_settled_step_us_{count}_balls", settled / 200 * 1e6, "us");
            yield return ($"physics_bare_settled_step_us_{count}_balls", bareSettled / 200 * 1e6, "us");

            // As long again in real time as the other frame figures wait for the JIT to settle.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 2000) host.Step();
            var frameTimes = new double[Frames];
            for (int i = 0; i < Frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                frameTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            yield return ($"engine_us_frame_{count}_balls", FrameSampler.Median(frameTimes), "us");


            // Awake and falling: both piles start again from the top at rest, round after round.
            var byStart = balls.OrderBy(b => b.score).ToList();
            var bareBodies = bare.BodyList.Where(b => b.BodyType == ABodyType.Dynamic).ToList();
            void ResetOurs()
            {
                for (int i = 0; i < byStart.Count; i++)
                {
                    var body = byStart[i].GetComponent<Body2D>()!;
                    byStart[i].Transform.Position = starts[i].At;
                    byStart[i].Transform.Rotation = 0;
                    body.Velocity = Vector2.Zero;
                    body.AngularVelocity = 0;
                    body.WakeUp();
                }
                world.SyncFromTransforms();
            }
            void ResetBare()
            {
                for (int i = 0; i < bareBodies.Count; i++)
                {
                    bareBodies[i].SetTransform(new AVec(starts[i].At.X, starts[i].At.Y), 0);
                    bareBodies[i].LinearVelocity = AVec.Zero;
                    bareBodies[i].AngularVelocity = 0;
                    bareBodies[i].Awake = true;
                }
            }
            for (int i = 0; i < 10; i++)
            {
                ResetBare();
                BareAether.Time(() => bare.Step(Dt), FallSteps);
                ResetOurs();
                BareAether.Time(() => physics.FixedStep(Dt), FallSteps);
            }
            var ratios = new double[Rounds];
            var oursUs = new double[Rounds];
            var bareUs = new double[Rounds];
            int awakeAtEnd = 0;
            for (int round = 0; round < Rounds; round++)
            {
                ResetBare();
                double b = BareAether.Time(() => bare.Step(Dt), FallSteps);
                ResetOurs();
                double o = BareAether.Time(() => physics.FixedStep(Dt), FallSteps);
                awakeAtEnd = balls.Count(x => x.GetComponent<Body2D>()!.IsAwake);
                ratios[round] = o / b;
                oursUs[round] = o / FallSteps * 1e6;
                bareUs[round] = b / FallSteps * 1e6;
            }
            if (awakeAtEnd < count * 0.9) throw new InvalidOperationException($"only {awakeAtEnd} of {count} balls were awake while falling");
            yield return ($"physics_ratio_{count}_balls", FrameSampler.Median(ratios), "x");
            yield return ($"physics_step_us_{count}_balls", FrameSampler.Median(oursUs), "us");
            yield return ($"physics_bare_step_us_{count}_balls", FrameSampler.Median(bareUs), "us");
            // Leave the pile as it fell: the next size adds to it and settles again.
            host.StepSeconds(3f);
        }
        if (log.Errors.Any()) throw new InvalidOperationException("the scene logged errors: " + log.Errors.First().Message);
    }

    // Small fruit in staggered rows; each gets a value of its own so the pile never merges.
    private static void Fill(HeChengDaXiGua game, List<(int Level, Vector2 At)> starts, int from)
    {
        for (int i = from; i < starts.Count; i++)
        {
            var ball = game.ballList[starts[i].Level].Create(game.fruitFather, starts[i].At);
            ball.GetComponent<Ball>()!.score = 10_000 + i;
        }
    }

    private static List<(int Level, Vector2 At)> Starts(int count)
    {
        var starts = new List<(int, Vector2)>(count);
        for (int i = 0; i < count; i++)
        {
            int level = i % 2;
            float r = MergeFruitRules.Radii[level];
            int row = i / 8, column = i % 8;
            starts.Add((level, new Vector2(-2.0f + column * 0.57f + (row % 2) * 0.2f, r + 0.05f + row * 0.75f)));
        }
        return starts;
    }

    private static AWorld BareWorld(List<(Vector2 Position, float Radius)> circles)
    {
        var world = BareAether.NewWorld();
        float w = MergeFruitRules.JarHalfWidth;
        var jar = world.CreateBody(AVec.Zero, 0, ABodyType.Static);
        var points = new AVertices { new(-w, HeChengDaXiGuaScene.WallTop), new(-w, 0), new(w, 0), new(w, HeChengDaXiGuaScene.WallTop) };
        jar.CreateFixture(new AChain(points)).Friction = 0.3f;
        foreach (var (p, r) in circles)
        {
            var body = BareAether.DampedBody(world, p, 0, ABodyType.Dynamic);
            var f = body.CreateCircle(r, 1);
            f.Friction = HeChengDaXiGuaScene.Friction;
            f.Restitution = HeChengDaXiGuaScene.Restitution;
        }
        return world;
    }
}
