using System.Collections;
using Korel;
using Korel.Platform;

namespace Korel.Online;

/// <summary>One entry of the national ranking answer.</summary>
public sealed class PlayerScoreData
{
    public string openid = "";
    public int score;
}

/// <summary>Client of the ranking backend: fetches a game's national ranking and keeps the answer as an offline cache.</summary>
public static class NetworkRequestTool
{
    public const string NationalRankPath = "/backend/rank/national?gameId=";
    /// <summary>A ranking answer longer than this is refused unread: a list the panel can show is far smaller.</summary>
    public const long MaxAnswerBytes = 1024 * 1024;
    /// <summary>The most entries a ranking answer may hold; more is not a ranking this panel asked for.</summary>
    public const int MaxEntries = 200;

    public static string testURL = ServiceSettings.RankingBaseUrl + NationalRankPath;
    public static string SAVE_USER_Score_URL = ServiceSettings.RankingBaseUrl + "/backend/rank/saveUserScore?gameId=";
    public static string SAVE_USER_MYScore_URL = ServiceSettings.RankingBaseUrl + "/backend/rank/saveMuYuScore?gameId=";
    public static string ADD_USER_POST_URL = ServiceSettings.RankingBaseUrl + "/backend/user/addUser";
    public static string GET_OPENID = ServiceSettings.RankingBaseUrl + "/backend/user/getOpenid?jsCode=";

    /// <summary>Re-reads the backend's base address from the current settings.</summary>
    public static void ApplySettings()
    {
        var b = ServiceSettings.RankingBaseUrl;
        testURL = b + NationalRankPath;
        SAVE_USER_Score_URL = b + "/backend/rank/saveUserScore?gameId=";
        SAVE_USER_MYScore_URL = b + "/backend/rank/saveMuYuScore?gameId=";
        ADD_USER_POST_URL = b + "/backend/user/addUser";
        GET_OPENID = b + "/backend/user/getOpenid?jsCode=";
    }

    /// <summary>The preference key prefix of a cached answer's time (seconds since 1970), followed by the address.</summary>
    public const string CachedAtKeyPrefix = "RankCachedAt:";

    /// <summary>A routine: GET <paramref name="url"/>, cache the body under the address, hand the entries on (none on failure).</summary>
    public static IEnumerator GetRequest(string url, Action<PlayerScoreData[]?>? onComplete) => GetRequest(url, onComplete, logFailure: true);

    /// <param name="logFailure">false for a retry within a failing streak whose first failure was logged already</param>
    public static IEnumerator GetRequest(string url, Action<PlayerScoreData[]?>? onComplete, bool logFailure)
    {
        var request = HttpGet.Send(url, maxBodyBytes: MaxAnswerBytes);
        yield return request;
        if (!request.Succeeded)
        {
            // No answer at all from a well-formed address is the player being offline, not a fault of the program.
            if (logFailure)
                ServiceLog.Error("GET请求失败: " + request.Error, IsUnreachable(request) ? ExpectedFailure.Offline : ExpectedFailure.None);
            onComplete?.Invoke(null);
            yield break;
        }
        // A body that is not a ranking list must not replace the last good answer in the cache.
        var entries = TryRead(request.Text, out var problem);
        if (entries == null)
        {
            if (logFailure) Log.Error("GET请求失败: " + problem);
            onComplete?.Invoke(null);
            yield break;
        }
        Preferences.SetString(url, request.Text);
        Preferences.SetInt(CachedAtKeyPrefix + url, (int)ServiceClock.UnixSeconds());
        Log.Info("排行榜数据请求成功。并存到本地:" + url);
        // The server answers again: scores waiting to be sent can go now.
        RankUploader.Nudge();
        onComplete?.Invoke(entries);
    }

    private static bool IsUnreachable(HttpGet request) =>
        request.StatusCode == 0 && Uri.TryCreate(request.Url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>When the cached answer of <paramref name="url"/> was received, or null when unknown.</summary>
    public static DateTimeOffset? CachedAt(string url)
    {
        var key = CachedAtKeyPrefix + url;
        if (!Preferences.HasKey(key)) return null;
        return DateTimeOffset.FromUnixTimeSeconds(Preferences.GetInt(key)).ToOffset(ServiceClock.Now.Offset);
    }

    /// <summary>The entries of a ranking answer, or null with the reason when it is not a JSON array of entries.</summary>
    public static PlayerScoreData[]? TryRead(string json, out string problem)
    {
        problem = "";
        if (!json.TrimStart().StartsWith('['))
        {
            problem = "排行榜数据不是 JSON 数组";
            return null;
        }
        try
        {
            var entries = JsonObjectSerializer.FromJson<Wrapper>("{\"array\":" + json + "}").array;
            if (entries == null)
            {
                problem = "排行榜数据不是 JSON 数组";
                return null;
            }
            if (entries.Length > MaxEntries)
            {
                problem = $"排行榜数据条目过多 ({entries.Length} > {MaxEntries})";
                return null;
            }
            var rows = entries.Where(e => e != null).Select(e => e!).ToArray();
            foreach (var e in rows) e.openid ??= "";
            return rows;
        }
        catch (JsonObjectFormatException e)
        {
            problem = "排行榜数据无法解析: " + e.Message;
            return null;
        }
    }

    // Reads a bare array the way the shared JSON helper does: wrapped as {"array": ...}.
    private sealed class Wrapper
    {
        public PlayerScoreData?[]? array = null;
    }
}
