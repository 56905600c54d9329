/*
 * Classifies each GameModule through its Type; an unset value means All.
 */
namespace Korel;

public enum GameType
{
    All = 0,
    SinglePlayer = 1,
    MultiPlayer = 2,
}
