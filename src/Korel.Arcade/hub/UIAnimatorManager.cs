using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade;

/// <summary>Opens a panel by unfolding it vertically and closes it by folding it away.</summary>
internal sealed class UIAnimatorManager : Component
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.15f;

    public void Open(SceneObject? targetUI)
    {
        if (targetUI == null || targetUI.IsDestroyed)
        {
            Log.Error("Target UI is null. Cannot open.");
            return;
        }
        // A close still folding would hide the panel again when it completes.
        Tweens.Kill(targetUI.Transform);
        targetUI.SetActive(true);
        targetUI.Transform.LocalScale = new Vector2(1, 0);
        targetUI.Transform.ScaleYTo(1, OpenSeconds).SetEase(Ease.InOutFlash);
    }

    public void Close(SceneObject? targetUI)
    {
        if (targetUI == null || targetUI.IsDestroyed)
        {
            Log.Error("Target UI is null. Cannot close.");
            return;
        }
        Tweens.Kill(targetUI.Transform);
        targetUI.Transform.ScaleYTo(0, CloseSeconds).SetEase(Ease.InOutFlash).OnComplete(() => targetUI.SetActive(false));
    }
}
