using System.Numerics;
using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>
/// A dashed horizontal line across the jar at its object's height (the death line). It pulses while a resting
/// fruit reaches close to it, so the player sees the danger before the check ends the game.
/// </summary>
internal sealed class DashedLine : Component, IWorldDrawable
{
    public HeChengDaXiGua? game;
    public float WarnDistance = 0.35f;
    public float HalfWidth = MergeFruitRules.JarHalfWidth;
    public float Dash = 0.22f;
    public float Gap = 0.14f;
    public float Width = 0.05f;
    public Color Color = Palette.Danger;
    public int SortingOrder { get; set; } = 20;

    public void DrawWorld(IGraphics g)
    {
        var p = Transform.Position;
        var color = Color;
        float width = Width;
        if (InDanger(p.Y))
        {
            float pulse = 0.5f + 0.5f * MathF.Sin((float)(Engine.Current.Clock.Time * 10));
            color = Color.WithAlpha(0.5f + 0.5f * pulse);
            width = Width * (1.4f + 0.6f * pulse);
        }
        for (float x = -HalfWidth; x < HalfWidth; x += Dash + Gap)
            g.DrawLine(new Vector2(p.X + x, p.Y), new Vector2(p.X + MathF.Min(x + Dash, HalfWidth), p.Y), width, color);
    }

    private bool InDanger(float lineY)
    {
        if (game?.fruitFather == null || game.gameStatus != GameStatus.Moving) return false;
        foreach (var fruit in game.World.Fruits)
            if (fruit.Position.Y + fruit.Radius > lineY - WarnDistance) return true;
        return false;
    }
}

/// <summary>A faint dotted drop line under the hanging ball, so the player sees where it will land.</summary>
internal sealed class AimGuide : Component, IWorldDrawable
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
