/*
 * Checks the play statistics from both ends: 2048 games finished through the hub and read off the
 * statistics page, and results passed straight to GameStatistics under made-up scene names.
 * PlayToTheEnd stores a board that is one move from its end, plays that move and returns to the
 * hub; OpenPageAt then walks through the settings to the page. Tests that depend on dates replace
 * ServiceClock before building the host, and the replacement is disposed after the host. Records
 * are kept per scene in the preference store, which several tests read or write directly.
 */
using Korel.Arcade.Tests.Game2048;
using Korel.Platform;
using Korel.Services;

namespace Korel.Arcade.Tests.Services;

public sealed class StatisticsTests
{
    // One move right from the end: after it, no tile (whatever spawns in the corner) can merge. The score is the
    // sum of the tiles, the spawned one included.
    private static string[] LastMove(int big) => new[] { "2 4 8 16", "32 64 128 256", $"{big} 2 4 8", "16 32 64 -" };

    /// <summary>
    /// The page shows this time as 10:00, the reading at its own +08:00 offset rather than in UTC.
    /// </summary>
    private static readonly DateTimeOffset Morning = new(2026, 3, 7, 10, 0, 0, TimeSpan.FromHours(8));

    /// <summary>The page's figures for the game on show, as "label: value" lines.</summary>
    private static string[] PageLines(StatisticsPage page) =>
        StatisticsPage.Rows.Select(r => r.Label + ": " + page.SceneObject.FindDeep("Row_" + r.Name)!.Find("Value")!.GetComponent<Text>()!.Content)
            .Prepend("game: " + page.gameTitle!.Content).ToArray();

    private static StatisticsPage OpenPageAt(ArcadeHost app, string title)
    {
        app.Tap(app.HubWidget("SettingsButton"));
        app.StepSeconds(0.3f);
        app.Tap(app.HubWidget("SettingsPanel/Card/StatisticsButton"));
        app.StepSeconds(0.3f);
        var page = ServiceOverlays.Current.Find<StatisticsPage>()!;
        Assert.True(page.IsShown);
        Assert.False(app.HubWidget("SettingsPanel").ActiveSelf);
        // One tap per game at most, so an unknown title ends in the failed assertion below instead
        // of an endless loop.
        for (int i = 0; i < GameModule.All.Count && page.gameTitle!.Content != title; i++)
            app.Tap(page.SceneObject.FindDeep("NextGame")!);
        Assert.Equal(title, page.gameTitle!.Content);
        return page;
    }

    /// <returns>The score on the game-over card.</returns>
    private static string PlayToTheEnd(ArcadeHost app, int big, float secondsBeforeTheMove)
    {
        // No advert covers the board while the player thinks.
        app.Prefs.SetString("ChaPing_AD_Today", ServiceClock.Today());
        app.Prefs.SetString("2048SaveLoad", Game2048Fixture.SaveText(LastMove(big), 1));
        // The game resumes a saved board only once it has a best score.
        app.Prefs.SetInt("Game2048", Math.Max(1, app.Prefs.GetInt("Game2048")));
        // The board has to be stored before this call, because the scene opens straight onto it.
        var scene = app.OpenWithInput(Manager2048.SceneName);
        // This wait is what the statistics count as play time.
        app.StepSeconds(secondsBeforeTheMove);
        app.PressKey(KeyCode.RightArrow);
        app.StepSeconds(0.5f);
        var manager = scene.FindObjectOfType<Manager2048>()!;
        Assert.True(manager.gameOverPanel.ActiveSelf);
        var shown = manager.GameOverScoreText!.Content;
        // The score was read first, since closing takes the card away with its scene; the steps
        // that follow bring the hub back for the next game or the page.
        manager.CloseThisScene();
        app.Step(3);
        return shown;
    }

