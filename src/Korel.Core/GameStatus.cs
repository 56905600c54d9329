/*
 * Names a game's states; a field left unset reads Ready.
 */
namespace Korel;

public enum GameStatus
{
    Ready = 0,
    Begin = 1,
    StandBy = 2,
    Moving = 3,
    GameOver = 10,
}
