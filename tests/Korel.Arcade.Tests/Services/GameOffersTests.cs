/*
 * Adds a made-up game module to the host's list and checks that its shop items and sign-in gift
 * show up, are granted and are logged. The module only declares data and a grant action; the shop
 * and the sign-in panel build their rows and tiles from it when the host starts. Grants end up in
 * the host's preferences, where the tests read them back.
 */
using Korel.Arcade.Tests.Hub;
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

/// <summary>What a game declares on its module reaches the shop and the sign-in without either naming the game.</summary>
public sealed class GameOffersTests
{
    /// <summary>A game the services have never heard of: one count item, one day item and a gift on the third step.</summary>
    private sealed class ShopGame() : GameModule
    {
        public override string SceneName => "Offers";
        public override string Title => "商店测试";
        public override GameType Type => GameType.SinglePlayer;
        public override int Order => 12;
        public override Sprite Icon() => Art.Star(Palette.Highlight);
        public override void Build(Scene scene) => Canvas.Create("GameCanvas");

        /// <summary>
        /// Lamp is declared first but has the higher Order, so the list tells sorting from plain
        /// declaration order. An item with CountKey adds Amount to a stored number, while one with
        /// DayKey stores the date it was unlocked on. The {0} in LogLine becomes the new total, so
        /// the first grant logs 4.
        /// </summary>
        public override IReadOnlyList<ShopItem> ShopItems { get; } =
        [
            new() { Kind = "Shop_Lamp", Name = "Lamp", Title = "灯 ×4", Picture = () => Art.Star(Palette.Accent), Order = 2,
                CountKey = "OffersLamps", Amount = 4, Tip = "灯获取成功", LogLine = "灯: {0}" },
            new() { Kind = "Shop_Night", Name = "Night", Title = "夜景 · 一天", Picture = () => Art.Star(Palette.Primary), Order = 1,
                DayKey = "OffersNight", Tip = "今日解锁夜景成功", LogLine = "夜景今日已解锁" },
        ];

        /// <summary>
        /// The step counts from zero: 2 is the tile Day3 and is given when two claims are already
        /// stored. The action does the saving itself by adding 9 to the stored number.
        /// </summary>
        public override IReadOnlyList<SignInGift> SignInGifts { get; } =
            [new(2, "灯 ×9", () => Art.Star(Palette.Accent), () => DataBaseManager.SaveKeyDataInt("OffersLamps", DataBaseManager.GetKeyDataInt("OffersLamps") + 9), "获得奖励：灯+9")];
    }

    [Fact]
    public void TheShopListsAGamesItemsInOrderAndAVideoGrantsThem()
    {
        using var app = new ArcadeHost([new ShopGame(), .. TestGame.Eight]);
        app.EnsureInput();
        app.LoadAds();
        var card = ServiceOverlays.Current.ShopPanel!.Find("Card")!;
        var shop = ShopController.Instance;
        // The exact list also shows that the other eight games add no rows here.
        Assert.Equal(["Night", "Lamp"], shop.Rows.Select(r => r.Item.Name).ToArray());
        Assert.Equal(["灯 ×4", "拥有", "0", "看视频"],
            new[] { "Name", "Owned", "Count", "Button/Text" }.Select(p => card.Find("Lamp/" + p)!.GetComponent<Text>()!.Content).ToArray());
        Assert.Equal("解锁一天", card.Find("Night/Button/Text")!.GetComponent<Text>()!.Content);

        ServiceOverlays.Current.OpenShop();
        // The tap stores the item's kind under VideoReward before the video plays; the grant is
        // there once no ad is current any more.
        app.Tap(shop.RowOf("Shop_Lamp")!.Button!.SceneObject);
        Assert.Equal("Shop_Lamp", app.Prefs.GetString("VideoReward"));
        app.StepUntil(() => app.Ads().Current == null, 60);
        Assert.Equal(4, app.Prefs.GetInt("OffersLamps"));
        Assert.Equal("4", card.Find("Lamp/Count")!.GetComponent<Text>()!.Content);
        Assert.Contains("灯: 4", app.Log.Messages);
        Assert.Equal("灯获取成功", shop.SucessTipText!.Content);

        // The reward is raised directly here, without a video, to check the day item: today's date
        // is stored and the button is off for the rest of the day.
        shop.OnReward("Shop_Night");
        Assert.Equal(ServiceTestKit.Today, app.Prefs.GetString("OffersNight"));
        Assert.False(shop.RowOf("Shop_Night")!.Button!.Interactable);
        Assert.Equal("今日已解锁", card.Find("Night/Button/Text")!.GetComponent<Text>()!.Content);
        Assert.Contains("夜景今日已解锁", app.Log.Messages);
    }

    [Fact]
    public void TheSignInGivesTheGiftAGameDeclaresForAStepAndNothingForAStepNoGameFills()
    {
        var prefs = new MemoryPreferenceStore();
        // One stored claim makes step 1 the next one, which no game in this host fills.
        prefs.SetInt(Daily_Reward.TotalSignCountKey, 1);
        using var app = new ArcadeHost([new ShopGame(), .. TestGame.Eight], preferences: prefs);
        var card = ServiceOverlays.Current.SignInPanel!.Find("Card")!;
        // Tiles are numbered from 1 and steps from 0, so the gift of step 2 stands on Day3 and the
        // other tiles stay empty.
        Assert.Equal(["", "", "灯 ×9", "", "", ""],
            Enumerable.Range(1, Daily_Reward.Steps).Select(i => card.Find($"Day{i}/Reward")!.GetComponent<Text>()!.Content).ToArray());

        // Step 1 has no gift: the claim counts, with a warning, and grants nothing.
        Daily_Reward.Instance.GetNormal();
        Assert.Contains(app.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "no game gives the sign-in gift of step 1");
        Assert.Equal(0, prefs.GetInt("OffersLamps"));
        Assert.Equal(2, prefs.GetInt(Daily_Reward.TotalSignCountKey));

        // The next day's claim is step 2, the game's gift.
        prefs.SetString(Daily_Reward.LastSignInKey, ServiceTestKit.Yesterday);
        Daily_Reward.Instance.LoadData();
        Daily_Reward.Instance.GetNormal();
        Assert.Equal(9, prefs.GetInt("OffersLamps"));
        Assert.Contains("获得奖励：灯+9", app.Log.Messages);
    }
}