    [Fact]
    public void TwoFinishedGamesShowOnThePage()
    {
        // The clock stands still for the whole test, so the play time expected below has to be
        // measured by something other than ServiceClock.
        using var clock = ServiceClock.Use(() => Morning);
        using var app = new ArcadeHost();
        // The fifteen tiles add up to 1148 with 512 as the big one, and the spawned 2 makes 1150.
        // With 1024 it is 1660 + 2 = 1662.
        Assert.Equal("1150", PlayToTheEnd(app, 512, 40));
        Assert.Equal("1662", PlayToTheEnd(app, 1024, 50));

        var page = OpenPageAt(app, "2048");
        // The average is (1150 + 1662) / 2 = 1406. The waits of 40 and 50 seconds make about a
        // minute and a half, shown as one whole minute.
        Assert.Equal(new[]
        {
            "game: 2048",
            "已玩局数: 2",
            "最高分: 1662",
            "平均分: 1406",
            "总游戏时长: 1分",
            "当前连续天数: 1天",
            "最长连续天数: 1天",
            "上次游玩: 2026-03-07 10:00",
        }, PageLines(page));

        // A game never played shows no figures yet.
        app.Tap(page.SceneObject.FindDeep("NextGame")!);
        var other = PageLines(page);
        Assert.NotEqual("game: 2048", other[0]);
        Assert.Equal(new[] { "已玩局数: 0", "最高分: —", "平均分: —", "总游戏时长: 0分", "当前连续天数: 0天", "最长连续天数: 0天", "上次游玩: 从未" },
            other.Skip(1));

        // Esc closes the page, and the figures stay in the preference store.
        app.PressKey(KeyCode.Escape);
        app.Step();
        Assert.False(page.IsShown);
        // The record holds the sum of the scores, 2812, rather than the average.
        Assert.Contains("\"played\":2,\"best\":1662,\"scoreSum\":2812", app.Prefs.GetString("GameStats_" + Manager2048.SceneName));
    }

    [Fact]
    public void ResetAsksFirstAndClearsOnlyThatGame()
    {
        using var clock = ServiceClock.Use(() => Morning);
        using var app = new ArcadeHost();
        Assert.Equal("1150", PlayToTheEnd(app, 512, 1));
        // A second record that the reset must leave alone; its best score is read again at the
        // end.
        GameStatistics.Ended("Other_Scene", 77);
        var page = OpenPageAt(app, "2048");
        var confirm = page.SceneObject.FindDeep("ConfirmReset")!;

        app.Tap(page.SceneObject.FindDeep("ResetButton")!);
        Assert.True(confirm.ActiveSelf);
        Assert.Equal("清除「2048」的全部统计？", confirm.FindDeep("Question")!.GetComponent<Text>()!.Content);
        app.Tap(confirm.FindDeep("CancelButton")!);
        Assert.False(confirm.ActiveSelf);
        // Index 0 of the lines is the game's title, 1 the games played and 2 the best score.
        Assert.Equal("已玩局数: 1", PageLines(page)[1]);

        // Esc takes the question away first, then the page.
        app.Tap(page.SceneObject.FindDeep("ResetButton")!);
        app.PressKey(KeyCode.Escape);
        app.Step();
        Assert.False(confirm.ActiveSelf);
        Assert.True(page.IsShown);
        Assert.Equal("最高分: 1150", PageLines(page)[2]);

        app.Tap(page.SceneObject.FindDeep("ResetButton")!);
        app.Tap(confirm.FindDeep("ConfirmButton")!);
        Assert.False(confirm.ActiveSelf);
        Assert.Equal(new[] { "已玩局数: 0", "最高分: —", "平均分: —", "总游戏时长: 0分", "当前连续天数: 0天", "最长连续天数: 0天", "上次游玩: 从未" },
            PageLines(page).Skip(1));
        Assert.Equal("", app.Prefs.GetString("GameStats_" + Manager2048.SceneName));
        Assert.Equal(77, GameStatistics.Read("Other_Scene").Best);
    }

