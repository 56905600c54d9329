/*
 * Derives the winch animation from the hook's state each frame: the crank turns one way as the
 * rope runs out and the other as it comes in, while the miner sways only during the haul. It reads
 * the hook and never writes to it.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>The miner leans into the crank and the crank turns while the rope runs.</summary>
internal sealed class MinerAnimator : Component
{
    public HookController? hook;
    public SceneObject? miner;
    public SceneObject? crank;
    private float _phase;
    private Vector2 _minerScale = Vector2.One;

    public override void Start()
    {
        if (miner != null) _minerScale = miner.Transform.LocalScale;
    }

    public override void Update()
    {
        if (hook == null) return;
        float dt = GameClock.DeltaTime;
        // Degrees per second, signed by direction: a retract speed of 5 gives -700, and a slower
        // haul turns the crank more slowly.
        float spin = hook.currentState switch
        {
            HookState.Retracting => -hook.currentRetractSpeed * 140f,
            HookState.Extending => hook.extendSpeed * 90f,
            _ => 0f,
        };
        if (crank != null && spin != 0) crank.Transform.LocalRotation = (crank.Transform.LocalRotation + spin * dt) % 360f;
        if (miner == null) return;
        if (hook.currentState == HookState.Retracting)
        {
            _phase += dt * 12f;
            float s = MathF.Sin(_phase) * 0.035f;
            miner.Transform.LocalScale = new Vector2(_minerScale.X * (1 + s), _minerScale.Y * (1 - s));
        }
        else if (_phase != 0)
        {
            // A nonzero phase means a sway is still applied, so the resting scale is restored once
            // per haul.
            _phase = 0;
            miner.Transform.LocalScale = _minerScale;
        }
    }
}
