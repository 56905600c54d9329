using System.Numerics;

namespace Korel.Games.MergeFruit.Rules;

/// <summary>A saved merge-fruit game: every ball's world position and value, and the score.</summary>
public sealed class DaXiGuaGameData
{
    public Vector2[] Postions = Array.Empty<Vector2>();
    public int[] Values = Array.Empty<int>();
    /// <summary>0 marks a save that is not to be resumed.</summary>
    public int CurrentScore;
}
