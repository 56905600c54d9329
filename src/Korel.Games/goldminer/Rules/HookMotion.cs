namespace Korel.Games.GoldMiner.Rules;

/// <summary>The pendulum of the hook and the haul speed factor of a mineral.</summary>
public static class HookMotion
{
    /// <summary>One swing step: the angle moves by speed × direction × dt and bounces at ±limit.</summary>
    public static (float Angle, float Direction) Swing(float angle, float direction, float speed, float limit, float dt)
    {
        angle += speed * direction * dt;
        if (angle > limit) return (limit, -1f);
        if (angle < -limit) return (-limit, 1f);
        return (angle, direction);
    }

    /// <summary>The kind's factor (gold 0.8, stone 0.4, the others 1) over 1 + 0.15 × weight.</summary>
    public static float PullFactor(float kindFactor, float weight) => kindFactor * (1f / (1f + 0.15f * weight));

    /// <summary>Whether a viewport point lies more than a tenth of the screen beyond the left, right or bottom edge.</summary>
    public static bool BeyondEdge(float viewportX, float viewportY) => viewportX < -0.1f || viewportX > 1.1f || viewportY < -0.1f;
}
