/*
 * Moves a UI rectangle by a chain of tweens: each leg's completion callback picks the next random
 * point and starts the following leg, so no per-frame update is needed.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel;

/// <summary>Drifts a widget endlessly from one random point of a rectangle to the next.</summary>
public sealed class RandomUIMovement : Component
{
    public UiRect? targetRect;
    public float moveDuration = 2f;
    public float minX = -100f;
    public float maxX = 100f;
    public float minY = -100f;
    public float maxY = 100f;
    public Vector2 currentTargetPosition;

    private Action? _nextLeg;

    public override void Start()
    {
        targetRect ??= UiRect;
        MoveToRandomPosition();
    }

    public void MoveToRandomPosition()
    {
        // Also ends the chain: once the target is destroyed, no further leg starts.
        if (targetRect == null || targetRect.SceneObject.IsDestroyed) return;
        float x = GameRandom.Range(minX, maxX);
        float y = GameRandom.Range(minY, maxY);
        currentTargetPosition = new Vector2(x, y);
        _nextLeg ??= MoveToRandomPosition;
        targetRect.AnchorMoveTo(currentTargetPosition, moveDuration).SetEase(Ease.Linear).OnComplete(_nextLeg);
    }

    public void StopMovement()
    {
        // Killed without completing, because the completion callback would start the next leg.
        if (targetRect != null) Tweens.Kill(targetRect, complete: false);
    }

    public void RestartMovement()
    {
        // The running leg must go first, or two chains would move the same target.
        StopMovement();
        MoveToRandomPosition();
    }
}
