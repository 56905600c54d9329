using Korel.Platform;

namespace Korel.Games.Piano;

/// <summary>One key: its object's name says which note it plays.</summary>
internal sealed class Pianokey : Component
{
    public Button? btn;
    /// <summary>The key's face, lit briefly on each stroke (also when the computer keyboard plays it).</summary>
    public Image? face;
    /// <summary>The face's colour at the stroke, fading back to <see cref="restColor"/>.</summary>
    public Color litColor = Palette.Lighten(Palette.Highlight, 0.55f);
    public Color restColor = Color.White;

    public override void Start()
    {
        btn ??= GetComponent<Button>();
        // A piano sounds as the key goes down, not when the finger lifts.
        btn?.OnDown.AddListener(ClickThisKey);
    }

    public void ClickThisKey()
    {
        Piano.Instance.PlayKey(Name);
        MusicalNote.Instance.CreateAnote(Transform.Position);
        VibrateManager.Vibrate(15);
        if (face == null) return;
        Tweens.Kill(face);
        face.Color = litColor;
        face.ColorTo(restColor, 0.25f);
    }
}
