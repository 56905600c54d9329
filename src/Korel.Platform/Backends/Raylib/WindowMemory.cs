namespace Korel.Platform;

/// <summary>
/// Where the window was: its size (in the desktop's units), its position and whether it was full screen. The size
/// and position are those of the window when it was last windowed, so leaving full screen goes back there.
/// </summary>
public readonly record struct WindowState(int X, int Y, int Width, int Height, bool FullScreen, bool HasPosition = true);

/// <summary>The window's state in the preference store, and where a remembered window may open again.</summary>
public static class WindowMemory
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullScreenKey = "WindowFullScreen";

    /// <summary>How much of the window's top must show on a monitor for it to be reachable there (the title bar).</summary>
    public const int MinVisible = 48;

    /// <summary>The remembered state, or null when none (or a nonsensical one) is stored.</summary>
    public static WindowState? Read(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        int w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
        if (w <= 0 || h <= 0 || w > 100_000 || h > 100_000)
        {
            Log.Warning($"Remembered window size {w}x{h} is not a size; the window opens at its default");
            return null;
        }
        bool hasPosition = prefs.HasKey(XKey) && prefs.HasKey(YKey);
        return new WindowState(prefs.GetInt(XKey), prefs.GetInt(YKey), w, h, prefs.GetInt(FullScreenKey) == 1, hasPosition);
    }

    public static void Write(IPreferenceStore prefs, WindowState state)
    {
        prefs.SetInt(WidthKey, state.Width);
        prefs.SetInt(HeightKey, state.Height);
        if (state.HasPosition)
        {
            prefs.SetInt(XKey, state.X);
            prefs.SetInt(YKey, state.Y);
        }
        prefs.SetInt(FullScreenKey, state.FullScreen ? 1 : 0);
    }

    /// <summary>
    /// Where a window opens: the remembered size (kept within <paramref name="minSize"/> and the largest monitor) at
    /// the remembered position when its top shows on some monitor, else the default size centred on the first one. Monitors are
    /// rectangles in desktop coordinates, y down.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Place(WindowState? saved, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors,
        (int Width, int Height) defaultSize, (int Width, int Height) minSize)
    {
        int w = saved?.Width ?? defaultSize.Width, h = saved?.Height ?? defaultSize.Height;
        if (monitors.Count == 0) return (saved?.X ?? 0, saved?.Y ?? 0, Math.Max(w, minSize.Width), Math.Max(h, minSize.Height));
        int maxW = monitors.Max(m => m.Width), maxH = monitors.Max(m => m.Height);
        w = Math.Clamp(w, minSize.Width, Math.Max(minSize.Width, maxW));
        h = Math.Clamp(h, minSize.Height, Math.Max(minSize.Height, maxH));
        if (saved is { HasPosition: true } s)
        {
            foreach (var m in monitors)
            {
                // The top strip of the window, where its title bar is, must overlap the monitor.
                int left = Math.Max(s.X, m.X), right = Math.Min(s.X + w, m.X + m.Width);
                int top = Math.Max(s.Y, m.Y), bottom = Math.Min(s.Y + Math.Min(h, MinVisible), m.Y + m.Height);
                if (right - left >= MinVisible && bottom - top >= Math.Min(h, MinVisible) / 2) return (s.X, s.Y, w, h);
            }
        }
        // Off every monitor: the default size, centred on the first one.
        w = Math.Clamp(defaultSize.Width, minSize.Width, Math.Max(minSize.Width, maxW));
        h = Math.Clamp(defaultSize.Height, minSize.Height, Math.Max(minSize.Height, maxH));
        var first = monitors[0];
        return (first.X + (first.Width - w) / 2, first.Y + Math.Max(0, (first.Height - h) / 2), w, h);
    }
}
