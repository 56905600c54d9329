using System.Numerics;
using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>A ball template of one level: its value and the template that builds its picture.</summary>
internal sealed class BallTemplate
{
    public int score;
    public Template template;

    public BallTemplate(int score, Template template)
    {
        this.score = score;
        this.template = template;
    }

    /// <summary>A ball of this level put in the jar's world at <paramref name="position"/>, with its picture.</summary>
    public SceneObject Create(SceneObject parent, Vector2 position) =>
        HeChengDaXiGua.Instance.PlaceBall(MergeFruitRules.LevelOf(score), position);

    /// <summary>Only the picture, for a fruit the world already has (or the hanging one).</summary>
    public SceneObject CreateView(SceneObject parent, Vector2 position) => SceneObject.Instantiate(template, parent, position);
}
