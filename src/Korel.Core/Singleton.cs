using Korel.Platform;

namespace Korel;

/// <summary>
/// Self-creating singleton base: <see cref="Instance"/> returns the live instance, else the first active one
/// in the loaded scenes, else a new object named after <typeparamref name="T"/> that survives scene changes. A
/// game's component is never made that way: it lives in its game's scene, and asked for while that scene is not
/// loaded it throws instead of leaving a stand-in of the closed game in the hub.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? instance;
    private static readonly bool OfAGame = GameAssemblies.IsGame(typeof(T).Assembly);

    public static T Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed) return instance;
            instance = Scenes.FindObjectOfType<T>();
            if (instance != null) return instance;
            if (OfAGame) throw new InvalidOperationException($"{typeof(T).Name}.Instance: its game's scene is not loaded");
            var obj = SceneObject.Create(typeof(T).Name);
            SceneObject.DontDestroyOnLoad(obj);
            instance = obj.AddComponent<T>();
            return instance;
        }
    }

    /// <summary>Whether a live instance exists, without creating one.</summary>
    public static bool HasInstance => (instance != null && !instance.IsDestroyed) || Scenes.FindObjectOfType<T>() != null;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
