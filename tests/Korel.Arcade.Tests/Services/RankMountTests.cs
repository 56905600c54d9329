/*
 * Opens real game scenes in an ArcadeHost and taps their ranking buttons to see which page comes
 * up. One theory follows a named button to the panel with the right game id; the other finds
 * buttons by the icon they show and checks that trophy and bars lead to different pages. No
 * ranking server is started, so only the opening of pages is tested, not their rows.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

/// <summary>The games that have a national ranking open it from their own button, with their game id.</summary>
public sealed class RankMountTests
{
    [Theory]
    [InlineData("Game6_PopStar", "Button_NationalRank", "1")]
    [InlineData("Game7_2048", "Button_NationalRank", "3")]
    [InlineData("Game4_HeChengDaXiGua", "Button_NationalRank", "2")]
    public void TheRankButtonShowsThePanelOfThatGame(string sceneName, string buttonName, string gameId)
    {
        using var app = new ArcadeHost();
        var scene = app.Open(sceneName);
        // The panel is inactive until its button is tapped, so the search has to include inactive
        // objects. Single also fails if the scene has no panel or two.
        var panel = Scenes.FindObjectsOfType<PanelRank>(includeInactive: true).Single(p => p.Scene == scene);
        Assert.Equal(gameId, panel.gameId);
        Assert.False(panel.SceneObject.ActiveInHierarchy);

        // FindDeep gives null for a root without the button, so the first hit among the roots is
        // taken.
        var button = scene.RootObjects.Select(r => r.FindDeep(buttonName)).First(b => b != null)!;
        app.Tap(button);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        app.Step(5);
        // No backend answers here, so a refused request may be logged; no component may fail.
        Assert.DoesNotContain(app.Log.Errors, e => e.Message.Contains(" failed: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every icon button of the game's screen that shows the trophy opens the national ranking, every one that shows
    /// the bars opens the platform's leaderboard page, and each page's title carries its button's icon.
    /// </summary>
    [Theory]
    [InlineData("Game6_PopStar", 1, 1)]
    [InlineData("Game4_HeChengDaXiGua", 1, 1)]
    [InlineData("Game2_GongDeAdd", 1, 1)]
    [InlineData("Game7_2048", 1, 1)]
    [InlineData("Game9_Snake", 0, 1)]
    [InlineData("Game10_GoldMiner", 0, 1)]
    [InlineData("Game11_AnimalStack", 0, 1)]
    [InlineData("Game8_Jump", 0, 1)]
    public void TheTrophyOpensTheNationalRankingAndTheBarsThePlatformLeaderboard(string sceneName, int trophies, int bars)
    {
        using var app = new ArcadeHost();
        app.LogIn("玩家");
        var scene = app.Open(sceneName);
        // Assert.Same further down compares references, so Art.Icon has to return the same sprite
        // whenever icon and colour are the same.
        var trophy = Art.Icon(ArtIcon.Trophy);
        var board = Art.Icon(ArtIcon.Leaderboard);
        // A button counts only by the picture on its child named "Icon"; one without that child or
        // without an Image there is left out.
        List<Button> Showing(Sprite icon) => scene.RootObjects
            .SelectMany(r => r.GetComponentsInChildren<Button>())
            .Where(b => b.SceneObject.Find("Icon")?.GetComponent<Image>()?.Sprite == icon)
            .ToList();
        var trophyButtons = Showing(trophy);
        var boardButtons = Showing(board);
        // Checked before the loops, which would pass without testing anything if no button were
        // found.
        Assert.Equal(trophies, trophyButtons.Count);
        Assert.Equal(bars, boardButtons.Count);

        foreach (var button in trophyButtons)
        {
            app.Tap(button.SceneObject);
            app.Step();
            var panel = Scenes.FindObjectsOfType<PanelRank>(includeInactive: true).Single(p => p.Scene == scene);
            Assert.True(panel.IsShown, $"'{button.SceneObject.Name}' shows the trophy but opened no national ranking");
            Assert.False(ServiceOverlays.Current.Leaderboard!.IsShown);
            Assert.Same(Art.Icon(ArtIcon.Trophy, Palette.Highlight), panel.SceneObject.FindDeep("TitleIcon")!.GetComponent<Image>()!.Sprite);
            // Closed again so that the leaderboard checks below do not find this panel still
            // shown.
            panel.Hide();
            app.Step();
        }
        foreach (var button in boardButtons)
        {
            app.Tap(button.SceneObject);
            app.Step(2);
            var page = ServiceOverlays.Current.Leaderboard!;
            Assert.True(page.IsShown, $"'{button.SceneObject.Name}' shows the bars but opened no leaderboard page");
            // Also holds for scenes without a PanelRank, such as those with no trophy button.
            Assert.DoesNotContain(Scenes.FindObjectsOfType<PanelRank>(includeInactive: true), p => p.Scene == scene && p.IsShown);
            Assert.Same(Art.Icon(ArtIcon.Leaderboard, Palette.Highlight), page.SceneObject.FindDeep("TitleIcon")!.GetComponent<Image>()!.Sprite);
            page.Close();
            app.Step();
        }
    }
}
