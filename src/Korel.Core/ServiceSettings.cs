namespace Korel;

/// <summary>
/// Keys and program defaults of the services' configuration in settings.json. The defaults are placeholders in
/// the forms the accounts issue; a real deployment puts its own values in the file. Secrets (the ad app key and
/// the platform client token) are read here and passed to their SDK only, never logged or shown.
/// </summary>
public static class ServiceSettings
{
    public const string AdAppIdKey = "ads.appId";
    public const string AdAppKeyKey = "ads.appKey";
    public const string InterstitialUnitIdKey = "ads.interstitialUnitId";
    public const string VideoUnitIdKey = "ads.videoUnitId";
    public const string BannerUnitIdKey = "ads.bannerUnitId";
    public const string AdLoadDelayKey = "ads.simulatedLoadDelaySeconds";
    public const string AdVideoSecondsKey = "ads.simulatedVideoSeconds";
    public const string PlatformClientIdKey = "platform.clientId";
    public const string PlatformClientTokenKey = "platform.clientToken";
    public const string ReviewPageUrlKey = "platform.reviewPageUrl";
    public const string ChatGroupUrlKey = "platform.chatGroupUrl";
    public const string RankingBaseUrlKey = "ranking.baseUrl";
    public const string LeaderboardKeyPrefix = "leaderboard.";

    private static AppSettings S => AppSettings.Current;

    public static string AdAppId => S.GetString(AdAppIdKey, "a5f0c3e1d2b4a6");
    public static string AdAppKey => S.GetString(AdAppKeyKey, "000000000000000000000000000000000");
    public static string InterstitialUnitId => S.GetString(InterstitialUnitIdKey, "b5f0c3e1d2b4a7");
    public static string VideoUnitId => S.GetString(VideoUnitIdKey, "b5f0c3e1d2b4a8");
    public static string BannerUnitId => S.GetString(BannerUnitIdKey, "b5f0c3e1d2b4a9");
    public static float AdLoadDelaySeconds => (float)Math.Clamp(S.GetDouble(AdLoadDelayKey, 1.0), 0, 60);
    public static float AdVideoSeconds => (float)Math.Clamp(S.GetDouble(AdVideoSecondsKey, 5.0), 0, 60);

    public static string PlatformClientId => S.GetString(PlatformClientIdKey, "korelarcade0000001");
    public static string PlatformClientToken => S.GetString(PlatformClientTokenKey, "0000000000000000000000000000000000000000");
    public static string ReviewPageUrl => S.GetString(ReviewPageUrlKey, "https://www.example.com/korel-arcade/review");
    public static string ChatGroupUrl => S.GetString(ChatGroupUrlKey, "https://www.example.com/korel-arcade/group");
    public static string RankingBaseUrl => S.GetString(RankingBaseUrlKey, "http://127.0.0.1:5180").TrimEnd('/');

    /// <summary>The leaderboard id of a game ("Popstar", "2048", ...), settings key "leaderboard.&lt;game&gt;".</summary>
    public static string LeaderboardId(string game, string defaultValue) => S.GetString(LeaderboardKeyPrefix + game, defaultValue);
}
