/*
 * Claims sign-in gifts and checks the stored counters, the log and the look of the claim button.
 * The claim date and the step count live in the host's preferences, so a test reaches another day
 * by moving the faked clock and reloading the panel, and a restart by giving a second host the
 * same store. Daily_Reward.Instance is read only after a host has been created.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class DailyRewardTests
{
    private static readonly DateTimeOffset Day1 = new(2024, 3, 7, 9, 0, 0, TimeSpan.FromHours(8));

    /// <summary>
    /// The skins count as granted only if both stored dates are today's, so a skin gift from an
    /// earlier day reads as false. That is why the third claim expects true and the fourth false
    /// again.
    /// </summary>
    private static (int colour, int hammer, bool skins) Counts(ArcadeHost app) =>
        (app.Prefs.GetInt("PopStarColorSelectNumber"), app.Prefs.GetInt("PopStarHamerNumber"),
         app.Prefs.GetString("popStarSkin_cat") == ServiceClock.Today() && app.Prefs.GetString("popStarSkin_animal") == ServiceClock.Today());

    /// <summary>Starts the sign-in panel afresh on a given day, as a new run of the program does.</summary>
    private static Daily_Reward OpenOn(ArcadeHost app, DateTimeOffset day, ref DateTimeOffset clock)
    {
        // The clock parameter refers to the local variable that the test's ServiceClock lambda
        // reads, so this assignment moves the time for the host. It must come before LoadData,
        // which decides against today's date whether the claim is open.
        clock = day;
        var panel = Daily_Reward.Instance;
        panel.LoadData();
        panel.UpdateUI();
        return panel;
    }

    /// <summary>
    /// Seven claims over six steps, with gaps of up to twenty days: a gap neither skips a step nor
    /// starts the cycle again.
    /// </summary>
    [Fact]
    public void CycleAdvancesOnePerClaimWhateverDaysAreMissedAndWraps()
    {
        var now = Day1;
        using var clock = ServiceClock.Use(() => now);
        using var app = new ArcadeHost();
        // These are running totals after each claim, not single gifts: +6 colour, +6 hammer,
        // skins, +10 hammer, +10 colour, +10 of both, then step one's +6 colour again, from 26 to
        // 32.
        var expected = new (int colour, int hammer, bool skins)[]
        {
            (6, 0, false), (6, 6, false), (6, 6, true), (6, 16, false), (16, 16, false), (26, 26, false), (32, 26, false),
        };
        int[] dayOffsets = { 0, 4, 5, 6, 9, 10, 30 };
        for (int claim = 0; claim < expected.Length; claim++)
        {
            var panel = OpenOn(app, Day1.AddDays(dayOffsets[claim]), ref now);
            Assert.False(panel.isAlreadySignedToday);
            panel.GetNormal();
            Assert.Equal(expected[claim], Counts(app));
            // The stored count wraps at six: after the sixth claim (5 + 1) % 6 is 0, and after the
            // seventh it is 1.
            Assert.Equal((claim + 1) % 6, app.Prefs.GetInt("TotalSignCount"));
            Assert.Equal(ServiceClock.Today(), app.Prefs.GetString("LastSignInDate"));
        }
        Assert.Contains("签到成功！下次签到进度：0/6", app.Log.Messages);
        Assert.Contains("获得奖励：消灭星星道具+10 & 锤子+10", app.Log.Messages);
    }

    [Fact]
    public void SecondClaimOnTheSameDayIsRefusedAlsoAfterARestart()
    {
        var now = Day1;
        using var clock = ServiceClock.Use(() => now);
        var prefs = new Korel.Platform.MemoryPreferenceStore();
        using (var app = new ArcadeHost(preferences: prefs))
        {
            var panel = Daily_Reward.Instance;
            Assert.True(panel.normalButton!.Interactable);
            Assert.Equal("签到领取", Label(panel));
            panel.GetNormal();
            Assert.False(panel.normalButton.Interactable);
            Assert.Equal("今日已签", Label(panel));
            Assert.True(panel.rewards[0].Get!.ActiveSelf);
            Assert.False(panel.rewards[1].Get!.ActiveSelf);
        }
        // The first host is disposed by now, so this one knows of the earlier claim only through
        // the shared store.
        using (var app = new ArcadeHost(preferences: prefs))
        {
            var panel = Daily_Reward.Instance;
            Assert.True(panel.isAlreadySignedToday);
            Assert.Equal("今日已签", Label(panel));
            panel.GetNormal();
            Assert.Contains("今天已签到！", app.Log.Messages);
            // The refused claim leaves both numbers as the first claim set them, 6 items and 1
            // sign-in.
            Assert.Equal(6, prefs.GetInt("PopStarColorSelectNumber"));
            Assert.Equal(1, prefs.GetInt("TotalSignCount"));
        }
    }

    /// <summary>
    /// Covers another date format, plain text, and the right format with an impossible month and
    /// day. Each must log a warning and count as not claimed today, without losing the step count.
    /// </summary>
    [Theory]
    [InlineData("07/03/2024")]
    [InlineData("not a date")]
    [InlineData("2024-13-40")]
    public void UnreadableStoredDateLeavesTodaysClaimOpen(string stored)
    {
        var prefs = new Korel.Platform.MemoryPreferenceStore();
        prefs.SetString("LastSignInDate", stored);
        prefs.SetInt("TotalSignCount", 2);
        prefs.SetInt("PopStarHamerNumber", 4);
        using var app = new ArcadeHost(preferences: prefs);
        var panel = Daily_Reward.Instance;
        Assert.False(panel.isAlreadySignedToday);
        Assert.Contains(app.Log.Entries, e => e.Level == Korel.Platform.LogLevel.Warning && e.Message.Contains(stored));
        panel.GetNormal();
        Assert.Equal(ServiceClock.Today(), prefs.GetString("LastSignInDate"));
        Assert.Equal(3, prefs.GetInt("TotalSignCount"));
        // With two claims stored, this one is the third step, which gives skins, so the hammers
        // stay at 4 while the count goes from 2 to 3.
        Assert.Equal(4, prefs.GetInt("PopStarHamerNumber"));
    }

    [Fact]
    public void ClaimButtonOfTheHubPanelClaims()
    {
        using var app = new ArcadeHost();
        var panel = Daily_Reward.Instance;
        app.EnsureInput();
        app.Tap(ServiceOverlays.Current.SignInButton!.SceneObject);
        Assert.True(ServiceOverlays.Current.SignInPanel!.ActiveInHierarchy);
        var image = panel.normalButton!.GetComponent<Image>()!;
        Assert.False(IsGrey(image));
        Assert.False(panel.doneMark!.ActiveSelf);
        app.Tap(panel.normalButton!.SceneObject);
        Assert.Equal(6, app.Prefs.GetInt("PopStarColorSelectNumber"));
        Assert.Equal("今日已签", Label(panel));
        // Done reads as done: the button turns grey (not a dimmed orange) and shows its tick.
        app.Step();
        Assert.True(IsGrey(image));
        Assert.True(panel.doneMark!.ActiveInHierarchy);
    }

    // What is drawn: the image's colour under its state tint.
    private static bool IsGrey(Image image)
    {
        var (c, t) = (image.Color, image.Tint);
        float r = c.R * t.R, g = c.G * t.G, b = c.B * t.B;
        // Neighbouring channels must differ by less than 0.05. An orange of (1, 0.6, 0.2) dimmed
        // by half is (0.5, 0.3, 0.1), which still fails, so dimming alone does not pass as grey.
        return MathF.Abs(r - g) < 0.05f && MathF.Abs(g - b) < 0.05f;
    }

    private static string Label(Daily_Reward panel) => panel.normalButton!.GetComponentInChildren<Korel.Platform.Text>(true)!.Content;
}
