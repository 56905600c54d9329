using System.Diagnostics;
using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Device;

public sealed class ScreenNudgeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.015f)]
    [InlineData(0.4f)]
    [InlineData(5f)]
    public void NudgeMovesThePictureThenEndsAtExactlyZero(float seconds)
    {
        _host.Engine.Clock.TimeScale = 0; // real time: a paused game still nudges and still stops
        GenericVibration.Vibrate(seconds);
        var offsets = new List<Vector2>();
        // All three lengths, even 5 s, must be over within these 60 steps, so the nudge can't
        // simply last as long as the vibration asked for.
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            offsets.Add(Screen.DrawOffset);
        }
        Assert.Contains(offsets, o => MathF.Abs(o.X) >= 1);
        Assert.All(offsets, o => Assert.InRange(MathF.Abs(o.X), 0, ScreenNudgeSystem.MaxPixels));
        // Compared exactly, because any remainder would leave the picture shifted for good.
        Assert.Equal(Vector2.Zero, Screen.DrawOffset);
        Assert.False(_host.Engine.GetSystem<ScreenNudgeSystem>().IsNudging);
    }

    [Fact]
    public void LongerVibrationNudgesLonger()
    {
        int FramesMoving(float seconds)
        {
            GenericVibration.Vibrate(seconds);
            int frames = 0;
            // The limit of 600 frames keeps a nudge that never ends from hanging the test.
            while (_host.Engine.GetSystem<ScreenNudgeSystem>().IsNudging && frames < 600) { _host.Step(); frames++; }
            return frames;
        }
        // The first nudge has run out before the second starts, so the two counts don't overlap.
        int shortNudge = FramesMoving(0.015f), longNudge = FramesMoving(0.4f);
        Assert.True(longNudge > shortNudge * 2, $"{longNudge} vs {shortNudge}");
        Assert.Equal(Vector2.Zero, Screen.DrawOffset);
    }

    [Fact]
    public void DesktopHasNoVibratorAndFallsBackToTheNudge()
    {
        var bridge = new DesktopVibratorBridge();
        Assert.False(bridge.HasVibrator);
        Assert.IsType<DesktopVibratorBridge>(VibratorBridge.Current);
        bridge.Vibrate(400);
        _host.Step();
        Assert.True(_host.Engine.GetSystem<ScreenNudgeSystem>().IsNudging);
    }

    [Fact]
    public void EngineShutdownMidNudgeLeavesNoOffset()
    {
        GenericVibration.Vibrate(0.4f);
        _host.Step(3);
        // Shuts the engine down while the nudge is still running. Dispose runs again after the
        // test, so the host must accept being disposed twice.
        _host.Dispose();
        Assert.Equal(Vector2.Zero, Screen.DrawOffset);
    }
}

public sealed class LinkOpenerTests : IDisposable
{
    private sealed class Recorder : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public void Start(ProcessStartInfo info) => Started.Add(info);
    }

    private readonly Recorder _launcher = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the launcher that was set
    /// before the recorder replaces it.
    /// </summary>
    private readonly IProcessLauncher _previous = LinkOpener.Launcher;

    public LinkOpenerTests() => LinkOpener.Launcher = _launcher;
    public void Dispose() => LinkOpener.Launcher = _previous;

    /// <summary>
    /// The second value is the address after parsing: outer blanks trimmed, a bare host given its
    /// slash, and space, quote and backtick escaped as %20, %22 and %60. Characters such as ; and $
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/review?id=1", "https://example.com/review?id=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/a b\"c;rm -rf ~", "https://example.com/a%20b%22c;rm%20-rf%20~")]
    [InlineData("  https://example.com/$(id)`x`  ", "https://example.com/$(id)%60x%60")]
    public void WebLinksGoToTheOpenerAsOneArgument(string url, string passed)
    {
        Assert.True(LinkOpener.Open(url));
        var info = Assert.Single(_launcher.Started);
        Assert.False(info.UseShellExecute);
        // One entry in ArgumentList, with no shell in between, means the address can't be split
        // into further arguments or run as a command.
        Assert.Equal(passed, Assert.Single(info.ArgumentList));
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// Only absolute http and https addresses pass. Other schemes, file paths, relative paths,
    /// empty and null return false with a warning, before the launcher is reached.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("relative/page.html")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:a@example.com")]
    [InlineData("-https://example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherAddressesAreRefusedWithAWarning(string? url)
    {
        using var log = Log.Capture();
        Assert.False(LinkOpener.Open(url));
        Assert.Empty(_launcher.Started);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }

    private sealed class Failing : IProcessLauncher
    {
        /// <summary>
        /// Process.Start throws this type when the program can't be found; 2 is the code for a
        /// missing file.
        /// </summary>
        public void Start(ProcessStartInfo info) => throw new System.ComponentModel.Win32Exception(2, "No such file");
    }

    [Fact]
    public void MissingOpenerIsLoggedNotThrown()
    {
        LinkOpener.Launcher = new Failing();
        using var log = Log.Capture();
        // The address is valid here, so false comes from the launcher's exception, which is logged
        // as an error and not as a warning.
        Assert.False(LinkOpener.Open("https://example.com"));
        Assert.Single(log.Errors);
    }
}
