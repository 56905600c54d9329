namespace Korel.Platform;

/// <summary>A component drawn in world space by its scene's camera, ordered by <see cref="SortingOrder"/>.</summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }
    void DrawWorld(IGraphics g);
}

/// <summary>A widget drawn on its canvas, in hierarchy order; <paramref name="alpha"/> is the inherited opacity.</summary>
public interface IUiDrawable
{
    void DrawUi(IGraphics g, float alpha);
}

/// <summary>Multiplies the opacity of its object and everything under it.</summary>
internal interface IUiAlpha
{
    float Alpha { get; }
}

/// <summary>Clips the children of its object to a rectangle in canvas units.</summary>
internal interface IUiClip
{
    Rect ClipCanvasRect { get; }
}
