using Korel.Platform;

namespace Korel;

/// <summary>
/// Vibration through the engine's vibrator bridge, when the "VibrateStatus" setting is on. Connects on the first
/// allowed vibration; a device without a vibrator service gets the engine's generic vibration instead.
/// </summary>
public static class VibrateManager
{
    public const string VibrateStatusKey = "VibrateStatus";
    /// <summary>Full strength of a one-shot vibration.</summary>
    public const int Amplitude = 255;

    internal static IVibratorBridge? vibrator;
    internal static bool initialized;

    public static void Init()
    {
        if (initialized) return;
        var bridge = VibratorBridge.Current;
        vibrator = bridge.HasVibrator ? bridge : null;
        initialized = true;
    }

    public static void Vibrate(long milliseconds)
    {
        if (DataBaseManager.GetKeyDataInt(VibrateStatusKey) != 1) return;
        Init();
        if (vibrator == null)
        {
            GenericVibration.Vibrate(milliseconds / 1000f);
            return;
        }
        vibrator.Vibrate(milliseconds);
    }

    public static void ShortVibrate() => Vibrate(15);

    public static void LongVibrate() => Vibrate(400);

    /// <summary>Forgets the connection, so the next allowed vibration connects again (a new engine, a test).</summary>
    public static void Reset()
    {
        vibrator = null;
        initialized = false;
    }
}
