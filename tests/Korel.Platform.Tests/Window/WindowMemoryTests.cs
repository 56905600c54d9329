using Korel.Platform;

namespace Korel.Platform.Tests.Window;

public sealed class WindowMemoryTests
{
    private static readonly (int, int, int, int)[] OneMonitor = { (0, 0, 1920, 1080) };
    // A second monitor to the right, lower and smaller.
    private static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1080), (1920, 200, 1280, 1024) };

    [Theory]
    // saved x, y, width, height (null: nothing saved), monitors (1 or 2), expected x, y, width, height
    [InlineData(null, null, null, null, 1, 690, 60, 540, 960)]      // first start: the default, centred
    [InlineData(100, 50, 700, 900, 1, 100, 50, 700, 900)]           // as it was
    [InlineData(-300, 40, 700, 900, 1, -300, 40, 700, 900)]         // partly off the left edge, title bar still shows
    [InlineData(5000, 300, 700, 900, 1, 690, 60, 540, 960)]         // off every monitor: the default, centred
    [InlineData(1000, -2000, 700, 900, 1, 690, 60, 540, 960)]       // far above
    [InlineData(1900, 30, 700, 900, 1, 690, 60, 540, 960)]          // only 20 pixels of it on the monitor
    [InlineData(2500, 400, 700, 900, 2, 2500, 400, 700, 900)]       // on the second monitor
    [InlineData(2500, 400, 700, 900, 1, 690, 60, 540, 960)]         // that monitor is gone
    [InlineData(100, 50, 100, 80, 1, 100, 50, 270, 480)]            // below the least size
    [InlineData(0, 0, 4000, 3000, 1, 0, 0, 1920, 1080)]             // larger than any monitor
    public void WhereTheWindowOpens(int? x, int? y, int? w, int? h, int monitors, int ex, int ey, int ew, int eh)
    {
        WindowState? saved = w is { } width ? new WindowState(x ?? 0, y ?? 0, width, h!.Value, false) : null;
        var placed = WindowMemory.Place(saved, monitors == 1 ? OneMonitor : TwoMonitors, (540, 960), (270, 480));
        Assert.Equal((ex, ey, ew, eh), placed);
    }

    [Fact]
    public void StateRoundTripsThroughTheStoreAndNonsenseIsNoState()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Null(WindowMemory.Read(prefs));
        WindowMemory.Write(prefs, new WindowState(-12, 34, 640, 900, true));
        Assert.Equal(new WindowState(-12, 34, 640, 900, true), WindowMemory.Read(prefs));
        Assert.Equal((640, 900, 1), (prefs.GetInt("WindowWidth"), prefs.GetInt("WindowHeight"), prefs.GetInt("WindowFullScreen")));

        using var log = Log.Capture();
        prefs.SetInt("WindowWidth", 0);
        Assert.Null(WindowMemory.Read(prefs));
        Assert.Contains(log.Warnings, e => e.Message.Contains("0x900"));
    }
}
