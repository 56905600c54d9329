using System.Numerics;
using Raylib_cs;

namespace Korel.Platform;

// The window as a player arranges it: full screen on F11, its size and place remembered, drawn in real pixels.
public sealed unsafe partial class RaylibBackend
{
    private (int X, int Y, int Width, int Height) _windowed;

    /// <summary>The window's state to remember: its last windowed size and place, and whether it is full screen now.</summary>
    public WindowState State => new(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, IsFullScreen);

    public bool IsFullScreen => IsOpen && (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen());

    /// <summary>Framebuffer pixels per desktop unit (2 on a doubled screen; 1 without the high-density flag).</summary>
    public float PixelsPerPoint
    {
        get
        {
            int points = Raylib.GetScreenWidth();
            return points <= 0 ? 1f : FramebufferSize().Width / (float)points;
        }
    }

    /// <summary>Full screen (a borderless window over the whole monitor) or back to the window it was.</summary>
    public void ToggleFullScreen()
    {
        if (!IsOpen) return;
        if (!IsFullScreen) TrackWindow();
        Raylib.ToggleBorderlessWindowed();
        Log.Info(IsFullScreen ? "Full screen" : $"Windowed {_windowed.Width}x{_windowed.Height} at {_windowed.X},{_windowed.Y}");
    }

    private void PlaceWindow(WindowState? restore)
    {
        // Sizes are in desktop units; places and monitors, outside macOS, in the screen's pixels: the placing is
        // done in desktop units throughout.
        float k = OperatingSystem.IsMacOS() ? 1f : Math.Max(1f, Raylib.GetWindowScaleDPI().X);
        int Units(float pixels) => (int)MathF.Round(pixels / k);
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add((Units(at.X), Units(at.Y), Units(Raylib.GetMonitorWidth(i)), Units(Raylib.GetMonitorHeight(i))));
        }
        var saved = restore is { } r ? r with { X = Units(r.X), Y = Units(r.Y) } : (WindowState?)null;
        var (ux, uy, w, h) = WindowMemory.Place(saved, monitors, (_options.Width, _options.Height), (_options.MinWidth, _options.MinHeight));
        int x = (int)MathF.Round(ux * k), y = (int)MathF.Round(uy * k);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Resize(w, h, k);
        Raylib.SetWindowPosition(x, y);
        _windowed = (x, y, w, h);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Only a window that shows can cover its monitor (and take the focus doing so).
        if (restore is { FullScreen: true }) Raylib.ToggleBorderlessWindowed();
        var (pw, ph) = FramebufferSize();
        string density = pw == w ? "" : $", drawn in {pw}x{ph} pixels";
        Log.Info($"Window {w}x{h} at {x},{y}{(IsFullScreen ? ", full screen" : "")}{density}{(restore == null ? "" : " (as last time)")}");
    }

    // The window is still hidden: the first frame must be laid out and drawn at the new size, so the resize is waited
    // for (briefly: a window manager may take its time, and later sizes are read anyway), and one buffer swap makes
    // the driver take the new size too (a software driver reads it only at a swap).
    private void Resize(int width, int height, float scale)
    {
        // A dense screen's window was made scaled to the monitor; resizing it goes in its pixels.
        float s = _options.HighDpi && !OperatingSystem.IsMacOS() ? scale : 1f;
        var before = FramebufferSize();
        Raylib.SetWindowSize((int)MathF.Round(width * s), (int)MathF.Round(height * s));
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(250);
        while (FramebufferSize() == before && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
        // Without waiting for a refresh of a screen the window is not on yet.
        if (_options.VSync) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SwapScreenBuffer();
        if (_options.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
    }

    // The windowed size and place, kept while the window is neither full screen nor maximised nor minimised.
    private void TrackWindow()
    {
        if (IsFullScreen || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        _windowed = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static (int Width, int Height) FramebufferSize()
    {
        if (OperatingSystem.IsMacOS())
        {
            // There raylib's render size is in points and the framebuffer is the points times the screen's scale.
            var scale = Raylib.GetWindowScaleDPI();
            return ((int)MathF.Round(Raylib.GetScreenWidth() * scale.X), (int)MathF.Round(Raylib.GetScreenHeight() * scale.Y));
        }
        return (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // raylib scales its drawing from desktop units up to the framebuffer; drawing straight in framebuffer pixels
    // instead keeps every picture and glyph at the size it was made for.
    private void DrawInPixels()
    {
        Rlgl.Viewport(0, 0, _width, _height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _width, _height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private Raylib_cs.Image ReadFrame()
    {
        byte* data = Rlgl.ReadScreenPixels(_width, _height);
        return new Raylib_cs.Image { Data = data, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
