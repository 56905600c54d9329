/*
 * Brings the game platform's SDK up when the component starts, then hides or shows the login panel
 * depending on whether the platform already has an account. Login asks the platform for an account
 * and stores its display name and open id in DataBaseManager, where the rank panel reads the id to
 * find the player's own row. Both checkUserLogin and Login do nothing but log until
 * isSDKInitialized is true, so start-up has to succeed first. Awaits can outlast the component, so
 * UI changes after them check IsDestroyed.
 */
using Korel.Platform;

namespace Korel.Online;

/// <summary>Logs the player in to the game platform and remembers the account's display name.</summary>
public sealed class PlatformLogin : Component
{
    public const string UserNameKey = "UserName";
    public const string OpenIdKey = "openid";
    /// <summary>What the account chip shows while there is no name: an invitation to log in.</summary>
    public const string NoNameLabel = "未登录";
    public static readonly IReadOnlyList<string> Scopes = new[] { "basic_info" };

    public Text? UserNameText;
    public SceneObject? logPanel;
    public bool isSDKInitialized;

    private IGamePlatform? _platform;

    /// <summary>
    /// The first read takes the engine's platform and keeps it; one assigned before that read is
    /// used instead, so set it before Start.
    /// </summary>
    public IGamePlatform Platform
    {
        get => _platform ??= Engine.Current.GetSystem<SdkSystem>().Platform;
        set => _platform = value;
    }

    /// <summary>The start-up task (initialise, then check the account), for callers that want to wait for it.</summary>
    public Task? Startup { get; private set; }

    public override void Start() => Startup = StartAsync();

    private async Task StartAsync()
    {
        logPanel?.SetActive(true);
        // The name stored by an earlier login shows at once, before the platform has answered;
        // with none stored the label reads NoNameLabel.
        ShowName(DataBaseManager.GetKeyDataString(UserNameKey));
        try
        {
            await Platform.InitializeAsync(new PlatformInitOptions
            {
                ClientId = ServiceSettings.PlatformClientId,
                ClientToken = ServiceSettings.PlatformClientToken,
                ScreenOrientation = 0,
                Region = "mainland-china",
                PreferredLanguage = "zh-Hans",
                LoggingEnabled = true,
            });
            // Has to be set before the check below, which returns early while it is false.
            isSDKInitialized = true;
            Log.Info("SDK 初始化完成");
            await checkUserLogin();
        }
        catch (Exception e)
        {
            Log.Error($"SDK 初始化失败: {Describe(e)}");
            isSDKInitialized = false;
        }
    }

    public async Task checkUserLogin()
    {
        if (!isSDKInitialized)
        {
            Log.Error("SDK 未初始化，无法检查登录状态");
            return;
        }
        try
        {
            var account = await Platform.GetCurrentAccountAsync();
            if (IsDestroyed) return;
            if (account != null)
            {
                // An account found here only hides the panel: the stored name and open id change
                // in Login alone.
                Log.Info("用户已登录，用户openId为：" + account.OpenId);
                logPanel?.SetActive(false);
            }
            else
            {
                Log.Info("用户未登录，需要跳转到登录界面");
                logPanel?.SetActive(true);
            }
        }
        catch (Exception e)
        {
            Log.Error("获取用户信息失败 " + e.Message);
            if (!IsDestroyed) logPanel?.SetActive(true);
        }
    }

    public void ClickLogin()
    {
        // The task is dropped because a button click cannot wait for it; Login catches and logs
        // what the platform call throws.
        if (isSDKInitialized) _ = Login();
        else Log.Error("SDK 未初始化，无法登录");
    }

    public async Task Login()
    {
        Log.Info("Login()方法开始执行");
        if (!isSDKInitialized)
        {
            Log.Info("SDK 未初始化");
            return;
        }
        Log.Info("正在登录...");
        logPanel?.SetActive(true);
        try
        {
            var account = await Platform.LoginAsync(Scopes);
            if (account != null)
            {
                Log.Info("登录成功，当前用户 ID：" + account.UnionId);
                // Saved before the IsDestroyed check, so a login that finishes after its scene has
                // gone still counts; only the label is skipped.
                DataBaseManager.SaveKeyDataString(UserNameKey, account.DisplayName);
                // The rank panel finds the player's own row by this id.
                DataBaseManager.SaveKeyDataString(OpenIdKey, account.OpenId);
                RankUploader.Instance.OnLogin(account.DisplayName, account.OpenId);
                if (!IsDestroyed) ShowName(account.DisplayName);
            }
            else
            {
                Log.Info("登录失败,userInfo为空");
            }
            Log.Info("登录完成");
            // Reached with a null account too, so the panel closes whether or not anyone logged
            // in.
            HidePanel();
        }
        catch (OperationCanceledException)
        {
            // Cancelling is the player's choice, so it is logged as information, apart from the
            // errors below.
            Log.Info("用户取消登录");
            HidePanel();
        }
        catch (Exception e)
        {
            Log.Error($"登录失败，出现异常：{Describe(e)}");
            HidePanel();
        }
    }

    private void ShowName(string name)
    {
        if (UserNameText != null) UserNameText.Content = name.Length > 0 ? name : NoNameLabel;
    }

    private void HidePanel()
    {
        if (!IsDestroyed) logPanel?.SetActive(false);
    }

    // The message and platform code only: exception texts carry no secrets, stack traces add nothing here.
    private static string Describe(Exception e) => e is PlatformException p ? $"{p.Code} {p.Message}" : $"{e.GetType().Name}: {e.Message}";
}
