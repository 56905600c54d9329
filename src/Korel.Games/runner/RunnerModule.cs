/*
 * Describes the runner to the hub by overriding GameModule's properties, while Icon and Build hand
 * the work to RunnerArt and RunnerScene. SceneName comes from CharacterController, the same
 * constant the game-over menu passes when it closes the scene.
 */
using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>The endless runner's entry in the hub.</summary>
internal sealed class RunnerModule : GameModule
{
    public override string SceneName => CharacterController.SceneName;
    public override string Title => "恐龙快跑";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 9;
    public override IReadOnlyList<KeyCode> PlayKeys => [KeyCode.Space];
    public override string? BestScoreKey => RunnerKeys.Game8_Jump_TopScoreKey;
    public override string? LeaderboardField => "KongLongJump";
    public override string? LeaderboardDefaultId => "kjump0000000000003";
    public override Sprite Icon() => RunnerArt.Icon();
    public override void Build(Scene scene) => RunnerScene.Build(this);
}
