using System.Numerics;
using Korel.Platform;

namespace Korel.Games.AnimalStack;

/// <summary>A faint dotted line under the waiting animal, so the player sees where it will fall.</summary>
internal sealed class DropGuide : Component, IWorldDrawable
{
    public AnimalStackGame? game;
    public float Length = 7f;
    public int SortingOrder { get; set; } = -5;

    public void DrawWorld(IGraphics g)
    {
        if (game == null || !game.canControl || game.isGameOver || !SceneObject.Exists(game.currentAnimal)) return;
        var p = game.currentAnimal!.Transform.Position;
        float bottom = MathF.Max(game.LastTowerTop, p.Y - Length);
        for (float y = p.Y - 0.8f; y > bottom; y -= 0.3f)
        {
            float a = 0.5f * (y - bottom) / Length + 0.1f;
            g.DrawCircle(new Vector2(p.X, y), 0.04f, Color.White.WithAlpha(a));
        }
    }
}
