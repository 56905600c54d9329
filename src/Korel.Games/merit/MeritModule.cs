using Korel.Platform;

namespace Korel.Games.Merit;

/// <summary>The wooden-fish merit toy's entry in the hub.</summary>
internal sealed class MeritModule : GameModule
{
    public override string SceneName => Game_GongDeAdd.SceneName;
    public override string Title => "电子木鱼";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 10;
    public override IReadOnlyList<KeyCode> PlayKeys => [KeyCode.Space];
    public override Sprite Icon() => MeritArt.Icon();
    public override void Build(Scene scene) => GongDeAddScene.Build(this);

    public override string? BestScoreKey => MeritKeys.MuYuTopScoreKey;
    public override string? LeaderboardField => "MuYu";
    public override string? LeaderboardDefaultId => "kmuyu0000000000004";
    public override string? RankGameId => "4";
    public override string? RunRecordKey => Game_GongDeAdd.RecordKey;
    public override string? RunScoreKey => Game_GongDeAdd.RunScoreKey;
    // The toy's total only grows with taps and donations: the list shows its latest value.
    public override RankKeep RankKeep => RankKeep.Latest;
}
