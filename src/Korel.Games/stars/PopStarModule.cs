using Korel.Platform;

namespace Korel.Games.Stars;

public sealed class PopStarModule : GameModule
{
    public override string SceneName => PopStar.SceneName;
    public override string Title => "消灭星星";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 1;
    public override Sprite Icon() => StarArt.Icon();
    public override void Build(Scene scene) => PopStarScene.Build(scene);

    public override string? BestScoreKey => DataBaseConstant.PopStarTopScoreKey;
    public override string? LeaderboardField => "Popstar";
    public override string? LeaderboardDefaultId => "kpopstar0000000001";
    public override string? RankGameId => "1";
    public override string? RunRecordKey => SaveLoad_PopStar_Manager.RecordKey;

    public override IReadOnlyList<RewardKind> Rewards { get; } =
    [
        // The props' own videos refill to 2; the shop's add to what is stored.
        new(DataBaseConstant.PopStarColorSelectNumber,
            () => DataBaseManager.SaveKeyDataInt(DataBaseConstant.PopStarColorSelectNumber, 2),
            () => ColorSelect.Instance.FreshColorSelectNumberText()),
        new(DataBaseConstant.PopStarHamerNumber,
            () => DataBaseManager.SaveKeyDataInt(DataBaseConstant.PopStarHamerNumber, 2),
            () => Hammer.Instance.FreshColorSelectNumberText()),
        new(StarSkinKeys.Cat,
            () => DataBaseManager.SaveKeyDataString(StarSkinKeys.Cat, ServiceClock.Today()),
            () => PopStarSkin.Instance.UnLockAndSelect(1)),
        new(StarSkinKeys.Animal,
            () => DataBaseManager.SaveKeyDataString(StarSkinKeys.Animal, ServiceClock.Today()),
            () => PopStarSkin.Instance.UnLockAndSelect(2)),
        new(ShopController.KindSkinAnimal, () => DataBaseManager.SaveKeyDataString(StarSkinKeys.Animal, ServiceClock.Today())),
        new(ShopController.KindSkinCat, () => DataBaseManager.SaveKeyDataString(StarSkinKeys.Cat, ServiceClock.Today())),
        new(ShopController.KindPopColorSelect, () => Add(DataBaseConstant.PopStarColorSelectNumber, 2)),
        new(ShopController.KindPopHamer, () => Add(DataBaseConstant.PopStarHamerNumber, 3)),
    ];

    private static void Add(string key, int amount) => DataBaseManager.SaveKeyDataInt(key, DataBaseManager.GetKeyDataInt(key) + amount);
}
