using Korel.Platform;

namespace Korel.Games.AnimalStack;

/// <summary>The death zone below the platform: an animal touching it ends the game.</summary>
internal sealed class DeathPlatform : Component
{
    public override void OnContactBegin(Contact2D contact)
    {
        if (contact.OtherTag != AnimalStackGame.AnimalTag) return;
        Log.Info("Animal touched the platform!");
        AnimalStackGame.Instance.OnAnimalFell();
    }
}
