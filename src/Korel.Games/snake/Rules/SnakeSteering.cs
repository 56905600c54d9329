using System.Numerics;

namespace Korel.Games.Snake.Rules;

/// <summary>The four directions, the steering codes and the turn rules.</summary>
public static class SnakeSteering
{
    public const int KeyUp = 119;
    public const int KeyDown = 115;
    public const int KeyLeft = 97;
    public const int KeyRight = 100;

    public static readonly Vector2 Up = new(0, 1);
    public static readonly Vector2 Down = new(0, -1);
    public static readonly Vector2 Left = new(-1, 0);
    public static readonly Vector2 Right = new(1, 0);

    public static bool Same(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>The direction a code asks for and the one it is refused after; false for any other code.</summary>
    public static bool TryMap(int key, out Vector2 requested, out Vector2 refused)
    {
        (requested, refused) = key switch
        {
            KeyUp => (Up, Down),
            KeyDown => (Down, Up),
            KeyLeft => (Left, Right),
            KeyRight => (Right, Left),
            _ => (Vector2.Zero, Vector2.Zero),
        };
        return requested != Vector2.Zero;
    }

    /// <summary>
    /// The direction the next step takes after a request. The reverse is judged against the last step taken, not
    /// against an earlier request, so the last accepted request of an interval stands and no reversal is reached.
    /// </summary>
    public static Vector2 Request(Vector2 current, Vector2 next, int key)
    {
        if (!TryMap(key, out var requested, out var refused)) return next;
        return Same(current, refused) ? next : requested;
    }

    /// <summary>Rotation of the head picture (drawn facing up), counter-clockwise degrees.</summary>
    public static float HeadAngle(Vector2 direction)
    {
        if (Same(direction, Down)) return 180f;
        if (Same(direction, Left)) return 90f;
        if (Same(direction, Right)) return -90f;
        return 0f;
    }

    public static string Name(Vector2 direction) =>
        Same(direction, Up) ? "up" : Same(direction, Down) ? "down" : Same(direction, Left) ? "left" : Same(direction, Right) ? "right" : "none";
}
