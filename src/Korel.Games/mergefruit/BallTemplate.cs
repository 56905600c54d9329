using System.Numerics;
using Korel.Platform;

namespace Korel.Games.MergeFruit;

/// <summary>A ball template of one level: its value and the template that builds the ball.</summary>
internal sealed class BallTemplate
{
    public int score;
    public Template template;

    public BallTemplate(int score, Template template)
    {
        this.score = score;
        this.template = template;
    }

    public SceneObject Create(SceneObject parent, Vector2 position) => SceneObject.Instantiate(template, parent, position);
}
