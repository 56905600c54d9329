namespace Korel.Platform;

public sealed class EngineOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public IPreferenceStore? Preferences { get; init; }
}

/// <summary>
/// The running engine: clock, scenes, components, routines and systems, stepped one frame at a time by a host
/// (the window loop or a headless test). <see cref="Current"/> is the engine the static facades talk to.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;

    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running");
    public static bool HasCurrent => _current != null;

    private readonly List<Component> _components = new();
    private readonly List<Component> _added = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject obj, double at)> _timedDestroys = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private Scene? _creationScene;
    private float _fixedAccumulator;
    private bool _anyDestroyed;

    public Clock Clock { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public InputState Input { get; } = new();
    /// <summary>What hides the input from a scene's code (an overlay over a game), or null for none.</summary>
    public IInputMask? InputMask { get; set; }
    // What masked code reads: nothing pressed, the pointer where it was when the mask began.
    private readonly InputState _maskedInput = new();
    public Random Random { get; private set; }
    public IBackend Backend { get; }
    public IPreferenceStore Preferences { get; set; }
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Whether a frame is drawn after it runs (off: the frames run as headless ones do, with the window's input).</summary>
    public bool Drawing { get; set; } = true;

    /// <summary>Maximum fixed steps in one frame, so a slow frame never snowballs.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public Engine(IBackend backend, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Backend = backend;
        Random = new Random(options.Seed);
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        _current = this;
        backend.Attach(this);
    }

    public void Reseed(int seed) => Random = new Random(seed);

    public IReadOnlyList<Component> Components => _components;

    // Systems -------------------------------------------------------------------------------------

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Engine = this };
        _systemsByType[typeof(T)] = sys;
        _systems.Add(sys);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<EngineSystem> Systems => _systems;

    // Scene context for objects created without a parent ----------------------------------------

    internal Scene CreationScene => _creationScene ?? Scenes.DefaultScene();

    internal Scene? EnterScene(Scene scene)
    {
        var previous = _creationScene;
        _creationScene = scene;
        return previous;
    }

    internal void LeaveScene(Scene? previous) => _creationScene = previous;

    /// <summary>The input the running code sees: the frame's, or nothing when the mask covers its scene.</summary>
    internal InputState VisibleInput =>
        InputMask is { } mask && _creationScene is { } scene && mask.Masks(scene) ? _maskedInput : Input;

    // Registration and destruction ---------------------------------------------------------------

    internal void Register(Component c)
    {
        c.AddedFrame = Clock.FrameCount;
        _added.Add(c);
    }

    internal void RequestDestroy(SceneObject obj, float delay)
    {
        if (delay > 0) { _timedDestroys.Add((obj, Clock.Time + delay)); return; }
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.DestroyRequested) return;
        c.DestroyRequested = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys an object tree now: OnDisable and OnDestroy of every component, then detach.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var previous = EnterScene(obj.Scene);
        try
        {
            DestroyTree(obj);
        }
        finally { LeaveScene(previous); }
        obj.DetachFromParent();
        _anyDestroyed = true;
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray()) DestroyComponentHooks(c);
        obj.IsDestroyed = true;
        foreach (var child in obj.Children.ToArray()) DestroyTree(child);
        foreach (var s in _systems) s.ObjectDestroyed(obj);
    }

    private static void DestroyComponentHooks(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableNotified)
        {
            c.EnableNotified = false;
            try { c.OnDisable(); } catch (Exception e) { ReportHookException(c, "OnDisable", e); }
        }
        try { c.OnDestroy(); } catch (Exception e) { ReportHookException(c, "OnDestroy", e); }
        c.IsDestroyed = true;
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        foreach (var s in _systems) s.SceneUnloaded(scene);
    }

    internal static void ReportHookException(Component c, string hook, Exception e) =>
        Log.Error($"{hook} of {c.GetType().Name} on '{c.SceneObject?.Name}' failed: {e}");

    // The frame -----------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> (clamped), then draws it if the backend can.</summary>
    public void Step(float realDeltaSeconds)
    {
        _current = this;
        Input.BeginPoll();
        Backend.PollInput(Input);
        Input.EndPoll();
        if (InputMask?.BeginFrame() != true) _maskedInput.PointerPosition = Input.PointerPosition;
        Clock.Advance(realDeltaSeconds);

        Scenes.ProcessLoads();
        MergeAdded();
        for (int i = 0; i < _systems.Count; i++) _systems[i].FrameStart();
        StartPending();

        _fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        float fixedDt = Clock.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            ForEachActive(static c => c.FixedUpdate(), "FixedUpdate", FrameHooks.FixedUpdate);
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(fixedDt);
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;

        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeUpdate();
        ForEachActive(static c => c.Update(), "Update", FrameHooks.Update);
        Routines.Advance();
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate();
        ForEachActive(static c => c.LateUpdate(), "LateUpdate", FrameHooks.LateUpdate);

        EndOfFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();

        // A frame that asked for a scene is not shown: it would be the in-between picture (the old screen already
        // hidden, the new one not built until the next frame), so the previous frame stays up until the new one.
        if (Drawing && Backend.Graphics is { } g && !Scenes.HasPendingLoads)
        {
            Backend.BeginDraw();
            RenderPipeline.Render(this, g);
            for (int i = 0; i < _systems.Count; i++) _systems[i].DrawOverlay(g);
            Backend.EndDraw();
        }
        if (!Scenes.HasPendingLoads) Scenes.ReportShown();
    }

    private void MergeAdded()
    {
        if (_added.Count == 0) return;
        for (int i = 0; i < _added.Count; i++)
            if (!_added[i].IsDestroyed) _components.Add(_added[i]);
        _added.Clear();
    }

    private void StartPending()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            var previous = EnterScene(c.SceneObject.Scene);
            try { c.Start(); }
            catch (Exception e) { ReportHookException(c, "Start", e); }
            finally { LeaveScene(previous); }
        }
    }

    private void ForEachActive(Action<Component> hook, string name, FrameHooks which)
    {
        // Components added during this pass wait in _added until the next frame.
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if ((c.Hooks & which) == 0 || !c.Started || !c.IsActiveAndEnabled) continue;
            var previous = EnterScene(c.SceneObject.Scene);
            try { hook(c); }
            catch (Exception e) { ReportHookException(c, name, e); }
            finally { LeaveScene(previous); }
        }
    }

    private void EndOfFrame()
    {
        if (_timedDestroys.Count > 0)
        {
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].at > Clock.Time + 1e-9) continue;
                var obj = _timedDestroys[i].obj;
                _timedDestroys.RemoveAt(i);
                RequestDestroy(obj, 0);
            }
        }

        // Destroy hooks may destroy more; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);

            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                DestroyComponentHooks(c);
                c.SceneObject.RemoveComponent(c);
                _anyDestroyed = true;
            }
        }

        Scenes.ProcessUnloads();

        if (_anyDestroyed)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _anyDestroyed = false;
        }
    }

    public void Dispose()
    {
        foreach (var scene in Scenes.Loaded.ToArray())
            foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        Audio.Dispose();
        Preferences.Flush();
        if (_current == this) _current = null;
    }
}
