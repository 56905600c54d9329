using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>Turns the seconds the time text shows into the angle of the clock's hand.</summary>
internal sealed class Clock : Component
{
    public SceneObject? secondHand;
    public Text? timeText;
    public int lastSecond = -1;
    /// <summary>Optional wedge of the time gone, filled as the hand sweeps.</summary>
    public Image? elapsedFill;

    public override void Update()
    {
        if (secondHand == null || timeText == null) return;
        if (!int.TryParse(timeText.Content, out int s) || s == lastSecond) return;
        lastSecond = s;
        secondHand.Transform.LocalRotation = GoldMinerLevels.HandAngle(s);
        if (elapsedFill != null) elapsedFill.FillAmount = Math.Clamp((60 - s) / 60f, 0f, 1f);
    }
}
