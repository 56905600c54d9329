using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade;

/// <summary>
/// Shows the stored state of one settings key (1 on, anything else off) as a sliding switch. The key is read
/// whenever the switch is shown and after each of its clicks; the toggle operations only flip the key.
/// </summary>
internal sealed class SettingSwitch : Component
{
    public string key = "";
    public Image? track;
    public UiRect? knob;
    public Image? icon;
    public Sprite? iconOn;
    public Sprite? iconOff;
    public Color onColor = Palette.Success;
    public Color offColor = Palette.Darken(Palette.SurfaceAlt, 0.12f);
    public float knobTravel = 44f;

    public bool IsOn { get; private set; }

    public override void OnEnable() => Refresh();

    // Shown before the hub's start wrote the settings, the first read would be stale.
    public override void Start() => Refresh();

    public void Refresh()
    {
        if (key.Length == 0) return;
        IsOn = DataBaseManager.GetKeyDataInt(key) == 1;
        if (track != null) track.Color = IsOn ? onColor : offColor;
        if (knob != null) knob.AnchoredPosition = new Vector2(IsOn ? knobTravel : -knobTravel, 0);
        if (icon != null) icon.Sprite = IsOn ? iconOn : iconOff;
    }
}