    /// <summary>
    /// A streak counts calendar days in a row. For "1 2 3 5 6" read on day 6, the gap at day 4 ends
    /// a run of three and days 5 and 6 start a new one, giving 2 now and 3 at best. Reading "1 2 3"
    /// on day 5 gives 0, because day 4 passed without a game.
    /// </summary>
    [Theory]
    // days of play (day numbers of March), the day the page is read, expected current and longest streak
    [InlineData("1 2 3", 3, 3, 3)]
    [InlineData("1 2 3", 4, 3, 3)]   // yesterday's streak still stands until today ends
    [InlineData("1 2 3", 5, 0, 3)]
    [InlineData("1 2 4 5", 5, 2, 2)]
    [InlineData("1 2 3 5 6", 6, 2, 3)]
    [InlineData("1 1 1 2", 2, 2, 2)] // several games a day count once
    [InlineData("9 8", 9, 1, 1)]     // a clock set back starts again
    [InlineData("28 29 30 31", 31, 4, 4)]
    public void DailyStreaks(string playDays, int readDay, int current, int longest)
    {
        // The clock's lambda captures this variable, so every assignment below moves the clock.
        var today = Morning;
        using var clock = ServiceClock.Use(() => today);
        using var app = new ArcadeHost();
        foreach (var day in playDays.Split(' ').Select(int.Parse))
        {
            // Games end at 21:30 but the page is read at 08:00, so only dates can decide. A read
            // the next morning is 10.5 hours later, and one on the last day of play is even
            // earlier than the game itself.
            today = new DateTimeOffset(2026, 3, day, 21, 30, 0, Morning.Offset);
            GameStatistics.Ended("Streak_Scene", 10);
        }
        today = new DateTimeOffset(2026, 3, readDay, 8, 0, 0, Morning.Offset);
        var stats = GameStatistics.Read("Streak_Scene");
        Assert.Equal((current, longest), (stats.CurrentStreak, stats.LongestStreak));
    }

    [Fact]
    public void AStreakRunsAcrossAMonthAndAYearEnd()
    {
        var today = new DateTimeOffset(2026, 12, 30, 12, 0, 0, TimeSpan.Zero);
        using var clock = ServiceClock.Use(() => today);
        using var app = new ArcadeHost();
        // The days played are 30 and 31 December and 1 and 2 January, with scores 0 to 3. The loop
        // leaves the clock on 3 January, where the streak of four still stands because its last
        // day was yesterday.
        for (int i = 0; i < 4; i++, today = today.AddDays(1)) GameStatistics.Ended("Year_Scene", i);
        var stats = GameStatistics.Read("Year_Scene");
        Assert.Equal((4, 4, 4, 3, "2027-01-02 12:00"), (stats.CurrentStreak, stats.LongestStreak, stats.Played, stats.Best, stats.LastPlayed));
    }

    /// <summary>
    /// The second record is valid JSON, but its negative count makes it just as unusable. Starting
    /// afresh gives one game played; adding to the record would give -2.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"played\":-3,\"best\":5}")]
    public void ABrokenRecordIsAFreshStartWithAWarning(string stored)
    {
        using var clock = ServiceClock.Use(() => Morning);
        using var app = new ArcadeHost();
        app.Prefs.SetString("GameStats_Broken_Scene", stored);
        GameStatistics.Ended("Broken_Scene", 40);
        var stats = GameStatistics.Read("Broken_Scene");
        Assert.Equal((1, 40, 40.0), (stats.Played, stats.Best, stats.Average));
        Assert.Contains(app.Log.Warnings, l => l.Message.Contains("GameStats_Broken_Scene"));
    }

    /// <summary>
    /// Units are cut off, not rounded: 3599 seconds are 59 minutes. Seconds appear only below a
    /// minute, zero is given in minutes, and hours do not turn into days: 90061 seconds are 25
    /// hours, 1 minute and 1 second.
    /// </summary>
    [Theory]
    [InlineData(0, "0分")]
    [InlineData(42, "42秒")]
    [InlineData(60, "1分")]
    [InlineData(3599, "59分")]
    [InlineData(3600, "1小时 00分")]
    [InlineData(90061, "25小时 01分")]
    public void PlayTimeTexts(long seconds, string text) => Assert.Equal(text, GameStatistics.FormatDuration(seconds));
}
