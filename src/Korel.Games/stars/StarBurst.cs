/*
 * Throws out pieces with random speed, spin and life in Awake, moves them in Update and draws the
 * living ones in DrawUi. Sprite, StartColor and Lifetime are read while drawing, so they can still
 * be set after Awake.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>
/// A burst of small pieces flying out of a removed star, drawn on the canvas with the board. Pieces are kept
/// in a fixed array, so a running burst allocates nothing.
/// </summary>
internal sealed class StarBurst : Component, IUiDrawable
{
    private struct Piece
    {
        public Vector2 Position, Velocity;
        public float Rotation, Spin, Size, Life;
    }

    private readonly Piece[] _pieces = new Piece[14];
    private float _age;

    public Sprite? Sprite;
    public Color StartColor = Color.White;
    public float Lifetime = 0.75f;
    public float Gravity = -900f;

    public override void Awake()
    {
        for (int i = 0; i < _pieces.Length; i++)
        {
            float a = GameRandom.Range(0f, MathF.PI * 2);
            // The fixed 160 added to Y below lifts the whole burst before Gravity pulls it down.
            float speed = GameRandom.Range(180f, 520f);
            _pieces[i] = new Piece
            {
                Position = new Vector2(GameRandom.Range(-14f, 14f), GameRandom.Range(-14f, 14f)),
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed + new Vector2(0, 160f),
                Rotation = GameRandom.Range(0f, 360f),
                Spin = GameRandom.Range(-540f, 540f),
                Size = GameRandom.Range(20f, 38f),
                Life = GameRandom.Range(0.6f, 1f),
            };
        }
    }

    public override void Update()
    {
        float dt = GameClock.DeltaTime;
        _age += dt;
        for (int i = 0; i < _pieces.Length; i++)
        {
            // By reference, because Piece is a struct and changes to a copy would be lost.
            ref var p = ref _pieces[i];
            p.Velocity.Y += Gravity * dt;
            // Drag: at 60 frames a second a piece keeps 97.5 percent of its speed each frame.
            p.Velocity *= 1f - 1.5f * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    public void DrawUi(IGraphics g, float alpha)
    {
        var world = UiRect.WorldMatrix;
        var unit = new Rect(-0.5f, -0.5f, 1f, 1f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            // With Lifetime 0.75 and a Life of 0.6 to 1, pieces end between 0.45 and 0.75 seconds.
            float t = _age / (Lifetime * p.Life);
            if (t >= 1f) continue;
            float size = p.Size * (1f - 0.6f * t);
            // Scale and rotation come before the translation, so a piece spins about its own
            // centre.
            var model = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) *
                        Matrix3x2.CreateTranslation(p.Position) * world;
            // Opacity falls slowly at first: 75 percent is left at half a piece's life.
            g.DrawSprite(Sprite, model, unit, StartColor.WithAlpha(StartColor.A * alpha * (1f - t * t)));
        }
    }
}
