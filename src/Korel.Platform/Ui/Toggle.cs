/*
 * Keeps a boolean that clicks or code can set, with both setters passing through Refresh so the
 * checkmark's active state follows it.
 */
namespace Korel.Platform;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private SceneObject? _checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public SceneObject? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; Refresh(); }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Assigning the current value stops here, so listeners hear only real changes.
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            // Runs last, so listeners already see the new state and checkmark.
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    private void Refresh()
    {
        if (SceneObject.Exists(_checkmark)) _checkmark!.SetActive(_isOn);
    }
}
