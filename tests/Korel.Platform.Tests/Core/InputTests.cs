/*
 * Feeds pointer and key states to a headless host and reads them back through the static Input
 * class. A touch phase or key edge lasts until the host's next step, so the order of input, step
 * and assertion is what these tests are about. The mouse is read both as touch zero and as an
 * axis.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pins the numeric values: letters use their lowercase ASCII codes, such as 'w' = 119.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, 119)]
    [InlineData(KeyCode.S, 115)]
    [InlineData(KeyCode.A, 97)]
    [InlineData(KeyCode.D, 100)]
    [InlineData(KeyCode.UpArrow, 273)]
    [InlineData(KeyCode.DownArrow, 274)]
    [InlineData(KeyCode.RightArrow, 275)]
    [InlineData(KeyCode.LeftArrow, 276)]
    public void KeysCarryTheirCodes(KeyCode key, int code) => Assert.Equal(code, (int)key);

    [Fact]
    public void TheMouseDrivesTouchZeroThroughItsPhases()
    {
        var phases = new List<TouchPhase>();
        // Adds nothing when there is no touch, so the final list holds only phases that were
        // really visible.
        void Record() { if (Input.TouchCount > 0) phases.Add(Input.GetTouch(0).Phase); }
        _host.PointerDown(new Vector2(100, 100)); Record();
        _host.Step(); Record();
        _host.PointerMove(new Vector2(140, 100)); Record();
        Assert.Equal(new Vector2(40, 0), Input.GetTouch(0).DeltaPosition);
        _host.PointerUp(); Record();
        // Ended can be read until this step, which then removes the touch.
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void KeyEdgesAndTheHorizontalAxes()
    {
        _host.Step();
        Assert.False(Input.AnyKeyDown);
        _host.HoldKey(KeyCode.D, true);
        _host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.D));
        Assert.True(Input.AnyKeyDown);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        float first = Input.GetAxis("Horizontal");
        _host.Step(30);
        Assert.False(Input.GetKeyDown(KeyCode.D));
        Assert.True(first < 1f && Input.GetAxis("Horizontal") == 1f, "the smoothed axis ramps up to 1");
        // Both changes fall in one step, so the raw axis jumps from 1 to -1. A smoothed value that
        // only eased down from 1 would still be positive after that step.
        _host.HoldKey(KeyCode.D, false);
        _host.HoldKey(KeyCode.LeftArrow, true);
        _host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.D));
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetAxis("Horizontal") <= 0, "reversing snaps through zero");

        // Put the pointer at a known place first, so the move below is exactly 50 pixels; the axis
        // reports a tenth of that.
        _host.Backend.SetPointer(new Vector2(0, 0), false);
        _host.Step();
        _host.Backend.MovePointer(new Vector2(50, 0));
        _host.Step();
        Assert.Equal(5f, Input.GetAxis("Mouse X"), 3);
    }
}
