/*
 * Builds the hub's service panels and connects them to the buttons that open them.
 * ServicePanels.Build creates the shop, sign-in, login, leaderboard and advert views first, then a
 * ServicesUi that holds references to them, and last the button row, whose clicks call the Open
 * methods of that ServicesUi. PlatformLogin and ServicesUi both work with the account button's
 * label. IsOverlayOpen is static and reads the live state on each call, so it also answers when no
 * ServicesUi exists.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel;

/// <summary>The services' panels in the hub scene, and the hub buttons that open them.</summary>
public sealed class ServicesUi : Singleton<ServicesUi>
{
    public const int PanelsSortingOrder = 50;
    /// <summary>
    /// Above PanelsSortingOrder, so the login dialog's canvas draws over the shop and sign-in
    /// panels (160 against 50).
    /// </summary>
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

    public void OpenShop()
    {
        if (ShopPanel == null) return;
        // Refreshing comes before activation, so the panel appears with its content already
        // updated; without a controller it still opens, just unrefreshed.
        if (ShopController.HasInstance) ShopController.Instance.Refresh();
        ShopPanel.SetActive(true);
    }

    public void OpenSignIn()
    {
        if (SignInPanel == null) return;
        if (Daily_Reward.HasInstance)
        {
            Daily_Reward.Instance.LoadData();
            Daily_Reward.Instance.UpdateUI();
        }
        SignInPanel.SetActive(true);
    }

    public void OpenLogin() => LoginPanel?.SetActive(true);

    /// <summary>
    /// Whether a service shows something over the game that Esc closes or that must finish first (an advert, the
    /// login dialog, a leaderboard page or a rank panel). A game's own Esc handling should wait while it is true.
    /// </summary>
    public static bool IsOverlayOpen
    {
        get
        {
            // True only for a simulated network with a current advert; a missing SdkSystem or any
            // other network fails the pattern and falls through to the next test.
            if (Engine.Current.FindSystem<SdkSystem>()?.Ads is SimulatedAdNetwork { Current: not null }) return true;
            if (HasInstance && Instance is { } ui && (ui.Dialog?.IsOpen == true || ui.Leaderboard?.SceneObject.ActiveInHierarchy == true)) return true;
            // The scene search runs only when both earlier tests fail, and finding a PanelRank is
            // enough: its state is not examined.
            return Scenes.FindObjectOfType<PanelRank>() != null;
        }
    }

    /// <summary>
    /// Checked each frame, so a label emptied later gets the invitation back, while any other text
    /// is left alone.
    /// </summary>
    public override void LateUpdate()
    {
        // The account chip invites a login until there is a name to show.
        if (AccountButton?.GetComponentInChildren<Text>() is { Content.Length: 0 } label) label.Content = "未登录";
    }
}

internal static class ServicePanels
{
    public static void Build(SceneObject hubCanvas, SceneObject panel)
    {
        var sdk = Engine.Current.GetSystem<SdkSystem>();
        var canvas = Canvas.Create("ServicesCanvas", ServicesUi.PanelsSortingOrder).SceneObject;
        var shop = ShopPanel.Build(canvas, SceneObject.Create("ShopController"));
        var signIn = SignInPanel.Build(canvas, SceneObject.Create("Daily_Reward"));

        var (loginPanel, login) = BuildLoginPanel(panel);
        var dialog = LoginDialog.Build(Canvas.Create("LoginCanvas", ServicesUi.LoginSortingOrder).SceneObject);

        var page = LeaderboardPage.Build(sdk.Platform);
        if (sdk.Platform is LocalGamePlatform local)
        {
            // A login prompt already set on the platform is kept, while the page's handler is
            // added beside any existing ones.
            local.LoginPrompt ??= dialog.Ask;
            local.LeaderboardPageOpened += page.Open;
        }
        var ads = sdk.Ads is SimulatedAdNetwork sim ? AdOverlay.Build(sim) : null;

        var ui = SceneObject.Create("ServicesUi").AddComponent<ServicesUi>(u =>
        {
            u.ShopPanel = shop;
            u.SignInPanel = signIn;
            u.LoginPanel = loginPanel;
            u.Dialog = dialog;
            u.Leaderboard = page;
            u.Ads = ads;
        });
        BuildHubRow(panel, ui, login);
    }

    /// <summary>
    /// The login prompt: a card at the top left of the hub's panel, so it never covers a game and leaves the
    /// hub usable while it waits.
    /// </summary>
    private static (SceneObject panel, PlatformLogin login) BuildLoginPanel(SceneObject hubPanel)
    {
        var root = Ui.Image(hubPanel, "logPanel", Art.RoundedPanel(Color.White, 36), Palette.Surface, Anchors.TopLeft,
            new Vector2(40, -40), new Vector2(470, 110)).SceneObject;
        // With the pivot at the top left corner, (40, -40) places that corner: the 470 by 110 card
        // spans 40 to 510 across and 40 to 150 down.
        root.UiRect.Pivot = new Vector2(0, 1);
        root.GetComponent<Image>()!.Type = ImageType.Sliced;
        Ui.Text(root, "Title", "登录参加排行榜", 32, Palette.Text, Alignment.Left).Placed(Anchors.Left, new Vector2(158, 0), new Vector2(240, 80));
        // Declared before the button because its click handler captures the variable; the
        // component is assigned further down, and a click before that does nothing.
        PlatformLogin? login = null;
        var loginButton = Ui.Button(root, "LoginButton", Art.RoundedPanel(Color.White, 28), Palette.Primary, "登录", () => login?.ClickLogin(), 34)
            .Placed(Anchors.Right, new Vector2(-120, 0), new Vector2(130, 80));
        loginButton.GetComponent<Image>()!.Type = ImageType.Sliced;
        Ui.Button(root, "LaterButton", Art.Icon(ArtIcon.Close, Palette.TextMuted), Color.White, null, () => root.SetActive(false))
            .Placed(Anchors.Right, new Vector2(-30, 0), new Vector2(44, 44));
        // Hidden before PlatformLogin receives it, so nothing that component does to the card's
        // visibility is overridden here.
        root.SetActive(false);
        login = SceneObject.Create("PlatformLogin").AddComponent<PlatformLogin>(l => l.logPanel = root);
        return (root, login);
    }

    /// <summary>A small row at the top right of the hub's panel: account, sign-in, shop.</summary>
    private static void BuildHubRow(SceneObject panel, ServicesUi ui, PlatformLogin login)
    {
        var row = SceneObject.CreateUi("ServicesRow", panel);
        row.UiRect.Place(Anchors.TopRight, new Vector2(-40, -40), new Vector2(560, 110), new Vector2(1, 1));

        Button RoundButton(string name, ArtIcon icon, string label, float x, Action onClick)
        {
            var b = Ui.Button(row, name, Art.Circle(Color.White, 128), Palette.Primary, null, onClick)
                .Placed(Anchors.Right, new Vector2(x, 0), new Vector2(100, 100));
            Ui.Image(b.SceneObject, "Icon", Art.Icon(icon, Palette.TextOnPrimary), Color.White, Anchors.Center, new Vector2(0, 13), new Vector2(48, 48)).RaycastTarget = false;
            Ui.Text(b.SceneObject, "Label", label, 22, Palette.TextOnPrimary).Placed(Anchors.Bottom, new Vector2(0, 20), new Vector2(100, 28));
            return b;
        }

        // Shop and sign-in sit 120 apart (-50 and -170) and are 100 wide, which leaves 20 between
        // them.
        ui.ShopButton = RoundButton("ShopButton", ArtIcon.Shop, "商城", -50, ui.OpenShop);
        ui.SignInButton = RoundButton("SignInButton", ArtIcon.Calendar, "签到", -170, ui.OpenSignIn);

        var account = Ui.Button(row, "AccountButton", Art.RoundedPanel(Color.White, 40), Palette.Surface, null, ui.OpenLogin)
            .Placed(Anchors.Right, new Vector2(-365, 0), new Vector2(260, 90));
        account.GetComponent<Image>()!.Type = ImageType.Sliced;
        // Starts empty, which ServicesUi.LateUpdate answers with the login invitation; BestFit
        // without wrapping keeps a long name on one line by shrinking it.
        var name = Ui.Text(account.SceneObject, "UserNameText", "", 34, Palette.Text).Filled(20, 0, 20, 0);
        name.BestFit = true;
        name.Wrap = false;
        login.UserNameText = name;
        ui.AccountButton = account;
    }
}
