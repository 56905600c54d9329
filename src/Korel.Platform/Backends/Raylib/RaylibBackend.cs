using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korel.Platform;

public sealed class RaylibWindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Korel Arcade";
    public int MinWidth { get; init; } = 270;
    public int MinHeight { get; init; } = 480;
    public bool VSync { get; init; } = true;

    /// <summary>
    /// 4x multisampling. Off by default: pictures carry their own anti-aliased edges and circles and lines are drawn
    /// from pictures, so it would only multiply the cost of every pixel.
    /// </summary>
    public bool Msaa { get; init; }
    /// <summary>
    /// Keep each frame in a texture and paint again only where the next one differs (see <see cref="RetainedFrame"/>).
    /// Off, every frame is painted whole straight into the window.
    /// </summary>
    public bool RetainFrames { get; init; } = true;
    /// <summary>Draw at the screen's own pixel density (a window of the same size in inches on a dense screen).</summary>
    public bool HighDpi { get; init; } = true;
    /// <summary>Where the window was last time; null opens it at <see cref="Width"/> x <see cref="Height"/>, centred.</summary>
    public WindowState? Restore { get; init; }
    /// <summary>The window's icon, painted when the window opens.</summary>
    public Func<PixelBuffer>? Icon { get; init; }

    /// <summary>
    /// Open the window as soon as an engine attaches. Off, the engine can be built and a scene booted (on any
    /// thread) while the window is opened with <see cref="RaylibBackend.Open"/>; texts are measured meanwhile.
    /// </summary>
    public bool OpenOnAttach { get; init; } = true;
}

/// <summary>
/// A real window through raylib: resizable and vsynced. The window opens when an engine attaches
/// (or on <see cref="Open"/>); raylib is process-global, so there is at most one open backend.
/// </summary>
public sealed unsafe partial class RaylibBackend : IBackend, IClipboard, IDisposable
{
    /// <summary>A sprite's texture: its own, or a place on a shared page (<see cref="Page"/> 0 or more).</summary>
    private sealed class NativeTexture(Texture2D texture, int page, Rectangle source, int generation)
    {
        public Texture2D Texture { get; } = texture;
        public int Page { get; } = page;
        public Rectangle Source { get; } = source;
        public int Generation { get; } = generation;
    }

    private static int _generation;
    private static RaylibBackend? _open;

    private readonly RaylibWindowOptions _options;
    private readonly RaylibGraphics _graphics;
    private readonly List<Texture2D> _textures = new();
    private readonly RaylibSpriteAtlas _atlas = new();
    private RaylibFont? _font;
    private string _title;
    private int _width, _height;
    private Raylib_cs.Image? _lastFrame;
    private Func<int, Texture2D>? _pageTexture;
    private Vector2 _shift;

    public RaylibBackend(RaylibWindowOptions? options = null)
    {
        _options = options ?? new RaylibWindowOptions();
        _title = _options.Title;
        _width = _options.Width;
        _height = _options.Height;
        _graphics = new RaylibGraphics(this);
        _graphics.Frame.Disabled = !_options.RetainFrames;
    }

    public bool IsHeadless => false;
    public bool IsOpen { get; private set; }
    public int ScreenWidth => _width;
    public int ScreenHeight => _height;
    public IGraphics? Graphics => IsOpen ? _graphics : null;

    /// <summary>The user closed the window (its close button; Escape is left to the games).</summary>
    public bool CloseRequested => IsOpen && Raylib.WindowShouldClose();

    /// <summary>Copy every finished frame so <see cref="SaveScreenshot"/> and <see cref="LastFrame"/> can read it.</summary>
    public bool KeepLastFrame { get; set; }

    private X11ButtonWatch? _buttons;

    public ITextMeasurer? TextMeasurer { get; private set; }

    /// <summary>Textures text is drawn from: pages of the atlas the pictures share, one while they fit in it.</summary>
    public int FontAtlases => _font?.AtlasCount ?? 0;

    public void SetTitle(string title)
    {
        _title = title;
        if (IsOpen) Raylib.SetWindowTitle(title);
    }

    public void Open() => Open(Task.FromResult(_options.Restore));

    /// <summary>
    /// Opens the window hidden, then shows it where <paramref name="whereLastTime"/> says it was last time (null:
    /// the default size, centred). The driver's start takes a while; whatever finds the last place (a store being
    /// opened on another thread) runs meanwhile, and the window never shows in one place to jump to another.
    /// </summary>
    public void Open(Task<WindowState?> whereLastTime)
    {
        if (IsOpen) return;
        if (_open != null) throw new InvalidOperationException("A raylib window is already open in this process");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set); run under a desktop or xvfb-run");

