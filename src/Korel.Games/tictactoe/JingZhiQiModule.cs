using Korel.Platform;

namespace Korel.Games.TicTacToe;

/// <summary>The tic-tac-toe entry of the hub: one player against the computer (two players from the scene's switch).</summary>
internal sealed class JingZhiQiModule : GameModule
{
    public override string SceneName => JingZhiQi.SceneName;
    public override string Title => "井字棋";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 8;
    public override bool ScoredRounds => false;
    public override Sprite Icon() => TicTacToeArt.Icon();
    public override void Build(Scene scene) => JingZhiQiScene.Build(this);
}
