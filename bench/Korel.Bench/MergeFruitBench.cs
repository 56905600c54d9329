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
/// The merge-fruit scene with 60 fruit resting in the jar: the whole frame, and its physics against a bare engine
/// world holding the same 60 circles dropped from the same starting places and settled for as long, in alternating
/// rounds of the same run. Both piles fall into place, so both broad phases carry the same kind of history: circles
/// placed straight at rest pair up less (their boxes never stretched with motion), which is not engine overhead.
/// </summary>
public sealed class MergeFruitBench : IBenchSuite
{
    private const int Balls = 60;
    private const int Frames = 600;
    private const int Steps = 500;
    private const int Rounds = 15;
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
        Fill(game);
        // Let the pile come to rest (and fall asleep) before anything is timed.
        host.StepSeconds(8f);
        var balls = game.fruitFather.GetComponentsInChildren<Ball>().Where(b => b.SceneObject != game.currentFruit).ToList();
        if (balls.Count != Balls) throw new InvalidOperationException($"{balls.Count} balls rest in the jar, not {Balls}");

        var frameTimes = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            frameTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        yield return ("frame_us_60_balls", FrameSampler.Median(frameTimes), "us");

        var physics = host.Engine.GetSystem<PhysicsSystem>();
        var circles = Starts().Select(s => (s.At, MergeFruitRules.Radii[s.Level])).ToList();
        var ours = balls.Select(b => b.GetComponent<CircleShape>()!.WorldRadius).Order();
        if (!ours.SequenceEqual(circles.Select(c => c.Item2).Order()))
            throw new InvalidOperationException("the bare world's circles differ from the scene's");
        var bare = BareWorld(circles);
        // Long enough for the JIT to settle on its optimised code for both paths.
        for (int i = 0; i < 40; i++)
        {
            Time(() => bare.Step(Dt));
            Time(() => physics.FixedStep(Dt));
        }
        var ratios = new double[Rounds];
        var oursUs = new double[Rounds];
        var bareUs = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            double b = Time(() => bare.Step(Dt));
            double o = Time(() => physics.FixedStep(Dt));
            ratios[round] = o / b;
            oursUs[round] = o / Steps * 1e6;
            bareUs[round] = b / Steps * 1e6;
        }
        yield return ("physics_ratio_60_balls", FrameSampler.Median(ratios), "x");
        yield return ("physics_step_us_60_balls", FrameSampler.Median(oursUs), "us");
        yield return ("physics_bare_step_us_60_balls", FrameSampler.Median(bareUs), "us");
        yield return ("awake_balls_after_settling", balls.Count(b => b.GetComponent<Body2D>()!.IsAwake), "");
        yield return ("bare_awake_after_settling", bare.BodyList.Count(b => b.Awake), "");
        if (log.Errors.Any()) throw new InvalidOperationException("the scene logged errors: " + log.Errors.First().Message);
    }

    // Sixty small fruit in staggered rows; each gets a value of its own so the pile stays at sixty.
    private static void Fill(HeChengDaXiGua game)
    {
        var starts = Starts();
        for (int i = 0; i < starts.Count; i++)
        {
            var ball = game.ballList[starts[i].Level].Create(game.fruitFather, starts[i].At);
            ball.GetComponent<Ball>()!.score = 10_000 + i;
        }
    }

    private static List<(int Level, Vector2 At)> Starts()
    {
        var starts = new List<(int, Vector2)>(Balls);
        for (int i = 0; i < Balls; i++)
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
        var world = new AWorld(new AVec(0, -9.81f));
        float w = MergeFruitRules.JarHalfWidth;
        var jar = world.CreateBody(AVec.Zero, 0, ABodyType.Static);
        var points = new AVertices { new(-w, HeChengDaXiGuaScene.WallTop), new(-w, 0), new(w, 0), new(w, HeChengDaXiGuaScene.WallTop) };
        jar.CreateFixture(new AChain(points)).Friction = 0.3f;
        foreach (var (p, r) in circles)
        {
            var body = world.CreateBody(new AVec(p.X, p.Y), 0, ABodyType.Dynamic);
            body.AngularDamping = 1.5f;
            body.LinearDamping = 0.1f;
            var f = body.CreateCircle(r, 1);
            f.Friction = HeChengDaXiGuaScene.Friction;
            f.Restitution = HeChengDaXiGuaScene.Restitution;
        }
        for (int i = 0; i < 400; i++) world.Step(Dt);
        return world;
    }

    private static double Time(Action step)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Steps; i++) step();
        return Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }
}
