/*
 * Checks how pointer input becomes button clicks, from hit testing through masks, sibling order
 * and canvases to the dispatcher that delivers events. Tests place buttons at known canvas points,
 * step once so that the layout is current, then tap or move the pointer through the host and
 * compare the names logged by the click handlers. The second class uses its own bare host, because
 * there the scenes themselves decide whether a dispatcher exists. Both classes collect clicks in a
 * list that xUnit recreates for each test case.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Ui;

public sealed class PointerDispatchTests : UiFixture
{
    private readonly List<string> _clicks = new();

    [Fact]
    public void TapClicksTopmostButtonOnly()
    {
        // The lower button spans y 200..400 and the upper one 250..350, so a tap at y 390 reaches
        // only the lower one.
        ButtonAt("below", new Vector2(300, 300), new Vector2(400, 200), _clicks);
        var above = ButtonAt("above", new Vector2(300, 300), new Vector2(200, 100), _clicks);
        Host.Step();

        Host.Tap(new Vector2(300, 300));
        Assert.Equal(new[] { "above" }, _clicks);

        // Outside the upper button but inside the lower one.
        Host.Tap(new Vector2(300, 390));
        Assert.Equal(new[] { "above", "below" }, _clicks);

        // A later sibling draws and hits over an earlier one, whatever order they were created in.
        above.SceneObject.SetAsFirstSibling();
        Host.Tap(new Vector2(300, 300));
        Assert.Equal("below", _clicks[^1]);
    }

    /// <summary>
    /// The first two cases leave the top button in the way but unusable, while the last two take it
    /// out of hit testing, so the button beneath receives the tap.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "not interactable", "group not interactable", "group lets rays through", "inactive" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void DisabledButtonsDoNotClick(string how)
    {
        var under = ButtonAt("under", new Vector2(540, 960), new Vector2(500, 500), _clicks);
        var panel = Platform.Ui.Node(Root, "Panel");
        var top = ButtonAt("top", new Vector2(540, 960), new Vector2(300, 300), _clicks, panel);
        switch (how)
        {
            case "not interactable": top.Interactable = false; break;
            case "group not interactable": panel.AddComponent<OpacityGroup>(g => g.Interactable = false); break;
            case "group lets rays through": panel.AddComponent<OpacityGroup>(g => g.BlocksRaycasts = false); break;
            case "inactive": top.SceneObject.SetActive(false); break;
        }
        Host.Step();
        Host.Tap(new Vector2(540, 960));

        Assert.DoesNotContain("top", _clicks);
        // A button that is there but cannot be used still covers what lies beneath it.
        bool coversBeneath = how is "not interactable" or "group not interactable";
        Assert.Equal(!coversBeneath, _clicks.Contains("under"));
        // Only the button's own flag is checked for the disabled tint, not the flag inherited from
        // its group.
        if (how == "not interactable") Assert.Equal(top.DisabledColor, top.TargetGraphic!.Tint);
    }

    [Fact]
    public void ClickPassesThroughLabelOntoButton()
    {
        var b = Platform.Ui.Button(Root, "Play", null, Color.White, "Play", () => _clicks.Add("play"));
        b.UiRect.Place(Anchors.Center, Vector2.Zero, new Vector2(400, 150));
        // A raycast-target decoration child still reaches the button, its nearest clickable ancestor.
        var icon = Platform.Ui.Image(b.SceneObject, "Icon", null, Color.Red, Anchors.Left, new Vector2(60, 0), new Vector2(80, 80));
        Host.Step();

        // The canvas centre is also the button's centre, where its label is drawn, so this tap
        // would fail if the label caught it.
        Host.Tap(new Vector2(540, 960));
        Host.Tap(CenterOf(icon.SceneObject));
        Assert.Equal(new[] { "play", "play" }, _clicks);
    }

    /// <summary>
    /// A click needs press and release on the same button. Here the release happens over "b", so
    /// neither is clicked, but "a" still gets its up event and returns to its normal tint and
    /// scale.
    /// </summary>
    [Fact]
    public void ReleaseElsewhereDoesNotClickButPressEventsPair()
    {
        var a = ButtonAt("a", new Vector2(200, 200), new Vector2(200, 200), _clicks);
        ButtonAt("b", new Vector2(800, 200), new Vector2(200, 200), _clicks);
        var events = new List<string>();
        a.OnDown.AddListener(() => events.Add("down"));
        a.OnUp.AddListener(() => events.Add("up"));
        Host.Step();

        Host.PointerDown(new Vector2(200, 200));
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedColor, a.TargetGraphic!.Tint);
        // Pressing shrinks the button to 0.95; the release must restore exactly 1.
        Assert.Equal(new Vector2(0.95f), a.Transform.LocalScale);
        Host.PointerMove(new Vector2(800, 200));
        Host.PointerUp();

        Assert.Empty(_clicks);
        Assert.Equal(new[] { "down", "up" }, events);
        Assert.Equal(Vector2.One, a.Transform.LocalScale);
        Assert.Equal(a.NormalColor, a.TargetGraphic.Tint);
    }

    [Fact]
    public void ClickWithinOneFrameIsDelivered()
    {
        ButtonAt("a", new Vector2(200, 200), new Vector2(200, 200), _clicks);
        Host.Step();
        // Press and release are both queued before the step, so one frame has to handle the pair
        // without losing the click.
        Host.Backend.QueueClick(new Vector2(200, 200));
        Host.Step();
        Assert.Equal(new[] { "a" }, _clicks);
    }

    [Fact]
    public void ContentClippedByMaskIsNotHit()
    {
        var viewport = SceneObject.CreateUi("Viewport", Root);
        viewport.UiRect.Place(Anchors.BottomLeft, new Vector2(540, 500), new Vector2(400, 400));
        viewport.AddComponent<RectMask>();
        ButtonAt("under", new Vector2(540, 800), new Vector2(400, 200), _clicks);
        // Puts the viewport in front of "under", so only the mask can explain why a tap at y 800
        // gets through.
        viewport.SetAsLastSibling();
        // Pokes out of the viewport's top edge (y 700) up to y 850.
        var inner = ButtonAt("inner", new Vector2(0, 150), new Vector2(200, 400), _clicks, viewport);
        // The helper's anchor is replaced so that the offset counts from the viewport's centre:
        // 500 + 150 = 650, which makes the button span y 450..850.
        inner.UiRect.Anchor = Anchors.Center;
        Host.Step();

        Host.Tap(new Vector2(540, 800));
        // This point is inside both the button and the viewport, so the masked button is hit here.
        Host.Tap(new Vector2(540, 600));
        Assert.Equal(new[] { "under", "inner" }, _clicks);
        Assert.Equal(new[] { "inner" }, UiEvents.RaycastAll(new Vector2(540, 600)).Select(o => o.Name));
        Assert.Equal(new[] { "under" }, UiEvents.RaycastAll(new Vector2(540, 800)).Select(o => o.Name));
    }

    [Fact]
    public void RaycastAllListsFrontMostFirstAcrossCanvases()
    {
        ButtonAt("back", new Vector2(540, 960), new Vector2(300, 300), _clicks);
        // The higher sorting order decides between canvases, so the front button is listed first
        // although both cover the point.
        var front = Canvas.Create("Front", sortingOrder: 5).SceneObject;
        ButtonAt("front", new Vector2(540, 960), new Vector2(100, 100), _clicks, front);
        Host.Step();

        Assert.Equal(new[] { "front", "back" }, UiEvents.RaycastAll(new Vector2(540, 960)).Select(o => o.Name));
        // The pointer only hovers, without a press. The flag is read after a step, once the new
        // position has been processed.
        Host.Backend.SetPointer(new Vector2(540, 960), false);
        Host.Step();
        Assert.True(UiEvents.IsPointerOverUi);
        Host.Backend.SetPointer(new Vector2(50, 50), false);
        Host.Step();
        Assert.False(UiEvents.IsPointerOverUi);
    }

    [Fact]
    public void HandlerThatThrowsIsLoggedAndOthersStillRun()
    {
        var b = ButtonAt("a", new Vector2(200, 200), new Vector2(200, 200), _clicks);
        // The fixture's own listener logs "a" first, then this one throws, and the last must still
        // run. The exception goes to the log, not to the caller.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => _clicks.Add("after"));
        using var log = Log.Capture();
        Host.Step();
        Host.Tap(new Vector2(200, 200));
        Assert.Equal(new[] { "a", "after" }, _clicks);
        Assert.Contains(log.Errors, e => e.Message.Contains("boom"));
    }
}

public sealed class DispatcherSelectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _clicks = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Registers a scene whose setup builds a canvas with one button that logs the scene's name,
    /// plus a dispatcher if asked for. Nothing exists until the scene is loaded.
    /// </summary>
    private void Register(string scene, bool dispatcher, Vector2 at)
    {
        Scenes.Register(scene, _ =>
        {
            if (dispatcher) SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
            var canvas = Canvas.Create().SceneObject;
            var b = Platform.Ui.Button(canvas, scene + "Button", null, Color.White, null, () => _clicks.Add(scene));
            b.UiRect.Place(Anchors.BottomLeft, at, new Vector2(200, 200));
        });
    }

    [Fact]
    public void DestroyingOneScenesDispatcherLeavesTheOtherWorking()
    {
        Register("Hub", dispatcher: true, new Vector2(200, 200));
        Register("Game", dispatcher: true, new Vector2(800, 200));
        _host.Engine.Scenes.LoadNow("Hub");
        var game = _host.Engine.Scenes.LoadNow("Game");
        _host.Step();

        var hubDispatcher = Scenes.Get("Hub").FindObjectOfType<InputEventDispatcher>();
        // With two dispatchers loaded, the one from the scene loaded first is current.
        Assert.Same(hubDispatcher, UiEvents.CurrentDispatcher);

        // Only the dispatcher's object goes and the scene's button stays. The hub's dispatcher
        // then delivers to both scenes, as the two taps show.
        SceneObject.Destroy(game.FindObjectOfType<InputEventDispatcher>()!.SceneObject);
        _host.Step();
        _host.Tap(new Vector2(800, 200));
        _host.Tap(new Vector2(200, 200));
        Assert.Equal(new[] { "Game", "Hub" }, _clicks);

        // The other way round: the game's own dispatcher takes over when the hub's goes.
        _clicks.Clear();
        Register("Game2", dispatcher: true, new Vector2(500, 800));
        _host.Engine.Scenes.LoadNow("Game2");
        // The hub's dispatcher was the current one, so the one in "Game2" has to take over before
        // the next tap.
        SceneObject.Destroy(hubDispatcher!.SceneObject);
        _host.Step();
        _host.Tap(new Vector2(500, 800));
        Assert.Equal(new[] { "Game2" }, _clicks);
    }

    [Fact]
    public void WithoutDispatcherNothingIsDelivered()
    {
        Register("Hub", dispatcher: false, new Vector2(200, 200));
        _host.Engine.Scenes.LoadNow("Hub");
        _host.Step();
        _host.Tap(new Vector2(200, 200));
        Assert.Empty(_clicks);

        // The raw pointer query still works for games that read the pointer themselves.
        Assert.Single(UiEvents.RaycastAll(new Vector2(200, 200)));

        // A dispatcher added while the scene is running makes the same button work without
        // reloading it.
        var d = SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
        _host.Tap(new Vector2(200, 200));
        Assert.Equal(new[] { "Hub" }, _clicks);
        d.Enabled = false;
        _host.Tap(new Vector2(200, 200));
        // The count stays at 1 because the disabled dispatcher delivered nothing.
        Assert.Single(_clicks);

        // Losing the dispatcher mid-press releases the button without clicking it.
        d.Enabled = true;
        _host.PointerDown(new Vector2(200, 200));
        var button = Scenes.Get("Hub").FindObjectOfType<Button>()!;
        Assert.True(button.IsPressed);
        // Disabled between press and release, the dispatcher never sees the pointer go up. The
        // button must still leave its pressed state and regain its full scale, with no click
        // added.
        d.Enabled = false;
        _host.PointerUp();
        Assert.False(button.IsPressed);
        Assert.Equal(Vector2.One, button.Transform.LocalScale);
        Assert.Single(_clicks);
    }
}
