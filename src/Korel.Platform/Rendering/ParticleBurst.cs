using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// One-shot bursts of particles from the object's position, in world space and on game time. The particle
/// store only grows, so bursts after the first of a size allocate nothing.
/// </summary>
public sealed class ParticleBurst : Component, IWorldDrawable
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Rotation, Spin;
    }

    private Particle[] _particles = new Particle[16];
    private int _count;

    public Sprite? Sprite { get; set; }
    /// <summary>Draw round dots instead of squares when there is no sprite.</summary>
    public bool Round { get; set; } = true;
    public int SortingOrder { get; set; } = 10;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;
    public float MinLifetime { get; set; } = 0.4f;
    public float MaxLifetime { get; set; } = 0.8f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.02f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -6f);
    /// <summary>Centre direction of emission, degrees counter-clockwise from +x.</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full angle of the emission cone in degrees (360 = every direction).</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float EmitRadius { get; set; }
    /// <summary>Largest random spin in degrees per second (sprites and squares only).</summary>
    public float MaxSpin { get; set; } = 180f;

    public bool IsPlaying => _count > 0;
    public int AliveCount => _count;

    public void Play(int count)
    {
        if (count <= 0) return;
        if (_count + count > _particles.Length)
            Array.Resize(ref _particles, Math.Max(_particles.Length * 2, _count + count));
        var rng = Engine.Current.Random;
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            float angle = (Direction + ((float)rng.NextDouble() - 0.5f) * Spread) * (MathF.PI / 180f);
            float speed = Lerp(MinSpeed, MaxSpeed, (float)rng.NextDouble());
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var offset = Vector2.Zero;
            if (EmitRadius > 0)
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (EmitRadius * MathF.Sqrt((float)rng.NextDouble()));
            }
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * speed,
                Lifetime = MathF.Max(0.01f, Lerp(MinLifetime, MaxLifetime, (float)rng.NextDouble())),
                Rotation = (float)rng.NextDouble() * 360f,
                Spin = ((float)rng.NextDouble() * 2 - 1) * MaxSpin,
            };
        }
    }

    public void Clear() => _count = 0;

    public override void Update()
    {
        float dt = Engine.Current.Clock.DeltaTime;
        if (dt <= 0 || _count == 0) return;
        var g = Gravity;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    public void DrawWorld(IGraphics g)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            float size = Lerp(StartSize, EndSize, t);
            var color = Color.Lerp(StartColor, EndColor, t);
            if (size <= 0 || color.A <= 0) continue;
            if (Sprite == null && Round)
            {
                g.DrawCircle(p.Position, size / 2, color);
                continue;
            }
            var m = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position);
            g.DrawSprite(Sprite, m, new Rect(-size / 2, -size / 2, size, size), color);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
