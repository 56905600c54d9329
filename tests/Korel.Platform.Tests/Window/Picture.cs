using Korel.Platform;

namespace Korel.Platform.Tests.Window;

/// <summary>A picture (or a plain rectangle) drawn straight through the graphics over its rectangle.</summary>
internal sealed class Picture : Component, IUiDrawable
{
    public Sprite? Sprite;
    public Color Tint = Color.White;
    public bool Sliced;

    public void DrawUi(IGraphics g, float alpha) =>
        g.DrawSprite(Sprite, UiRect.WorldMatrix, UiRect.LocalRect, Tint.WithAlpha(Tint.A * alpha), Sliced);
}
