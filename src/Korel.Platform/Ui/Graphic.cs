namespace Korel.Platform;

/// <summary>
/// A drawn widget with a colour. <see cref="Tint"/> is the state colour a button or slider lays over
/// <see cref="Color"/>, so a game's own colouring survives press and disabled states.
/// </summary>
public abstract class Graphic : Component, IUiDrawable, IColorTarget, IRaycastTarget
{
    public Color Color { get; set; } = Color.White;
    public Color Tint { get; set; } = Color.White;
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>The colour to draw with under an inherited opacity.</summary>
    protected internal Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }

    public abstract void DrawUi(IGraphics g, float alpha);
}
