using System.Diagnostics;
using System.Numerics;
using Korel;
using Korel.Platform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Triangulate = nkast.Aether.Physics2D.Common.Decomposition.Triangulate;
using TriangulationAlgorithm = nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm;

namespace Korel.Bench;

/// <summary>
/// The stacking scene with a 20-animal tower settling. A careful player first builds the tower through the game
/// (drop over the top animal, wait until it freezes); its poses are recorded. Each measured round puts the 20
/// animals back a little apart at those poses, all moving, and lets them settle and freeze: the median frame is
/// the figure. Physics is then compared with a bare engine world holding the same bodies (outlines split alike,
/// same materials and damping, the same platform, meadow and hanging animal), both settling from the same poses,
/// in alternating rounds of the same run.
/// </summary>
public sealed class AnimalStackBench : IBenchSuite
{
    private const int Animals = 20;
    private const int SettleFrames = 300;
    private const int FrameRounds = 6;
    private const int StepsPerRound = 10;
    private const int Passes = 4;
    private const int Rounds = 15;
    private const float Dt = 0.02f;

    public string Suite => "scene";

    private readonly record struct Pose(AnimalKind Kind, Vector2 At, float Rotation);

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length > 0 && args[0] != AnimalStackGame.SceneName) yield break;

        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: 4);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(AnimalStackGame.SceneName);
        host.Step(3);
        var game = AnimalStackGame.Instance;
        var tower = BuildTower(host, game, out int attempts);
        yield return ("tower_attempts", attempts, "");
        yield return ("tower_top_20_animals", game.TowerTop(), "units");

        var samples = new List<double>();
        int frozen = 0;
        for (int round = 0; round < FrameRounds; round++)
        {
            Place(host, game, tower, detectors: true);
            for (int i = 0; i < SettleFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                // The first rounds let the JIT settle on its optimised code.
                if (round >= 2) samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            frozen = game.placedAnimals.Count(a => a.GetComponent<Animal>() is { isStable: true });
        }
        yield return ("engine_us_frame_20_animals", FrameSampler.Median(samples), "us");
        yield return ("frozen_after_settling", frozen, "");

        var physics = host.Engine.GetSystem<PhysicsSystem>();
        var ratios = new List<double>();
        var oursUs = new List<double>();
        var bareUs = new List<double>();
        for (int pass = 0; pass < Passes; pass++)
        {
            Place(host, game, tower, detectors: false);
            var bare = BareWorld(game, tower);
            // The first pass only warms both paths up.
            for (int round = 0; round < Rounds; round++)
            {
                double b = BareAether.Time(() => bare.Step(Dt), StepsPerRound);
                double o = BareAether.Time(() => physics.FixedStep(Dt), StepsPerRound);
                if (pass == 0) continue;
                ratios.Add(o / b);
                oursUs.Add(o / StepsPerRound * 1e6);
                bareUs.Add(b / StepsPerRound * 1e6);
            }
        }
        yield return ("physics_ratio_20_animals", FrameSampler.Median(ratios), "x");
        yield return ("physics_step_us_20_animals", FrameSampler.Median(oursUs), "us");
        yield return ("physics_bare_step_us_20_animals", FrameSampler.Median(bareUs), "us");
        // Without their rest detectors the comparison towers may topple into the meadow; the local platform then
        // refuses the score of a player who never logged in. Anything else is a fault.
        var errors = log.Errors.Where(e => !e.Message.StartsWith("Submit score failed")).ToList();
        if (errors.Count > 0) throw new InvalidOperationException("the scene logged errors: " + errors[0].Message);
    }

    /// <summary>Plays careful drops until 20 animals stand frozen; a fallen tower is restarted.</summary>
    private static List<Pose> BuildTower(HeadlessHost host, AnimalStackGame game, out int attempts)
    {
        attempts = 1;
        while (game.placedAnimals.Count < Animals)
        {
            if (attempts > 20) throw new InvalidOperationException("no 20-animal tower in 20 attempts");
            if (game.isGameOver || game.currentAnimal == null)
            {
                game.RestartGame();
                host.Step(2);
                attempts++;
                continue;
            }
            var top = game.placedAnimals.OrderByDescending(a => a.GetComponent<PolygonShape>()!.Bounds.YMax).FirstOrDefault();
            float x = top == null ? 0 : top.GetComponent<PolygonShape>()!.Bounds.Center.X;
            var dropped = game.currentAnimal;
            game.MoveAnimal(x - dropped.Transform.Position.X);
            game.DropAnimal();
            for (int i = 0; i < 600 && !game.isGameOver; i++)
            {
                host.Step();
                if (game.canControl && dropped.GetComponent<Animal>() is { isStable: true }) break;
            }
        }
        return game.placedAnimals.Select(a => new Pose(a.GetComponent<AnimalFigure>()!.kind, a.Transform.Position, a.Transform.Rotation)).ToList();
    }

    /// <summary>A fresh game with the tower's animals at their poses, each raised a little more, all moving.</summary>
    private static void Place(HeadlessHost host, AnimalStackGame game, List<Pose> tower, bool detectors)
    {
        game.RestartGame();
        host.Step(2);
        for (int i = 0; i < tower.Count; i++)
        {
            var p = tower[i];
            var o = SceneObject.Instantiate(AnimalStackScene.TemplateOf(p.Kind), game.animals, p.At + new Vector2(0, 0.03f * (i + 1)));
            o.Transform.Rotation = p.Rotation;
            if (detectors) o.AddComponent<Animal>();
            game.placedAnimals.Add(o);
        }
        host.Step();
    }

    private static AWorld BareWorld(AnimalStackGame game, List<Pose> tower)
    {
        var world = BareAether.NewWorld();
        var platform = world.CreateBody(new AVec(0, AnimalStackScene.PlatformY), 0, ABodyType.Static);
        platform.CreateRectangle(AnimalStackScene.StumpWidth, AnimalStackScene.StumpHeight, 1, new AVec(0, -AnimalStackScene.StumpHeight / 2)).Friction = 0.9f;
        var ground = world.CreateBody(new AVec(0, AnimalStackScene.GroundY), 0, ABodyType.Static);
        ground.CreateRectangle(AnimalStackScene.GroundWidth, 4f, 1, new AVec(0, -2f)).Friction = 0.8f;
        if (game.currentAnimal?.GetComponent<AnimalFigure>() is { } hanging)
            Add(world, hanging.kind, hanging.Transform.Position, 0, ABodyType.Kinematic);
        for (int i = 0; i < tower.Count; i++)
            Add(world, tower[i].Kind, tower[i].At + new Vector2(0, 0.03f * (i + 1)), tower[i].Rotation, ABodyType.Dynamic);
        return world;
    }

    private static void Add(AWorld world, AnimalKind kind, Vector2 at, float degrees, ABodyType type)
    {
        var body = BareAether.DampedBody(world, at, degrees, type);
        var v = new AVertices(kind.Outline.Select(p => new AVec(p.X, p.Y)));
        if (!v.IsCounterClockWise()) v.Reverse();
        var parts = v.IsConvex() && v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices
            ? new List<AVertices> { v }
            : Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        foreach (var part in parts)
        {
            var f = body.CreateFixture(new APolygon(part, kind.Density));
            f.Friction = kind.Friction;
            f.Restitution = AnimalKind.Restitution;
        }
    }
}
