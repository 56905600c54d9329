using Korel.Platform;

namespace Korel;

/// <summary>Esc on the hub folds the settings card away (in a game, Esc belongs to the game).</summary>
internal sealed class HubKeys : Component
{
    public SceneObject? panel;
    public SceneObject? settings;
    public UIAnimatorManager? animator;

    public override void Update()
    {
        if (panel is not { ActiveSelf: true } || settings is not { ActiveSelf: true } || animator == null) return;
        if (Input.GetKeyDown(KeyCode.Escape) && !Tweens.IsTweening(settings.Transform)) animator.Close(settings);
    }
}
