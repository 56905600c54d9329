using Korel.Platform;

namespace Korel;

/// <summary>
/// Self-creating singleton base: <see cref="Instance"/> returns the live instance, else the first active one
/// in the loaded scenes, else a new object named after <typeparamref name="T"/> that survives scene changes.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed) return instance;
            instance = Scenes.FindObjectOfType<T>();
            if (instance != null) return instance;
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
