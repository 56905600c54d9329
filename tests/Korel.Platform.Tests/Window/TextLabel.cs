using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Window;

/// <summary>A line of white text drawn straight through the graphics, its top-left at its rectangle's.</summary>
internal sealed class TextLabel : Component, IUiDrawable
{
    public string Text = "";
    public float FontSize = 40;

    public void DrawUi(IGraphics g, float alpha)
    {
        var r = UiRect.LocalRect;
        g.DrawText(Text, UiRect.WorldMatrix, new Vector2(r.XMin, r.YMax), FontSize, Color.White.WithAlpha(alpha));
    }
}
