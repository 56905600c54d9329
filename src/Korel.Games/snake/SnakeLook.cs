using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Snake;

/// <summary>
/// Makes the body read as one snake: fills the gaps between neighbouring segments in the body colour, narrows the
/// last segments into a tail, and greys the snake once it has crashed. Presentation only; it reads the snake.
/// </summary>
internal sealed class SnakeLook : Component, IWorldDrawable
{
    /// <summary>Width of a body segment, in cells.</summary>
    public const float SegmentWidth = 0.84f;
    public const float HeadSize = 0.98f;
    private static readonly float[] TailWidths = { 0.56f, 0.66f, 0.76f };
    private static readonly Color DeadTint = new(0.72f, 0.72f, 0.78f);

    public SnakeController snake = null!;
    public int SortingOrder { get; set; } = 5;

    private bool _shownDead;

    public override void LateUpdate()
    {
        var bodies = snake.bodySegmentObjects;
        for (int k = 0; k < bodies.Count; k++)
            if (SceneObject.Exists(bodies[k])) bodies[k].Transform.LocalScale = new Vector2(WidthOf(k + 1) / SegmentWidth);
        if (_shownDead == !snake.isAlive) return;
        _shownDead = !snake.isAlive;
        var tint = _shownDead ? DeadTint : Color.White;
        if (SceneObject.Exists(snake.headObject) && snake.headObject!.GetComponent<SpriteRenderer>() is { } head) head.Color = tint;
        foreach (var b in bodies)
            if (SceneObject.Exists(b) && b.GetComponent<SpriteRenderer>() is { } r) r.Color = tint;
    }

    /// <summary>Width of segment i (1 is the first behind the head), narrowing over the last three.</summary>
    private float WidthOf(int i)
    {
        int fromTail = snake.snakeSegments.Count - 1 - i;
        return fromTail >= 0 && fromTail < TailWidths.Length ? TailWidths[fromTail] : SegmentWidth;
    }

    public void DrawWorld(IGraphics g)
    {
        var cells = snake.snakeSegments;
        float grid = snake.gridSize;
        var colour = _shownDead ? SnakeArt.Body * DeadTint : SnakeArt.Body;
        for (int i = 0; i + 1 < cells.Count; i++)
        {
            var a = cells[i];
            var b = cells[i + 1];
            var d = b - a;
            float length = d.Length();
            // A tail that has just grown shares its cell; a wrap-around jump crosses the arena: neither is joined.
            if (length < 0.01f || length > grid * 1.01f) continue;
            float width = (i == 0 ? SegmentWidth : MathF.Min(WidthOf(i), WidthOf(i + 1))) * grid;
            var size = MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(length, width) : new Vector2(width, length);
            var model = Matrix3x2.CreateTranslation((a + b) * 0.5f);
            g.DrawSprite(null, model, Rect.FromCenter(Vector2.Zero, size), colour);
        }
    }
}
