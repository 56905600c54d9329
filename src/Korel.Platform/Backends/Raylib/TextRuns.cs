using System.Numerics;
using Raylib_cs;

namespace Korel.Platform;

/// <summary>
/// Decorated lines of text (a shadow, an outline of four copies, the text) painted once into a page of their own
/// and then drawn as one picture each: a floating "+12" with an outline and a shadow is six draws a glyph, and a
/// software renderer pays for every one. A line is kept only once it has been drawn the same (text, size, scale,
/// colours) two frames running, so text that changes every frame (a counter, a pop that scales) is drawn as before.
/// Lines are kept at whole pixels and drawn 1:1: a line lands at most half a pixel from where its glyphs would.
/// </summary>
internal sealed class TextRuns(int pageWidth = 2048, int pageHeight = 1024) : IDisposable
{
    public const int Pad = 2;
    private readonly int PageWidth = pageWidth, PageHeight = pageHeight;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>What a kept line looks like, its fade aside (the line is drawn faded as a whole).</summary>
    public readonly record struct Key(string Text, float FontSize, float Scale, uint Fill, uint Outline, float OutlineWidth, uint Shadow, Vector2 ShadowOffset);

    /// <summary>A kept line: its place on the page (flipped, as a framebuffer's texture is), the top left of its ink
    /// from the line's own top left in the text's local units (y down), and its size in pixels.</summary>
    public readonly record struct Run(Rectangle Source, Vector2 InkFromOrigin, int Width, int Height);

    private readonly Dictionary<Key, Run> _runs = new();
    private HashSet<Key> _seen = new(), _seenNow = new();
    private readonly List<DrawCommand> _pending = new();
    private readonly List<PixelBox> _pendingSlots = new();
    private RenderTexture2D _page;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _full, _failed;

    /// <summary>Changes whenever room of the page is used again: kept frames drawn from it are then painted anew.</summary>
    public long Epoch { get; private set; }

    /// <summary>Lines drawn from the page so far (for tests).</summary>
    public long Drawn { get; private set; }

    public Texture2D Texture => _page.Texture;

    /// <summary>Where the last line drawn from the page would have had its ink's corner, in window pixels, before it
    /// was put at the whole pixel (for tests).</summary>
    public Vector2 LastCorner { get; set; }

    /// <summary>Every decorated line drawn as separate draws (to compare the two).</summary>
    public bool Off { get; set; }

    /// <summary>Only lines that are neither turned nor mirrored, and scaled alike both ways, are kept.</summary>
    public bool CanHold(in Placement p) =>
        !_failed && !Off && !p.Mirrored && MathF.Abs(p.RotationDegrees) < 0.01f && MathF.Abs(p.ScaleX - p.ScaleY) <= 1e-4f * p.ScaleX;

    public void BeginFrame()
    {
        (_seen, _seenNow) = (_seenNow, _seen);
        _seenNow.Clear();
        // A full page is emptied between frames, never during one: this frame's draws may come from any part of it.
        if (_full) Clear();
    }

    public bool TryGet(in Key key, out Run run)
    {
        if (!_runs.TryGetValue(key, out run)) return false;
        Drawn++;
        return true;
    }

    /// <summary>Notes the line as drawn this frame; true when it was drawn the same last frame too.</summary>
    public bool SeenBefore(in Key key)
    {
        _seenNow.Add(key);
        return _seen.Contains(key);
    }

