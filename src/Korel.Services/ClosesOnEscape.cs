using Korel.Platform;

namespace Korel.Services;

/// <summary>Makes a plain service panel (shop, sign-in) an overlay that Esc hides, like its close cross.</summary>
internal sealed class ClosesOnEscape : ServiceOverlayComponent
{

    public override bool IsShown => SceneObject.ActiveInHierarchy;
    public override void OnEscape() => SceneObject.SetActive(false);
}
