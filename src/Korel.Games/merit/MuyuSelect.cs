using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Merit;

/// <summary>One fish in the choice panel: its picture grows in and wobbles whenever the panel opens.</summary>
internal sealed class MuyuSelect : Component
{
    public static readonly Vector2 ShownSize = new(150, 150);
    public static readonly Vector2 WobbleScale = new(1.1f, 0.9f);
    public const float GrowSeconds = 0.5f;
    public const float WobbleSeconds = 0.2f;
    /// <summary>Three wobbles there and back.</summary>
    public const int WobbleLoops = 6;

    public SceneObject? checkTag;
    public Image? muYu;
    public UiRect? muYuRect;

    public void unLockAndSelect() => checkTag?.SetActive(true);

    public void NotSelect() => checkTag?.SetActive(false);

    public override void OnEnable()
    {
        var rect = muYuRect;
        if (rect == null) return;
        // A panel reopened mid-animation starts the animation over from nothing.
        Tweens.Kill(rect.SceneObject);
        rect.SizeDelta = Vector2.Zero;
        rect.LocalScale = Vector2.One;
        Tweens.Sequence(rect.SceneObject)
            .Append(rect.SizeTo(ShownSize, GrowSeconds).SetEase(Ease.InOutQuad))
            .Append(rect.ScaleTo(WobbleScale, WobbleSeconds).SetLoops(WobbleLoops, LoopType.Yoyo))
            .AppendCallback(() => rect.LocalScale = Vector2.One);
    }
}
