/*
 * Drives two independent displays: an animated pass badge and a fail panel with the score. The
 * paas flag lets the badge play once, until DisPlayPaasuI hides it and clears the flag for another
 * showing.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>The pass badge (once per level) and the fail panel.</summary>
internal sealed class PopUI : Component
{
    public Image PaasUI = null!;
    public bool paas;
    public SceneObject Panel_Fail = null!;
    public Vector2 rememberedPosition;
    public Text? failScoreText;

    public void ShowPaasuI()
    {
        if (paas) return;
        paas = true;
        var r = PaasUI.UiRect;
        Tweens.Kill(PaasUI.SceneObject);
        PaasUI.SceneObject.SetActive(true);
        r.LocalScale = Vector2.One;
        // Read before the sequence moves the badge, since the last step returns it here.
        rememberedPosition = r.AnchoredPosition;
        // Runs about 2.71 seconds (0.01 + 1.5 + 0.2 + 1); Join makes the return move run alongside
        // the final shrink.
        Tweens.Sequence(PaasUI.SceneObject)
            .Append(r.AnchorMoveTo(new Vector2(0, -300), 0.01f).SetEase(Ease.OutQuad))
            .AppendInterval(1.5f)
            .Append(r.ScaleTo(3f, 0.2f).SetEase(Ease.OutQuad))
            .Append(r.ScaleTo(1f, 1f).SetEase(Ease.OutSine))
            .Join(r.AnchorMoveTo(rememberedPosition, 1f).SetEase(Ease.OutQuad));
    }

    public void DisPlayPaasuI()
    {
        PaasUI.SceneObject.SetActive(false);
        paas = false;
    }

    public void ShowPanelFail()
    {
        if (failScoreText != null && PopStar.HasInstance) failScoreText.Content = "本局得分 " + PopStar.Instance.TotalScore;
        Panel_Fail.SetActive(true);
    }

    public void HidePanelFail() => Panel_Fail.SetActive(false);
}
