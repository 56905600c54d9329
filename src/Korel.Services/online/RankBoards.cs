using System.Collections;
using System.Globalization;
using System.Text.Json;
using Korel.Platform;

namespace Korel.Online;

/// <summary>The boards of a game's ranking: today's (a UTC day), this week's (an ISO week from Monday) and all time.</summary>
public enum RankPeriod { Day, Week, All }

/// <summary>A player's place on a board and the entries just above and below it.</summary>
internal sealed class RankPlace
{
    public string openid = "";
    public int score;
    public long rank;
    public RankedScore[] above = Array.Empty<RankedScore>();
    public RankedScore[] below = Array.Empty<RankedScore>();

    /// <summary>Above, the player, below: best first.</summary>
    public IEnumerable<RankedScore> Rows() => above.Append(new RankedScore(openid, score, rank)).Concat(below);
}

internal sealed record RankedScore(string openid, int score, long rank);

/// <summary>What a place request came back with.</summary>
internal enum PlaceOutcome { Place, NoEntry, Failed }

/// <summary>
/// The addresses, throttle stamps and cached answers of each board, and the request for a player's place. The
/// all-time board keeps the national list's address, so its cache and throttle are the ones the list always had.
/// </summary>
internal static class RankBoards
{
    public const string AroundPath = "/backend/rank/around?gameId=";
    /// <summary>Players shown on each side of the player's own place.</summary>
    public const int AroundCount = 1;
    /// <summary>The most entries a place answer may hold on each side (the server's own limit).</summary>
    public const int MaxAround = 50;
    public const long MaxAnswerBytes = 64 * 1024;

    /// <summary>The tabs in the order they stand.</summary>
    public static readonly RankPeriod[] Tabs = { RankPeriod.Day, RankPeriod.Week, RankPeriod.All };

    public static string Label(RankPeriod period) => period switch
    {
        RankPeriod.Day => "今日",
        RankPeriod.Week => "本周",
        _ => "总榜",
    };

    public static string QueryValue(RankPeriod period) => period switch
    {
        RankPeriod.Day => "day",
        RankPeriod.Week => "week",
        _ => "all",
    };

    private static string PeriodQuery(RankPeriod period) => period == RankPeriod.All ? "" : "&period=" + QueryValue(period);

    /// <summary>The list address of a board (also its cache key).</summary>
    public static string ListUrl(string gameId, RankPeriod period) => NetworkRequestTool.testURL + gameId + PeriodQuery(period);

    /// <summary>The place address of a player on a board (also its cache key).</summary>
    public static string AroundUrl(string gameId, string openid, RankPeriod period) =>
        ServerBase() + AroundPath + Uri.EscapeDataString(gameId) + "&openid=" + Uri.EscapeDataString(openid)
        + "&count=" + AroundCount.ToString(CultureInfo.InvariantCulture) + PeriodQuery(period);

    // The server the national list is asked from.
    private static string ServerBase()
    {
        var list = NetworkRequestTool.testURL;
        return list.EndsWith(NetworkRequestTool.NationalRankPath, StringComparison.Ordinal)
            ? list[..^NetworkRequestTool.NationalRankPath.Length]
            : ServiceSettings.RankingBaseUrl;
    }

    /// <summary>The throttle stamp's key of a board: the list's own key for all time, one more per period.</summary>
    public static string ThrottleKey(string gameId, RankPeriod period) =>
        PanelRank.ThrottleKeyPrefix + gameId + (period == RankPeriod.All ? "" : "_" + QueryValue(period));

    /// <summary>
    /// Whether an answer received at <paramref name="received"/> is of the board that <paramref name="now"/> shows:
    /// yesterday's day board is not today's, last week's is not this week's. Every answer is of the all-time board.
    /// </summary>
    public static bool IsCurrent(RankPeriod period, DateTimeOffset received, DateTimeOffset now) =>
        period == RankPeriod.All || PeriodStart(period, received) == PeriodStart(period, now);

    /// <summary>The first UTC day of the day or week that holds <paramref name="at"/>.</summary>
    public static DateOnly PeriodStart(RankPeriod period, DateTimeOffset at)
    {
        var day = DateOnly.FromDateTime(at.UtcDateTime);
        if (period != RankPeriod.Week) return day;
        int sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return day.AddDays(-sinceMonday);
    }

