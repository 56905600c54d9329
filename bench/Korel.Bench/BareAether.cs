using System.Diagnostics;
using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Korel.Bench;

/// <summary>
/// The bare engine world a scene's physics is compared with: the same gravity, bodies damped as the games damp
/// theirs, and the timing both worlds' steps go through.
/// </summary>
public static class BareAether
{
    public static AWorld NewWorld() => new(new AVec(0, -9.81f));

    /// <summary>A body at <paramref name="at"/> turned by <paramref name="degrees"/>, with the games' damping.</summary>
    public static ABody DampedBody(AWorld world, Vector2 at, float degrees, ABodyType type)
    {
        var body = world.CreateBody(new AVec(at.X, at.Y), degrees * MathF.PI / 180f, type);
        body.AngularDamping = 1.5f;
        body.LinearDamping = 0.1f;
        return body;
    }

    /// <summary>Seconds for <paramref name="steps"/> calls of <paramref name="step"/>.</summary>
    public static double Time(Action step, int steps)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) step();
        return Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }
}
