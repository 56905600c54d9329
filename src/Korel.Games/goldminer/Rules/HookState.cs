namespace Korel.Games.GoldMiner.Rules;

/// <summary>The hook's state.</summary>
public enum HookState
{
    /// <summary>Swinging; a press launches the hook.</summary>
    Swinging = 0,
    /// <summary>Moving out along the launch direction; grabs on contact.</summary>
    Extending = 1,
    /// <summary>Moving back, with or without a mineral.</summary>
    Retracting = 2,
    /// <summary>Swinging between levels; presses are ignored.</summary>
    Waiting = 3,
}
