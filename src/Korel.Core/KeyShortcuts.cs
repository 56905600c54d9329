using Korel.Platform;

namespace Korel;

/// <summary>Keys that click buttons of a game's HUD (a prop, undo) while the button could be clicked.</summary>
public sealed class KeyShortcuts : Component
{
    private readonly List<(KeyCode Key, Button Button)> _bindings = new();

    /// <summary>Binds <paramref name="key"/> to <paramref name="button"/>, adding the holder to the button's scene root when needed.</summary>
    public static void Bind(SceneObject holder, KeyCode key, Button button)
    {
        var shortcuts = holder.GetComponent<KeyShortcuts>() ?? holder.AddComponent<KeyShortcuts>();
        shortcuts._bindings.Add((key, button));
    }

    public override void Update()
    {
        foreach (var (key, button) in _bindings)
        {
            if (!Input.GetKeyDown(key) || button.IsDestroyed || !button.IsInteractable) continue;
            button.Click();
        }
    }
}
