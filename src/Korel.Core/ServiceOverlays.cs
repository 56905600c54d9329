using Korel.Platform;

namespace Korel;

/// <summary>Something a service shows over the hub or a game that takes Esc before the game does.</summary>
public interface IServiceOverlay
{
    /// <summary>Whether it is shown now.</summary>
    bool IsShown { get; }

    /// <summary>How high it is drawn: the sorting order of its canvas. Esc goes to the highest one shown.</summary>
    int Layer { get; }

    /// <summary>Esc arrived with this overlay on top: close it, or keep it when it must finish first.</summary>
    void OnEscape();

    /// <summary>The widgets the keyboard walks while it is on top.</summary>
    SceneObject? FocusRoot { get; }
}

/// <summary>A component that is a service overlay: it joins the engine's list when added and leaves it when destroyed.</summary>
public abstract class ServiceOverlayComponent : Component, IServiceOverlay
{
    public override void Awake() => ServiceOverlays.Register(this);
    public override void OnDestroy() => ServiceOverlays.Unregister(this);

    public abstract bool IsShown { get; }

    /// <summary>The sorting order of the canvas it is drawn in, unless it says otherwise.</summary>
    public virtual int Layer => ServiceOverlays.LayerOf(this);

    public abstract void OnEscape();

    public virtual SceneObject? FocusRoot => SceneObject;
}

/// <summary>
/// The overlays of the running program, registered once per engine. Each overlay component registers itself when
/// it is added and leaves when destroyed, so the list needs no scan of the scenes. It is also the engine's input
/// mask: while an overlay is shown (or was at the start of the frame, so the tap or key that closed it stays its
/// own), the game scenes read no input; the overlays, in the hub scene, and the UI events keep theirs. And it holds
/// the hub's service panels (shop, sign-in, login) with the buttons that open them; the online and rewards
/// services find their own overlays through extensions of their own.
/// </summary>
public sealed class ServiceOverlays : EngineSystem, IInputMask
{
    public const int PanelsSortingOrder = 50;
    public const int LoginSortingOrder = 160;

    public SceneObject? ShopPanel { get; set; }
    public SceneObject? SignInPanel { get; set; }
    public SceneObject? LoginPanel { get; set; }
    public Button? ShopButton { get; set; }
    public Button? SignInButton { get; set; }
    public Button? AccountButton { get; set; }

    /// <summary>Runs before the shop panel shows (the shop re-reads the counts games changed meanwhile).</summary>
    public Action? ShopOpening { get; set; }
    /// <summary>Runs before the sign-in panel shows (the calendar re-reads the stored days).</summary>
    public Action? SignInOpening { get; set; }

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

    private readonly List<IServiceOverlay> _overlays = new();
    private bool _shownAtFrameStart;

    /// <summary>Makes this engine's overlays its input mask over the scenes of <paramref name="games"/>.</summary>
    public static void MaskGames(Engine engine, IReadOnlyList<GameModule> games)
    {
        var overlays = engine.GetSystem<ServiceOverlays>();
        overlays._games = games;
        engine.InputMask = overlays;
        // A game owns the arrow keys, Enter and Space until Tab reaches its buttons; the hub and overlays are menus.
        var focus = engine.GetSystem<KeyboardFocus>();
        focus.ArrowsNavigate = () => overlays.Topmost != null || !overlays.AnyGameOpen;
        focus.ModalRoot = () => overlays.Topmost?.FocusRoot;
    }

    private bool AnyGameOpen
    {
        get
        {
            foreach (var game in _games)
                if (Engine.Scenes.Get(game.SceneName).IsLoaded) return true;
            return false;
        }
    }

    private IReadOnlyList<GameModule> _games = [];

    /// <summary>Whether an overlay covers the games now (shown, or shown at the start of this frame).</summary>
    public bool CoversGames => _shownAtFrameStart || Topmost != null;

    bool IInputMask.BeginFrame() => _shownAtFrameStart = Topmost != null;

    bool IInputMask.Masks(Scene scene)
    {
        if (!CoversGames) return false;
        var games = _games;
        for (int i = 0; i < games.Count; i++)
            if (games[i].SceneName == scene.Name) return true;
        return false;
    }

    public static ServiceOverlays Current => Engine.Current.GetSystem<ServiceOverlays>();

    /// <summary>
    /// Whether something is shown over the hub or the game (an advert, the login dialog, a leaderboard page, a
    /// service panel or a rank panel).
    /// </summary>
    public static bool AnyShown => Engine.HasCurrent && Engine.Current.FindSystem<ServiceOverlays>()?.Topmost != null;

    /// <summary>Whether an overlay covers the games this frame (shown now or at the frame's start): they hold still.</summary>
    public static bool GameCovered => Engine.HasCurrent && Engine.Current.FindSystem<ServiceOverlays>()?.CoversGames == true;

    public static void Register(IServiceOverlay overlay)
    {
        var list = Current._overlays;
        if (!list.Contains(overlay)) list.Add(overlay);
    }

    public static void Unregister(IServiceOverlay overlay)
    {
        if (Engine.HasCurrent) Engine.Current.FindSystem<ServiceOverlays>()?._overlays.Remove(overlay);
    }

    /// <summary>The first registered live overlay of type <typeparamref name="T"/>, shown or not; null when there is none.</summary>
    public T? Find<T>() where T : class, IServiceOverlay
    {
        foreach (var o in _overlays)
            if (o is T t && o is not Component { IsDestroyed: true }) return t;
        return null;
    }

    /// <summary>The overlay shown on top (the highest layer, the later registered on a tie), or null.</summary>
    public IServiceOverlay? Topmost
    {
        get
        {
            IServiceOverlay? top = null;
            for (int i = 0; i < _overlays.Count; i++)
            {
                var o = _overlays[i];
                if (o is Component { IsDestroyed: true } || !o.IsShown) continue;
                if (top == null || o.Layer >= top.Layer) top = o;
            }
            return top;
        }
    }

    /// <summary>Esc for the topmost overlay; false when none is shown.</summary>
    public bool EscapeTopmost()
    {
        if (Topmost is not { } top) return false;
        top.OnEscape();
        return true;
    }

    /// <summary>The sorting order of the canvas <paramref name="component"/> is drawn in.</summary>
    public static int LayerOf(Component component) => component.SceneObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0;
}
