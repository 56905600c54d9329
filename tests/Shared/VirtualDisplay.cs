using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korel.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY (or WAYLAND_DISPLAY) when set, else a virtual X server
/// (Xvfb) started once for this test process and stopped when it exits. Mesa's software OpenGL is chosen for
/// it, as under xvfb-run in CI.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static Process? _server;
    private static string? _problem;
    private static bool _tried;

    /// <summary>Makes sure a display is there; fails the calling test with the reason when none can be had.</summary>
    public static void Ensure()
    {
        if (!OperatingSystem.IsLinux() || HasDisplay()) return;
        lock (Gate)
        {
            if (!_tried)
            {
                _tried = true;
                _problem = Start();
            }
        }
        Assert.True(_problem == null, _problem);
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static string? Start()
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: the server picks a free display number and writes it to its output once it accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        Process server;
        try
        {
            server = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"no DISPLAY is set and Xvfb could not be started ({e.Message}); install xvfb or run ./test.sh";
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            return "no DISPLAY is set and Xvfb did not report a display within 20 s";
        }
        _server = server;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        Set("DISPLAY", ":" + number);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"))) Set("LIBGL_ALWAYS_SOFTWARE", "1");
        return null;
    }

    // Native code (GLFW, Mesa) reads the C environment, which Environment.SetEnvironmentVariable does not touch;
    // child processes get the managed copy, so both are set.
    private static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        setenv(name, value, 1);
    }

    private static void Stop()
    {
        try
        {
            if (_server is { HasExited: false } s) s.Kill();
        }
        catch (InvalidOperationException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
