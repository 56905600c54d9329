using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>
/// An endlessly scrolling pair of tiles of equal width side by side: the tile that leaves the screen on the left
/// is put back on the right of the other one.
/// </summary>
internal sealed class LoopingBackground : Component
{
    /// <summary>The tile further left.</summary>
    public SceneObject background1 = null!;
    public SceneObject background2 = null!;
    /// <summary>World units per second, to the left.</summary>
    public float speed;
    /// <summary>Width of one tile, from the sprite of <see cref="background1"/>.</summary>
    public float length;
    public float speedOld;

    public override void Start()
    {
        if (background1?.GetComponent<SpriteRenderer>() is { } sprite) length = sprite.Bounds.Width;
        else Log.Error($"LoopingBackground on '{Name}' has no tile picture; it stays still");
        // A continue before any stop keeps the scene's speed instead of stopping the tiles.
        speedOld = speed;
    }

    public override void Update()
    {
        if (speed == 0 || length <= 0) return;
        var t1 = background1.Transform;
        var t2 = background2.Transform;
        var p1 = t1.Position;
        var p2 = t2.Position;
        float x1 = p1.X, x2 = p2.X;
        if (RunnerRules.Scroll(ref x1, ref x2, length, speed * GameClock.DeltaTime))
        {
            // x1 now belongs to the old right tile; the old left tile goes to x2.
            t1.Position = new Vector2(x2, p1.Y);
            t2.Position = new Vector2(x1, p2.Y);
            (background1, background2) = (background2, background1);
        }
        else
        {
            t1.Position = new Vector2(x1, p1.Y);
            t2.Position = new Vector2(x2, p2.Y);
        }
    }

    /// <summary>Stops the tiles, remembering the speed; a second stop keeps the speed saved by the first.</summary>
    public void StopMoving()
    {
        if (speed != 0) speedOld = speed;
        speed = 0;
    }

    public void StartMoving() => speed = speedOld;
}
