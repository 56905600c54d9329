using System.Collections;
using System.Globalization;
using System.Text.Json;
using Korel.Platform;

namespace Korel.Online;

/// <summary>
/// The daily challenge: each UTC day the ranking server names one seed per game with a board. The hub's panel
/// fetches them and launches a game on its seed; the game's next new run takes it (once). The first finished
/// attempt of a day is queued for the game's daily board (the server ranks it when it arrives the same UTC day);
/// later ones are practice. What the panel shows (best today, the first attempt's answer) lives in the preferences.
/// </summary>
public static class DailyChallenge
{
    public const string DailyPath = "/backend/rank/daily";
    public const string SeedsKey = "DailySeeds";
    public const string BestKeyPrefix = "DailyBest_";
    public const string FirstKeyPrefix = "DailyFirst_";
    public const string StatusKeyPrefix = "DailyStatus_";

    private static (string GameId, ulong Seed, int Day)? _launch;

    /// <summary>Today's UTC day number (days since 0001-01-01), as records carry it.</summary>
    public static int Today() => DateOnly.FromDateTime(ServiceClock.Now.UtcDateTime).DayNumber;

    /// <summary>Time left in today's UTC day.</summary>
    public static TimeSpan TimeLeft()
    {
        var now = ServiceClock.Now.UtcDateTime;
        return now.Date.AddDays(1) - now;
    }

    public static void Launch(string gameId, ulong seed, int day) => _launch = (gameId, seed, day);

    public static bool IsLaunching(string gameId) => _launch?.GameId == gameId;

    /// <summary>The seed and day of a challenge launched for <paramref name="gameId"/>, taken: the next run plays its own.</summary>
    public static (ulong Seed, int Day)? TakeLaunch(string gameId)
    {
        if (_launch is not { } l || l.GameId != gameId) return null;
        _launch = null;
        return (l.Seed, l.Day);
    }

    /// <summary>Forgets a launch no game took (the scene failed to open).</summary>
    public static void Cancel() => _launch = null;

    /// <summary>
    /// A daily run of <paramref name="gameId"/> ended with <paramref name="score"/>. Keeps the day's best; the first
    /// finished run of the day goes to the server with its record, later ones are practice. Answers whether this
    /// one was the day's first.
    /// </summary>
    public static bool Finished(string gameId, int day, int score, string record)
    {
        if (!(TryDayValue(BestKeyPrefix + gameId, day, out var best) && int.TryParse(best, out var b) && b >= score))
            DataBaseManager.SaveKeyDataString(BestKeyPrefix + gameId, Stamp(day, score.ToString(CultureInfo.InvariantCulture)));
        if (TryDayValue(FirstKeyPrefix + gameId, day, out _))
        {
            Log.Info($"每日挑战 {gameId}: 今天的第一局已结束，这一局 {score} 是练习");
            return false;
        }
        DataBaseManager.SaveKeyDataString(FirstKeyPrefix + gameId, Stamp(day, score.ToString(CultureInfo.InvariantCulture)));
        DataBaseManager.SaveKeyDataString(StatusKeyPrefix + gameId, Stamp(day, "pending"));
        RankUploader.QueueDaily(gameId, score, record);
        return true;
    }

    /// <summary>The server answered the day's first attempt: "ranked", "practice" (it came too late), "refused" or "unverified".</summary>
    public static void Answered(string gameId, string status)
    {
        if (TryDayValue(FirstKeyPrefix + gameId, null, out _, out int day))
            DataBaseManager.SaveKeyDataString(StatusKeyPrefix + gameId, Stamp(day, status));
    }

    /// <summary>The player's best daily score of <paramref name="gameId"/> today, or null before any finished attempt.</summary>
    public static int? BestToday(string gameId) =>
        TryDayValue(BestKeyPrefix + gameId, Today(), out var v) && int.TryParse(v, out var s) ? s : null;

    /// <summary>Today's first attempt's state ("pending", "ranked", "practice", "refused", "unverified"), or null before one.</summary>
    public static string? StatusToday(string gameId) => TryDayValue(StatusKeyPrefix + gameId, Today(), out var v) ? v : null;

    /// <summary>Today's seed of a game from the last answer of the server, or null when none is known for today.</summary>
    public static ulong? SeedToday(string gameId)
    {
        var text = DataBaseManager.GetKeyDataString(SeedsKey);
        if (text.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (!root.TryGetProperty("day", out var d) || d.GetString() != DateOnly.FromDayNumber(Today()).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)) return null;
            foreach (var g in root.GetProperty("games").EnumerateArray())
                if (g.GetProperty("gameId").GetInt32().ToString(CultureInfo.InvariantCulture) == gameId
                    && ulong.TryParse(g.GetProperty("seed").GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    return seed;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Warning("每日挑战的种子无法读取，重新向服务器要: " + e.Message);
            DataBaseManager.DeleteKey(SeedsKey);
        }
        return null;
    }

    /// <summary>A routine: asks the server for today's seeds and keeps the answer; <paramref name="done"/> hears whether it came.</summary>
    public static IEnumerator Fetch(Action<bool>? done = null)
    {
        var request = HttpGet.Send(ServiceSettings.RankingBaseUrl + DailyPath, TimeSpan.FromSeconds(15), 64 * 1024);
        yield return request;
        bool ok = request.Succeeded && request.Text.TrimStart().StartsWith('{');
        if (ok)
        {
            DataBaseManager.SaveKeyDataString(SeedsKey, request.Text);
            RankUploader.Nudge();
        }
        else Log.Warning("每日挑战的种子没有取到: " + (request.Succeeded ? "回答不是 JSON 对象" : request.Error));
        done?.Invoke(ok);
    }

    private static string Stamp(int day, string value) => day.ToString(CultureInfo.InvariantCulture) + "|" + value;

    private static bool TryDayValue(string key, int? day, out string value) => TryDayValue(key, day, out value, out _);

    private static bool TryDayValue(string key, int? day, out string value, out int storedDay)
    {
        value = "";
        storedDay = 0;
        var text = DataBaseManager.GetKeyDataString(key);
        int bar = text.IndexOf('|');
        if (bar <= 0 || !int.TryParse(text.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out storedDay)) return false;
        if (day != null && storedDay != day) return false;
        value = text[(bar + 1)..];
        return true;
    }
}
