namespace Korel.Games.Gomoku.Rules;

/// <summary>One placed stone, in playing order; its picture is the stone image at the same intersection.</summary>
public readonly record struct MoveRecord(GridPos position, bool isBlackPiece);