    /// <summary>
    /// Keeps a line from its glyph draws (in the text's local units, y down, scaled by <paramref name="scale"/>, the
    /// line's top left at <paramref name="origin"/>): they are painted into the page before the frame is. False when
    /// it has no ink, does not fit, or the page cannot be made; the line is then drawn as separate draws.
    /// </summary>
    public bool TryMake(in Key key, List<DrawCommand> glyphs, float scale, Vector2 origin, out Run run)
    {
        run = default;
        if (glyphs.Count == 0 || _full || !EnsurePage()) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in glyphs)
        {
            x0 = MathF.Min(x0, g.Dest.X);
            y0 = MathF.Min(y0, g.Dest.Y);
            x1 = MathF.Max(x1, g.Dest.X + g.Dest.Width);
            y1 = MathF.Max(y1, g.Dest.Y + g.Dest.Height);
        }
        float w = scale * (x1 - x0), h = scale * (y1 - y0);
        if (!float.IsFinite(w) || !float.IsFinite(h) || w > PageWidth - 2 * Pad || h > PageHeight - 2 * Pad) return false;
        int width = (int)MathF.Ceiling(w) + 2 * Pad, height = (int)MathF.Ceiling(h) + 2 * Pad;
        if (!Place(width, height, out int u, out int v))
        {
            _full = true;
            return false;
        }
        foreach (var g in glyphs)
        {
            var placed = g;
            placed.PX = u + Pad - scale * x0;
            placed.PY = v + Pad - scale * y0;
            _pending.Add(placed);
        }
        _pendingSlots.Add(new PixelBox(u, v, u + width, v + height));
        // The same line drawn elsewhere in its own space (another label, another alignment) is the same picture.
        run = new Run(new Rectangle(u, PageHeight - v - height, width, -height), new Vector2(x0, y0) - origin, width, height);
        _runs[key] = run;
        Drawn++;
        return true;
    }

    /// <summary>Paints the lines kept this frame into the page; before the frame is painted.</summary>
    public void RenderPending(Func<int, Texture2D> pages)
    {
        if (_pendingSlots.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_page);
        // Room used before a clear still holds an old line.
        Rlgl.EnableScissorTest();
        foreach (var s in _pendingSlots)
        {
            Rlgl.Scissor(s.X0, PageHeight - s.Y1, s.X1 - s.X0, s.Y1 - s.Y0);
            Raylib.ClearBackground(Raylib_cs.Color.Blank);
        }
        Rlgl.DisableScissorTest();
        BeginPageBlend();
        foreach (var g in _pending) RetainedFrame.Issue(g, pages);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _pending.Clear();
        _pendingSlots.Clear();
    }

    // Colour over colour as usual, but coverage adds up as it should: the page holds each line premultiplied, as if
    // painted over nothing.
    private static void BeginPageBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Forgets every kept line (the font was loaded anew).</summary>
    public void Clear()
    {
        _runs.Clear();
        _pending.Clear();
        _pendingSlots.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        _full = false;
        Epoch++;
    }

    // Shelves, left to right and top to bottom; a page is emptied whole when it is full.
    private bool Place(int width, int height, out int u, out int v)
    {
        if (_shelfX + width > PageWidth)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        u = _shelfX;
        v = _shelfY;
        if (_shelfY + height > PageHeight) return false;
        _shelfX += width;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    /// <summary>
    /// Makes the page now, and paints into it and from it into the window once, invisibly: making a texture and the
    /// first draw of each kind cost a software renderer milliseconds, better spent while the first screen is built.
    /// </summary>
    public void MakeAhead()
    {
        if (!EnsurePage()) return;
        var spot = new Rectangle(0, 0, 1, 1);
        Raylib.BeginTextureMode(_page);
        BeginPageBlend();
        Raylib.DrawRectangleRec(spot, Raylib_cs.Color.Blank);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_page.Texture, spot, spot, Vector2.Zero, 0, Raylib_cs.Color.Blank);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
    }

    private bool EnsurePage()
    {
        if (_page.Id != 0) return true;
        Rlgl.DrawRenderBatchActive();
        _page = RetainedFrame.ColourOnly(PageWidth, PageHeight);
        if (_page.Id == 0)
        {
            _failed = true;
            Log.Warning("Decorated text is drawn as separate draws: its page could not be made");
            return false;
        }
        // Drawn 1:1 at whole pixels: the nearest texel is the exact one.
        Raylib.SetTextureFilter(_page.Texture, TextureFilter.Point);
        return true;
    }

    public void Dispose()
    {
        if (_page.Id != 0) Raylib.UnloadRenderTexture(_page);
        _page = default;
        _seen.Clear();
        _seenNow.Clear();
        Clear();
    }
}
