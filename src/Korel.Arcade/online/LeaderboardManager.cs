/*
 * Writes one log line for each score submission and each leaderboard opening, naming the id the
 * caller passes in; the ids kept here are static fields that start empty, so they can be set and
 * read without an instance.
 */
using Korel;
using Korel.Platform;

/// <summary>Facade over the game platform's leaderboards; every outcome is logged.</summary>
public sealed class LeaderboardManager : Singleton<LeaderboardManager>
{
    public static string leaderboardId_Popstar = "";
    public static string leaderboardId_2048 = "";
    public static string leaderboardId_KongLongJump = "";
    public static string leaderboardId_MuYu = "";
    public static string leaderboardId_DaXiGua = "";
    public static string leaderboardId_GoldMiner = "";
    public static string leaderboardId_AnimalStack = "";
    public static string leaderboardId_Snake = "";

    public void SubmitScore(string leaderboardId, long score) => Log.Info($"submit {score} to {leaderboardId}");

    public void OpenLeaderboard(string leaderboardId, bool friendsOnly) => Log.Info($"open leaderboard {leaderboardId}");
}
