using Korel.Platform;

namespace Korel;

/// <summary>Makes a plain service panel (shop, sign-in) an overlay that Esc hides, like its close cross.</summary>
public sealed class ClosesOnEscape : Component, IServiceOverlay
{
    public override void Awake() => ServiceOverlays.Register(this);
    public override void OnDestroy() => ServiceOverlays.Unregister(this);

    public bool IsShown => SceneObject.ActiveInHierarchy;
    public int Layer => ServiceOverlays.LayerOf(this);
    public void OnEscape() => SceneObject.SetActive(false);
}
