using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>Opens the claw's jaws while it swings or reaches out, and closes them around a catch.</summary>
internal sealed class HookClaw : Component
{
    public const float OpenAngle = 28f;
    public const float HoldAngle = 8f;
    public const float ShutAngle = -4f;

    public HookController? hook;
    public SceneObject? leftJaw;
    public SceneObject? rightJaw;
    private float _angle = OpenAngle;

    public override void Update()
    {
        if (hook == null || leftJaw == null || rightJaw == null) return;
        float target = hook.currentState switch
        {
            HookState.Retracting => hook.grabbedObject != null ? HoldAngle : ShutAngle,
            _ => OpenAngle,
        };
        // Eased towards the target: quick to bite, a little slower to open again.
        float rate = target < _angle ? 22f : 8f;
        _angle += (target - _angle) * MathF.Min(1f, rate * GameClock.DeltaTime);
        leftJaw.Transform.LocalRotation = -_angle;
        rightJaw.Transform.LocalRotation = _angle;
    }
}
