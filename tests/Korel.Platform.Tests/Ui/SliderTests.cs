/*
 * Drives a slider and a toggle with simulated pointer input and checks their values, the events
 * they raise and the parts they show. Both controls are placed at known canvas positions and the
 * host is stepped once before the first press.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Ui;

public sealed class SliderTests : UiFixture
{
    [Fact]
    public void PressAndDragSetValueWithWholeNumbers()
    {
        // Track spans canvas x 240..840.
        var s = Platform.Ui.Slider(Root, "Volume", 0, 10, 5, Color.Gray, Color.Green, Color.White);
        s.UiRect.Place(Anchors.BottomLeft, new Vector2(540, 300), new Vector2(600, 60));
        s.WholeNumbers = true;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        Host.Step();

        // Over 600 units and a range of 10, one whole number is 60 units wide: 2.2 rounds to 2,
        // and 7.6 below rounds to 8. The move to x 2000 lies past the track and clamps to 10.
        Host.PointerDown(new Vector2(240 + 60 * 2.2f, 300));
        Assert.Equal(2, s.Value);
        Host.PointerMove(new Vector2(240 + 60 * 7.6f, 310));
        Assert.Equal(8, s.Value);
        Host.PointerMove(new Vector2(2000, 310));
        Host.PointerUp();
        Assert.Equal(10, s.Value);
        // One event per change: the release at 10 adds none.
        Assert.Equal(new[] { 2f, 8f, 10f }, seen);

        // The fill reaches the value and the handle sits on it.
        Assert.Equal(840, s.FillRect!.CanvasRect.XMax, 2);
        Assert.Equal(840, s.HandleRect!.CanvasRect.Center.X, 2);
        // A half rounds to the even neighbour, so 2.5 gives 2, and the fill ends at 240 + 2 * 60 =
        // 360.
        s.Value = 2.5f;
        Assert.Equal(2, s.Value);
        Assert.Equal(240 + 120, s.FillRect.CanvasRect.XMax, 2);

        s.Interactable = false;
        // x 300 stands for the value 1, so a slider still taking input would change.
        Host.Tap(new Vector2(300, 300));
        Assert.Equal(2, s.Value);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsCheckmark()
    {
        var states = new List<bool>();
        var t = Platform.Ui.Toggle(Root, "Music", true, Color.Gray, Color.Green, states.Add);
        t.UiRect.Place(Anchors.BottomLeft, new Vector2(300, 300), new Vector2(120, 120));
        Host.Step();
        Host.Tap(new Vector2(300, 300));
        Host.Tap(new Vector2(300, 300));
        Host.Tap(new Vector2(300, 300));
        // The toggle starts on, and creating it raises no event: the list holds just the three
        // taps.
        Assert.Equal(new[] { false, true, false }, states);
        Assert.False(t.Checkmark!.ActiveSelf);
    }
}
