/*
 * Plays the hub, its panels and each listed game through key presses on an ArcadeHost and checks
 * where the focus lands after them. Each test starts from Hub(), which clears the login prompt so
 * that Tab can travel the whole hub, and then moves with TabTo, Walk and OpenByKeys from
 * KeyboardDriver. The focus is shared state read through KeyboardFocus.Current, so a step begins
 * wherever the previous one left it. Waits after opening and closing let the panels settle before
 * the focus is read.
 */
using Korel.Arcade.Tests.Services;
using Korel.Platform;
using static Korel.Arcade.Tests.Keyboard.KeyboardDriver;

namespace Korel.Arcade.Tests.Keyboard;

/// <summary>The hub, its panels and the games played with the keyboard alone: no pointer event in any of these tests.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Compared whole with the result of Walk, so both the names and their order count: a widget
    /// added to, removed from or moved in the unfiltered hub must change here too. The cards follow
    /// their place in the list, not their game numbers.
    /// </summary>
    private static readonly string[] HubOrder =
    [
        "DailyButton", "SettingsButton", "Filter_All", "Filter_SinglePlayer", "Filter_MultiPlayer",
        "Game_Game6_PopStar", "Game_Game7_2048", "Game_Game4_HeChengDaXiGua", "Game_Game9_Snake", "Game_Game10_GoldMiner",
        "Game_Game11_AnimalStack", "Game_Game1_Gomoku", "Game_Game3_JingZhiQi", "Game_Game8_Jump", "Game_Game2_GongDeAdd",
        "Game_Game5_Piano", "AccountButton", "SignInButton", "ShopButton",
    ];

    /// <summary>A hub with the login prompt at its foot dismissed by keys.</summary>
    private static ArcadeHost Hub()
    {
        // The caller owns the returned host and disposes it.
        var app = new ArcadeHost();
        app.EnsureInput();
        app.StepSeconds(1f);
        TabTo(app, "LaterButton");
        app.PressKey(KeyCode.Return);
        app.Step(2);
        return app;
    }

    [Fact]
    public void TheHubWalksInReadingOrderWrapsBothWaysAndArrowsMoveByPosition()
    {
        using var app = Hub();
        Assert.Equal(HubOrder, Walk(app));

        // From no focus the first Tab lands on the first widget, so one Shift+Tab must wrap to the
        // last. Shift is released before the check, or every later Tab would walk backwards.
        KeyboardFocus.Current.Focus(null);
        app.PressKey(KeyCode.Tab);
        Assert.Equal("DailyButton", FocusedName);
        app.Host.HoldKey(KeyCode.LeftShift, true);
        app.PressKey(KeyCode.Tab);
        app.Host.HoldKey(KeyCode.LeftShift, false);
        Assert.Equal("ShopButton", FocusedName);

        // The scrolled list keeps its order: walking down it scrolls the focused card into view.
        var scroll = app.Hub.Panel.GetComponentInChildren<ScrollView>()!;
        // The piano is the last card in HubOrder, so reaching it forces the list to scroll.
        TabTo(app, "Game_Game5_Piano");
        Assert.True(scroll.ScrollOffset > 0);
        var card = KeyboardFocus.Current.Focused!.UiRect.CanvasRect;
        var view = scroll.Viewport.CanvasRect;
        Assert.True(card.YMin >= view.YMin && card.YMax <= view.YMax, $"the piano's card {card} is outside the list's view {view}");

        var moves = new (KeyCode Key, string Expected)[]
        {
            (KeyCode.UpArrow, "Game_Game2_GongDeAdd"),
            (KeyCode.DownArrow, "Game_Game5_Piano"),
        };
        foreach (var (key, expected) in moves)
        {
            app.PressKey(key);
            Assert.Equal(expected, FocusedName);
        }
        KeyboardFocus.Current.Focus(null);
        TabTo(app, "Filter_All");
        // The steps are cumulative, each starting from the widget the one before expected. Up from
        // the single-player filter is expected to leave the focus where it is, while Up from the
        // multi-player filter reaches the settings button.
        foreach (var (key, expected) in new[] { (KeyCode.RightArrow, "Filter_SinglePlayer"), (KeyCode.RightArrow, "Filter_MultiPlayer"),
                     (KeyCode.LeftArrow, "Filter_SinglePlayer"), (KeyCode.UpArrow, "Filter_SinglePlayer"),
                     (KeyCode.RightArrow, "Filter_MultiPlayer"), (KeyCode.UpArrow, "SettingsButton") })
        {
            app.PressKey(key);
            Assert.Equal(expected, FocusedName);
        }

        // Enter and Space both click: the multi-player filter leaves the two board games.
        app.PressKey(KeyCode.DownArrow);
        Assert.Equal("Filter_MultiPlayer", FocusedName);
        app.PressKey(KeyCode.Space);
        Assert.Equal(GameType.MultiPlayer, app.Filter.currentFilter);
        // With the filter applied, Down must land on a card that is still listed, here Gomoku.
        app.PressKey(KeyCode.DownArrow);
        Assert.Equal("Game_Game1_Gomoku", FocusedName);
        app.PressKey(KeyCode.Return);
        Assert.True(app.StepUntil(() => GameModule.Find("Game1_Gomoku")!.IsOpen, 30));
    }

    /// <summary>
    /// Each row holds the opener, the names in Tab order inside the panel, and the wording for
    /// failure messages. The first name must be the one focused on opening and must not recur in
    /// its row, because Walk stops when it meets its first name again. The shop's buttons share one
    /// name, so there the walk checks their number and not which is which.
    /// </summary>
    public static TheoryData<string, string[], string> Panels() => new()
    {
        { "SettingsButton", ["CloseButton", "Switch_musicVolume", "Switch_effectVolume", "Switch_VibrateStatus", "Switch_ColourBlindStatus", "Switch_DarkThemeStatus", "Switch_Language", "StatisticsButton"], "settings" },
        { "ShopButton", ["Close", "Button", "Button", "Button", "Button", "Button"], "shop" },
        { "SignInButton", ["Close", "normalButton"], "sign-in" },
        { "DailyButton", ["Close"], "daily challenge" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void EachPanelKeepsTheFocusInsideAndEscClosesIt(string opener, string[] inside, string what)
    {
        using var app = Hub();
        TabTo(app, opener);
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        Assert.True(ServiceOverlays.AnyShown, $"Enter on {opener} did not open the {what} panel");
        // Opened by the keyboard, the panel takes the focus; closed, it hands it back to its opener.
        Assert.Equal(inside[0], FocusedName);
        app.PressKey(KeyCode.DownArrow);
        // Down moves to the second widget, or stays put where there is only one: for the daily
        // challenge Math.Min(1, 0) gives index 0.
        Assert.Equal(inside[Math.Min(1, inside.Length - 1)], FocusedName);
        // Walk clears the focus first, so this also shows that Tab from nothing enters the open
        // panel and not the hub behind it.
        Assert.Equal(inside, Walk(app));
        app.PressKey(KeyCode.Escape);
        app.StepSeconds(1f);
        Assert.False(ServiceOverlays.AnyShown, $"Esc left the {what} panel open");
        Assert.Equal(opener, FocusedName);
        // A full walk proves the hub is reachable again and that nothing of the closed panel stays
        // in the Tab order.
        Assert.Equal(HubOrder, Walk(app));
    }

    [Fact]
    public void SettingsSwitchFlipsOnEnterAndTheLoginDialogTakesTypingAndEnter()
    {
        using var app = Hub();
        TabTo(app, "SettingsButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        TabTo(app, "Switch_musicVolume");
        app.PressKey(KeyCode.Return);
        Assert.Equal(0, app.Prefs.GetInt("musicVolume"));
        // The switch keeps the focus after Enter, so Space flips the same one back.
        app.PressKey(KeyCode.Space);
        Assert.Equal(1, app.Prefs.GetInt("musicVolume"));
        app.PressKey(KeyCode.Escape);
        app.StepSeconds(1f);

        TabTo(app, "AccountButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        TabTo(app, "LoginButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(0.5f);
        var dialog = ServiceOverlays.Current.Find<Korel.Online.LoginDialog>()!;
        Assert.True(dialog.IsOpen);
        // Emptied first, so that the name checked below consists of the typed text alone.
        dialog.DisplayName = "";
        // A space typed into the name is a character, not a click of the focused button.
        app.Host.Backend.QueueText("Ann Lee");
        app.PressKey(KeyCode.Space);
        app.Step();
        Assert.True(dialog.IsOpen);
        Assert.Equal("Ann Lee", dialog.DisplayName);
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        Assert.False(dialog.IsOpen);
        // Enter must also store the name, not just close the dialog.
        Assert.Equal("Ann Lee", app.Prefs.GetString(PlatformLogin.UserNameKey));
    }

    /// <summary>
    /// Built from GameModule.All, so a game added there is tested without a change here, provided
    /// its card is named "Game_" plus its scene name, as OpenByKeys expects.
    /// </summary>
    public static TheoryData<string> Games()
    {
        var data = new TheoryData<string>();
        foreach (var game in GameModule.All) data.Add(game.SceneName);
        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void EveryGameOpensFromItsCardByKeysTabReachesItsButtonsAndEscReturns(string sceneName)
    {
        using var app = Hub();
        var game = GameModule.Find(sceneName)!;
        OpenByKeys(app, sceneName);
        // In a game nothing is focused until Tab; Tab reaches the HUD's close button among the game's own.
        Assert.Null(FocusedName);
        Assert.Contains(GameSceneKit.CloseButtonName, Walk(app));
        // The walk leaves a button focused; clearing it tests Esc as pressed by a player who never
        // used Tab.
        KeyboardFocus.Current.Focus(null);
        app.PressKey(KeyCode.Escape);
        app.StepSeconds(3f);
        Assert.False(game.IsOpen, $"Esc left {sceneName} open");
        Assert.True(app.Hub.Panel.ActiveSelf);
    }
}