    /// <summary>The cached answer of <paramref name="url"/> when it is of the board showing now; empty otherwise.</summary>
    public static string CachedAnswer(string url, RankPeriod period)
    {
        var text = DataBaseManager.GetKeyDataString(url);
        if (text.Length == 0 || period == RankPeriod.All) return text;
        return NetworkRequestTool.CachedAt(url) is { } at && IsCurrent(period, at, ServiceClock.Now) ? text : "";
    }

    /// <summary>
    /// A routine: GET a player's place; a place is cached under the address, and "no entry on this board" (404)
    /// removes a cached one. Failures leave the cache as it was.
    /// </summary>
    public static IEnumerator GetPlace(string url, Action<PlaceOutcome, RankPlace?> onComplete, bool logFailure)
    {
        var request = HttpGet.Send(url, maxBodyBytes: MaxAnswerBytes);
        yield return request;
        if (request.StatusCode == 404)
        {
            DataBaseManager.DeleteKey(url);
            DataBaseManager.DeleteKey(NetworkRequestTool.CachedAtKeyPrefix + url);
            onComplete(PlaceOutcome.NoEntry, null);
            yield break;
        }
        if (!request.Succeeded)
        {
            if (logFailure) Log.Warning("排名位置请求失败: " + request.Error);
            onComplete(PlaceOutcome.Failed, null);
            yield break;
        }
        var place = TryReadPlace(request.Text, out var problem);
        if (place == null)
        {
            if (logFailure) Log.Warning("排名位置请求失败: " + problem);
            onComplete(PlaceOutcome.Failed, null);
            yield break;
        }
        Preferences.SetString(url, request.Text);
        Preferences.SetInt(NetworkRequestTool.CachedAtKeyPrefix + url, (int)ServiceClock.UnixSeconds());
        onComplete(PlaceOutcome.Place, place);
    }

    /// <summary>A place answer, or null with the reason when it is not one.</summary>
    public static RankPlace? TryReadPlace(string json, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !TryReadEntry(root, out var me))
            {
                problem = "排名位置数据缺少 openid、score 或 rank";
                return null;
            }
            var above = ReadSide(root, "above", me.rank, before: true, ref problem);
            var below = ReadSide(root, "below", me.rank, before: false, ref problem);
            if (above == null || below == null) return null;
            return new RankPlace { openid = me.openid, score = me.score, rank = me.rank, above = above, below = below };
        }
        catch (JsonException e)
        {
            problem = "排名位置数据无法解析: " + e.Message;
            return null;
        }
    }

    // The neighbours of one side, each one place from the next, ending (above) or starting (below) next to the player.
    private static RankedScore[]? ReadSide(JsonElement root, string name, long rank, bool before, ref string problem)
    {
        if (!root.TryGetProperty(name, out var side)) return Array.Empty<RankedScore>();
        if (side.ValueKind != JsonValueKind.Array || side.GetArrayLength() > MaxAround)
        {
            problem = $"排名位置数据的 {name} 不是至多 {MaxAround} 条的数组";
            return null;
        }
        var entries = new List<RankedScore>();
        foreach (var item in side.EnumerateArray())
        {
            if (!TryReadEntry(item, out var entry))
            {
                problem = $"排名位置数据的 {name} 有一条缺少 openid、score 或 rank";
                return null;
            }
            entries.Add(entry);
        }
        long first = before ? rank - entries.Count : rank + 1;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].rank == first + i) continue;
            problem = $"排名位置数据的 {name} 名次不连续";
            return null;
        }
        return entries.ToArray();
    }

    private static bool TryReadEntry(JsonElement e, out RankedScore entry)
    {
        entry = null!;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("openid", out var o) || o.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out int score)
            || !e.TryGetProperty("rank", out var r) || r.ValueKind != JsonValueKind.Number || !r.TryGetInt64(out long rank) || rank < 1)
            return false;
        entry = new RankedScore(o.GetString()!, score, rank);
        return true;
    }
}
