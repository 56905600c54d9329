/*
 * Supplies the shared ground for the UI tests: a headless host, a canvas root, helpers for aiming
 * at and creating buttons, and a graphics recorder. A derived test builds widgets under the root,
 * sends input through the host and steps it. The recorder has to be assigned to the host's backend
 * by the test that wants it.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Ui;

/// <summary>A headless engine (1080 x 1920, so screen pixels are canvas units) with a canvas and a dispatcher.</summary>
public abstract class UiFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// canvas is created.
    /// </summary>
    protected readonly HeadlessHost Host = new();
    protected readonly SceneObject Root;

    protected UiFixture(bool withDispatcher = true)
    {
        Root = Canvas.Create().SceneObject;
        if (withDispatcher) SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
    }

    /// <summary>
    /// xUnit calls this after each test, ending that test's host.
    /// </summary>
    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Pointer input takes screen positions, hence the conversion from canvas units.
    /// </summary>
    protected static Vector2 CenterOf(SceneObject o) => Screen.CanvasToScreen(o.UiRect.CanvasRect.Center);

    /// <summary>
    /// Each click appends the button's name to the caller's list, so order and repeats can be
    /// checked. Without a parent the button goes under the root.
    /// </summary>
    protected Button ButtonAt(string name, Vector2 pos, Vector2 size, List<string> clicks, SceneObject? parent = null)
    {
        var b = Platform.Ui.Button(parent ?? Root, name, null, Color.White, null, () => clicks.Add(name));
        b.UiRect.Place(Anchors.BottomLeft, pos, size);
        return b;
    }
}

/// <summary>Records draw calls.</summary>
public sealed class RecordingGraphics : IGraphics
{
    /// <summary>
    /// Rectangles are stored as passed, in local space: the model matrix is dropped, so moving a
    /// widget does not show here.
    /// </summary>
    public readonly List<(Sprite? sprite, Rect rect, Color tint, bool sliced)> Sprites = new();
    public readonly List<(string text, Vector2 topLeft, float size, Color color)> Texts = new();
    public readonly List<Rect> Clips = new();

    public Vector2 ScreenSize => new(1080, 1920);
    public void SetSpace(in Matrix3x2 toScreen) { }
    public void Clear(Color color) { }
    public void DrawSprite(Sprite? sprite, in Matrix3x2 model, Rect localRect, Color tint, bool sliced = false) =>
        Sprites.Add((sprite, localRect, tint, sliced));
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawText(string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color) =>
        Texts.Add((text, topLeft, fontSize, color));
    /// <summary>
    /// Pushes are kept in call order and pops leave no trace, so nesting cannot be read back from
    /// the list.
    /// </summary>
    public void PushClip(Rect screenRect) => Clips.Add(screenRect);
    public void PopClip() { }
}
