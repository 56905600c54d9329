/*
 * Exercises LocalGamePlatform, which handles login and leaderboards on top of a preference store,
 * here one held in memory. The Platform helper queues the answers its login prompt will give, adds
 * a leaderboard called board, sets two scores per page and initialises the platform; the tests
 * then log in and submit, load or open boards. Two platforms built on one store play the part of
 * two runs of the game. Failures surface as exceptions with codes or, for opening a page, through
 * a registered callback.
 */
namespace Korel.Platform.Tests.Sdk;

public sealed class LocalGamePlatformTests
{
    /// <summary>
    /// The token is a text that is easy to search for, as the test on printed options does.
    /// </summary>
    private static readonly PlatformInitOptions Options = new() { ClientId = "client", ClientToken = "secret-token" };

    private static async Task<LocalGamePlatform> Platform(MemoryPreferenceStore store, params string?[] names)
    {
        // Each login takes the next name and a null stands for a cancelled prompt. Dequeue throws
        // on an empty queue, so a test must pass at least as many names as it makes logins.
        var queue = new Queue<string?>(names);
        var p = new LocalGamePlatform(store) { LoginPrompt = () => Task.FromResult(queue.Dequeue()), PageSize = 2 };
        p.AddLeaderboard("board");
        await p.InitializeAsync(Options);
        return p;
    }

    [Fact]
    public async Task LoginMakesIdsOncePerNameAndKeepsTheAccountAcrossRuns()
    {
        var store = new MemoryPreferenceStore();
        // The third name is the first with spaces around it. It must lead to the same account, so
        // names are trimmed before they are matched to an id.
        var p = await Platform(store, "小明", "Ann", " 小明 ");
        Assert.Null(await p.GetCurrentAccountAsync());
        var first = await p.LoginAsync(new[] { "basic_info" });
        var other = await p.LoginAsync(new[] { "basic_info" });
        var again = await p.LoginAsync(new[] { "basic_info" });
        Assert.Equal("小明", first!.DisplayName);
        Assert.Equal(first, again);
        Assert.NotEqual(first.OpenId, other!.OpenId);
        Assert.NotEqual(first.OpenId, first.UnionId);

        // No names are queued for this run, so the account has to come from the store; a prompt
        // would throw.
        var nextRun = await Platform(store);
        Assert.Equal(first, await nextRun.GetCurrentAccountAsync());
    }

    /// <summary>
    /// Null is a cancelled prompt and has its own exception type. The other answers cannot serve as
    /// names: empty, blank, one holding a control character, and one of 25 characters.
    /// </summary>
    [Theory]
    [InlineData(null, typeof(OperationCanceledException))]
    [InlineData("", typeof(PlatformException))]
    [InlineData("   ", typeof(PlatformException))]
    [InlineData("a\u0007b", typeof(PlatformException))]
    [InlineData("1234567890123456789012345", typeof(PlatformException))]
    public async Task CancelledOrUnusableNamesLogNobodyIn(string? answer, Type error)
    {
        var p = await Platform(new MemoryPreferenceStore(), answer);
        await Assert.ThrowsAsync(error, () => p.LoginAsync(new[] { "basic_info" }));
        Assert.Null(await p.GetCurrentAccountAsync());
    }

    [Fact]
    public async Task CallsBeforeInitialisationFail()
    {
        var p = new LocalGamePlatform(new MemoryPreferenceStore());
        var e = await Assert.ThrowsAsync<PlatformException>(() => p.GetCurrentAccountAsync());
        Assert.Equal(PlatformErrorCodes.NotInitialized, e.Code);
        await Assert.ThrowsAsync<PlatformException>(() => p.InitializeAsync(Options with { ClientId = "" }));
    }

