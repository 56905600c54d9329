/*
 * Bridges Body2D's degrees and System.Numerics vectors to the radians and vector type Aether uses.
 */
using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Korel.Platform;

internal static class AetherConvert
{
    /// <summary>
    /// 90 degrees times this gives about 1.5708 radians.
    /// </summary>
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);
}
