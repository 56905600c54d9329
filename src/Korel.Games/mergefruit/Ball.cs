using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>
/// The picture of one ball: it follows its fruit in the jar's world (position, turn, size). The hanging ball has no
/// fruit until it is dropped.
/// </summary>
internal sealed class Ball : Component
{
    public int level;
    public int score => Fruit?.Value ?? MergeFruitRules.Values[level];

    /// <summary>The fruit this picture shows; null while it hangs.</summary>
    public Fruit? Fruit { get; set; }

    /// <summary>Set once this ball has met its pair: it no longer collides and is on its way out.</summary>
    public bool IsMerging => Fruit?.IsMerging ?? false;

    /// <summary>The collision radius in world units, with its current size.</summary>
    public float Radius => Fruit?.Radius ?? MergeFruitRules.Radii[level];

    public System.Numerics.Vector2 Velocity => Fruit?.Velocity ?? default;

    public override void Start()
    {
        if (Fruit == null || Fruit.Value != MergeFruitRules.TopValue) return;
        Log.Info("512分小球将在2秒后缩小");
    }

    /// <summary>Takes the fruit's pose from the world.</summary>
    public void Follow()
    {
        if (Fruit == null) return;
        var t = Transform;
        t.Position = Fruit.Position;
        t.Rotation = Fruit.Rotation * (180f / MathF.PI);
        t.LocalScale = new System.Numerics.Vector2(Fruit.Scale);
    }
}
