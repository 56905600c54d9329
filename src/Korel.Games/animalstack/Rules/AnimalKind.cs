using System.Numerics;

namespace Korel.Games.AnimalStack.Rules;

/// <summary>
/// One animal figure: its name, its outline in world units around its centre (flat side down when unturned) and
/// the material of its body.
/// </summary>
public sealed record AnimalKind(string Name, string Title, Vector2[] Outline, float Density = 1f, float Friction = 0.9f)
{
    public const float Restitution = 0.02f;

    /// <summary>Farthest outline point from the centre.</summary>
    public float Reach => Outline.Max(p => p.Length());

    public float Width => Outline.Max(p => p.X) - Outline.Min(p => p.X);
    public float Height => Outline.Max(p => p.Y) - Outline.Min(p => p.Y);

    /// <summary>The animals of the game. Several outlines are deliberately awkward to stack on: a dome, ears, a slope.</summary>
    public static readonly AnimalKind[] All =
    {
        // Round back: the next animal has to sit on the crown or it slides off.
        new("panda", "熊猫", new Vector2[]
        {
            new(-0.75f, -0.5f), new(0.75f, -0.5f), new(0.8f, 0f), new(0.64f, 0.38f),
            new(0.3f, 0.6f), new(-0.3f, 0.6f), new(-0.64f, 0.38f), new(-0.8f, 0f),
        }),
        // Tall and narrow: a lever for whatever lands on it off-centre.
        new("giraffe", "长颈鹿", new Vector2[]
        {
            new(-0.42f, -0.92f), new(0.42f, -0.92f), new(0.46f, 0.5f), new(0.36f, 0.86f),
            new(-0.36f, 0.86f), new(-0.46f, 0.5f),
        }),
        // Long: a bridge across the tower, heavier than it looks.
        new("crocodile", "鳄鱼", new Vector2[]
        {
            new(-1.05f, -0.3f), new(1.05f, -0.3f), new(1.15f, -0.1f), new(1.1f, 0.15f),
            new(0.9f, 0.3f), new(-0.9f, 0.3f), new(-1.1f, 0.15f), new(-1.15f, -0.1f),
        }, Density: 1.1f),
        // Ears make a notch that catches corners.
        new("cat", "小猫", new Vector2[]
        {
            new(-0.6f, -0.5f), new(0.6f, -0.5f), new(0.6f, 0.35f), new(0.5f, 0.7f),
            new(0.24f, 0.42f), new(-0.24f, 0.42f), new(-0.5f, 0.7f), new(-0.6f, 0.35f),
        }),
        new("penguin", "企鹅", new Vector2[]
        {
            new(-0.45f, -0.6f), new(0.45f, -0.6f), new(0.58f, -0.2f), new(0.52f, 0.25f),
            new(0.3f, 0.58f), new(-0.3f, 0.58f), new(-0.52f, 0.25f), new(-0.58f, -0.2f),
        }),
        // The friendly one: a flat back to build on.
        new("pig", "小猪", new Vector2[]
        {
            new(-0.7f, -0.4f), new(0.7f, -0.4f), new(0.8f, -0.3f), new(0.8f, 0.3f),
            new(0.7f, 0.4f), new(-0.7f, 0.4f), new(-0.8f, 0.3f), new(-0.8f, -0.3f),
        }, Density: 0.9f),
        // Sloping sides, a short flat top.
        new("frog", "青蛙", new Vector2[]
        {
            new(-0.8f, -0.35f), new(0.8f, -0.35f), new(0.62f, 0.22f), new(0.36f, 0.4f),
            new(-0.36f, 0.4f), new(-0.62f, 0.22f),
        }),
    };
}