        // Painted beside the driver's start.
        var icon = _options.Icon is { } paint ? Task.Run(paint) : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        // Made at the remembered size when that is known already, so it need not be resized.
        var known = whereLastTime.IsCompletedSuccessfully ? whereLastTime.Result : null;
        Raylib.InitWindow(known?.Width ?? _options.Width, known?.Height ?? _options.Height, _title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no usable display or OpenGL 3.3 driver)");
        Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        if (icon != null) PngFile.SetWindowIcon(icon.GetAwaiter().GetResult());
        PlaceWindow(whereLastTime.GetAwaiter().GetResult());
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = this;
        IsOpen = true;
        EnsureFont();
        ReadSize();
        _buttons = X11ButtonWatch.TryOpen();
    }

    // The atlas waits for the first frame, which knows every character the opening screen shows; measuring needs
    // only the font file, so it works before the window is open. The engine attaches on one thread while the window
    // opens on another.
    private void EnsureFont()
    {
        lock (_fontGate)
        {
            if (_font != null) return;
            _atlas.ReserveAhead();
            _font = new RaylibFont(_atlas);
            _graphics.Font = _font;
            TextMeasurer = new RaylibTextMeasurer(_font);
        }
    }

    private readonly object _fontGate = new();
    private bool _drawn;

    /// <summary>
    /// The first frame's work that needs no GPU, done ahead on any thread while the window opens: the pictures
    /// prepared so far and the characters texts asked for so far are placed in the shared atlas and its smaller
    /// levels made, so the first frame only uploads them. Only before the first frame, and while no other window is
    /// open; pictures too large for the atlas are left to the first frame.
    /// </summary>
    public void PrepareFirstFrame()
    {
        if (_drawn || (_open != null && _open != this)) return;
        EnsureFont();
        // The characters are placed while the pictures are still being painted on the other cores.
        var painting = Task.Run(Art.PreparePending);
        _font!.PlaceAsked();
        painting.GetAwaiter().GetResult();
        var own = new List<Sprite>();
        foreach (var sprite in Art.TakePrepared())
        {
            if (sprite.Width > RaylibSpriteAtlas.MaxSide || sprite.Height > RaylibSpriteAtlas.MaxSide) own.Add(sprite);
            else Adopt(sprite);
        }
        if (own.Count > 0) Art.ReturnPrepared(own);
        _atlas.Prepare();
    }

    /// <summary>
    /// For the drawing thread while it waits for the first screen to be built on another: makes now, on the GPU, the
    /// texture the first frame's pictures and characters will most likely fill, which that frame would otherwise
    /// make. Nothing after the first frame.
    /// </summary>
    public void MakeTexturesAhead()
    {
        if (!IsOpen || _drawn) return;
        _atlas.MakeFirstTextureAhead();
        _graphics.Runs.MakeAhead();
    }

    /// <summary>
    /// Drops every loaded glyph, so the next frame loads all the characters asked for so far at once, as the first
    /// frame after start-up does (to compare text drawn both ways).
    /// </summary>
    internal void ReloadFont()
    {
        Rlgl.DrawRenderBatchActive();
        _font?.Dispose();
        _graphics.Runs.Clear();
    }

    public void Attach(Engine engine)
    {
        if (_options.OpenOnAttach) Open();
        else EnsureFont();
        engine.TextMeasurer = TextMeasurer!;
    }

    public void PollInput(InputState input)
    {
        if (!IsOpen) return;
        TrackWindow();
        ReadSize();
        input.PointerPosition = RaylibSpace.WindowToScreen(Raylib.GetMousePosition() * PixelsPerPoint, _height);
        input.PointerButtonHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !input.PointerButtonHeld) input.PointerTapEdge();
        else if (IsQuickClick()) input.PointerTapEdge();
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (code, key) in RaylibKeys.Map) input.SetKey(code, Raylib.IsKeyDown(key));
        if (Raylib.IsKeyDown(KeyboardKey.RightShift)) input.SetKey(KeyCode.LeftShift, true);
        // Keys pressed and released between two frames are only in raylib's queue.
        bool fullScreenKey = false;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // F11 is the window's own key: it reaches no game.
            if (k == KeyboardKey.F11) fullScreenKey = !fullScreenKey;
            var code = RaylibKeys.ToKeyCode(k);
            if (code != KeyCode.None) input.PressEdge(code);
        }
        if (fullScreenKey) ToggleFullScreen();
        Span<char> pair = stackalloc char[2];
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 32 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            int n = new System.Text.Rune(cp).EncodeToUtf16(pair);
            for (int i = 0; i < n; i++) input.Type(pair[i]);
        }
    }

    // raylib saw no change of the button this frame, yet the X server sent a press and a release: a click over the
    // window that began and ended between two polls.
    private bool IsQuickClick()
    {
        if (_buttons == null) return false;
        var (presses, releases) = _buttons.Take();
        if (presses == 0 || releases == 0) return false;
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)) return false;
        // The raw events come from anywhere on the screen: only those over this window count.
        var p = Raylib.GetMousePosition();
        return Raylib.IsWindowFocused() && p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public void BeginDraw()
    {
        if (!IsOpen) return;
        _drawn = true;
        // New characters are loaded here, before anything of this frame is queued for drawing; so are the pictures
        // asked for since the last frame, all at once on every core.
        Art.PreparePending();
        // Placed in the shared pages together, so they are uploaded in one go.
        foreach (var sprite in Art.TakePrepared()) Adopt(sprite);
        _font?.Refresh();
        _atlas.Upload();
        Raylib.BeginDrawing();
        DrawInPixels();
        // A nudge moves the whole picture by whole pixels: the frame is drawn where it stands and shifted as it is
        // shown, so the nudge changes no draw and repaints nothing.
        _shift = Screen.DrawOffset;
        Screen.DrawOffset = Vector2.Zero;
        _graphics.BeginFrame();
    }

    public void EndDraw()
    {
        if (!IsOpen) return;
        _graphics.EndFrame();
        Screen.DrawOffset = _shift;
        // The nudge is in whole pixels, y up; the window's pixels run down.
        _graphics.Frame.Shift = ((int)MathF.Round(_shift.X), -(int)MathF.Round(_shift.Y));
        // Whatever the frame's draws added to the pages goes up before any of them is painted.
        _atlas.Upload();
        _pageTexture ??= _atlas.CurrentTexture;
        _graphics.Runs.RenderPending(_pageTexture);
        _graphics.Frame.Paint(_atlas.Remakes + _graphics.Runs.Epoch, this, _pageTexture);
        if (KeepLastFrame)
        {
            Rlgl.DrawRenderBatchActive();
            if (_lastFrame is { } old) Raylib.UnloadImage(old);
            _lastFrame = ReadFrame();
            FramesReadBack++;
        }
        Raylib.EndDrawing();
    }

    /// <summary>Decorated lines of text are kept as pictures (off: drawn as their layers, to compare the two).</summary>
    internal bool KeepDecoratedText
    {
        get => !_graphics.Runs.Off;
        set => _graphics.Runs.Off = !value;
    }

    /// <summary>Decorated lines drawn as kept pictures so far.</summary>
    internal long DecoratedLinesKept => _graphics.Runs.Drawn;

    /// <summary>Times the page of kept lines was emptied because it was full (or the font was loaded anew).</summary>
    internal long DecoratedPagesEmptied => _graphics.Runs.Epoch;

    /// <summary>A page of kept lines of this size instead (a small one fills with a few lines).</summary>
    internal void UseTextPage(int width, int height)
    {
        _graphics.Runs.Dispose();
        _graphics.Runs = new TextRuns(width, height);
    }

    /// <summary>The last kept line's ink corner in window pixels, before it was put at the whole pixel.</summary>
    internal Vector2 LastDecoratedCorner => _graphics.Runs.LastCorner;

    /// <summary>Window pixels the last frame painted: all of them, or only where it differed from the frame before.</summary>
    public long LastPaintedPixels => _graphics.Frame.LastPaintedArea;

    /// <summary>The last frame was painted straight into the window (every pixel of it), not kept.</summary>
    public bool LastPaintedDirect => _graphics.Frame.LastPaintedDirect;

    /// <summary>The last frame was a kept lower part with the draws above it painted straight into the window.</summary>
    public bool LastPaintedMixed => _graphics.Frame.LastPaintedMixed;

    /// <summary>Kept lower parts (under a shade) made from a copy of the kept frame since the window opened.</summary>
    internal int LowerPartsFromKept => _graphics.Frame.LowerPartsFromKept;

    /// <summary>Times the draws standing still over a kept lower part were kept with it.</summary>
    internal int StillPartsKept => _graphics.Frame.StillPartsKept;

    /// <summary>
    /// The last frame painted again whole and read back: what it must look like, whatever parts of it were kept
    /// from the frames before. <paramref name="offscreen"/> paints it into a texture as kept frames are painted,
    /// otherwise straight into the window.
    /// </summary>
    internal PixelBuffer RepaintInFull(bool offscreen)
    {
        Rlgl.DrawRenderBatchActive();
        DrawInPixels();
        if (offscreen) _graphics.Frame.RepaintAllOffscreen(this);
        else _graphics.Frame.RepaintAll();
        var img = ReadFrame();
        var pb = ToPixels(img);
        Raylib.UnloadImage(img);
        return pb;
    }

    private static PixelBuffer ToPixels(Raylib_cs.Image img)
    {
        var pb = new PixelBuffer(img.Width, img.Height);
        Marshal.Copy((IntPtr)img.Data, pb.Data, 0, pb.Data.Length);
        return pb;
    }

    internal void RestoreWindowSpace() => DrawInPixels();

    /// <summary>Frames copied back from the GPU so far (each one stalls the frame it ends).</summary>
    public int FramesReadBack { get; private set; }

    /// <summary>A frame was kept since <see cref="KeepLastFrame"/> was set.</summary>
    public bool HasLastFrame => _lastFrame != null;

    /// <summary>Writes the last kept frame as a PNG; false (and a warning) when there is none or writing failed.</summary>
    public bool SaveScreenshot(string path)
    {
        if (_lastFrame is not { } img)
        {
            Log.Warning($"No frame to save to '{path}' (set KeepLastFrame before drawing)");
            return false;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = Raylib.ExportImage(img, path);
        if (!ok) Log.Warning($"Screenshot '{path}' could not be written");
        return ok;
    }

    /// <summary>The last kept frame as pixels (row 0 at the top), or null.</summary>
    public PixelBuffer? LastFrame()
    {
        return _lastFrame is { } img ? ToPixels(img) : null;
    }

    /// <summary>The texture a sprite is drawn from, the shared page that is (-1 for a texture of its own) and where in it the picture is.</summary>
    internal (Texture2D Texture, int Page, Rectangle Source) TextureOf(Sprite sprite)
    {
        var n = Adopt(sprite);
        return (n.Page >= 0 ? _atlas.TextureOf(n.Page) : n.Texture, n.Page, n.Source);
    }

    /// <summary>The sprite's place on a shared page or its own texture, made now if it has none yet.</summary>
    private NativeTexture Adopt(Sprite sprite)
    {
        if (sprite.Native is NativeTexture known && known.Generation == _generation) return known;
        var pixels = sprite.TakePrepared();
        if (pixels == null && Art.PrepareOnRequest)
        {
            // Painted ahead (or being painted) on a pool thread, or at least read from the disk cache.
            Art.PrepareNow(sprite);
            pixels = sprite.TakePrepared();
        }
        if (pixels == null)
        {
            pixels = sprite.Rasterize();
            pixels.BleedEdges();
        }
        NativeTexture made;
        if (_atlas.TryAdd(pixels, out int page, out var at))
        {
            made = new NativeTexture(default, page, new Rectangle(at.X, at.Y, at.Width, at.Height), _generation);
            sprite.Native = made;
            return made;
        }
        Texture2D tex;
        fixed (byte* data = pixels.Data)
        {
            tex = RaylibTextures.LoadMipmapped(new Raylib_cs.Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures.Add(tex);
        made = new NativeTexture(tex, -1, new Rectangle(0, 0, pixels.Width, pixels.Height), _generation);
        sprite.Native = made;
        return made;
    }

    // The engine's screen is the framebuffer: every picture and text is laid out in the screen's own pixels.
    private void ReadSize()
    {
        var (w, h) = FramebufferSize();
        _width = Math.Max(1, w);
        _height = Math.Max(1, h);
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        if (_lastFrame is { } img) Raylib.UnloadImage(img);
        _lastFrame = null;
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        _graphics.Frame.Dispose();
        _graphics.Runs.Dispose();
        _atlas.Dispose();
        _font?.Dispose();
        _font = null;
        _drawn = false;
        _buttons?.Dispose();
        _buttons = null;
        Raylib.CloseWindow();
        IsOpen = false;
        _open = null;
        _generation++;
    }
}
