namespace Korel.Games.Stars.Rules;

/// <summary>The colour of a star; stored as its integer value.</summary>
public enum StarType
{
    Blue = 0,
    Green = 1,
    Orange = 2,
    Purple = 3,
    Red = 4,
}
