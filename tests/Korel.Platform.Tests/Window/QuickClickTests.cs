using System.Diagnostics;
using Korel.Platform;

namespace Korel.Platform.Tests.Window;

/// <summary>
/// A click whose press and release reach the window between two frames (as xdotool's click, a touchpad tap or a
/// quick finger do) is a click, like a slow one. Uses a real window on a (virtual) X display.
/// </summary>
[Trait("Category", "Window")]
public sealed class QuickClickTests
{
    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"xdotool is needed to click in the window ({e.Message}); ./test.sh installs it");
            throw;
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(10_000), "xdotool did not finish");
            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
            return output.Trim();
        }
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesClickTheButtonOnce()
    {
        Korel.Tests.VirtualDisplay.Ensure();
        var title = "korel-quick-click-" + Environment.ProcessId;
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, VSync = false, Title = title });
        using var engine = new Engine(backend, new EngineOptions { Seed = 1 });
        SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
        var canvas = Canvas.Create();
        int clicks = 0;
        Korel.Platform.Ui.Button(canvas.SceneObject, "Everything", null, Color.White, null, () => clicks++).Filled();
        for (int i = 0; i < 5; i++) engine.Step(1f / 60f);

        var window = Xdotool("search", "--sync", "--name", title).Split('\n')[0];
        Xdotool("mousemove", "--window", window, "270", "480");
        for (int i = 0; i < 5; i++) engine.Step(1f / 60f);
        Assert.Equal(0, clicks);

        // Both events are sent before the next frame polls: a request answered after the click means the display
        // server has handled the click and sent its events on to the window.
        Xdotool("click", "1");
        Xdotool("getmouselocation");
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.False(engine.Input.PointerButtonHeld);
    }
}
