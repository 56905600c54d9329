/*
 * Numbers the star game's states explicitly, leaving 6 to 9 unassigned.
 */
namespace Korel.Games.Stars.Rules;

public enum PopGameStatus
{
    Ready = 0,
    Begin = 1,
    StandBy = 2,
    Moving = 3,
    ColorSelect = 4,
    Hammer = 5,
    GameOver = 10,
}
