/*
 * Checks what NetworkRequestTool.GetRequest does with a backend's answer: a ranking list is handed
 * to the callback and its text stored in the preferences under the URL, while anything else hands
 * on null and leaves the stored text alone. A Runner component starts the request as a routine,
 * and the host is stepped until the answer has arrived. A RankBackend plays the server with a
 * status and body set beforehand. The last test covers how the static base address is derived from
 * the settings.
 */
using System.Collections;
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class NetworkRequestToolTests
{
    /// <summary>
    /// Collects what the callback receives, null included, so the count tells that a request has
    /// ended and the entry tells how.
    /// </summary>
    private sealed class Runner : Component
    {
        public List<PlayerScoreData[]?> Answers { get; } = new();
        public void Get(string url) => StartRoutine(NetworkRequestTool.GetRequest(url, Answers.Add));
    }

    /// <summary>
    /// Stored before the request, so that a kept cache can be told from a replaced one.
    /// </summary>
    private const string Previous = "[{\"openid\":\"old\",\"score\":1}]";

    /// <summary>
    /// The columns are status, body, expected entries as openid:score, and the fate of the cache. A
    /// null expectation means refused, whereas an empty list is a proper answer that replaces the
    /// cache. A missing score reads as 0, and unknown fields such as city are ignored.
    /// </summary>
    public static TheoryData<int, string, string?, string> Answers => new()
    {
        { 200, "[{\"openid\":\"oA\",\"score\":900,\"city\":\"x\"},{\"score\":700},{\"openid\":\"oC\"}]", "oA:900,:700,oC:0", "new" },
        { 200, "[]", "", "new" },
        { 200, " [ ] ", "", "new" },
        { 500, "[{\"openid\":\"oA\",\"score\":900}]", null, "kept" },
        { 404, "", null, "kept" },
        { 200, "<html>busy</html>", null, "kept" },
        { 200, "{\"openid\":\"oA\"}", null, "kept" },
        { 200, "[{\"openid\":\"oA\",\"score\":\"lots\"}]", null, "kept" },
        { 200, "[1,2]", null, "kept" },
        { 200, "null", null, "kept" },
        { 200, "", null, "kept" },
        // More than the panel can show, or more bytes than any such list needs: refused, not cached.
        { 200, Entries(NetworkRequestTool.MaxEntries + 1), null, "kept" },
        { 200, Entries(40000), null, "kept" },
        { 200, Entries(NetworkRequestTool.MaxEntries), string.Join(",", Enumerable.Repeat("o1234567:1", NetworkRequestTool.MaxEntries)), "new" },
    };

    /// <summary>
    /// One entry is 31 characters and a comma follows all but the last, so n entries make 32n + 1
    /// characters: 40000 of them come to 1,280,001.
    /// </summary>
    private static string Entries(int n) =>
        "[" + string.Join(",", Enumerable.Repeat("{\"openid\":\"o1234567\",\"score\":1}", n)) + "]";

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnswerIsHandedOnAndCachedOnlyWhenItIsARankingList(int status, string body, string? expected, string cache)
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        var url = NetworkRequestTool.testURL + "3";
        app.Prefs.SetString(url, Previous);
        backend.Answer(status, body);
        var runner = SceneObject.Create("runner").AddComponent<Runner>();
        runner.Get(url);
        Assert.True(app.StepUntilAnswered(() => runner.Answers.Count == 1));

        var answer = runner.Answers[0];
        // Null stays null here, or a refusal would look the same as an empty list.
        Assert.Equal(expected, answer == null ? null : string.Join(",", answer.Select(e => $"{e.openid}:{e.score}")));
        // The body is stored as received, not written anew from the parsed entries: " [ ] " keeps
        // its spaces.
        Assert.Equal(cache == "new" ? body : Previous, app.Prefs.GetString(url));
        Assert.Equal("/backend/rank/national?gameId=3", backend.LastPath);
        if (answer != null) Assert.Contains("排行榜数据请求成功。并存到本地:" + url, app.Log.Messages);
        else Assert.Contains(app.Log.Errors, e => e.Message.StartsWith("GET请求失败: "));
    }

    [Fact]
    public void RefusedConnectionReportsNoneAndKeepsTheCache()
    {
        using var app = new ArcadeHost();
        // No backend is started on this port, so the request fails without any HTTP status.
        var url = $"http://127.0.0.1:{RankBackend.FreePort()}{NetworkRequestTool.NationalRankPath}1";
        app.Prefs.SetString(url, Previous);
        var runner = SceneObject.Create("runner").AddComponent<Runner>();
        runner.Get(url);
        Assert.True(app.StepUntilAnswered(() => runner.Answers.Count == 1));
        Assert.Null(runner.Answers[0]);
        Assert.Equal(Previous, app.Prefs.GetString(url));
        // The length check demands a reason after the prefix, not just the bare prefix.
        Assert.Contains(app.Log.Errors, e => e.Message.StartsWith("GET请求失败: ") && e.Message.Length > "GET请求失败: ".Length);
    }

    [Fact]
    public void EachGameHasItsOwnCacheEntry()
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        var runner = SceneObject.Create("runner").AddComponent<Runner>();
        backend.Answer(200, "[{\"openid\":\"one\",\"score\":1}]");
        runner.Get(NetworkRequestTool.testURL + "1");
        // The first answer must be in before the backend's answer is changed, or the first request
        // could receive the second body.
        Assert.True(app.StepUntilAnswered(() => runner.Answers.Count == 1));
        backend.Answer(200, "[{\"openid\":\"two\",\"score\":2}]");
        runner.Get(NetworkRequestTool.testURL + "2");
        Assert.True(app.StepUntilAnswered(() => runner.Answers.Count == 2));
        Assert.Contains("one", app.Prefs.GetString(NetworkRequestTool.testURL + "1"));
        Assert.Contains("two", app.Prefs.GetString(NetworkRequestTool.testURL + "2"));
    }

    [Fact]
    public void BaseAddressComesFromTheSettings()
    {
        // Settings and testURL are static and outlive the test, so both are saved here and put
        // back in the finally block.
        var previous = AppSettings.Current;
        var url = NetworkRequestTool.testURL;
        try
        {
            AppSettings.Current = AppSettings.FromValues(new Dictionary<string, object> { ["ranking.baseUrl"] = "http://10.0.0.5:8080/" });
            NetworkRequestTool.ApplySettings();
            // The slash that ends the base address is not doubled where the path is joined on.
            Assert.Equal("http://10.0.0.5:8080/backend/rank/national?gameId=", NetworkRequestTool.testURL);
            AppSettings.Current = previous;
            NetworkRequestTool.ApplySettings();
            Assert.Equal("http://127.0.0.1:5180/backend/rank/national?gameId=", NetworkRequestTool.testURL);
        }
        finally
        {
            AppSettings.Current = previous;
            NetworkRequestTool.testURL = url;
        }
    }
}
