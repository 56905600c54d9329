using System.Globalization;
using Korel.Platform;

namespace Korel;

/// <summary>One game's figures as stored: a JSON record under a preference key of its own.</summary>
public sealed class GameStatsRecord
{
    public int played;
    public int best;
    public long scoreSum;
    public long playSeconds;
    public int streak;
    public int longestStreak;
    /// <summary>The last calendar day the game was played, "yyyy-MM-dd", or empty.</summary>
    public string lastDay = "";
    /// <summary>When it was last played, local time "yyyy-MM-dd HH:mm", or empty.</summary>
    public string lastPlayed = "";
}

/// <summary>A game's figures as the statistics page shows them.</summary>
/// <param name="CurrentStreak">Days in a row up to today, or up to yesterday when today has no play yet; else 0.</param>
public readonly record struct GameStats(int Played, int Best, double Average, long PlaySeconds, int CurrentStreak,
    int LongestStreak, string LastPlayed);

/// <summary>
/// Per-game statistics: games played, best and average score, play time, daily streaks and the last play. The
/// close contract and <see cref="GameController{T}.ReportGameEnd"/> feed it, so no game keeps figures of its own.
/// Play time is the program's unscaled time while the game is open; a day counts once the game was open on it.
/// </summary>
public static class GameStatistics
{
    public const string KeyPrefix = "GameStats_";

    // When each open game's play time last ran from, in the running engine's unscaled time.
    private sealed class Timers : EngineSystem
    {
        public readonly Dictionary<string, double> OpenedAt = new();
    }

    private static Dictionary<string, double> OpenedAt =>
        Engine.HasCurrent ? Engine.Current.GetSystem<Timers>().OpenedAt : NoEngine;

    private static readonly Dictionary<string, double> NoEngine = new();

    public static string KeyOf(string sceneName) => KeyPrefix + sceneName;

    private static SavedGame<GameStatsRecord> Store(string sceneName) =>
        new(KeyOf(sceneName), r => r.played < 0 || r.best < 0 || r.scoreSum < 0 || r.playSeconds < 0 || r.streak < 0
            || r.longestStreak < 0 ? "a negative figure" : null)
        { GameName = "the statistics of " + sceneName };

    /// <summary>The stored record, or a fresh one when there is none or it is unreadable (with a warning).</summary>
    public static GameStatsRecord Load(string sceneName) => Store(sceneName).Load() ?? new GameStatsRecord();

    private static void Save(string sceneName, GameStatsRecord record) => Store(sceneName).Save(record);

    /// <summary>The game's scene was loaded over the hub: its play time runs from now.</summary>
    public static void Opened(string sceneName)
    {
        if (!Engine.HasCurrent) return;
        OpenedAt[sceneName] = GameClock.RealTime;
    }

    /// <summary>The game's scene closes: the time since it opened (or its last end) is added.</summary>
    public static void Closed(string sceneName)
    {
        if (!OpenedAt.ContainsKey(sceneName)) return;
        var r = Load(sceneName);
        AddPlayTime(sceneName, r);
        OpenedAt.Remove(sceneName);
        MarkDay(r);
        Save(sceneName, r);
    }

    /// <summary>The program quits: every game still open gets its play time, as if it were closed.</summary>
    public static void CloseAll()
    {
        foreach (var scene in OpenedAt.Keys.ToArray()) Closed(scene);
    }

    /// <summary>A round of the game ended with <paramref name="score"/>.</summary>
    public static void Ended(string sceneName, int score)
    {
        var r = Load(sceneName);
        r.played++;
        score = Math.Max(0, score);
        r.best = Math.Max(r.best, score);
        r.scoreSum += score;
        AddPlayTime(sceneName, r);
        MarkDay(r);
        Save(sceneName, r);
        Log.Info($"Statistics of {sceneName}: game {r.played} ended with {score}");
    }

    /// <summary>Forgets every figure of the game.</summary>
    public static void Reset(string sceneName)
    {
        DataBaseManager.DeleteKey(KeyOf(sceneName));
        if (OpenedAt.ContainsKey(sceneName) && Engine.HasCurrent) OpenedAt[sceneName] = GameClock.RealTime;
        Log.Info($"Statistics of {sceneName} reset");
    }

    public static GameStats Read(string sceneName)
    {
        var r = Load(sceneName);
        var today = ServiceClock.Now.Date;
        int current = 0;
        if (TryDay(r.lastDay, out var last) && (today - last).Days is 0 or 1) current = r.streak;
        return new GameStats(r.played, r.best, r.played == 0 ? 0 : (double)r.scoreSum / r.played, r.playSeconds, current,
            r.longestStreak, r.lastPlayed);
    }

    private static void AddPlayTime(string sceneName, GameStatsRecord r)
    {
        if (!OpenedAt.TryGetValue(sceneName, out var since) || !Engine.HasCurrent) return;
        double now = GameClock.RealTime;
        // Whole seconds are stored; the rest carries over to the next addition.
        long seconds = (long)Math.Floor(Math.Max(0, now - since));
        r.playSeconds += seconds;
        OpenedAt[sceneName] = since + seconds;
    }

    private static void MarkDay(GameStatsRecord r)
    {
        var now = ServiceClock.Now;
        var today = now.Date;
        if (TryDay(r.lastDay, out var last))
        {
            int gap = (today - last).Days;
            if (gap == 1) r.streak++;
            else if (gap != 0) r.streak = 1;
        }
        else r.streak = 1;
        r.streak = Math.Max(1, r.streak);
        r.longestStreak = Math.Max(r.longestStreak, r.streak);
        r.lastDay = ServiceClock.FormatDate(today);
        r.lastPlayed = now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
    }

    private static bool TryDay(string text, out DateTime day) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>A play time as the page shows it: "0分", "5分", "1小时 05分".</summary>
    public static string FormatDuration(long seconds)
    {
        long minutes = seconds / 60;
        if (minutes < 60) return minutes == 0 && seconds > 0 ? $"{seconds}秒" : $"{minutes}分";
        return $"{minutes / 60}小时 {minutes % 60:00}分";
    }
}
