using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Korel.Platform;

/// <summary>One draw of a frame, kept so the next frame can tell what changed. Every field is 4 bytes wide, so
/// two commands are equal exactly when their bytes are.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DrawCommand
{
    public DrawKind Kind;
    public int HasPlacement;
    public float PX, PY, Rotation, ScaleX, ScaleY;
    public Texture2D Texture;
    /// <summary>The shared page <see cref="Texture"/> is, or -1: a page remade later in the frame is drawn as it is then.</summary>
    public int Page;
    public Rectangle Source, Dest;
    public Vector2 Origin;
    public float QuadRotation;
    public RColor Color;
    public NPatchInfo Patch;
    public int HasClip;
    public PixelBox Clip;
    /// <summary>The window pixels the draw can touch, clip included (never empty: empty draws are not kept).</summary>
    public PixelBox Bounds;
}

/// <summary><see cref="DrawKind.Run"/> is a quad of premultiplied pixels (a kept line of text), drawn 1:1.</summary>
internal enum DrawKind { Clear, Rect, Quad, NPatch, Run }

/// <summary>Whole window pixels, x and y from the top left; max exclusive.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
    public PixelBox Intersect(PixelBox o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    public PixelBox Union(PixelBox o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    public bool Overlaps(PixelBox o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    public PixelBox Inflate(int d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);
}

/// <summary>
/// The frame as a list of draws, painted into a texture that outlives the frame. The next frame's list is compared
/// with this one's, and only the window areas where a draw appeared, went or changed are painted again, with every
/// draw that touches them, in order; the texture is then copied to the window. A software renderer spends most of a
/// frame filling pixels, and most of a casual game's screen does not change from one frame to the next.
/// </summary>
internal sealed class RetainedFrame : IDisposable
{
    /// <summary>Damage over this share of the window repaints all of it: one pass is cheaper than many (the merit toy's
    /// floating texts and the piano's notes, half the window in parts, ran slower than whole).</summary>
    private const double FullShare = 0.45;
    /// <summary>Damaged areas kept apart at most; more are merged into their bounding box. Each is a pass over the draws
    /// that touch it: a full-screen picture under four areas is drawn four times, in parts (the piano's falling notes ran
    /// slower with eight).</summary>
    private const int MaxAreas = 4;
    /// <summary>Areas this close are merged: each one costs a pass over the draws and a batch.</summary>
    private const int MergeGap = 24;
    /// <summary>How far ahead the comparison looks for the two frames' lists to meet again.</summary>
    private const int Lookahead = 48;
    /// <summary>A lower part is kept on its own only when it has at least this many draws (a lower part of a few
    /// would stay and keep the frame from being split higher up).</summary>
    private const int MinBase = 4;
    /// <summary>A draw over this share of the window, changing, is where a frame is split (a shade, a full card).</summary>
    private const double BigShare = 0.4;

    private List<DrawCommand> _current = new(), _previous = new();
    private readonly List<PixelBox> _damage = new();
    private RenderTexture2D _canvas, _base, _over;
    // The lower part of the frame kept on its own: the draws that texture holds, when it is valid.
    private readonly List<DrawCommand> _baseCommands = new();
    private bool _baseValid;
    // The kept lower part with the draws that stood still above it (a shade that has faded in, a card under a dialog
    // that pops up): made from the lower part, valid while that part is, and while the frame starts with its draws.
    private readonly List<DrawCommand> _overCommands = new();
    private bool _overValid;
    private readonly List<PixelBox> _baseDamage = new(), _fromCanvas = new();
    private int _bigChange = -1;
    private bool _canvasValid;
    private int _width, _height;
    private long _changeStamp = -1;
    private bool _failed;
    private Func<int, Texture2D>? _pages;
    // Textures drawn into the window at least once (see PrepareWindowFor).
    private readonly HashSet<uint> _inWindow = new();

    /// <summary>Draws each frame straight into the window, as without this class (for comparison and as a fallback).</summary>
    public bool Disabled { get; set; }

    /// <summary>Window pixels painted by the last frame (all of them on a full repaint).</summary>
    public long LastPaintedArea { get; private set; }

    /// <summary>The last frame went straight into the window, not through the kept texture.</summary>
    public bool LastPaintedDirect { get; private set; }

    /// <summary>The last frame was a kept lower part with the draws above it painted straight into the window.</summary>
    public bool LastPaintedMixed { get; private set; }

    /// <summary>Times a kept lower part was made from a copy of the kept frame, painted again only where they differ.</summary>
    public int LowerPartsFromKept { get; private set; }

    /// <summary>Times the draws standing still over a kept lower part were kept with it (see <see cref="KeepStill"/>).</summary>
    public int StillPartsKept { get; private set; }

    /// <summary>Where the frame is shown, in window pixels (x right, y down): a nudge of the whole picture.</summary>
    public (int X, int Y) Shift { get; set; }

    public void Begin(int width, int height)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _canvasValid = false;
        }
    }

    public void Add(in DrawCommand command)
    {
        if (command.Bounds.IsEmpty) return;
        _current.Add(command);
    }

    public PixelBox Screen => new(0, 0, _width, _height);

    /// <summary>
    /// Paints the frame: the damaged areas into the kept texture and the texture to the window, or, when that is off
    /// or not possible, every draw straight into the window. <paramref name="changeStamp"/> changes whenever
    /// pixels a kept frame was painted from may have changed (a page of pictures made anew), which repaints
    /// everything. A new texture has a name of its own, or one whose size tells it from the texture it replaced.
    /// </summary>
    public void Paint(long changeStamp, RaylibBackend backend, Func<int, Texture2D> pages)
    {
        _pages = pages;
        bool texturesChanged = changeStamp != _changeStamp;
        _changeStamp = changeStamp;
        if (texturesChanged) _baseValid = _overValid = false;
        var cur = CollectionsMarshal.AsSpan(_current);
        int unchanged = CommonStart(CollectionsMarshal.AsSpan(_previous), cur);
        LastPaintedDirect = LastPaintedMixed = false;
        if (Disabled || _failed || !EnsureCanvas())
        {
            LastPaintedDirect = true;
            _canvasValid = false;
            _baseValid = _overValid = false;
            LastPaintedArea = Screen.Area;
            ReplayShifted(cur);
            return;
        }

        // A pass over part of the frame starts by clearing it: only a frame that begins with a clear of the whole
        // window can be painted in parts.
        bool cleared = cur.Length > 0 && cur[0] is { Kind: DrawKind.Clear, HasClip: 0 };
        // The areas that changed since the last frame, even when the kept frame is not there to be painted in parts:
        // they tell a calm frame from one that changes all over.
        FindDamage(full: texturesChanged || !cleared);
        bool full = _damage.Count == 1 && _damage[0] == Screen;
        bool inParts = _canvasValid && !full;
        Rlgl.DrawRenderBatchActive();
        long painted = 0;
        int split = -1;
        bool overBase = BaseHolds(cur);
        if (!overBase && !inParts && cleared && SplitAt(unchanged) is var at && at >= MinBase)
        {
            // The frame changes nearly all over, but from one draw up (a shade fading in over the game, stars
            // bursting over the rest of the board): what lies below it is kept on its own and made again only where
            // it differs from what that texture holds.
            if (_baseValid) Diff(CollectionsMarshal.AsSpan(_baseCommands), cur[..at], _baseDamage, out _);
            else
            {
                _baseDamage.Clear();
                _baseDamage.Add(Screen);
            }
            // The kept frame holds the last frame: a copy of it needs making again only where that frame differs
            // from this one's lower part (its draws above the split, a banner; what moved below it), often far less
            // than what the held lower part lacks, and never all of it the first time a shade comes.
            if (_canvasValid && !texturesChanged && Area(_baseDamage) > 0)
            {
                Diff(CollectionsMarshal.AsSpan(_previous), cur[..at], _fromCanvas, out _);
                if (Area(_fromCanvas) < Area(_baseDamage))
                {
                    LowerPartsFromKept++;
                    Gl.Copy(_canvas.Id, _base.Id, _height, Screen);
                    _baseDamage.Clear();
                    _baseDamage.AddRange(_fromCanvas);
                }
            }
            _overValid = false;
            Raylib.BeginTextureMode(_base);
            foreach (var area in _baseDamage) Replay(cur[..at], area, partial: area != Screen);
            Raylib.EndTextureMode();
            _baseCommands.Clear();
            _baseCommands.AddRange(cur[..at]);
            _baseValid = true;
            overBase = true;
        }
        if (overBase)
        {
            split = _baseCommands.Count;
            if (full)
            {
                // Changing all over above the kept lower part: that part is copied to the window and the draws above
                // it are painted there, so no frame of the fade pays for a second copy; the kept frame is made again
                // once the frames calm down.
                _canvasValid = false;
                LastPaintedMixed = true;
                LastPaintedArea = Screen.Area;
                uint shown = KeepStill(cur, unchanged, ref split) ? _over.Id : _base.Id;
                backend.RestoreWindowSpace();
                Show(shown, cur);
                ReplayShifted(cur[split..], cur[0].Color);
                return;
            }
            // Where the draws above the kept lower part changed, that part comes from its texture and they are
            // painted over it (all of the frame when the kept frame has to be made again).
            if (!inParts)
            {
                _damage.Clear();
                _damage.Add(Screen);
            }
            uint lower = _base.Id;
            if (OverHolds(cur, split))
            {
                lower = _over.Id;
                split = _overCommands.Count;
            }
            foreach (var area in _damage) Gl.Copy(lower, _canvas.Id, _height, area);
            Raylib.BeginTextureMode(_canvas);
            foreach (var area in _damage) Replay(cur[split..], area, partial: area != Screen);
            painted = Area(_damage);
        }
        else
        {
            Raylib.BeginTextureMode(_canvas);
            if (!inParts) Replay(cur, Screen, partial: false);
            else
                foreach (var area in _damage) Replay(cur, area, partial: true);
            painted = inParts ? Area(_damage) : Screen.Area;
        }
        LastPaintedArea = Math.Min(painted, Screen.Area);
        Raylib.EndTextureMode();
        _canvasValid = true;
        backend.RestoreWindowSpace();
        Show(_canvas.Id, cur);
        PrepareWindowFor(cur);
    }

    /// <summary>
    /// Frames changing all over above the kept lower part: what stood still since the last frame right above it, when
    /// it covers much of the window, is painted once over a copy of that part and shown from there, so the next such
    /// frames paint only what moves. True when the frame is shown from that copy; <paramref name="split"/> is then
    /// where its draws end.
    /// </summary>
    private bool KeepStill(ReadOnlySpan<DrawCommand> cur, int unchanged, ref int split)
    {
        bool holds = OverHolds(cur, split);
        _overValid = holds;
        int from = holds ? _overCommands.Count : split;
        if (unchanged > from && HasBig(cur[from..unchanged]))
        {
            // Over the copy it holds, or over a new copy of the lower part.
            if (!holds)
            {
                Gl.Copy(_base.Id, _over.Id, _height, Screen);
                _overCommands.Clear();
                _overCommands.AddRange(cur[..from]);
            }
            Raylib.BeginTextureMode(_over);
            Replay(cur[from..unchanged], Screen, partial: false);
            Raylib.EndTextureMode();
            _overCommands.AddRange(cur[from..unchanged]);
            _overValid = holds = true;
            StillPartsKept++;
        }
        if (holds) split = _overCommands.Count;
        return holds;
    }

    // The kept lower part with what stood still over it is exactly the start of this frame, past the lower part.
    private bool OverHolds(ReadOnlySpan<DrawCommand> cur, int split)
    {
        int n = _overCommands.Count;
        return _overValid && n > split && cur.Length >= n && CommonStart(CollectionsMarshal.AsSpan(_overCommands), cur[..n]) == n;
    }

    private bool HasBig(ReadOnlySpan<DrawCommand> draws)
    {
        long big = (long)(BigShare * Screen.Area);
        foreach (ref readonly var c in draws)
            if (c.Bounds.Intersect(Screen).Area >= big) return true;
        return false;
    }

    // The software renderer builds its pipeline for a texture the first time one of its kind is drawn into a
    // framebuffer of a kind, some milliseconds: a texture this frame painted into the kept frame is drawn once,
    // invisibly, into the window as well, so that work is not left to the first frame that paints the window
    // straight (a shade fading in, frames changing all over).
    private void PrepareWindowFor(ReadOnlySpan<DrawCommand> cur)
    {
        bool drew = false;
        uint last = 0;
        foreach (ref readonly var c in cur)
        {
            if (c.Kind is DrawKind.Clear or DrawKind.Rect) continue;
            // Draws come in runs of one texture: only where the texture changes is there anything to look up.
            var texture = TextureOf(c);
            if (texture.Id == last) continue;
            last = texture.Id;
            if (texture.Id == 0 || !_inWindow.Add(texture.Id)) continue;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, Raylib_cs.Color.Blank);
            drew = true;
        }
        if (drew) Rlgl.DrawRenderBatchActive();
    }

    // The kept frame into the window, moved by the shift; what the move uncovers shows the frame's clear.
    private void Show(uint framebuffer, ReadOnlySpan<DrawCommand> cur)
    {
        var (dx, dy) = Shift;
        if (dx != 0 || dy != 0)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(FrameClear(cur));
        }
        Gl.Copy(framebuffer, 0, _height, Screen, dx, -dy);
    }

    // The colour the frame starts from (what a shift uncovers shows).
    private static RColor FrameClear(ReadOnlySpan<DrawCommand> cur) =>
        cur.Length > 0 && cur[0].Kind == DrawKind.Clear ? cur[0].Color : Raylib_cs.Color.Black;

    // Straight into the window, every draw moved by the shift (its clip too).
    private void ReplayShifted(ReadOnlySpan<DrawCommand> cur, RColor? frameClear = null)
    {
        var (dx, dy) = Shift;
        if (dx == 0 && dy == 0)
        {
            Replay(cur, Screen, partial: false);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(dx, dy, 0);
        Replay(cur, Screen, partial: false, (dx, dy));
        Rlgl.PopMatrix();
        // What the move uncovers shows the frame's clear, as when a kept frame is shown moved.
        var clear = frameClear ?? FrameClear(cur);
        Span<PixelBox> strips = stackalloc PixelBox[2];
        strips[0] = dx > 0 ? new(0, 0, dx, _height) : new(_width + dx, 0, _width, _height);
        strips[1] = dy > 0 ? new(0, 0, _width, dy) : new(0, _height + dy, _width, _height);
        foreach (var strip in strips)
        {
            var s = strip.Intersect(Screen);
            if (s.IsEmpty) continue;
            ScissorTo(s);
            Raylib.ClearBackground(clear);
            Rlgl.DisableScissorTest();
        }
    }

    // The kept lower part is exactly the start of this frame.
    private bool BaseHolds(ReadOnlySpan<DrawCommand> cur)
    {
        int n = _baseCommands.Count;
        return _baseValid && _base.Id != 0 && n > 0 && cur.Length >= n && CommonStart(CollectionsMarshal.AsSpan(_baseCommands), cur[..n]) == n;
    }

    // Where a frame that changes nearly all over is split: below the first draw that changed over a large part of
    // the window, or else below the first that changed at all.
    private int SplitAt(int unchanged) => _bigChange >= 0 ? _bigChange : unchanged;

    private static long Area(List<PixelBox> boxes)
    {
        long a = 0;
        foreach (var b in boxes) a += b.Area;
        return a;
    }

    private static int CommonStart(ReadOnlySpan<DrawCommand> a, ReadOnlySpan<DrawCommand> b)
    {
        int n = Math.Min(a.Length, b.Length), i = 0;
        while (i < n && Same(a[i], b[i])) i++;
        return i;
    }

    /// <summary>Every draw of the last frame, painted straight into the window.</summary>
    public void RepaintAll() => ReplayShifted(CollectionsMarshal.AsSpan(_current));

    /// <summary>
    /// Every draw of the last frame painted whole into a texture of the kept frame's kind, then shown in the window
    /// (to be read back): what the kept frame must equal pixel for pixel.
    /// </summary>
    public void RepaintAllOffscreen(RaylibBackend backend)
    {
        var scratch = ColourOnly(_width, _height);
        try
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(scratch);
            Replay(CollectionsMarshal.AsSpan(_current), Screen, partial: false);
            Raylib.EndTextureMode();
            backend.RestoreWindowSpace();
            Show(scratch.Id, CollectionsMarshal.AsSpan(_current));
        }
        finally
        {
            Raylib.UnloadRenderTexture(scratch);
        }
    }

    // The kept frame and the kept lower part are made together, at the window's size: the first shade over a game
    // then finds its texture made and its memory touched instead of paying for both in the frame it appears.
    private bool EnsureCanvas()
    {
        if (Fits(_canvas) && Fits(_base) && Fits(_over)) return true;
        if (!Gl.CanCopy)
        {
            Fail("the driver has no framebuffer copy");
            return false;
        }
        _canvasValid = false;
        _baseValid = _overValid = false;
        Rlgl.DrawRenderBatchActive();
        return Remake(ref _canvas) && Remake(ref _base) && Remake(ref _over);
    }

    private bool Fits(RenderTexture2D texture) => texture.Id != 0 && texture.Texture.Width == _width && texture.Texture.Height == _height;

    private bool Remake(ref RenderTexture2D texture)
    {
        if (Fits(texture)) return true;
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = ColourOnly(_width, _height);
        if (texture.Id == 0)
        {
            Fail("the frame texture could not be made");
            return false;
        }
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Raylib.EndTextureMode();
        return true;
    }

    // A framebuffer with a colour texture and nothing else: nothing here tests depth, and a depth buffer would be
    // cleared with every clear and keep the software renderer off its quicker path for plain rectangles.
    internal static unsafe RenderTexture2D ColourOnly(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (tex != 0)
        {
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(fbo)) return target;
        }
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    private void Fail(string why)
    {
        _failed = true;
        Log.Warning($"Every frame is painted in full: {why}");
    }

    private void FindDamage(bool full)
    {
        _bigChange = -1;
        if (full)
        {
            _damage.Clear();
            _damage.Add(Screen);
            return;
        }
        Diff(CollectionsMarshal.AsSpan(_previous), CollectionsMarshal.AsSpan(_current), _damage, out _bigChange);
    }

    /// <summary>
    /// The window areas where <paramref name="cur"/> differs from <paramref name="prev"/> (all of it when that is most
    /// of the window), and the first draw of <paramref name="cur"/> that came, went or changed over a large part of
    /// the window (a shade fading), or -1.
    /// </summary>
    private void Diff(ReadOnlySpan<DrawCommand> prev, ReadOnlySpan<DrawCommand> cur, List<PixelBox> damage, out int bigChange)
    {
        damage.Clear();
        bigChange = -1;
        long big = (long)(BigShare * Screen.Area);
        // Both lists walked together. Where they part, the nearest point where they meet again is looked for a
        // little way ahead in either: draws skipped on one side came, went or changed. A draw both lists share keeps
        // its order relative to the other shared draws, so the pixels it covers change only through the skipped ones.
        int i = 0, j = 0;
        while (i < prev.Length && j < cur.Length)
        {
            if (Same(prev[i], cur[j])) { i++; j++; continue; }
            int skipPrev = -1, skipCur = -1;
            for (int k = 1; k <= Lookahead; k++)
            {
                if (j + k < cur.Length && Same(prev[i], cur[j + k])) { skipCur = k; break; }
                if (i + k < prev.Length && Same(prev[i + k], cur[j])) { skipPrev = k; break; }
            }
            if (skipCur > 0)
            {
                for (int n = 0; n < skipCur; n++) Changed(damage, cur[j + n].Bounds, j + n, big, ref bigChange);
                j += skipCur;
            }
            else if (skipPrev > 0)
            {
                for (int n = 0; n < skipPrev; n++) Changed(damage, prev[i + n].Bounds, j, big, ref bigChange);
                i += skipPrev;
            }
            else
            {
                // Changed in place (moved, recoloured, another picture).
                Changed(damage, prev[i].Bounds, j, big, ref bigChange);
                Changed(damage, cur[j].Bounds, j, big, ref bigChange);
                i++;
                j++;
            }
        }
        for (; i < prev.Length; i++) Changed(damage, prev[i].Bounds, j, big, ref bigChange);
        for (; j < cur.Length; j++) Changed(damage, cur[j].Bounds, j, big, ref bigChange);
        long total = 0;
        foreach (var d in damage) total += d.Area;
        if (total > FullShare * Screen.Area)
        {
            damage.Clear();
            damage.Add(Screen);
        }
    }

    private void Changed(List<PixelBox> damage, PixelBox bounds, int at, long big, ref int bigChange)
    {
        if (bigChange < 0 && bounds.Intersect(Screen).Area >= big) bigChange = at;
        AddDamage(damage, bounds);
    }

    private void AddDamage(List<PixelBox> damage, PixelBox box)
    {
        // A pixel of room for filtering and rounding at the edges.
        box = box.Inflate(1).Intersect(Screen);
        if (box.IsEmpty) return;
        for (int i = 0; i < damage.Count;)
        {
            if (damage[i].Inflate(MergeGap).Overlaps(box))
            {
                box = box.Union(damage[i]);
                damage.RemoveAt(i);
                i = 0;
                continue;
            }
            i++;
        }
        damage.Add(box);
        if (damage.Count > MaxAreas)
        {
            var all = damage[0];
            foreach (var d in damage) all = all.Union(d);
            damage.Clear();
            damage.Add(all);
        }
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(in b)));

    /// <summary>
    /// The draws in order, each under its own clip; a partial pass keeps to <paramref name="area"/> (the draws
    /// outside it are skipped) and first clears it, as the frame's clear would.
    /// </summary>
    private void Replay(ReadOnlySpan<DrawCommand> span, PixelBox area, bool partial, (int X, int Y) clipShift = default)
    {
        PixelBox? scissor = null;
        bool premultiplied = false;
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var c = ref span[i];
            if (partial && !c.Bounds.Overlaps(area)) continue;
            PixelBox? want = c.HasClip != 0 ? (partial ? c.Clip.Intersect(area) : Moved(c.Clip, clipShift)) : partial ? area : null;
            if (want is { IsEmpty: true }) continue;
            if (want != scissor)
            {
                Rlgl.DrawRenderBatchActive();
                if (want is { } s) ScissorTo(s);
                else Rlgl.DisableScissorTest();
                scissor = want;
            }
            if (c.Kind == DrawKind.Run != premultiplied)
            {
                // Changing the blend mode sends what is queued first.
                premultiplied = !premultiplied;
                Rlgl.SetBlendMode(premultiplied ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
            }
            Issue(c, _pages);
        }
        Rlgl.DrawRenderBatchActive();
        if (premultiplied) Rlgl.SetBlendMode(BlendMode.Alpha);
        if (scissor != null) Rlgl.DisableScissorTest();
    }

    // Window pixels run down, the scissor's up.
    private void ScissorTo(PixelBox s)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(s.X0, _height - s.Y1, s.X1 - s.X0, s.Y1 - s.Y0);
    }

    private static PixelBox Moved(PixelBox b, (int X, int Y) by) => new(b.X0 + by.X, b.Y0 + by.Y, b.X1 + by.X, b.Y1 + by.Y);

    internal static void Issue(in DrawCommand c, Func<int, Texture2D>? pages)
    {
        if (c.Kind == DrawKind.Clear)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(c.Color);
            return;
        }
        if (c.HasPlacement != 0)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.PX, c.PY, 0);
            if (c.Rotation != 0) Rlgl.Rotatef(c.Rotation, 0, 0, 1);
            Rlgl.Scalef(c.ScaleX, c.ScaleY, 1);
        }
        switch (c.Kind)
        {
            case DrawKind.Rect:
                Raylib.DrawRectangleRec(c.Dest, c.Color);
                break;
            case DrawKind.Quad or DrawKind.Run:
                Raylib.DrawTexturePro(TextureOf(c, pages), c.Source, c.Dest, c.Origin, c.QuadRotation, c.Color);
                break;
            case DrawKind.NPatch:
                Raylib.DrawTextureNPatch(TextureOf(c, pages), c.Patch, c.Dest, Vector2.Zero, 0, c.Color);
                break;
        }
        if (c.HasPlacement != 0) Rlgl.PopMatrix();
    }

    private Texture2D TextureOf(in DrawCommand c) => TextureOf(c, _pages);

    private static Texture2D TextureOf(in DrawCommand c, Func<int, Texture2D>? pages) => c.Page >= 0 && pages != null ? pages(c.Page) : c.Texture;

    /// <summary>
    /// The window pixels a quad can touch: its corners as raylib places them (origin, turn), then through the
    /// placement's translate, turn and scale.
    /// </summary>
    public static PixelBox BoundsOf(in DrawCommand c)
    {
        float x0 = c.Dest.X - c.Origin.X, y0 = c.Dest.Y - c.Origin.Y;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new(x0, y0);
        corners[1] = new(x0 + c.Dest.Width, y0);
        corners[2] = new(x0, y0 + c.Dest.Height);
        corners[3] = new(x0 + c.Dest.Width, y0 + c.Dest.Height);
        if (c.QuadRotation != 0)
        {
            var turn = Matrix3x2.CreateRotation(c.QuadRotation * MathF.PI / 180f, new Vector2(c.Dest.X, c.Dest.Y));
            for (int i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], turn);
        }
        if (c.HasPlacement != 0)
        {
            var m = Matrix3x2.CreateScale(c.ScaleX, c.ScaleY)
                * Matrix3x2.CreateRotation(c.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(c.PX, c.PY);
            for (int i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], m);
        }
        float minX = corners[0].X, maxX = minX, minY = corners[0].Y, maxY = minY;
        for (int i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, corners[i].X); maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y); maxY = MathF.Max(maxY, corners[i].Y);
        }
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minY) || !float.IsFinite(maxY)) return new(0, 0, 0, 0);
        // Clamped well outside any window so the integer conversion cannot overflow.
        const float Far = 1 << 24;
        var box = new PixelBox(
            (int)MathF.Floor(Math.Clamp(minX, -Far, Far)) - 1, (int)MathF.Floor(Math.Clamp(minY, -Far, Far)) - 1,
            (int)MathF.Ceiling(Math.Clamp(maxX, -Far, Far)) + 1, (int)MathF.Ceiling(Math.Clamp(maxY, -Far, Far)) + 1);
        return box;
    }

    public void Dispose()
    {
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        if (_base.Id != 0) Raylib.UnloadRenderTexture(_base);
        if (_over.Id != 0) Raylib.UnloadRenderTexture(_over);
        _canvas = _base = _over = default;
        _canvasValid = false;
        _baseValid = _overValid = false;
    }

    /// <summary>The OpenGL entry points raylib loaded for itself, for copying the kept frame to the window.</summary>
    private static unsafe class Gl
    {
        private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;
        private static readonly GladSlot Blit = new("glBlitFramebuffer"), Bind = new("glBindFramebuffer");

        public static bool CanCopy => Blit.Loaded && Bind.Loaded;

        /// <summary>
        /// One area of a framebuffer (window pixels, y down) into another (0: the window's), moved by
        /// (<paramref name="dx"/>, <paramref name="dy"/>) in the framebuffer's own pixels (y up).
        /// </summary>
        public static void Copy(uint from, uint to, int height, PixelBox area, int dx = 0, int dy = 0)
        {
            var bind = (delegate* unmanaged<uint, uint, void>)Bind.Function;
            var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Blit.Function;
            bind(ReadFramebuffer, from);
            bind(DrawFramebuffer, to);
            int y0 = height - area.Y1, y1 = height - area.Y0;
            blit(area.X0, y0, area.X1, y1, area.X0 + dx, y0 + dy, area.X1 + dx, y1 + dy, ColorBufferBit, Nearest);
            bind(ReadFramebuffer, 0);
            bind(DrawFramebuffer, 0);
        }
    }
}
