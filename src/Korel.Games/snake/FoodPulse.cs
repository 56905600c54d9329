using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Snake;

/// <summary>A food item pops in when it appears and then breathes gently, so it reads as something to catch.</summary>
internal sealed class FoodPulse : Component
{
    private float _age;

    public override void Start() => Transform.LocalScale = new Vector2(0.2f);

    public override void Update()
    {
        _age += GameClock.DeltaTime;
        float pop = _age < 0.25f ? Easing.OutBack(_age / 0.25f) : 1f;
        float breathe = 1f + 0.05f * MathF.Sin(_age * 5f);
        Transform.LocalScale = new Vector2(MathF.Max(0.2f, pop * breathe));
    }
}
