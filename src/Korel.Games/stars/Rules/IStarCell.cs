namespace Korel.Games.Stars.Rules;

/// <summary>What the board rules need of a star: its cell, colour and pending moves.</summary>
public interface IStarCell
{
    int Row { get; set; }
    int Column { get; set; }
    int moveDownCount { get; set; }
    int moveLeftCount { get; set; }
    StarType starType { get; }
}
