using Korel.Platform;

namespace Korel.Games.Gomoku;

/// <summary>The Gomoku entry of the hub: two players on one device.</summary>
internal sealed class GomokuModule : GameModule
{
    public override string SceneName => GomokuGame.SceneName;
    public override string Title => "五子棋";
    public override GameType Type => GameType.MultiPlayer;
    public override int Order => 7;
    public override bool ScoredRounds => false;
    public override Sprite Icon() => GomokuArt.Icon();
    public override void Build(Scene scene) => GomokuScene.Build(this);
}
