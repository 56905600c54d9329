using System.Numerics;
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>A twinkle that flares and fades over a diamond now and then.</summary>
internal sealed class DiamondSparkle : Component
{
    public SpriteRenderer? sparkle;
    public float period = 1.6f;
    public float size = 0.28f;
    private float _time;

    public override void Start() => _time = GameRandom.Range(0f, period);

    public override void Update()
    {
        if (sparkle == null) return;
        _time = (_time + GameClock.DeltaTime) % period;
        // Lit for the first third of each period, dark for the rest.
        float lit = _time / (period / 3f);
        float k = lit < 1f ? MathF.Sin(lit * MathF.PI) : 0f;
        sparkle.Transform.LocalScale = new Vector2(0.2f + k);
        sparkle.Transform.LocalRotation = _time * 90f;
        sparkle.Color = Color.White.WithAlpha(k);
    }
}
