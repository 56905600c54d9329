using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Korel.Platform;

/// <summary>
/// <see cref="IGraphics"/> over raylib. Every quad is drawn in its own local frame through raylib's matrix stack
/// (translate, turn, scale), so rotation, scale and nine-slicing all follow the object's matrix.
/// </summary>
internal sealed unsafe class RaylibGraphics : IGraphics
{
    private readonly RaylibBackend _backend;
    private readonly ClipStack _clips = new();
    private Matrix3x2 _space = Matrix3x2.Identity;
    private PixelBox? _clip;
    // Pictures lines and circles are drawn from, looked up once.
    private readonly Sprite?[] _bars = new Sprite?[6];
    private Sprite? _smallDisc, _largeDisc;

    public RaylibGraphics(RaylibBackend backend) => _backend = backend;

    public Vector2 ScreenSize => new(_backend.ScreenWidth, _backend.ScreenHeight);

    private float H => _backend.ScreenHeight;

    internal RaylibFont? Font { get; set; }

    public void SetSpace(in Matrix3x2 toScreen) => _space = toScreen;

    public void Clear(Color color)
    {
        var c = new DrawCommand { Kind = DrawKind.Clear, Page = -1, Color = ToRaylib(color), Bounds = Frame.Screen };
        Record(ref c);
    }

    public void DrawSprite(Sprite? sprite, in Matrix3x2 model, Rect localRect, Color tint, bool sliced = false)
    {
        if (tint.A <= 0 || localRect.Width == 0 || localRect.Height == 0) return;
        var p = RaylibSpace.Decompose(model * _space, H);
        if (p.IsDegenerate) return;
        var (x, y, w, h) = RaylibSpace.LocalDown(localRect, p.Mirrored);
        if (w < 0) { x += w; w = -w; }
        if (h < 0) { y += h; h = -h; }
        var c = Placed(p);
        c.Color = ToRaylib(tint);
        c.Dest = new Rectangle(x, y, w, h);
        if (sprite == null)
        {
            c.Kind = DrawKind.Rect;
        }
        else
        {
            var (tex, page, source) = _backend.TextureOf(sprite);
            c.Texture = tex;
            c.Page = page;
            var border = sprite.Border;
            if (sliced && (border.Left | border.Right | border.Top | border.Bottom) != 0)
            {
                c.Kind = DrawKind.NPatch;
                c.Patch = new NPatchInfo
                {
                    Source = source,
                    Left = border.Left, Top = border.Top, Right = border.Right, Bottom = border.Bottom,
                    Layout = NPatchLayout.NinePatch,
                };
            }
            else
            {
                c.Kind = DrawKind.Quad;
                c.Source = source with { Height = p.Mirrored ? -source.Height : source.Height };
            }
        }
        Record(ref c);
    }

