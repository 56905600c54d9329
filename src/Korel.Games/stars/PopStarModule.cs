/*
 * Describes the star game to the code that lists and launches games: its titles, its scene builder
 * and the saved-data keys of its scores and record. Rewards, shop items and sign-in gifts meet the
 * game through those keys, because Hammer and the other props and skins are stored under the same
 * ones. PopStarScene also fetches this module when it builds the scene.
 */
using Korel.Platform;

namespace Korel.Games.Stars;

internal sealed class PopStarModule : GameModule
{
    public override string SceneName => PopStar.SceneName;
    public override string Title => "消灭星星";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 1;
    public override Sprite Icon() => StarArt.Icon();
    public override void Build(Scene scene) => PopStarScene.Build(scene);

    /// <summary>
    /// PopStar.StoreBest writes the best score under this same key.
    /// </summary>
    public override string? BestScoreKey => StarKeys.PopStarTopScoreKey;
    public override string? LeaderboardField => "Popstar";
    public override string? LeaderboardDefaultId => "kpopstar0000000001";
    public override string? RankGameId => "1";
    /// <summary>
    /// PopStar stores the run's record and its running total under these two keys during play, so
    /// they must stay the manager's own constants.
    /// </summary>
    public override string? RunRecordKey => SaveLoad_PopStar_Manager.RecordKey;
    public override string? RunScoreKey => SaveLoad_PopStar_Manager.RunScoreKey;

    /// <summary>
    /// In each entry the first delegate writes the saved data and the second brings the live
    /// component up to date, so the second relies on that component's Instance. The prop counts are
    /// set to 2, not raised by 2; Hammer asks for its video only at 0 or below, so a refill from
    /// there loses nothing.
    /// </summary>
    public override IReadOnlyList<RewardKind> Rewards { get; } =
    [
        // The props' own videos refill to 2.
        new(StarKeys.PopStarColorSelectNumber,
            () => DataBaseManager.SaveKeyDataInt(StarKeys.PopStarColorSelectNumber, 2),
            () => ColorSelect.Instance.FreshColorSelectNumberText()),
        new(StarKeys.PopStarHamerNumber,
            () => DataBaseManager.SaveKeyDataInt(StarKeys.PopStarHamerNumber, 2),
            () => Hammer.Instance.FreshColorSelectNumberText()),
        new(StarSkinDates.CatKey,
            () => DataBaseManager.SaveKeyDataString(StarSkinDates.CatKey, ServiceClock.Today()),
            () => PopStarSkin.Instance.UnLockAndSelect(1)),
        new(StarSkinDates.AnimalKey,
            () => DataBaseManager.SaveKeyDataString(StarSkinDates.AnimalKey, ServiceClock.Today()),
            () => PopStarSkin.Instance.UnLockAndSelect(2)),
    ];

    // The shop's videos add to what is stored, or unlock a skin for the day.
    public override IReadOnlyList<ShopItem> ShopItems { get; } =
    [
        new() { Kind = "Shop_SkinAnimal", Name = "SkinAnimal", Title = "动物皮肤 · 一天", Picture = StarArt.AnimalFace, Order = 1,
            DayKey = StarSkinDates.AnimalKey, Tip = "今日解锁动物皮肤成功", LogLine = "动物皮肤今日已解锁" },
        new() { Kind = "Shop_SkinCat", Name = "SkinCat", Title = "猫爪皮肤 · 一天", Picture = StarArt.CatPaw, Order = 2,
            DayKey = StarSkinDates.CatKey, Tip = "今日解锁猫爪皮肤成功", LogLine = "猫皮肤今日已解锁" },
        new() { Kind = "Shop_PopColorSelect", Name = "PopColorSelect", Title = "变色道具 ×2", Order = 3,
            Picture = ColourIcon,
            CountKey = StarKeys.PopStarColorSelectNumber, Amount = 2, Tip = "变色道具获取成功", LogLine = "PopColorSelect次数增加，当前: {0}" },
        new() { Kind = "Shop_PopHamer", Name = "PopHamer", Title = "锤子道具 ×3", Order = 4,
            Picture = HammerIcon,
            CountKey = StarKeys.PopStarHamerNumber, Amount = 3, Tip = "锤子道具获取成功", LogLine = "PopHamer次数增加，当前: {0}" },
    ];

    private static Sprite ColourIcon() => Art.Icon(ArtIcon.Palette, Palette.Accent);
    private static Sprite HammerIcon() => Art.Icon(ArtIcon.Hammer, Palette.PrimaryDark);
    private static Sprite SkinIcon() => Art.Gem(GemShape.Heart, Palette.Pieces[1]);

    private const string Colour = StarKeys.PopStarColorSelectNumber, Hammers = StarKeys.PopStarHamerNumber;

    // The sign-in's six steps are all the star game's props and skins.
    public override IReadOnlyList<SignInGift> SignInGifts { get; } =
    [
        new(0, "变色道具 ×6", ColourIcon, () => Add(Colour, 6), "获得奖励：消灭星星道具+6"),
        new(1, "锤子 ×6", HammerIcon, () => Add(Hammers, 6), "获得奖励：锤子+6"),
        new(2, "皮肤一天", SkinIcon, () =>
        {
            // Today's date goes under both skin keys, so one gift covers the two skins for the
            // same day.
            DataBaseManager.SaveKeyDataString(StarSkinDates.CatKey, ServiceClock.Today());
            DataBaseManager.SaveKeyDataString(StarSkinDates.AnimalKey, ServiceClock.Today());
        }, "获得奖励：皮肤解锁"),
        new(3, "锤子 ×10", HammerIcon, () => Add(Hammers, 10), "获得奖励：锤子+10"),
        new(4, "变色道具 ×10", ColourIcon, () => Add(Colour, 10), "获得奖励：消灭星星道具+10"),
        new(5, "变色 ×10\n锤子 ×10", ColourIcon, () => { Add(Colour, 10); Add(Hammers, 10); }, "获得奖励：消灭星星道具+10 & 锤子+10"),
    ];

    /// <summary>
    /// Changes the stored count and nothing on screen, unlike the reward entries, which refresh the
    /// label too. With 3 hammers stored, a gift of 6 leaves 9; the last sign-in step calls this
    /// once for each prop.
    /// </summary>
    private static void Add(string key, int amount) => DataBaseManager.SaveKeyDataInt(key, DataBaseManager.GetKeyDataInt(key) + amount);
}
