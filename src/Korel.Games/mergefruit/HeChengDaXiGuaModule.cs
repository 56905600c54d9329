/*
 * Describes the merge-fruit game to the hub through GameModule overrides and hands scene
 * construction to HeChengDaXiGuaScene.Build, passing itself along.
 */
using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>The merge-fruit game's entry in the hub.</summary>
internal sealed class HeChengDaXiGuaModule : GameModule
{
    public override string SceneName => HeChengDaXiGua.SceneName;
    public override string Title => "合成大西瓜";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 3;
    public override string? BestScoreKey => MergeFruitKeys.XiGuaTopScoreKey;
    public override string? LeaderboardField => "DaXiGua";
    public override string? LeaderboardDefaultId => "kdaxigua0000000005";
    public override string? RankGameId => "2";
    /// <summary>
    /// The game writes under both run keys: BeginRun stores a fresh record and score 0, each ranked
    /// drop saves the record again, and scoring merges update the score.
    /// </summary>
    public override string? RunRecordKey => SaveLoad_DaXiGua_Manager.RecordKey;
    public override string? RunScoreKey => SaveLoad_DaXiGua_Manager.RunScoreKey;
    public override Sprite Icon() => FruitArt.Picture(8);
    public override void Build(Scene scene) => HeChengDaXiGuaScene.Build(this);
}