    public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
    {
        if (color.A <= 0) return;
        var sa = RaylibSpace.ScreenToWindow(Vector2.Transform(a, _space), H);
        var sb = RaylibSpace.ScreenToWindow(Vector2.Transform(b, _space), H);
        float w = MathF.Max(1f, width * RaylibSpace.UniformScale(_space));
        var d = sb - sa;
        float length = d.Length();
        if (length < 1e-3f) return;
        // A bar picture of k solid rows between two clear ones, its rows drawn from the middle of the clear ones:
        // the edges fade over w / k (one to two) pixels, drawn with the pictures rather than with multisampling.
        int k = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)MathF.Floor(w) + 1) / 2, 1, 32);
        int slot = BitOperations.Log2((uint)k);
        var bar = _bars[slot] ??= Art.Get("line-bar:" + k, 4, k + 2, pb =>
        {
            for (int y = 1; y <= k; y++)
                for (int x = 0; x < 4; x++) pb.SetPixel(x, y, Color.White);
        });
        var (tex, page, at) = _backend.TextureOf(bar);
        float thickness = w * (k + 1) / k;
        var src = new Rectangle(at.X, at.Y + 0.5f, at.Width, k + 1);
        var dest = new Rectangle(sa.X, sa.Y, length, thickness);
        var c = new DrawCommand
        {
            Kind = DrawKind.Quad, Texture = tex, Page = page, Source = src, Dest = dest, Origin = new Vector2(0, thickness / 2),
            QuadRotation = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI, Color = ToRaylib(color),
        };
        Record(ref c);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (color.A <= 0) return;
        var c = RaylibSpace.ScreenToWindow(Vector2.Transform(center, _space), H);
        float r = radius * RaylibSpace.UniformScale(_space);
        if (r <= 0.05f) return;
        // A white disc picture, tinted: its own anti-aliased rim, and it batches with the other pictures.
        int diameter = r <= 48 ? 128 : 512;
        var disc = diameter == 128 ? _smallDisc ??= Art.Circle(Color.White, 128) : _largeDisc ??= Art.Circle(Color.White, 512);
        // The painted disc's edge sits half a pixel inside the picture.
        float half = r * (diameter / 2f) / (diameter / 2f - 0.5f);
        var (tex, page, source) = _backend.TextureOf(disc);
        var q = new DrawCommand
        {
            Kind = DrawKind.Quad, Texture = tex, Page = page, Source = source, Dest = new Rectangle(c.X - half, c.Y - half, 2 * half, 2 * half),
            Color = ToRaylib(color),
        };
        Record(ref q);
    }

    public void DrawText(string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0 || fontSize <= 0) return;
        FontGlyphs.Require(text);
        var font = Font;
        if (font == null) return;
        font.EnsureLoaded(text);
        var p = RaylibSpace.Decompose(model * _space, H);
        if (p.IsDegenerate) return;
        _glyphs.Clear();
        LayOut(font, text, topLeft, fontSize, Placed(p), ToRaylib(color), _glyphs);
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var glyph = _glyphs[i];
            Record(ref glyph);
        }
    }

    // The glyph quads of a text under a placement, in its local units (y down).
    private static void LayOut(RaylibFont font, string text, Vector2 topLeft, float fontSize, DrawCommand glyph, RColor color, List<DrawCommand> into)
    {
        glyph.Kind = DrawKind.Quad;
        glyph.Color = color;
        // Glyphs fill a box of the scaled size; centre that box in the line box.
        float size = fontSize * font.EmScale;
        float x = topLeft.X, y = -topLeft.Y + (fontSize * RaylibFont.LineHeight - size) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = RaylibFont.NextCodepoint(text, ref i);
            if (cp == '\n') { x = topLeft.X; y += fontSize * RaylibFont.LineHeight; continue; }
            if (cp != ' ' && font.TryGlyph(cp, x, y, size, out var texture, out var page, out var src, out var dest))
            {
                glyph.Texture = texture;
                glyph.Page = page;
                glyph.Source = src;
                glyph.Dest = dest;
                into.Add(glyph);
            }
            x += font.Advance(cp, fontSize);
        }
    }

    public void DrawDecoratedText(string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color, in TextDecoration decoration)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0 || fontSize <= 0) return;
        var font = Font;
        if (font == null) return;
        var p = RaylibSpace.Decompose(model * _space, H);
        if (p.IsDegenerate) return;
        if (!Runs.CanHold(p) || text.Contains('\n'))
        {
            decoration.DrawLayers(this, text, model, topLeft, fontSize, color);
            return;
        }
        var fill = ToRaylib(color with { A = 1 });
        // The line's top left in the local units glyphs are laid out in (y down).
        var origin = new Vector2(topLeft.X, -topLeft.Y);
        var key = new TextRuns.Key(text, fontSize, p.ScaleX, Pack(fill),
            decoration.Outline is { } oc ? Pack(ToRaylib(oc)) : 0, decoration.Outline != null ? decoration.OutlineWidth : 0,
            decoration.Shadow is { } sc ? Pack(ToRaylib(sc)) : 0, decoration.Shadow != null ? decoration.ShadowOffset : Vector2.Zero);
        if (!Runs.TryGet(key, out var run))
        {
            if (!Runs.SeenBefore(key))
            {
                decoration.DrawLayers(this, text, model, topLeft, fontSize, color);
                return;
            }
            FontGlyphs.Require(text);
            font.EnsureLoaded(text);
            // The layers at the origin, unfaded: the line is faded as a whole when drawn.
            _glyphs.Clear();
            var at = new DrawCommand { HasPlacement = 1, Page = -1, ScaleX = p.ScaleX, ScaleY = p.ScaleX };
            Span<TextLayer> layers = stackalloc TextLayer[TextDecoration.MaxLayers];
            int n = decoration.Layers(layers, color with { A = 1 }, 1);
            for (int i = 0; i < n; i++) LayOut(font, text, topLeft + layers[i].Offset, fontSize, at, ToRaylib(layers[i].Color), _glyphs);
            if (!Runs.TryMake(key, _glyphs, p.ScaleX, origin, out run))
            {
                decoration.DrawLayers(this, text, model, topLeft, fontSize, color);
                return;
            }
        }
        // Where the ink's corner falls in the window, to the whole pixel; the page holds the line premultiplied, so
        // the fade tints every channel.
        var corner = p.Position + p.ScaleX * (origin + run.InkFromOrigin);
        Runs.LastCorner = corner;
        byte a = ToRaylib(color).A;
        var c = new DrawCommand
        {
            Kind = DrawKind.Run, Page = -1, Texture = Runs.Texture, Source = run.Source,
            Dest = new Rectangle(MathF.Round(corner.X) - TextRuns.Pad, MathF.Round(corner.Y) - TextRuns.Pad, run.Width, run.Height),
            Color = new RColor(a, a, a, a),
        };
        Record(ref c);
    }

    private static uint Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private readonly List<DrawCommand> _glyphs = new();

    /// <summary>Decorated lines kept as pictures.</summary>
    internal TextRuns Runs { get; set; } = new();

    public void PushClip(Rect screenRect)
    {
        _clip = ToBox(_clips.Push(screenRect));
    }

    public void PopClip()
    {
        if (!_clips.Pop()) return;
        _clip = _clips.Current is { } r ? ToBox(r) : null;
    }

    /// <summary>This frame's draws, painted at the end of the frame where they changed.</summary>
    internal RetainedFrame Frame { get; } = new();

    internal void BeginFrame()
    {
        _clips.Clear();
        _clip = null;
        _space = Matrix3x2.Identity;
        Runs.BeginFrame();
        Frame.Begin(_backend.ScreenWidth, _backend.ScreenHeight);
    }

    internal void EndFrame()
    {
        _clips.Clear();
        _clip = null;
    }

    private PixelBox ToBox(Rect r)
    {
        var (x, y, w, h) = RaylibSpace.ToScissor(r, (int)H);
        return new PixelBox(x, y, x + w, y + h);
    }

    // A draw under a placement: raylib's matrix stack translates, turns and scales it (a mirror flips the source).
    private static DrawCommand Placed(in Placement p) => new()
    {
        HasPlacement = 1,
        Page = -1,
        PX = p.Position.X, PY = p.Position.Y, Rotation = p.RotationDegrees, ScaleX = p.ScaleX, ScaleY = MathF.Abs(p.ScaleY),
    };

    private void Record(ref DrawCommand c)
    {
        var bounds = c.Kind == DrawKind.Clear ? Frame.Screen : RetainedFrame.BoundsOf(c);
        if (_clip is { } clip)
        {
            c.HasClip = 1;
            c.Clip = clip;
            bounds = bounds.Intersect(clip);
        }
        c.Bounds = bounds;
        Frame.Add(c);
    }

    internal static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
