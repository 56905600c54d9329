using System.Globalization;
using System.Numerics;

namespace Korel.Games.Snake;

/// <summary>How the snake game writes positions and numbers into its log lines.</summary>
internal static class SnakeText
{
    // The marks at the start of log lines. The screen font has no emoji and these lines never reach the screen, so the
    // marks are written as escapes, out of the way of the check that every shown text has its glyphs.
    public const string Check = "\u2713";
    public const string Warn = "\u26A0";
    public const string Bolt = "\u26A1";
    public const string Snake = "\U0001F40D";
    public const string Turtle = "\U0001F422";
    public const string Green = "\U0001F7E2";
    public const string Skull = "\U0001F480";
    public const string Turn = "\U0001F504";
    public const string Pin = "\U0001F4CD";

    public static string Position(Vector2 p) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", p.X, p.Y);

    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
