using System.Collections;
using Korel.Platform;

namespace Korel;

/// <summary>The hub: launches games over itself, holds the settings switches and the hub's panel.</summary>
public sealed class MainSceneController : Singleton<MainSceneController>
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectVolumeKey = "effectVolume";
    public const string VibrateStatusKey = "VibrateStatus";

    public SceneObject Panel = null!;
    public AudioClipManager? audioClipManager;
    /// <summary>Runs when a game opens over the hub and when it closes (the composition shows and hides the banner).</summary>
    public Action? GameOpened, GameClosed;

    public override void Start()
    {
        audioClipManager = GetComponent<AudioClipManager>();
        // Every run begins with music, effects and vibration on.
        DataBaseManager.SaveKeyDataInt(MusicVolumeKey, 1);
        DataBaseManager.SaveKeyDataInt(EffectVolumeKey, 1);
        DataBaseManager.SaveKeyDataInt(VibrateStatusKey, 1);
    }

    public void LoadGameScene(string sceneName)
    {
        Scenes.LoadAdditive(sceneName);
        StartRoutine(RemoveEventSystemFromScene(sceneName));
        Panel.SetActive(false);
        GameStatistics.Opened(sceneName);
        GameOpened?.Invoke();
    }

    private IEnumerator RemoveEventSystemFromScene(string sceneName)
    {
        while (!Scenes.Get(sceneName).IsLoaded) yield return null;
        var scene = Scenes.Get(sceneName);
        if (!scene.IsLoaded) yield break;
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponent<InputEventDispatcher>() != null) SceneObject.Destroy(root);
            if (root.Name == "Main Camera" && root.GetComponent<AudioListener>() is { } listener) listener.Enabled = false;
        }
    }

    public void CloseOrOpenMusic() => Flip(MusicVolumeKey);
    public void CloseOrOpenEffect() => Flip(EffectVolumeKey);
    public void CloseOrOpenVibrate() => Flip(VibrateStatusKey);

    public void LongVibrate() => VibrateManager.Vibrate(400);

    private static void Flip(string key) =>
        DataBaseManager.SaveKeyDataInt(key, DataBaseManager.GetKeyDataInt(key) == 1 ? 0 : 1);

    /// <summary>The close contract every game follows: unload, show the hub, hide the banner.</summary>
    public static void CloseGameScene(string sceneName)
    {
        GameStatistics.Closed(sceneName);
        Scenes.UnloadAsync(sceneName);
        var hub = Instance;
        hub.Panel.SetActive(true);
        hub.GameClosed?.Invoke();
    }
}
