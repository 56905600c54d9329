using System.Globalization;
using System.Numerics;

/// <summary>How the snake game writes positions and numbers into its log lines.</summary>
internal static class SnakeText
{
    public static string Position(Vector2 p) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", p.X, p.Y);

    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
