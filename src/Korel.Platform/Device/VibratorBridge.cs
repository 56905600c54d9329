namespace Korel.Platform;

/// <summary>The runtime's vibrator service, as a phone offers it.</summary>
public interface IVibratorBridge
{
    /// <summary>False when the device has no vibrator service.</summary>
    bool HasVibrator { get; }

    /// <summary>One vibration of that length at full strength.</summary>
    void Vibrate(long milliseconds);
}

/// <summary>A desktop has no vibrator service; a vibration asked of it anyway becomes the generic screen nudge.</summary>
internal sealed class DesktopVibratorBridge : IVibratorBridge
{
    public bool HasVibrator => false;

    public void Vibrate(long milliseconds) => GenericVibration.Vibrate(milliseconds / 1000f);
}

/// <summary>The bridge in use; the desktop one unless a host installs another.</summary>
public static class VibratorBridge
{
    public static IVibratorBridge Current { get; set; } = new DesktopVibratorBridge();
}

/// <summary>The engine's own vibration for devices without a vibrator: a short nudge of the whole picture.</summary>
public static class GenericVibration
{
    public static void Vibrate(float seconds)
    {
        if (!Engine.HasCurrent) return;
        Engine.Current.GetSystem<ScreenNudgeSystem>().Nudge(seconds);
    }
}
