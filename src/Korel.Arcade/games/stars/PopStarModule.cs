/*
 * Describes the star game to the hub: ArcadeApp registers Build under SceneName, and the hub makes
 * the game's card from its title, icon and type.
 */
using Korel.Platform;

namespace Korel;

public sealed class PopStarModule : GameModule
{
    public override string SceneName => PopStar.SceneName;
    public override string Title => "消灭星星";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 1;
    public override Sprite Icon() => StarArt.Icon();
    public override void Build(Scene scene) => PopStarScene.Build(scene);
    public override string? BestScoreKey => DataBaseConstant.PopStarTopScoreKey;
    public override string? RankGameId => "1";
}
