using System.Numerics;
using Korel.Platform;

namespace Korel;

/// <summary>
/// What every game scene has, built alike: the "Main Camera" with its listener, the input-event dispatcher, one
/// canvas, and the HUD's buttons in the same places in every game (below the banner strip at the top). The
/// leaderboard and national-rank buttons are the online services' (see GameSceneKitOnline). Build the kit first in a module's <c>Build</c>, then the game's own content.
/// </summary>
public sealed class GameSceneKit
{
    /// <summary>Height of the HUD button row's centre below the canvas top (the banner strip takes the top 100).</summary>
    public const float HudRowY = -195;
    public const float HudButtonSize = 110;
    /// <summary>The close button's name in every game (found by the hub's tests and the monkey).</summary>
    public const string CloseButtonName = "Button_Close";

    /// <summary>The HUD's slots in its row: close top left, then extras; leaderboard top right, national rank beside it.</summary>
    public static readonly Vector2 CloseSlot = new(95, HudRowY);
    public static readonly Vector2 LeaderboardSlot = new(-95, HudRowY);
    public static readonly Vector2 NationalRankSlot = new(-225, HudRowY);

    /// <summary>The slot of the game's <paramref name="index"/>th extra button (pause, restart...), right of close.</summary>
    public static Vector2 ExtraSlot(int index) => new(225 + 130 * index, HudRowY);

    /// <summary>Runs before every HUD button's action (a game's click sound).</summary>
    public Action? Clicked { get; set; }
    /// <summary>The national ranking's icon: on every button that opens it and on its panel's title.</summary>
    public const ArtIcon NationalRankIcon = ArtIcon.Trophy;
    /// <summary>The platform leaderboard's icon: on every button that opens its page and on the page's title.</summary>
    public const ArtIcon LeaderboardIcon = ArtIcon.Leaderboard;

    public SceneObject CameraObject { get; }
    public Camera Camera { get; }
    public SceneObject Canvas { get; }
    /// <summary>The HUD's own container (buttons and game texts), over the game's canvas content.</summary>
    public SceneObject Hud { get; }
    public GameModule Module { get; }

    private GameSceneKit(GameModule module, SceneObject cameraObject, Camera camera, SceneObject canvas, SceneObject hud)
    {
        Module = module;
        CameraObject = cameraObject;
        Camera = camera;
        Canvas = canvas;
        Hud = hud;
    }

    /// <summary>
    /// Camera (orthographic, half-height <paramref name="cameraSize"/> world units, centred on
    /// <paramref name="cameraPosition"/>), dispatcher, canvas and an empty HUD node.
    /// </summary>
    public static GameSceneKit Create(GameModule module, Color background, float cameraSize = 5f,
        Vector2 cameraPosition = default, int canvasSortingOrder = 0)
    {
        var cameraObj = SceneObject.Create("Main Camera");
        cameraObj.Transform.Position = cameraPosition;
        var camera = cameraObj.AddComponent<Camera>(c =>
        {
            c.Size = cameraSize;
            c.BackgroundColor = background;
        });
        cameraObj.AddComponent<AudioListener>();
        SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
        var canvas = Korel.Platform.Canvas.Create("Canvas", canvasSortingOrder).SceneObject;
        var hud = Ui.Node(canvas, "Hud");
        return new GameSceneKit(module, cameraObj, camera, canvas, hud);
    }

    /// <summary>A full-canvas picture under everything else the game puts on the canvas; it takes no taps.</summary>
    public Image Backdrop(Sprite sprite)
    {
        var backdrop = Ui.Panel(Canvas, "Background", Color.White, sprite);
        backdrop.RaycastTarget = false;
        backdrop.SceneObject.SetAsFirstSibling();
        return backdrop;
    }

    /// <summary>The game's name in the HUD row, centred between the corner buttons.</summary>
    public Text Title(string text) =>
        Ui.Text(Hud, "Title", text, 64, Palette.Text).Placed(Anchors.Top, new Vector2(0, HudRowY), new Vector2(480, 100));

    /// <summary>The close button, top left: the close contract of <paramref name="controller"/>.</summary>
    public Button CloseButton(IGameController controller) =>
        HudButton(CloseButtonName, ArtIcon.Close, Anchors.TopLeft, CloseSlot, () => controller.CloseThisScene(Module.SceneName));

    /// <summary>The game's <paramref name="index"/>th extra HUD button (pause, restart...), in the row right of close.</summary>
    public Button ExtraButton(int index, string name, ArtIcon icon, Action? onClick) =>
        HudButton(name, icon, Anchors.TopLeft, ExtraSlot(index), onClick);

    /// <summary>A round-cornered icon button in the HUD's style, for a game's own extra buttons.</summary>
    public Button HudButton(string name, ArtIcon icon, Vector2 anchor, Vector2 position, Action? onClick)
    {
        var b = Ui.Button(Hud, name, Art.RoundedPanel(Palette.Primary, 32), Color.White, null, () =>
            {
                Clicked?.Invoke();
                onClick?.Invoke();
            })
            .Placed(anchor, position, new Vector2(HudButtonSize, HudButtonSize));
        var img = Ui.Image(b.SceneObject, "Icon", Art.Icon(icon), Palette.TextOnPrimary, Anchors.Center, Vector2.Zero, new Vector2(70, 70));
        img.RaycastTarget = false;
        return b;
    }

    private readonly List<SceneObject> _onTop = new();

    /// <summary>Marks a panel mounted on the canvas (a service's, such as the rank list) to stay over the HUD.</summary>
    public void KeepOnTop(SceneObject panel) => _onTop.Add(panel);

    /// <summary>Keeps the HUD, then the panels kept on top, drawn over everything the game added after the kit.</summary>
    public void Finish()
    {
        Hud.SetAsLastSibling();
        RaiseKeptOnTop();
    }

    /// <summary>Draws the panels kept on top over everything else (for a game that orders its own layers).</summary>
    public void RaiseKeptOnTop()
    {
        foreach (var panel in _onTop)
            if (!panel.IsDestroyed) panel.SetAsLastSibling();
    }
}
