/*
 * Replaces the static app settings with known values, starts a host and checks that the configured
 * ids are used while two secret values stay out of the log, even after a forced login and ad
 * failure. The earlier settings are put back afterwards.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class ServiceSettingsTests
{
    private const string AppKey = "f00dfeedf00dfeedf00dfeedf00dfeed1";
    private const string Token = "SeCrEtToKeN0123456789abcdefghijklmnopqrs";

    [Fact]
    public void ConfiguredIdsAreUsedAndSecretsNeverReachTheLog()
    {
        var previous = AppSettings.Current;
        AppSettings.Current = AppSettings.FromValues(new Dictionary<string, object>
        {
            ["ads.appKey"] = AppKey,
            ["ads.videoUnitId"] = "aaaaaaaaaaaaaa",
            ["platform.clientToken"] = Token,
            ["leaderboard.Snake"] = "snakeboard0000009",
        });
        try
        {
            // Created after the settings are replaced, since the ids checked next must come from
            // them.
            using var app = new ArcadeHost();
            Assert.Equal("aaaaaaaaaaaaaa", new AdController().videoUnitId);
            Assert.Equal("snakeboard0000009", LeaderboardManager.leaderboardId_Snake);
            Assert.True(app.Platform().HasLeaderboard("snakeboard0000009"));

            // Failures write what they know; none of it may carry a secret.
            app.Platform().Faults.Login = new PlatformException(1, "boom");
            Scenes.FindObjectOfType<PlatformLogin>()!.ClickLogin();
            app.Ads().Settings.Video.FailLoad = true;
            app.StepSeconds(2);
            // The search below would also pass on an empty log, so this proves that something was
            // written.
            Assert.NotEmpty(app.Log.Messages);
            Assert.DoesNotContain(app.Log.Messages, m => m.Contains(AppKey) || m.Contains(Token));
        }
        finally
        {
            AppSettings.Current = previous;
            // The manager keeps its own static ids, so they are applied again, after Current is
            // restored.
            LeaderboardManager.ApplySettings();
        }
        Assert.Equal("ksnake000000000008", LeaderboardManager.leaderboardId_Snake);
    }
}
