using Korel.Platform;

namespace Korel.Arcade;

/// <summary>The hub's settings card as an overlay: Esc folds it away, unless a service shows something over it.</summary>
internal sealed class SettingsCardOverlay : ServiceOverlayComponent
{
    public SceneObject? panel;
    public SceneObject? settings;
    public UIAnimatorManager? animator;

    public override bool IsShown => panel is { ActiveInHierarchy: true } && settings is { ActiveSelf: true };
    /// <summary>On the hub's own canvas, under every service's.</summary>
    public override int Layer => 0;

    public override SceneObject? FocusRoot => settings;

    public override void OnEscape()
    {
        if (settings != null && animator != null && !Tweens.IsTweening(settings.Transform)) animator.Close(settings);
    }
}
