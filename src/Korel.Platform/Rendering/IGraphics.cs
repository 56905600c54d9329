using System.Numerics;

namespace Korel.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Immediate drawing used by renderers and widgets. Coordinates are in the current space, which
/// <see cref="SetSpace"/> maps to screen pixels (y up); the Raylib backend flips to its y-down screen.
/// </summary>
public interface IGraphics
{
    Vector2 ScreenSize { get; }

    /// <summary>Sets the matrix from the space of the following calls to screen pixels (y up).</summary>
    void SetSpace(in Matrix3x2 toScreen);

    void Clear(Color color);

    /// <summary>Draws a sprite (or a solid quad when null) over <paramref name="localRect"/> of an object whose
    /// matrix to the current space is <paramref name="model"/>. Sprites with a border are nine-sliced when
    /// <paramref name="sliced"/> is set.</summary>
    void DrawSprite(Sprite? sprite, in Matrix3x2 model, Rect localRect, Color tint, bool sliced = false);

    void DrawLine(Vector2 a, Vector2 b, float width, Color color);

    void DrawCircle(Vector2 center, float radius, Color color);

    /// <summary>Draws one line of text whose top-left corner is <paramref name="topLeft"/> in the object's space.</summary>
    void DrawText(string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color);

    /// <summary>
    /// Draws one line of text over its shadow and outline: the shadow, then the outline as four copies moved by its
    /// width, then the text. The decoration's colours are faded with <paramref name="color"/>'s alpha. A backend may
    /// draw the whole as one picture, faded as one.
    /// </summary>
    void DrawDecoratedText(string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color, in TextDecoration decoration) =>
        decoration.DrawLayers(this, text, model, topLeft, fontSize, color);

    /// <summary>Restricts drawing to a rectangle of screen pixels (y up); clips nest.</summary>
    void PushClip(Rect screenRect);

    void PopClip();
}

/// <summary>One copy of a decorated text: where it sits from the text's top left, and its colour.</summary>
public readonly record struct TextLayer(Vector2 Offset, Color Color);

/// <summary>A shadow under a text and an outline round it, in the text's own space (y up).</summary>
public readonly record struct TextDecoration(Color? Shadow, Vector2 ShadowOffset, Color? Outline, float OutlineWidth)
{
    /// <summary>Copies a decorated text is drawn as, at the most.</summary>
    public const int MaxLayers = 6;

    /// <summary>
    /// The copies, bottom first: the shadow, the outline as four copies moved by its width, then the text in
    /// <paramref name="fill"/>. The decoration's alphas are multiplied by <paramref name="fade"/>. Returns how many.
    /// </summary>
    public int Layers(Span<TextLayer> into, Color fill, float fade)
    {
        int n = 0;
        if (Shadow is { } sc) into[n++] = new(ShadowOffset, sc with { A = sc.A * fade });
        if (Outline is { } oc)
        {
            var o = oc with { A = oc.A * fade };
            float d = OutlineWidth;
            into[n++] = new(new Vector2(-d, 0), o);
            into[n++] = new(new Vector2(d, 0), o);
            into[n++] = new(new Vector2(0, -d), o);
            into[n++] = new(new Vector2(0, d), o);
        }
        into[n++] = new(Vector2.Zero, fill);
        return n;
    }

    /// <summary>The text and its decoration as separate draws, one after another.</summary>
    public void DrawLayers(IGraphics g, string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color)
    {
        Span<TextLayer> layers = stackalloc TextLayer[MaxLayers];
        int n = Layers(layers, color, color.A);
        for (int i = 0; i < n; i++) g.DrawText(text, model, topLeft + layers[i].Offset, fontSize, layers[i].Color);
    }
}

/// <summary>Measures text for layout; the window backend measures its real font, headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line at a font size, in the same units as the size.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>Estimates for headless runs: CJK glyphs are square, Latin ones a bit over half as wide.</summary>
internal sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x2E80 ? fontSize : ch == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
        return new Vector2(w, fontSize * 1.2f);
    }
}
