using Korel.Platform;

namespace Korel;

/// <summary>Sound and vibration of the game, in one place so the shared services are reached the same way everywhere.</summary>
internal static class MergeFruitFeedback
{
    public static void PlayEffect(AudioChannel? channel, AudioClip? clip)
    {
        if (clip == null || channel == null) return;
        if (DataBaseManager.GetKeyDataInt(MainSceneController.EffectVolumeKey) != 1) return;
        channel.PlayOneShot(clip, 1f);
    }

    public static void Vibrate(long milliseconds)
    {
        if (DataBaseManager.GetKeyDataInt(MainSceneController.VibrateStatusKey) != 1) return;
        VibratorBridge.Current.Vibrate(milliseconds);
    }
}
