/*
 * Runs the built program as a separate process on a private Xvfb server and judges it by its exit
 * code, log and screenshot. The steps depend on each other: the server reports its display number,
 * xrdb stores the density there, and only then does the program start and read it. Dispose stops
 * the server and removes the temporary directory, also when the test fails halfway.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Korel.Arcade.Tests.Hub;

/// <summary>
/// The built program on a screen of doubled pixel density (a virtual display of its own whose X resources say
/// 192 dpi): its 540 x 960 window is drawn in 1080 x 1920 pixels, not scaled up from 540 x 960.
/// </summary>
[Trait("Category", "Window")]
public sealed class HighDensityWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korel-dpi-" + Guid.NewGuid().ToString("N"));
    private Process? _server;

    /// <summary>
    /// On a system other than Linux the test returns before creating the directory or the server,
    /// so both may be missing here.
    /// </summary>
    public void Dispose()
    {
        if (_server is { HasExited: false }) _server.Kill();
        _server?.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public async Task ADenseScreenGetsItsOwnPixels()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        // -noreset: the X resources set below stay after the client that set them leaves.
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display itself and writes its number to
        // standard output, so parallel runs do not compete for one.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1400x2000x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        _server = Process.Start(info)!;
        // Error output is read and dropped, since a full pipe would block the server.
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        string? number;
        try
        {
            number = await _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException)
        {
            number = null;
        }
        Assert.True(int.TryParse(number, out _), "Xvfb reported no display");
        string display = ":" + number!.Trim();

        var resources = Path.Combine(_dir, "resources");
        // 192 is twice the usual 96 dpi, hence 540 x 2 = 1080 and 960 x 2 = 1920 below.
        File.WriteAllText(resources, "Xft.dpi: 192\n");
        Assert.Equal(0, Run("xrdb", ["-nocpp", "-merge", resources], display).Code);

        var shot = Path.Combine(_dir, "hub.png");
        var data = Path.Combine(_dir, "data");
        var run = Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Korel.Arcade.dll"), "--data-dir", data, "--frames", "30", "--screenshot", shot], display);
        Assert.True(run.Code == 0, run.Output);
        var log = File.ReadAllText(Path.Combine(data, "korel.log"));
        Assert.Contains("Window 540x960 at ", log);
        Assert.Contains("drawn in 1080x1920 pixels", log);
        var png = File.ReadAllBytes(shot);
        // A PNG starts with an 8-byte signature, then a 4-byte length and 4-byte type, so the
        // big-endian width lies at byte 16 and the height at byte 20.
        Assert.Equal((1080, 1920), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    private static (int Code, string Output) Run(string file, string[] args, string display) =>
        ChildProcess.Run(file, args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = display, ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["WAYLAND_DISPLAY"] = null,
        }, TimeSpan.FromSeconds(90));
}
