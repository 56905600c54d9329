namespace Korel.Platform;

/// <summary>A scene load or unload in progress; a routine can yield it.</summary>
public sealed class SceneOperation : IYield
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    /// <summary>When it was asked for (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    internal long AskedAt { get; } = System.Diagnostics.Stopwatch.GetTimestamp();
    internal SceneOperation(string name) => SceneName = name;
}

/// <summary>Registry of scene builders by name, and the scenes currently loaded.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(Scene scene, SceneOperation op)> _pendingLoads = new();
    private readonly List<(Scene scene, SceneOperation op)> _pendingUnloads = new();
    private readonly List<SceneOperation> _builtNotShown = new();
    private int _loadCounter;
    private readonly Engine _engine;

    internal SceneManager(Engine engine) => _engine = engine;

    public IReadOnlyList<Scene> Loaded => _loaded;
    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene on top of those loaded; it is built at the start of the next frame.</summary>
    public SceneOperation LoadAdditive(string name)
    {
        var op = new SceneOperation(name);
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return op;
        }
        if (_pendingLoads.Any(p => p.scene.Name == name) || _loaded.Any(s => s.Name == name && !IsUnloading(s)))
        {
            Log.Warning($"Scene '{name}' is already loaded or loading");
            var existing = _pendingLoads.FirstOrDefault(p => p.scene.Name == name);
            return existing.op ?? new SceneOperation(name) { IsDone = true };
        }
        _pendingLoads.Add((new Scene(name), op));
        return op;
    }

    /// <summary>Builds a scene immediately (program start and tests).</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new InvalidOperationException($"Scene '{name}' is not registered");
        var scene = new Scene(name);
        Build(scene, builder);
        return scene;
    }

    /// <summary>Destroys every object of the scene at the end of this frame.</summary>
    public SceneOperation UnloadAsync(string name)
    {
        var op = new SceneOperation(name);
        var scene = _loaded.FirstOrDefault(s => s.Name == name && !IsUnloading(s));
        if (scene == null)
        {
            Log.Warning($"Scene '{name}' is not loaded; nothing to unload");
            op.IsDone = true;
            return op;
        }
        _pendingUnloads.Add((scene, op));
        return op;
    }

    private bool IsUnloading(Scene s) => _pendingUnloads.Any(p => p.scene == s);

    /// <summary>The loaded scene with this name, or a not-loaded placeholder.</summary>
    public Scene Get(string name) => Find(name) ?? new Scene(name);

    /// <summary>Whether a scene of this name is loaded (what <c>Get(name).IsLoaded</c> says, without a placeholder).</summary>
    public bool IsLoaded(string name) => Find(name)?.IsLoaded ?? false;

    private Scene? Find(string name)
    {
        // Plain loops: this is asked every frame by some callers.
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        foreach (var (scene, _) in _pendingLoads)
            if (scene.Name == name) return scene;
        return null;
    }

    /// <summary>The first live component of a type across all loaded scenes, in load order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in _loaded)
        {
            var c = s.FindObjectOfType<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in _loaded)
            foreach (var r in s.Roots)
                if (!r.IsDestroyed) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    private Scene? _persistent;

    /// <summary>Holds objects that survive every unload; always loaded, drawn after the scenes loaded before it.</summary>
    internal Scene PersistentScene()
    {
        if (_persistent != null) return _persistent;
        _persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true, LoadIndex = _loadCounter++ };
        _loaded.Add(_persistent);
        return _persistent;
    }

    internal Scene DefaultScene()
    {
        var s = _loaded.FirstOrDefault();
        if (s != null) return s;
        s = new Scene("Default") { IsLoaded = true, LoadIndex = _loadCounter++ };
        _loaded.Add(s);
        return s;
    }

    /// <summary>Whether a scene asked for is still waiting to be built at the next frame's start.</summary>
    public bool HasPendingLoads => _pendingLoads.Count > 0;

    internal void ProcessLoads()
    {
        if (_pendingLoads.Count == 0) return;
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var (scene, op) in loads)
        {
            Build(scene, _builders[scene.Name]);
            op.IsDone = true;
            _builtNotShown.Add(op);
        }
    }

    /// <summary>After a frame that showed the scenes built since the last one: how long each took from its request.</summary>
    internal void ReportShown()
    {
        if (_builtNotShown.Count == 0) return;
        foreach (var op in _builtNotShown)
        {
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(op.AskedAt).TotalMilliseconds;
            Log.Info($"Scene {op.SceneName} shown {ms:0} ms after it was asked for");
        }
        _builtNotShown.Clear();
    }

    private void Build(Scene scene, Action<Scene> builder)
    {
        scene.LoadIndex = _loadCounter++;
        _loaded.Add(scene);
        var previous = _engine.EnterScene(scene);
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{scene.Name}' failed to build: {e}");
        }
        finally { _engine.LeaveScene(previous); }
        scene.IsLoaded = true;
    }

    internal bool HasPendingUnloads => _pendingUnloads.Count > 0;

    internal void ProcessUnloads()
    {
        if (_pendingUnloads.Count == 0) return;
        var unloads = _pendingUnloads.ToArray();
        _pendingUnloads.Clear();
        foreach (var (scene, op) in unloads)
        {
            foreach (var root in scene.Roots.ToArray()) _engine.DestroyNow(root);
            scene.IsLoaded = false;
            _loaded.Remove(scene);
            _engine.NotifySceneUnloaded(scene);
            op.IsDone = true;
        }
    }
}

/// <summary>Static view of the running engine's scenes.</summary>
public static class Scenes
{
    private static SceneManager M => Engine.Current.Scenes;

    public static void Register(string name, Action<Scene> builder) => M.Register(name, builder);
    public static bool IsRegistered(string name) => M.IsRegistered(name);
    public static SceneOperation LoadAdditive(string name) => M.LoadAdditive(name);
    public static SceneOperation UnloadAsync(string name) => M.UnloadAsync(name);
    public static Scene Get(string name) => M.Get(name);
    public static bool IsLoaded(string name) => M.IsLoaded(name);
    public static IReadOnlyList<Scene> Loaded => M.Loaded;
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => M.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => M.FindObjectsOfType<T>(includeInactive);
}
