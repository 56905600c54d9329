using System.Collections;

namespace Korel.Platform;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Hook order, once per component:
/// <list type="bullet">
/// <item><c>Awake</c> when it is added (after the optional init callback of AddComponent has set its fields);
/// then <c>OnEnable</c> if it is enabled and its object is active in the hierarchy.</item>
/// <item><c>Start</c> once, at the start of the first frame after it was added in which it is enabled and active,
/// before that frame's first <c>FixedUpdate</c>/<c>Update</c>. An object created during a frame therefore
/// starts updating on the next frame.</item>
/// <item>Each frame while enabled and active: <c>FixedUpdate</c> (per fixed step, then physics and its contact
/// hooks), UI events, <c>Update</c>, routines resume, tweens, <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c> when it stops being enabled and active; <c>OnDestroy</c> at the end of the frame in
/// which its object (or it) was destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    /// <summary>Which per-frame hooks this type overrides: the frame loop passes the others by.</summary>
    internal readonly FrameHooks Hooks;
    internal bool EnableNotified;
    internal bool Started;
    internal bool DestroyRequested;
    internal long AddedFrame;

    protected Component() => Hooks = FrameHookTable.Of(GetType());

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    /// <summary>The widget transform; only valid on UI objects.</summary>
    public UiRect UiRect => SceneObject.UiRect;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public Scene Scene => SceneObject.Scene;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEnableState();
        }
    }

    /// <summary>Enabled, its object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    /// <summary>A solid contact of one of this object's shapes began (after the physics step).</summary>
    public virtual void OnContactBegin(Contact2D contact) { }
    /// <summary>A trigger overlap with one of this object's shapes began; <paramref name="other"/> is the other shape.</summary>
    public virtual void OnTriggerBegin(Shape2D other) { }

    internal void RefreshEnableState()
    {
        bool effective = IsActiveAndEnabled;
        if (effective == EnableNotified) return;
        EnableNotified = effective;
        var engine = Engine.Current;
        var previous = engine.EnterScene(SceneObject.Scene);
        try
        {
            if (effective) OnEnable(); else OnDisable();
        }
        catch (Exception e)
        {
            Engine.ReportHookException(this, effective ? "OnEnable" : "OnDisable", e);
        }
        finally { engine.LeaveScene(previous); }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new() => SceneObject.AddComponent(init);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    // Routines ----------------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(Routines.Delayed(action, delaySeconds));

    /// <summary>Calls <paramref name="action"/> after a delay, then every <paramref name="intervalSeconds"/> of game time.</summary>
    public Routine InvokeRepeating(Action action, float delaySeconds, float intervalSeconds) =>
        StartRoutine(Routines.Repeating(action, delaySeconds, intervalSeconds));

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}

[Flags]
internal enum FrameHooks { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4 }

/// <summary>Per component type, the per-frame hooks it overrides (found once per type).</summary>
internal static class FrameHookTable
{
    private static readonly Dictionary<Type, FrameHooks> Table = new();

    public static FrameHooks Of(Type type)
    {
        lock (Table)
        {
            if (Table.TryGetValue(type, out var hooks)) return hooks;
            hooks = (Overrides(type, nameof(Component.FixedUpdate)) ? FrameHooks.FixedUpdate : 0)
                | (Overrides(type, nameof(Component.Update)) ? FrameHooks.Update : 0)
                | (Overrides(type, nameof(Component.LateUpdate)) ? FrameHooks.LateUpdate : 0);
            Table[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        try
        {
            var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return method == null || method.DeclaringType != typeof(Component);
        }
        catch (System.Reflection.AmbiguousMatchException)
        {
            return true;
        }
    }
}
