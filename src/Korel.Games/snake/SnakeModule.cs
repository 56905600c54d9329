/*
 * Describes the snake game to the hub through property overrides and leaves the building of its
 * scene to SnakeScene.Build.
 */
using Korel.Platform;

namespace Korel.Games.Snake;

/// <summary>The snake game's entry in the hub.</summary>
internal sealed class SnakeModule : GameModule
{
    /// <summary>
    /// The back button on the game-over card passes this same name to CloseThisScene, so both take
    /// it from GameManager.
    /// </summary>
    public override string SceneName => GameManager.SceneName;
    public override string Title => "贪吃蛇";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 4;
    public override IReadOnlyList<KeyCode> PlayKeys => [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];
    public override string? LeaderboardField => "Snake";
    public override string? LeaderboardDefaultId => "ksnake000000000008";
    public override Sprite Icon() => SnakeArt.Icon();
    public override void Build(Scene scene) => SnakeScene.Build(this);
}
