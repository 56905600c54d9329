using System.Numerics;
using Korel.Platform;

namespace Korel.Games.AnimalStack;

/// <summary>
/// The look of one animal: its picture pops in when it appears, and the first landing after its drop thuds softly
/// (louder for a harder landing) and squashes the picture a little. Only the picture changes size; the body and
/// its outline never do.
/// </summary>
internal sealed class AnimalFigure : Component
{
    public AnimalKind kind = AnimalKind.All[0];
    public SpriteRenderer? picture;

    public Vector2 PictureSize => AnimalStackArt.PictureSize(kind);

    public void PopIn() => Resize(PictureSize * 0.6f, PictureSize, 0.2f, Ease.OutBack);

    /// <summary>Listens for the first solid contact from now, and only for that one.</summary>
    public void Dropped(AudioClip? thud)
    {
        if (GetComponent<LandingThud>() == null) AddComponent<LandingThud>(t => { t.clip = thud; t.figure = this; });
    }

    internal void Squash()
    {
        if (picture == null) return;
        var size = PictureSize;
        Tweens.Kill(SceneObject);
        picture.Size = new Vector2(size.X * 1.08f, size.Y * 0.9f);
        Tweens.To(SceneObject, () => picture.Size ?? size, v => picture.Size = v, size, 0.25f).SetEase(Ease.OutBack);
    }

    private void Resize(Vector2 from, Vector2 to, float seconds, Ease ease)
    {
        if (picture == null) return;
        picture.Size = from;
        Tweens.To(SceneObject, () => picture.Size ?? to, v => picture.Size = v, to, seconds).SetEase(ease);
    }
}

/// <summary>
/// The soft thud of a dropped animal's landing. It lives only from the drop to that first contact, so the tower's
/// resting animals carry no contact listener and their contacts cost the dispatch nothing.
/// </summary>
internal sealed class LandingThud : Component
{
    public AudioClip? clip;
    public AnimalFigure? figure;

    public override void OnContactBegin(Contact2D contact)
    {
        float speed = GetComponent<Body2D>()?.Velocity.Length() ?? 0f;
        if (clip != null) AudioManager.Instance.PlayEffect(clip, Math.Clamp(0.35f + speed * 0.08f, 0.35f, 0.8f));
        figure?.Squash();
        SceneObject.Destroy(this);
        Enabled = false;
    }
}
