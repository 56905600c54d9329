using System.Diagnostics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

/// <summary>
/// The built program in a real window, started three times on one data folder: the size and place set in the first
/// run, and the full screen chosen with F11 in the second, come back in the next. Without a DISPLAY it starts its own
/// virtual one (1280 x 1024, no window manager, so places are exact).
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowRestartTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "korel-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void SizePlaceAndFullScreenComeBackAfterARestart()
    {
        Korel.Tests.VirtualDisplay.Ensure();
        var screen = Geometry(Xdotool("getdisplaygeometry"));

        using (var first = new RunningProgram(_data))
        {
            // Nothing remembered: 540 x 960 (no taller than the screen), centred; (370, 32) on the virtual 1280 x 1024.
            int h = Math.Min(960, screen.Item2);
            first.WaitFor(() => first.Geometry() == ((screen.Item1 - 540) / 2, (screen.Item2 - h) / 2, 540, h));
            Xdotool("windowsize", first.Window!, "600", "800");
            Xdotool("windowmove", first.Window!, "120", "90");
            first.WaitFor(() => first.Geometry() == (120, 90, 600, 800));
            Thread.Sleep(200); // a few frames, so the program has seen its new place
            Assert.Equal(0, first.Quit());
        }
        Assert.Equal((120, 90, 600, 800, 0), Stored());

        using (var second = new RunningProgram(_data))
        {
            second.WaitFor(() => second.Geometry() == (120, 90, 600, 800));
            Assert.Contains("Window 600x800 at 120,90 (as last time)", second.Log());
            second.Press("F11");
            second.WaitFor(() => second.Geometry() is (0, 0, var w, var h) && (w, h) == screen);
            Assert.Equal(0, second.Quit());
        }
        // Full screen, with the windowed size and place kept for leaving it.
        Assert.Equal((120, 90, 600, 800, 1), Stored());

        using (var third = new RunningProgram(_data))
        {
            third.WaitFor(() => third.Geometry() is (0, 0, var w, var h) && (w, h) == screen);
            third.Press("F11");
            third.WaitFor(() => third.Geometry() == (120, 90, 600, 800));
            Assert.Equal(0, third.Quit());
        }
        Assert.Equal((120, 90, 600, 800, 0), Stored());
    }

    // The window opens hidden and is placed before it shows: its first frame already fills the remembered size, or
    // that size kept within the smallest window and the screen (1280 x 1024 here), with no band left from another size.
    [Theory]
    [InlineData(600, 800, 600, 800)]
    [InlineData(200, 300, 270, 480)]
    [InlineData(700, 1500, 700, 1024)]
    public async Task TheFirstFrameFillsTheRememberedWindow(int width, int height, int shownWidth, int shownHeight)
    {
        Korel.Tests.VirtualDisplay.Ensure();
        using (var prefs = new SqlitePreferenceStore(_data))
            WindowMemory.Write(prefs, new WindowState(100, 0, width, height, false));
        var shot = Path.Combine(_data, "first.png");
        var run = await ProgramProcess.RunAsync(["--data-dir", _data, "--seed", "3", "--frames", "1", "--screenshot", shot], 60);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((shownWidth, shownHeight), (image.Width, image.Height));
            // The hub's light backdrop reaches every edge.
            foreach (var (x, y) in new[] { (image.Width - 2, image.Height / 2), (2, image.Height - 2), (image.Width / 2, 2) })
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                Assert.True(c.R + c.G + c.B > 450, $"({x}, {y}) is {c.R},{c.G},{c.B} in the first frame, not the hub's backdrop");
            }
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    private (int, int, int, int, int) Stored()
    {
        using var prefs = new SqlitePreferenceStore(_data);
        return (prefs.GetInt("WindowX"), prefs.GetInt("WindowY"), prefs.GetInt("WindowWidth"), prefs.GetInt("WindowHeight"),
            prefs.GetInt("WindowFullScreen"));
    }

    private static (int, int) Geometry(string text)
    {
        var parts = text.Trim().Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    internal static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The program with its window open, quit by a termination request as a desktop session does.</summary>
    private sealed class RunningProgram : IDisposable
    {
        private readonly Process _process;
        private readonly string _data;
        public string? Window { get; }

        public RunningProgram(string data)
        {
            _data = data;
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Korel.Arcade.dll"), "--data-dir", data, "--seed", "3" })
                info.ArgumentList.Add(a);
            _process = Process.Start(info)!;
            _process.OutputDataReceived += (_, _) => { };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            WaitFor(() => Log().Contains("First hub frame"), 30);
            string window = "";
            WaitFor(() => (window = Xdotool("search", "--pid", _process.Id.ToString()).Split('\n')[0].Trim()).Length > 0);
            Window = window;
        }

        public string Log()
        {
            if (!File.Exists(Path.Combine(_data, "korel.log"))) return "";
            using var s = new FileStream(Path.Combine(_data, "korel.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }

        public (int X, int Y, int Width, int Height) Geometry()
        {
            var text = Xdotool("getwindowgeometry", "--shell", Window!);
            int Value(string name) => int.Parse(text.Split('\n').First(l => l.StartsWith(name + "=")).Split('=')[1]);
            return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
        }

        public void Press(string key)
        {
            Xdotool("keydown", "--window", Window!, key);
            Thread.Sleep(80);
            Xdotool("keyup", "--window", Window!, key);
        }

        public void WaitFor(Func<bool> condition, int seconds = 10)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (!condition())
            {
                Assert.False(_process.HasExited, "the program ended early:\n" + Log());
                Assert.True(DateTime.UtcNow < until, $"gave up waiting (window at {(Window == null ? "-" : Geometry().ToString())}); the log:\n" + Log());
                Thread.Sleep(50);
            }
        }

        public int Quit()
        {
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString()])) kill.WaitForExit();
            Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(20)), "the program did not quit on a termination request");
            return _process.ExitCode;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