    [Fact]
    public async Task LeaderboardErrorsCarryTheirCodes()
    {
        var store = new MemoryPreferenceStore();
        var p = await Platform(store, "Ann");
        var results = new List<int>();
        p.RegisterLeaderboardCallback(new Callback(results));

        var notLoggedIn = await Assert.ThrowsAsync<PlatformException>(() => p.SubmitScoresAsync(new[] { new LeaderboardScoreItem("board", 5) }));
        Assert.Equal(500102, notLoggedIn.Code);
        Assert.Equal(500102, (await Assert.ThrowsAsync<PlatformException>(() => p.LoadScoresAsync("board", "public", null, null))).Code);
        // Opening a page does not throw on failure. It hands its code to the registered callback:
        // 500102 here because nobody is logged in, and 500001 for the unknown board below.
        p.OpenLeaderboardPage("board", "public");

        await p.LoginAsync(new[] { "basic_info" });
        var unknown = await Assert.ThrowsAsync<PlatformException>(() => p.SubmitScoresAsync(new[] { new LeaderboardScoreItem("nope", 5) }));
        Assert.Equal(500001, unknown.Code);
        Assert.Equal(500001, (await Assert.ThrowsAsync<PlatformException>(() => p.LoadScoresAsync("nope", "public", null, null))).Code);
        p.OpenLeaderboardPage("nope", "public");
        string? opened = null;
        p.LeaderboardPageOpened += (id, _) => opened = id;
        p.OpenLeaderboardPage("board", "public");

        // One code for each failed open. The failed submits and loads threw instead, and the
        // successful open raised only its event.
        Assert.Equal(new[] { 500102, 500001 }, results);
        Assert.Equal("board", opened);
    }

    [Fact]
    public async Task PagesRankBestScoresWithANextPageToken()
    {
        var store = new MemoryPreferenceStore();
        var p = await Platform(store, "A", "B", "C");
        // The second number of each pair is not used. The names come from the queue in order, so A
        // scores 10, B 30 and C 20.
        foreach (var (score, _) in new[] { (10L, 0), (30L, 1), (20L, 2) })
        {
            await p.LoginAsync(new[] { "basic_info" });
            await p.SubmitScoresAsync(new[] { new LeaderboardScoreItem("board", score) });
        }
        // C is still logged in, and this 5 must not replace the better 20.
        await p.SubmitScoresAsync(new[] { new LeaderboardScoreItem("board", 5) });

        var first = await p.LoadScoresAsync("board", "public", null, null);
        Assert.Equal(new[] { (1L, "B", 30L), (2L, "C", 20L) }, first.Scores.Select(s => (s.Rank, s.User!.Name, s.Score)));
        // Three scores at two per page leave one over. Passing the token "2" back gives the page
        // that starts at rank 3, and that last page has no token.
        Assert.Equal("2", first.NextPageToken);
        var second = await p.LoadScoresAsync("board", "public", first.NextPageToken, null);
        Assert.Equal(new[] { (3L, "A", 10L) }, second.Scores.Select(s => (s.Rank, s.User!.Name, s.Score)));
        Assert.Null(second.NextPageToken);
        // The friends board holds only the logged-in account, ranked anew from 1 although C is
        // second on the public one.
        var friends = await p.LoadScoresAsync("board", "friends", null, null);
        Assert.Equal(new[] { (1L, "C", 20L) }, friends.Scores.Select(s => (s.Rank, s.User!.Name, s.Score)));
        await Assert.ThrowsAsync<PlatformException>(() => p.LoadScoresAsync("board", "public", "-4", null));
    }

    [Fact]
    public async Task EmptyOrUnreadableBoardGivesAnEmptyPage()
    {
        var store = new MemoryPreferenceStore();
        var p = await Platform(store, "A");
        await p.LoginAsync(new[] { "basic_info" });
        var page = await p.LoadScoresAsync("board", "public", null, null);
        Assert.Empty(page.Scores);
        Assert.Null(page.NextPageToken);

        // Overwrites the stored board with broken JSON. Loading must treat it as an empty board
        // and log a warning, not throw.
        store.SetString(LocalGamePlatform.BoardKeyPrefix + "board", "{broken");
        using var log = Log.Capture();
        Assert.Empty((await p.LoadScoresAsync("board", "public", null, null)).Scores);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void InitialisationOptionsNeverPrintTheToken() => Assert.DoesNotContain("secret-token", Options.ToString());

    private sealed class Callback(List<int> codes) : ILeaderboardResultCallback
    {
        public void OnLeaderboardResult(int code, string message) => codes.Add(code);
    }
}
