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
        var panel = Scenes.FindObjectsOfType<PanelRank>(includeInactive: true).Single(p => p.Scene == scene);
        Assert.Equal(gameId, panel.gameId);
        Assert.False(panel.SceneObject.ActiveInHierarchy);

        var button = scene.RootObjects.Select(r => r.FindDeep(buttonName)).First(b => b != null)!;
        app.Tap(button);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        app.Step(5);
        // No backend answers here, so a refused request may be logged; no component may fail.
        Assert.DoesNotContain(app.Log.Errors, e => e.Message.Contains(" failed: ", StringComparison.Ordinal));
    }
}
