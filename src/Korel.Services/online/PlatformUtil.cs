/*
 * Opens the store's review page through the game platform and the chat group's address through
 * LinkOpener, logging an error when the address is refused or cannot be opened.
 */
using Korel.Platform;

namespace Korel.Online;

/// <summary>The store's review page and the players' chat group.</summary>
public sealed class PlatformUtil : Singleton<PlatformUtil>
{
    public string QQGroupUrl = ServiceSettings.ChatGroupUrl;

    private IGamePlatform? _platform;

    public IGamePlatform Platform
    {
        // Looked up on first read and kept; one assigned earlier is used instead.
        get => _platform ??= Engine.Current.GetSystem<SdkSystem>().Platform;
        set => _platform = value;
    }

    public void OpenReview() => Platform.OpenReviewPage();

    public void QQGroup()
    {
        if (!LinkOpener.TryNormalise(QQGroupUrl, out _))
        {
            Log.Error("打开URL失败: 只能打开 http 或 https 地址");
            return;
        }
        if (!LinkOpener.Open(QQGroupUrl)) Log.Error("打开URL失败: 系统无法打开链接");
    }
}
