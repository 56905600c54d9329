/*
 * Runs the shop through a whole hub: taps on its buttons, simulated rewarded videos, and the
 * resulting preferences, row labels and success tip. Each test builds its own ArcadeHost before
 * touching the shop, because the Shop and Item helpers go through the static
 * ShopController.Instance. Tests that tap add the input dispatcher first, and LoadAds must have
 * run before a tap that is meant to start a video. The reward rule and the state at start-up are
 * checked without any video.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class ShopControllerTests
{
    private static ShopController Shop => ShopController.Instance;
    private static ShopController.Row Item(string kind) => Shop.RowOf(kind)!;

    /// <summary>
    /// Bundles a button's colour, clickability and caption, so one equality check fails if any of
    /// the three is out of step.
    /// </summary>
    private static (Color tint, bool interactable, string label) State(Button button, Image image, Text label) =>
        (image.Color, button.Interactable, label.Content);

    [Fact]
    public void EveryShopButtonBuysItsItemWithOneVideo()
    {
        using var app = new ArcadeHost();
        app.EnsureInput();
        app.LoadAds();
        app.Tap(ServiceOverlays.Current.ShopButton!.SceneObject);
        Assert.True(ServiceOverlays.Current.ShopPanel!.ActiveInHierarchy);

        // LoadAds runs before each purchase, so the tap meets a ready video of zero length. The
        // closing wait is not asserted; a reward that did not arrive shows up in the counts
        // checked later.
        void Buy(Button button)
        {
            app.LoadAds();
            app.Tap(button.SceneObject);
            app.StepUntil(() => app.Ads().Current == null, 60);
        }

        Buy(Item("Shop_PopHamer").Button!);
        Buy(Item("Shop_PopHamer").Button!);
        Buy(Item("Shop_PopHamer").Button!);
        Buy(Item("Shop_GoldMinerBomb").Button!);
        Buy(Item("Shop_GoldMinerBomb").Button!);
        Buy(Item("Shop_PopColorSelect").Button!);
        // From an empty store, three hammers at 3 each give 9, two bombs at 2 each give 4, and one
        // colour change gives 2.
        Assert.Equal(9, app.Prefs.GetInt("PopStarHamerNumber"));
        Assert.Equal(4, app.Prefs.GetInt("GoldMiner_Bomb_Num"));
        Assert.Equal(2, app.Prefs.GetInt("PopStarColorSelectNumber"));
        Assert.Equal(("9", "4", "2"), (Item("Shop_PopHamer").Count!.Content, Item("Shop_GoldMinerBomb").Count!.Content, Item("Shop_PopColorSelect").Count!.Content));
        Assert.Contains("PopHamer次数增加，当前: 9", app.Log.Messages);
        Assert.Contains("PopColorSelect次数增加，当前: 2", app.Log.Messages);

        Assert.True(Shop.SucessTip!.ActiveSelf);
        Assert.Equal("变色道具获取成功", Shop.SucessTipText!.Content);
        // The tip has to hide itself; nothing is tapped during these 3.1 seconds.
        app.StepSeconds(3.1f);
        Assert.False(Shop.SucessTip!.ActiveSelf);

        // A skin stores the day of its unlock instead of a count, and only the bought skin's row
        // changes.
        Buy(Item("Shop_SkinAnimal").Button!);
        Assert.Equal(ServiceTestKit.Today, app.Prefs.GetString("popStarSkin_animal"));
        Assert.Equal((Shop.greenColor, false, "今日已解锁"), State(Item("Shop_SkinAnimal").Button!, Item("Shop_SkinAnimal").Image!, Item("Shop_SkinAnimal").Label!));
        Assert.Equal((Shop.redColor, true, "解锁一天"), State(Item("Shop_SkinCat").Button!, Item("Shop_SkinCat").Image!, Item("Shop_SkinCat").Label!));
        Assert.Equal("今日解锁动物皮肤成功", Shop.SucessTipText!.Content);
        Assert.Contains("动物皮肤今日已解锁", app.Log.Messages);

        // A disabled skin button asks for nothing.
        app.Log.Clear();
        // Neither a video start nor the "not ready" message may appear, since either would mean
        // the tap had still requested a video.
        app.Tap(Item("Shop_SkinAnimal").Button!.SceneObject);
        Assert.DoesNotContain(app.Log.Messages, m => m.StartsWith("激励视频开始播放") || m == "视频广告未准备好");
    }

    /// <summary>
    /// The reward is added to the stored number as it stands, without lifting a negative one to
    /// zero first: -5 plus 3 hammers is -2, not 3.
    /// </summary>
    [Theory]
    [InlineData("Shop_PopColorSelect", "PopStarColorSelectNumber", -1, 1)]
    [InlineData("Shop_PopHamer", "PopStarHamerNumber", -5, -2)]
    [InlineData("Shop_GoldMinerBomb", "GoldMiner_Bomb_Num", -2, 0)]
    [InlineData("Shop_PopHamer", "PopStarHamerNumber", 7, 10)]
    public void CountsGrowFromWhateverIsStored(string kind, string key, int stored, int after)
    {
        using var app = new ArcadeHost();
        app.Prefs.SetInt(key, stored);
        Shop.OnReward(kind);
        Assert.Equal(after, app.Prefs.GetInt(key));
    }

    [Fact]
    public void SkinUnlockedTodayIsShownDisabledFromTheStartWithoutATip()
    {
        // The dates must be in the store before the host is built, as the rows are checked without
        // opening the shop. An unlock from an earlier day counts as locked.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("popStarSkin_cat", ServiceClock.Today());
        prefs.SetString("popStarSkin_animal", "2020-01-01");
        using var app = new ArcadeHost(preferences: prefs);
        app.Step();
        Assert.Equal((Shop.greenColor, false, "今日已解锁"), State(Item("Shop_SkinCat").Button!, Item("Shop_SkinCat").Image!, Item("Shop_SkinCat").Label!));
        Assert.Equal((Shop.redColor, true, "解锁一天"), State(Item("Shop_SkinAnimal").Button!, Item("Shop_SkinAnimal").Image!, Item("Shop_SkinAnimal").Label!));
        Assert.False(Shop.SucessTip!.ActiveSelf);

        // Written behind the shop's back, so the 12 can appear only if opening the shop reads the
        // counts again.
        prefs.SetInt("PopStarHamerNumber", 12);
        ServiceOverlays.Current.OpenShop();
        Assert.Equal("12", Item("Shop_PopHamer").Count!.Content);
        Assert.False(Shop.SucessTip!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeClosesTheShopOrSignInPanelButNotAVideoPlayingOverIt(bool shop)
    {
        using var app = new ArcadeHost();
        app.EnsureInput();
        app.LoadAds();
        var ui = ServiceOverlays.Current;
        app.Tap((shop ? ui.ShopButton! : ui.SignInButton!).SceneObject);
        var panel = shop ? ui.ShopPanel! : ui.SignInPanel!;
        Assert.True(panel.ActiveInHierarchy);
        if (shop)
        {
            // Set after LoadAds, which puts the length to zero; the video must still be playing
            // when Escape is pressed.
            app.Ads().Settings.VideoSeconds = 2;
            app.Tap(Item("Shop_PopHamer").Button!.SceneObject);
            Assert.True(app.StepUntil(() => app.Ads().Current != null, 60));
            app.PressKey(KeyCode.Escape);
            app.Step(2);
            Assert.True(panel.ActiveInHierarchy);
            app.StepUntil(() => app.Ads().Current == null, 600);
        }
        // With no video in front, the same key closes the panel, and the hub's main panel stays
        // active beneath it.
        app.PressKey(KeyCode.Escape);
        app.Step(2);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(MainSceneController.Instance.Panel.ActiveSelf);
    }
}
