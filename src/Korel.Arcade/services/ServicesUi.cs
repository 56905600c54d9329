using Korel.Platform;

namespace Korel;

/// <summary>The services' panels in the hub scene, and the hub buttons that open them.</summary>
public sealed class ServicesUi : Singleton<ServicesUi>
{
    public const int PanelsSortingOrder = 50;
    public const int LoginSortingOrder = 160;

    public SceneObject? ShopPanel;
    public SceneObject? SignInPanel;
    public SceneObject? LoginPanel;
    public LoginDialog? Dialog;
    public LeaderboardPage? Leaderboard;
    public AdOverlay? Ads;
    public Button? ShopButton;
    public Button? SignInButton;
    public Button? AccountButton;

    /// <summary>Runs before the shop panel shows (the shop re-reads the counts games changed meanwhile).</summary>
    public Action? ShopOpening;
    /// <summary>Runs before the sign-in panel shows (the calendar re-reads the stored days).</summary>
    public Action? SignInOpening;

    public void OpenShop()
    {
        if (ShopPanel == null) return;
        ShopOpening?.Invoke();
        ShopPanel.SetActive(true);
    }

    public void OpenSignIn()
    {
        if (SignInPanel == null) return;
        SignInOpening?.Invoke();
        SignInPanel.SetActive(true);
    }

    public void OpenLogin() => LoginPanel?.SetActive(true);

    /// <summary>
    /// Whether a service shows something over the game that Esc closes or that must finish first (an advert, the
    /// login dialog, a leaderboard page or a rank panel). A game's own Esc handling should wait while it is true.
    /// </summary>
    public static bool IsOverlayOpen =>
        Engine.Current.FindSystem<SdkSystem>()?.Ads is SimulatedAdNetwork { Current: not null }
        || ServiceOverlays.Current.Topmost != null;
}
