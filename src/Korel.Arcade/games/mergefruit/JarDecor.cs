using System.Numerics;
using Korel.Platform;

namespace Korel;

/// <summary>A dashed horizontal line across the jar at its object's height (the death line).</summary>
public sealed class DashedLine : Component, IWorldDrawable
{
    public float HalfWidth = MergeFruitRules.JarHalfWidth;
    public float Dash = 0.22f;
    public float Gap = 0.14f;
    public float Width = 0.05f;
    public Color Color = Palette.Danger;
    public int SortingOrder { get; set; } = 20;

    public void DrawWorld(IGraphics g)
    {
        var p = Transform.Position;
        for (float x = -HalfWidth; x < HalfWidth; x += Dash + Gap)
            g.DrawLine(new Vector2(p.X + x, p.Y), new Vector2(p.X + MathF.Min(x + Dash, HalfWidth), p.Y), Width, Color);
    }
}

/// <summary>A faint dotted drop line under the hanging ball, so the player sees where it will land.</summary>
public sealed class AimGuide : Component, IWorldDrawable
{
    public HeChengDaXiGua? game;
    public float Bottom;
    public Color Color = Palette.TextMuted.WithAlpha(0.45f);
    public int SortingOrder { get; set; } = -5;

    public void DrawWorld(IGraphics g)
    {
        if (game == null || !SceneObject.Exists(game.currentFruit) || game.gameStatus != GameStatus.Moving) return;
        var p = game.currentFruit!.Transform.Position;
        for (float y = p.Y - 0.3f; y > Bottom; y -= 0.28f)
            g.DrawCircle(new Vector2(p.X, y), 0.035f, Color);
    }
}
