using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade;

internal static partial class ServiceOverlaysMount
{
    private static void BuildPanels(SceneObject hubCanvas, SceneObject panel, IReadOnlyList<GameModule> games)
    {
        var sdk = Engine.Current.GetSystem<SdkSystem>();
        var canvas = Canvas.Create("ServicesCanvas", ServiceOverlays.PanelsSortingOrder).SceneObject;
        var shop = ShopPanel.Build(canvas, SceneObject.Create("ShopController"), games);
        var signIn = SignInPanel.Build(canvas, SceneObject.Create("Daily_Reward"), games);
        var daily = DailyChallengePanel.Build(canvas, scene => MainSceneController.Instance.LoadGameScene(scene));

        var row = panel.Find(HubScene.ServiceButtonsPath)
            ?? throw new InvalidOperationException($"the hub's panel has no '{HubScene.ServiceButtonsPath}' row");
        var (loginPanel, login, slot) = BuildLoginPanel(row);
        var dialog = LoginDialog.Build(Canvas.Create("LoginCanvas", ServiceOverlays.LoginSortingOrder).SceneObject);

        var page = LeaderboardPage.Build(sdk.Platform);
        if (sdk.Platform is LocalGamePlatform local)
        {
            local.LoginPrompt ??= dialog.Ask;
            local.LeaderboardPageOpened += page.Open;
        }
        // The overlays register themselves; ServiceOverlays' Dialog, Leaderboard and Ads find them there.
        if (sdk.Ads is SimulatedAdNetwork sim) AdOverlay.Build(sim);

        var ui = ServiceOverlays.Current;
        ui.ShopPanel = shop;
        ui.SignInPanel = signIn;
        ui.LoginPanel = loginPanel;
        ui.ShopOpening = () =>
        {
            if (ShopController.HasInstance) ShopController.Instance.Refresh();
        };
        ui.SignInOpening = () =>
        {
            if (!Daily_Reward.HasInstance) return;
            Daily_Reward.Instance.LoadData();
            Daily_Reward.Instance.UpdateUI();
        };
        BuildHubButtons(row, slot, ui, login);
        // The daily challenge faces the settings gear across the header: the service row is full.
        var dailyButton = Ui.Button(panel, "DailyButton", Art.Circle(Color.White, 128), Palette.Primary, null, daily.Show)
            .Placed(Anchors.TopLeft, new Vector2(100, -150), new Vector2(128, 128));
        Ui.Image(dailyButton.SceneObject, "Icon", Art.Icon(ArtIcon.Star, Palette.TextOnPrimary), Color.White, Anchors.Center, new Vector2(0, 16), new Vector2(60, 60)).RaycastTarget = false;
        Ui.Text(dailyButton.SceneObject, "Label", "每日挑战", 22, Palette.TextOnPrimary).Placed(Anchors.Bottom, new Vector2(0, 26), new Vector2(120, 28));
        // Beside the gear, under the settings card and its shade.
        if (panel.Find("SettingsButton") is { } gear) dailyButton.SceneObject.SetSiblingIndex(gear.SiblingIndex + 1);
    }

    /// <summary>Size of the row's first place, shared by the login card and the account chip.</summary>
    public static readonly Vector2 AccountSlotSize = new(440, 110);

    /// <summary>
    /// The login prompt: a card leading the hub's service row at the bottom, so it covers neither a game nor the
    /// hub's header and leaves the hub usable while it waits. It lies over the account chip in a place of its own
    /// that keeps its size, so hiding the card uncovers the chip and moves nothing under the player's pointer.
    /// </summary>
    private static (SceneObject panel, PlatformLogin login, SceneObject slot) BuildLoginPanel(SceneObject row)
    {
        var slot = Ui.Node(row, "AccountSlot");
        slot.UiRect.Place(Anchors.Center, Vector2.Zero, AccountSlotSize);
        var root = Ui.Image(slot, "logPanel", Art.RoundedPanel(Color.White, 36), Palette.Surface, Anchors.Center,
            Vector2.Zero, AccountSlotSize).SceneObject;
        Ui.Text(root, "Title", "登录参加排行榜", 30, Palette.Text, Alignment.Left)
            .Placed(Anchors.Left, new Vector2(28, 0), new Vector2(222, 80), new Vector2(0, 0.5f));
        PlatformLogin? login = null;
        var loginButton = Ui.Button(root, "LoginButton", Art.RoundedPanel(Color.White, 28), Palette.Primary, "登录", () => login?.ClickLogin(), 34)
            .Placed(Anchors.Right, new Vector2(-124, 0), new Vector2(120, 80));
        Ui.Button(root, "LaterButton", Art.Icon(ArtIcon.Close, Palette.TextMuted), Color.White, null, () => root.SetActive(false))
            .Placed(Anchors.Right, new Vector2(-36, 0), new Vector2(44, 44));
        root.SetActive(false);
        login = SceneObject.Create("PlatformLogin").AddComponent<PlatformLogin>(l => l.logPanel = root);
        return (root, login, slot);
    }

    /// <summary>The account chip under the login card, then sign-in and shop.</summary>
    private static void BuildHubButtons(SceneObject row, SceneObject slot, ServiceOverlays ui, PlatformLogin login)
    {
        var account = Ui.Button(slot, "AccountButton", Art.RoundedPanel(Color.White, 40), Palette.Surface, null, ui.OpenLogin)
            .Placed(Anchors.Center, Vector2.Zero, new Vector2(AccountSlotSize.X, 90));
        // Under the card, which is drawn over it whenever it shows.
        account.SceneObject.SetAsFirstSibling();
        var name = Ui.Text(account.SceneObject, "UserNameText", PlatformLogin.NoNameLabel, 34, Palette.Text).Filled(28, 0, 28, 0);
        name.BestFit = true;
        name.Wrap = false;
        login.UserNameText = name;
        ui.AccountButton = account;

        Button RoundButton(string buttonName, ArtIcon icon, string label, Action onClick)
        {
            var b = Ui.Button(row, buttonName, Art.Circle(Color.White, 128), Palette.Primary, null, onClick).Sized(100, 100);
            Ui.Image(b.SceneObject, "Icon", Art.Icon(icon, Palette.TextOnPrimary), Color.White, Anchors.Center, new Vector2(0, 13), new Vector2(48, 48)).RaycastTarget = false;
            Ui.Text(b.SceneObject, "Label", label, 22, Palette.TextOnPrimary).Placed(Anchors.Bottom, new Vector2(0, 20), new Vector2(100, 28));
            return b;
        }

        ui.SignInButton = RoundButton("SignInButton", ArtIcon.Calendar, "签到", ui.OpenSignIn);
        ui.ShopButton = RoundButton("ShopButton", ArtIcon.Shop, "商城", ui.OpenShop);
    }
}
