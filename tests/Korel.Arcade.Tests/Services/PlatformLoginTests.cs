/*
 * Checks logging in through the panel and its dialog, the start-up check for an existing account,
 * and the opening of outside links. Most login tests use the component that the host's scene
 * provides; the two about start-up faults build their own with a LocalGamePlatform whose Faults
 * are set beforehand. A login runs from the panel's button through the dialog to the platform, and
 * success writes UserName and openid to the preferences. Those preferences carry the login over to
 * the next run. The link test puts a recorder in place of the process launcher.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class PlatformLoginTests
{
    /// <summary>
    /// Looked up anew on each use, because each host has a component of its own and a kept
    /// reference would point into the previous one.
    /// </summary>
    private static PlatformLogin Login => Scenes.FindObjectOfType<PlatformLogin>()!;

    private static SceneObject DialogButton(string name) => ServiceOverlays.Current.Dialog!.SceneObject.Find("Card/" + name)!;

    /// <summary>
    /// Opens the dialog and checks that the login panel stays behind it; the panel goes only once
    /// the dialog has been answered.
    /// </summary>
    private static void PressLogin(ArcadeHost app)
    {
        app.Tap(ServiceOverlays.Current.LoginPanel!.Find("LoginButton")!);
        Assert.True(ServiceOverlays.Current.Dialog!.IsOpen);
        Assert.True(ServiceOverlays.Current.LoginPanel!.ActiveSelf);
    }

    [Fact]
    public void LoginThroughTheDialogStoresNameAndOpenIdAndIsFoundOnTheNextRun()
    {
        // Created outside both hosts and passed to each, so what the first run stores is there for
        // the second.
        var prefs = new MemoryPreferenceStore();
        string openId;
        using (var app = new ArcadeHost(preferences: prefs))
        {
            app.EnsureInput();
            Assert.Contains("用户未登录，需要跳转到登录界面", app.Log.Messages);
            PressLogin(app);
            // The trailing x is there for Backspace to remove, which shows that keys reach the
            // dialog's name. Return then confirms it.
            ServiceOverlays.Current.Dialog!.DisplayName = "小明x";
            app.PressKey(KeyCode.Backspace);
            Assert.Equal("小明", ServiceOverlays.Current.Dialog!.DisplayName);
            app.PressKey(KeyCode.Return);

            var account = app.Platform().CurrentAccount!;
            openId = account.OpenId;
            Assert.Equal("小明", prefs.GetString("UserName"));
            Assert.Equal(openId, prefs.GetString("openid"));
            Assert.Equal("小明", Login.UserNameText!.Content);
            Assert.False(ServiceOverlays.Current.LoginPanel!.ActiveSelf);
            var log = app.Log.Messages.ToList();
            // Start-up has already logged lines, so the comparison begins at the login's first
            // message. Take(4) then demands the four lines in this order with nothing between
            // them.
            int start = log.IndexOf("Login()方法开始执行");
            Assert.Equal(new[] { "Login()方法开始执行", "正在登录...", "登录成功，当前用户 ID：" + account.UnionId, "登录完成" }, log.Skip(start).Take(4));
        }
        // The second run finds the stored account while the host starts: the panel is already
        // hidden with no step and no input.
        using (var app = new ArcadeHost(preferences: prefs))
        {
            Assert.Contains("用户已登录，用户openId为：" + openId, app.Log.Messages);
            Assert.False(ServiceOverlays.Current.LoginPanel!.ActiveSelf);
            Assert.Equal("小明", Login.UserNameText!.Content);
        }
    }

    [Fact]
    public void CancelAndFailureHideThePanelAndKeepThePreviousName()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("UserName", "旧名字");
        using var app = new ArcadeHost(preferences: prefs);
        app.EnsureInput();
        Assert.Equal("旧名字", Login.UserNameText!.Content);

        PressLogin(app);
        app.PressKey(KeyCode.Escape);
        Assert.Contains("用户取消登录", app.Log.Messages);
        Assert.False(ServiceOverlays.Current.LoginPanel!.ActiveSelf);

        ServiceOverlays.Current.OpenLogin();
        // The fault makes the platform throw during login, the second way for a login to end
        // without an account.
        app.Platform().Faults.Login = new PlatformException(503, "service unavailable");
        app.Step();
        // Tapped directly, since PressLogin also demands an open dialog and a visible panel, while
        // here the panel is already hidden when the tap returns.
        app.Tap(ServiceOverlays.Current.LoginPanel!.Find("LoginButton")!);
        Assert.Contains("登录失败，出现异常：503 service unavailable", app.Log.Messages);
        Assert.False(ServiceOverlays.Current.LoginPanel!.ActiveSelf);

        Assert.Equal("旧名字", prefs.GetString("UserName"));
        // Neither ending may leave traces: the old name stays and no openid key appears.
        Assert.False(prefs.HasKey("openid"));
        Assert.Null(app.Platform().CurrentAccount);
    }

    [Fact]
    public void EmptyNameIsNotAccepted()
    {
        using var app = new ArcadeHost();
        app.EnsureInput();
        PressLogin(app);
        // Blanks alone count as no name. The dialog stays open with a hint, so the player can
        // correct it.
        ServiceOverlays.Current.Dialog!.DisplayName = "  ";
        app.Tap(DialogButton("Confirm"));
        Assert.True(ServiceOverlays.Current.Dialog!.IsOpen);
        Assert.Equal("昵称不能为空", ServiceOverlays.Current.Dialog!.HintText!.Content);
    }

    [Fact]
    public void FailedInitialisationLeavesTheLoginButtonInert()
    {
        using var app = new ArcadeHost();
        var platform = new LocalGamePlatform(app.Prefs);
        platform.Faults.Initialize = new PlatformException(500100, "offline");
        var panel = SceneObject.Create("panel");
        // Starts hidden, so finding it active later proves that the component showed it after the
        // failed start.
        panel.SetActive(false);
        // The callback hands over the platform and the panel as the component is added, so that
        // both are set when it starts up on the following step.
        var login = SceneObject.Create("login").AddComponent<PlatformLogin>(l => { l.Platform = platform; l.logPanel = panel; });
        app.Step();
        Assert.Contains("SDK 初始化失败: 500100 offline", app.Log.Messages);
        Assert.False(login.isSDKInitialized);
        Assert.True(panel.ActiveSelf);
        login.ClickLogin();
        Assert.Contains("SDK 未初始化，无法登录", app.Log.Messages);
        // The task is dropped on purpose: the message must be logged before the call returns, as
        // it is checked on the next line.
        _ = login.checkUserLogin();
        Assert.Contains("SDK 未初始化，无法检查登录状态", app.Log.Messages);
    }

    [Fact]
    public void FailedAccountCheckShowsThePanel()
    {
        using var app = new ArcadeHost();
        var platform = new LocalGamePlatform(app.Prefs);
        // Not a PlatformException, so this shows that the account check also copes with other
        // kinds of failure and falls back to the login panel.
        platform.Faults.CurrentAccount = new InvalidOperationException("socket closed");
        var panel = SceneObject.Create("panel");
        SceneObject.Create("login").AddComponent<PlatformLogin>(l => { l.Platform = platform; l.logPanel = panel; });
        app.Step();
        Assert.Contains("获取用户信息失败 socket closed", app.Log.Messages);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void ChatGroupAndReviewOpenOnlyWebAddresses()
    {
        using var app = new ArcadeHost();
        var launched = new RecordingLauncher();
        // The launcher is static and shared, so the previous one is put back in the finally block.
        var previous = LinkOpener.Launcher;
        LinkOpener.Launcher = launched;
        try
        {
            PlatformUtil.Instance.QQGroupUrl = "https://qm.example.com/q/abc def";
            PlatformUtil.Instance.QQGroup();
            PlatformUtil.Instance.QQGroupUrl = "file:///etc/passwd";
            PlatformUtil.Instance.QQGroup();
            PlatformUtil.Instance.QQGroupUrl = "https://x.example.com/a;rm -rf ~";
            PlatformUtil.Instance.QQGroup();
            PlatformUtil.Instance.OpenReview();
            // Four calls but three launches: the file address is refused and leaves an error line
            // instead.
            Assert.Equal(3, launched.Started.Count);
            // The whole address travels as a single argument. Blanks are escaped as %20, and the
            // semicolon stays an ordinary character of the address because no shell reads it.
            Assert.All(launched.Started, s => Assert.Single(s.ArgumentList));
            Assert.False(launched.Started[0].UseShellExecute);
            Assert.Equal("https://qm.example.com/q/abc%20def", launched.Started[0].ArgumentList[0]);
            Assert.Equal("https://x.example.com/a;rm%20-rf%20~", launched.Started[1].ArgumentList[0]);
            Assert.Equal(ServiceSettings.ReviewPageUrl, launched.Started[2].ArgumentList[0]);
            Assert.Contains(app.Log.Errors, e => e.Message.StartsWith("打开URL失败: "));
        }
        finally { LinkOpener.Launcher = previous; }
    }

    /// <summary>
    /// Keeps the start information without starting a process, so the exact arguments can be
    /// examined.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<System.Diagnostics.ProcessStartInfo> Started { get; } = new();
        public void Start(System.Diagnostics.ProcessStartInfo info) => Started.Add(info);
    }
}
