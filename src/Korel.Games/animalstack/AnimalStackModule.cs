/*
 * Describes the game to the hub through overridden properties and leaves the building of its scene
 * to AnimalStackScene. The icon is the picture of the first entry in AnimalKind.All, so that list
 * must not be empty and its order matters here.
 */
using Korel.Platform;

namespace Korel.Games.AnimalStack;

/// <summary>The animal-stacking game's entry in the hub.</summary>
internal sealed class AnimalStackModule : GameModule
{
    public override string SceneName => AnimalStackGame.SceneName;
    public override string Title => "动物叠叠乐";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 6;
    public override IReadOnlyList<KeyCode> PlayKeys => [KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.Space];
    public override Sprite Icon() => AnimalStackArt.Animal(AnimalKind.All[0]);
    public override void Build(Scene scene) => AnimalStackScene.Build(this);
    public override string? LeaderboardField => "AnimalStack";
    public override string? LeaderboardDefaultId => "kanimalstack000007";
}
