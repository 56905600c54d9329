using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>One ball in the jar. Two touching balls of the same value both vanish into a pending merge.</summary>
internal sealed class Ball : Component
{
    /// <summary>Seconds after it appears before a top-value ball starts to shrink.</summary>
    public const float ShrinkDelay = 2f;

    public int score;

    /// <summary>Set once this ball has met its pair: it no longer collides and is on its way out.</summary>
    public bool IsMerging { get; private set; }

    /// <summary>Where the merges this ball takes part in will appear.</summary>
    internal readonly List<System.Numerics.Vector2> MergeKeys = new(1);

    public override void Start()
    {
        if (score != MergeFruitRules.TopValue) return;
        Log.Info("512分小球将在2秒后缩小");
        Invoke(Shrink, ShrinkDelay);
    }

    private void Shrink()
    {
        Log.Info("512分小球开始缩小");
        Transform.ScaleTo(0.4f, 8f).SetEase(Ease.OutCubic);
    }

    public override void OnContactBegin(Contact2D contact)
    {
        var other = contact.Other.GetComponent<Ball>();
        if (other == null) return;
        if (other.score != score || score == MergeFruitRules.TopValue) return;
        var game = HeChengDaXiGua.Instance;
        var p = MergeFruitRules.Midpoint(Transform.Position, other.Transform.Position);
        game.DicNewBallPostion.TryAdd(p, 2 * score);
        MergeKeys.Add(p);
        // A ball touching two partners in one step makes two merges but leaves only once.
        if (IsMerging) return;
        IsMerging = true;
        if (GetComponent<CircleShape>() is { } shape) shape.IsTrigger = true;
        Transform.ScaleTo(0.1f, 0.25f).OnComplete(() => SceneObject.Destroy(SceneObject));
        VibrateManager.Vibrate(15);
    }
}
