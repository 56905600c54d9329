/*
 * Draws a sprite or plain quad into a widget's rectangle, whole, sliced or partly filled. DrawUi
 * settles the colour and the aspect-corrected rectangle first, then picks a path: unfilled types
 * and a complete fill are one draw, partial linear fills use LinearFillRect, and partial radial
 * fills use strips kept between frames. With a sprite, a partial fill draws the whole picture
 * under a screen-space clip; without one, the filled rectangles are drawn directly.
 */
using System.Numerics;

namespace Korel.Platform;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a solid quad without one) over the widget's rectangle. Filled images show part of the picture:
/// <see cref="FillOrigin"/> is 0 = left / 1 = right for horizontal, 0 = bottom / 1 = top for vertical, and
/// 0 = bottom, 1 = right, 2 = top, 3 = left for radial fills.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>
    /// These set how fine the radial edge is and what it costs: a rebuild tests 24 x 48 = 1152
    /// points, and with a sprite each strip adds a clip and a full sprite draw.
    /// </summary>
    private const int RadialColumns = 24;
    private const int RadialSamples = 48;

    private readonly List<Rect> _radialStrips = new();
    /// <summary>
    /// The inputs the strips were built from. The amount starts at -1, which FillAmount cannot
    /// hold, so the first partial radial draw builds them.
    /// </summary>
    private (float amount, int origin, bool cw, Rect rect) _radialKey = (-1, 0, false, default);
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        // Math.Clamp passes NaN through, and NaN would fail both the empty and the full test in
        // DrawUi, so it becomes 0 here.
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the widget to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) UiRect.Size = new Vector2(Sprite.Width, Sprite.Height);
    }

    /// <summary>The rectangle drawn, in the widget's own space (narrowed when the aspect is preserved).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = UiRect.LocalRect;
            if (!PreserveAspect || Sprite == null || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = Sprite.Width / (float)Sprite.Height;
            // The longer side shrinks and the pivot divides the spare room: a square sprite in a
            // 200 x 100 rectangle gets w = 100, shifted right by 50 with a pivot of 0.5.
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new Rect(r.X + (r.Width - w) * UiRect.Pivot.X, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * UiRect.Pivot.Y, r.Width, h);
        }
    }

    public override void DrawUi(IGraphics g, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.A <= 0.001f) return;
        var model = UiRect.WorldMatrix;
        var rect = DrawRect;
        if (Type != ImageType.Filled)
        {
            g.DrawSprite(Sprite, model, rect, color, Type == ImageType.Sliced);
            return;
        }
        if (_fillAmount <= 0f) return;
        if (_fillAmount >= 1f)
        {
            g.DrawSprite(Sprite, model, rect, color);
            return;
        }
        if (FillMethod == FillMethod.Radial360)
        {
            DrawRadial(g, model, rect, color);
            return;
        }
        var part = LinearFillRect(rect);
        if (Sprite == null)
        {
            g.DrawSprite(null, model, part, color);
            return;
        }
        // A sprite keeps its proportions: draw it whole and clip away the unfilled part.
        g.PushClip(LocalToScreen(model, part));
        g.DrawSprite(Sprite, model, rect, color);
        g.PopClip();
    }

    /// <summary>The filled part of <paramref name="r"/> for horizontal and vertical fills.</summary>
    public Rect LinearFillRect(Rect r)
    {
        float t = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * t;
            return FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * t;
        return FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    private static Rect LocalToScreen(in Matrix3x2 model, Rect local)
    {
        var m = model * Screen.CanvasToScreenMatrix;
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        // The corners are sorted again because the combined transform can flip an axis, which
        // would swap minimum and maximum.
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private void DrawRadial(IGraphics g, in Matrix3x2 model, Rect rect, Color color)
    {
        // Strips are in the widget's own space, so moving or recolouring it reuses them; a change
        // of amount, origin, direction or rectangle rebuilds them.
        var key = (_fillAmount, FillOrigin, FillClockwise, rect);
        if (key != _radialKey)
        {
            _radialKey = key;
            BuildRadialStrips(rect);
        }
        // Rectangular clips approximate the wedge column by column.
        foreach (var strip in _radialStrips)
        {
            if (Sprite == null)
            {
                g.DrawSprite(null, model, strip, color);
                continue;
            }
            g.PushClip(LocalToScreen(model, strip));
            g.DrawSprite(Sprite, model, rect, color);
            g.PopClip();
        }
    }

    /// <summary>Whether a point of the rectangle lies inside the radial fill.</summary>
    public bool RadialContains(Rect rect, Vector2 p)
    {
        var c = rect.Center;
        // Dividing by the size measures angles as if the rectangle were square, so its corners lie
        // on the diagonals whatever its shape. The lower bound avoids dividing by zero.
        var d = new Vector2((p.X - c.X) / MathF.Max(rect.Width, 1e-3f), (p.Y - c.Y) / MathF.Max(rect.Height, 1e-3f));
        if (d == Vector2.Zero) return true;
        float start = FillOrigin switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        float a = MathF.Atan2(d.Y, d.X) - start;
        if (FillClockwise) a = -a;
        // The remainder keeps its sign, so negatives are lifted into one turn. Clockwise from the
        // bottom, a point straight left gives -3π/2, then π/2: it is filled from an amount of
        // about 0.25.
        a %= MathF.Tau;
        if (a < 0) a += MathF.Tau;
        return a <= _fillAmount * MathF.Tau;
    }

    private void BuildRadialStrips(Rect rect)
    {
        _radialStrips.Clear();
        float colW = rect.Width / RadialColumns, rowH = rect.Height / RadialSamples;
        for (int col = 0; col < RadialColumns; col++)
        {
            float x = rect.X + (col + 0.5f) * colW;
            int runStart = -1;
            // The extra step past the last sample counts as outside, which closes a run reaching
            // the top. A column can hold two runs: clockwise from the right at 0.9, the gap lies
            // just above the middle of the right-hand columns.
            for (int s = 0; s <= RadialSamples; s++)
            {
                bool inside = s < RadialSamples && RadialContains(rect, new Vector2(x, rect.Y + (s + 0.5f) * rowH));
                if (inside && runStart < 0) runStart = s;
                else if (!inside && runStart >= 0)
                {
                    _radialStrips.Add(new Rect(rect.X + col * colW, rect.Y + runStart * rowH, colW, (s - runStart) * rowH));
                    runStart = -1;
                }
            }
        }
    }
}
