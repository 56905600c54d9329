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

    public RaylibGraphics(RaylibBackend backend) => _backend = backend;

    public Vector2 ScreenSize => new(_backend.ScreenWidth, _backend.ScreenHeight);

    private float H => _backend.ScreenHeight;

    internal RaylibFont? Font { get; set; }

    public void SetSpace(in Matrix3x2 toScreen) => _space = toScreen;

    public void Clear(Color color) => Raylib.ClearBackground(ToRaylib(color));

    public void DrawSprite(Sprite? sprite, in Matrix3x2 model, Rect localRect, Color tint, bool sliced = false)
    {
        if (tint.A <= 0 || localRect.Width == 0 || localRect.Height == 0) return;
        var p = RaylibSpace.Decompose(model * _space, H);
        if (p.IsDegenerate) return;
        var (x, y, w, h) = RaylibSpace.LocalDown(localRect, p.Mirrored);
        if (w < 0) { x += w; w = -w; }
        if (h < 0) { y += h; h = -h; }
        var c = ToRaylib(tint);
        Begin(p);
        if (sprite == null)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);
        }
        else
        {
            var tex = _backend.TextureOf(sprite);
            var dest = new Rectangle(x, y, w, h);
            var border = sprite.Border;
            if (sliced && (border.Left | border.Right | border.Top | border.Bottom) != 0)
            {
                var info = new NPatchInfo
                {
                    Source = new Rectangle(0, 0, sprite.Width, sprite.Height),
                    Left = border.Left, Top = border.Top, Right = border.Right, Bottom = border.Bottom,
                    Layout = NPatchLayout.NinePatch,
                };
                Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0, c);
            }
            else
            {
                var src = new Rectangle(0, 0, sprite.Width, p.Mirrored ? -sprite.Height : sprite.Height);
                Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, c);
            }
        }
        Rlgl.PopMatrix();
    }

    public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
    {
        if (color.A <= 0) return;
        var sa = RaylibSpace.ScreenToWindow(Vector2.Transform(a, _space), H);
        var sb = RaylibSpace.ScreenToWindow(Vector2.Transform(b, _space), H);
        Raylib.DrawLineEx(sa, sb, MathF.Max(1f, width * RaylibSpace.UniformScale(_space)), ToRaylib(color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (color.A <= 0) return;
        var c = RaylibSpace.ScreenToWindow(Vector2.Transform(center, _space), H);
        float r = radius * RaylibSpace.UniformScale(_space);
        if (r <= 0.05f) return;
        int segments = Math.Clamp((int)(r * 0.8f), 24, 160);
        Raylib.DrawCircleSector(c, r, 0, 360, segments, ToRaylib(color));
    }

    public void DrawText(string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0 || fontSize <= 0) return;
        FontGlyphs.Require(text);
        var font = Font;
        if (font == null) return;
        var p = RaylibSpace.Decompose(model * _space, H);
        if (p.IsDegenerate) return;
        var c = ToRaylib(color);
        Begin(p with { ScaleY = MathF.Abs(p.ScaleY) });
        // Glyphs fill a box of the scaled size; centre that box in the line box.
        float size = fontSize * font.EmScale;
        float x = topLeft.X, y = -topLeft.Y + (fontSize * RaylibFont.LineHeight - size) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = RaylibFont.NextCodepoint(text, ref i);
            if (cp == '\n') { x = topLeft.X; y += fontSize * RaylibFont.LineHeight; continue; }
            if (cp != ' ' && font.TryGlyph(cp, out var atlas, out int glyph)) DrawGlyph(atlas, glyph, x, y, size, c);
            x += font.Advance(cp, fontSize);
        }
        Rlgl.PopMatrix();
    }

    // raylib's own codepoint drawing, with the glyph slot already known instead of searched for.
    private static void DrawGlyph(in Font font, int index, float x, float y, float size, RColor tint)
    {
        float scale = size / font.BaseSize, pad = font.GlyphPadding;
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dest = new Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        Raylib.DrawTexturePro(font.Texture, src, dest, Vector2.Zero, 0, tint);
    }

    public void PushClip(Rect screenRect)
    {
        ApplyScissor(_clips.Push(screenRect));
    }

    public void PopClip()
    {
        if (!_clips.Pop()) return;
        if (_clips.Current is { } r) ApplyScissor(r);
        else Raylib.EndScissorMode();
    }

    internal void BeginFrame()
    {
        _clips.Clear();
        _space = Matrix3x2.Identity;
    }

    internal void EndFrame()
    {
        if (_clips.Depth > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    private void ApplyScissor(Rect r)
    {
        var (x, y, w, h) = RaylibSpace.ToScissor(r, (int)H);
        _backend.Scissor(x, y, w, h);
    }

    private static void Begin(in Placement p)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(p.Position.X, p.Position.Y, 0);
        if (p.RotationDegrees != 0) Rlgl.Rotatef(p.RotationDegrees, 0, 0, 1);
        Rlgl.Scalef(p.ScaleX, MathF.Abs(p.ScaleY), 1);
    }

    internal static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
