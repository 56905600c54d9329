using System.Numerics;
using Korel.Platform;

namespace Korel;

/// <summary>
/// The look of one animal: its picture pops in when it appears, and the first landing after its drop thuds softly
/// (louder for a harder landing) and squashes the picture a little. The body and outline are untouched.
/// </summary>
public sealed class AnimalFigure : Component
{
    public AnimalKind kind = AnimalKind.All[0];
    public SceneObject? picture;

    private AudioClip? _thud;
    private bool _armed;

    public void PopIn()
    {
        if (picture == null) return;
        picture.Transform.LocalScale = new Vector2(0.6f);
        picture.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
    }

    /// <summary>Arms the landing sound for the first solid contact from now.</summary>
    public void Dropped(AudioClip? thud)
    {
        _thud = thud;
        _armed = true;
    }

    public override void OnContactBegin(Contact2D contact)
    {
        if (!_armed) return;
        _armed = false;
        float speed = GetComponent<Body2D>()?.Velocity.Length() ?? 0f;
        if (_thud != null) AudioManager.Instance.PlayEffect(_thud, Math.Clamp(0.35f + speed * 0.08f, 0.35f, 0.8f));
        if (picture == null) return;
        Tweens.Kill(picture.Transform, complete: true);
        picture.Transform.LocalScale = Vector2.One;
        picture.Transform.PunchScale(new Vector2(0.08f, -0.08f), 0.25f, 4);
    }
}
