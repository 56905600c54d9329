/*
 * Describes the gold miner to the hub through GameModule overrides (scene name, title, keys,
 * leaderboard and shop item) and hands scene construction to GoldMinerScene.Build.
 */
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>The gold miner's entry in the hub.</summary>
internal sealed class GoldMinerModule : GameModule
{
    public override string SceneName => GoldMinerLevelManager.SceneName;
    public override string Title => "黄金矿工";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 5;
    public override IReadOnlyList<KeyCode> PlayKeys => [KeyCode.Space];
    public override string? LeaderboardField => "GoldMiner";
    public override string? LeaderboardDefaultId => "kgoldminer00000006";
    public override Sprite Icon() => GoldMinerArt.Icon();

    /// <summary>
    /// Built once with the module, unlike the computed properties above. Amount and the ×2 in the
    /// title state the same quantity, so change them together.
    /// </summary>
    public override IReadOnlyList<ShopItem> ShopItems { get; } =
    [
        new() { Kind = "Shop_GoldMinerBomb", Name = "GoldBomb", Title = "黄金矿工炸弹 ×2", Picture = GoldMinerArt.Bomb, Order = 5,
            CountKey = GoldMinerKeys.GoldMiner_Bomb_Num, Amount = 2 },
    ];
    public override void Build(Scene scene) => GoldMinerScene.Build(this);
}
