using Korel.Platform;

namespace Korel;

/// <summary>
/// The services' panels in the hub scene, and the hub buttons that open them. It sits below the shell, rewards and
/// online folders and names none of their types: those reach their own overlays through extensions of their own.
/// </summary>
public sealed class ServicesUi : Component
{
    public const int PanelsSortingOrder = 50;
    public const int LoginSortingOrder = 160;

    private static ServicesUi? _current;

    public SceneObject? ShopPanel;
    public SceneObject? SignInPanel;
    public SceneObject? LoginPanel;
    public Button? ShopButton;
    public Button? SignInButton;
    public Button? AccountButton;

    /// <summary>Runs before the shop panel shows (the shop re-reads the counts games changed meanwhile).</summary>
    public Action? ShopOpening;
    /// <summary>Runs before the sign-in panel shows (the calendar re-reads the stored days).</summary>
    public Action? SignInOpening;

    /// <summary>
    /// The live instance (the hub's), else the first active one in the loaded scenes, else a new empty one that
    /// survives scene changes, so callers outside the hub never meet null.
    /// </summary>
    public static ServicesUi Instance
    {
        get
        {
            if (_current is { IsDestroyed: false }) return _current;
            _current = Scenes.FindObjectOfType<ServicesUi>();
            if (_current != null) return _current;
            var obj = SceneObject.Create(nameof(ServicesUi));
            SceneObject.DontDestroyOnLoad(obj);
            return obj.AddComponent<ServicesUi>();
        }
    }

    /// <summary>Whether a live instance exists, without creating one.</summary>
    public static bool HasInstance => _current is { IsDestroyed: false } || Scenes.FindObjectOfType<ServicesUi>() != null;

    public override void Awake()
    {
        if (_current is not { IsDestroyed: false }) _current = this;
    }

    public override void OnDestroy()
    {
        if (_current == this) _current = null;
    }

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
}
