using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade;

/// <summary>Drifts a widget endlessly from one random point of a rectangle to the next.</summary>
internal sealed class RandomUIMovement : Component
{
    public UiRect? targetRect;
    public float moveDuration = 2f;
    public float minX = -100f;
    public float maxX = 100f;
    public float minY = -100f;
    public float maxY = 100f;
    public Vector2 currentTargetPosition;

    // One endless linear tween of the leg's progress: each loop is a leg, so drifting allocates nothing per leg.
    private Tween? _leg;
    private Vector2 _legStart;
    private float _lastProgress;
    private Func<float>? _getProgress;
    private Action<float>? _setProgress;

    public override void Start()
    {
        targetRect ??= UiRect;
        MoveToRandomPosition();
    }

    public void MoveToRandomPosition()
    {
        if (targetRect == null || targetRect.SceneObject.IsDestroyed) return;
        PickTarget();
        if (moveDuration <= 0)
        {
            targetRect.AnchoredPosition = currentTargetPosition;
            return;
        }
        if (_leg is { IsActive: true }) return;
        _getProgress ??= static () => 0f;
        _setProgress ??= SetProgress;
        _lastProgress = 0;
        _leg = Tweens.To(targetRect.SceneObject, _getProgress, _setProgress, 1f, moveDuration)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    private void PickTarget()
    {
        float x = GameRandom.Range(minX, maxX);
        float y = GameRandom.Range(minY, maxY);
        _legStart = targetRect!.AnchoredPosition;
        currentTargetPosition = new Vector2(x, y);
    }

    private void SetProgress(float t)
    {
        if (targetRect == null) return;
        if (t < _lastProgress)
        {
            // The previous leg ended: it arrived, and the next one starts from there.
            targetRect.AnchoredPosition = currentTargetPosition;
            PickTarget();
        }
        _lastProgress = t;
        targetRect.AnchoredPosition = OnPixels(Vector2.Lerp(_legStart, currentTargetPosition, t));
    }

    // The drift moves in whole screen pixels from where the leg began: a soft decoration looks the same, and a
    // frame in which it did not cross a pixel repaints nothing of it.
    private Vector2 OnPixels(Vector2 p)
    {
        float unit = 1f / MathF.Max(Screen.CanvasScale, 1e-3f);
        var d = p - _legStart;
        var snapped = _legStart + new Vector2(MathF.Round(d.X / unit) * unit, MathF.Round(d.Y / unit) * unit);
        var lo = Vector2.Min(_legStart, currentTargetPosition);
        var hi = Vector2.Max(_legStart, currentTargetPosition);
        return Vector2.Clamp(snapped, lo, hi);
    }

    public void StopMovement()
    {
        _leg?.Kill();
        _leg = null;
        if (targetRect != null) Tweens.Kill(targetRect, complete: false);
    }

    public void RestartMovement()
    {
        StopMovement();
        MoveToRandomPosition();
    }
}
