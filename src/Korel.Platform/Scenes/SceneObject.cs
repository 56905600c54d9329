/*
 * Holds the scene tree together: an object is linked either into its parent's child list or,
 * without a parent, into its scene's root list, and the code that moves it updates the link, the
 * list and the scene together. Creation goes through static factories that take the scene from the
 * parent or from the engine. Changes of activity or parent run down the subtree and let components
 * compare their effective state with the one last notified, which is what fires their enable and
 * disable hooks. Destruction is passed to the engine, and the searches skip whatever is already
 * marked destroyed.
 */
using System.Numerics;

namespace Korel.Platform;

/// <summary>A node of a scene: name, tag, active flag, a transform, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Null for a root, which is then listed in its scene's Roots instead of in a child list.
    /// </summary>
    private SceneObject? _parent;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested;

    private SceneObject(string name, Scene scene, bool ui)
    {
        Name = name;
        Scene = scene;
        // The transform's type is chosen once here and has no setter, so an object stays a widget
        // or a plain object for life.
        Transform = ui ? new UiRect(this) : new Transform(this);
    }

    public UiRect UiRect => Transform as UiRect
        ?? throw new InvalidOperationException($"'{Name}' is not a UI object");

    public bool IsUi => Transform is UiRect;

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the scene being built or run.</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var scene = parent?.Scene ?? Engine.Current.CreationScene;
        // The kind is inherited: a child of a widget becomes a widget too, while a root made here
        // is a plain object.
        var o = new SceneObject(name, scene, parent?.IsUi == true);
        o.Attach(parent, scene);
        return o;
    }

    /// <summary>Creates a widget (an object with a <see cref="UiRect"/>).</summary>
    public static SceneObject CreateUi(string name, SceneObject? parent = null)
    {
        var scene = parent?.Scene ?? Engine.Current.CreationScene;
        var o = new SceneObject(name, scene, true);
        o.Attach(parent, scene);
        return o;
    }

    /// <summary>Builds a fresh copy of a template's tree under <paramref name="parent"/> at a world position.</summary>
    public static SceneObject Instantiate(Template template, SceneObject? parent = null, Vector2? position = null)
    {
        var o = template.Build(parent);
        if (position is { } p) o.Transform.Position = p;
        return o;
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay in game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj == null || obj.IsDestroyed) return;
        Engine.Current.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Engine.Current.RequestDestroy(component);
    }

    /// <summary>Moves a root object into the scene that is never unloaded.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj._parent != null) throw new InvalidOperationException("Only root objects can outlive their scene");
        var persistent = Engine.Current.Scenes.PersistentScene();
        if (obj.Scene == persistent) return;
        // The old root list is found through obj.Scene, so the removal has to come before the
        // scene is reassigned.
        obj.Scene.RemoveRoot(obj);
        obj.SetSceneRecursive(persistent);
        persistent.AddRoot(obj);
    }

    /// <summary>Whether the reference names a live object (not null, not destroyed).</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    private void Attach(SceneObject? parent, Scene scene)
    {
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else scene.AddRoot(this);
    }

    /// <summary>
    /// Moves the object with its subtree, across scenes if the new parent lives in another one. A
    /// null parent makes it a root of the scene it is already in, not of the engine's creation
    /// scene.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        if (parent == _parent) return;
        // Climbing from the new parent and meeting this object means a cycle, which would make the
        // upward walks endless. The check also catches an object given as its own parent, and it
        // runs before any change, so a throw leaves the tree intact.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant");
        // Read while the old parent is still linked, since the world values are to be restored
        // after the move.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        var newScene = parent?.Scene ?? Scene;
        if (newScene != Scene) SetSceneRecursive(newScene);
        _parent = parent;
        Transform.Touch();
        if (parent != null) parent._children.Add(this);
        else Scene.AddRoot(this);
        if (worldPositionStays)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        // Runs last so that enable and disable hooks see the new parent, scene and placement. An
        // active object moved under an inactive parent gets its OnDisable here.
        RefreshActiveRecursive();
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : Scene.RootObjects.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // The index counts positions after the object has been taken out: in [A, B, C], moving A
        // to 1 gives [B, A, C]. Clamping against the shortened list lets int.MaxValue mean the
        // end.
        var list = _parent != null ? _parent._children : Scene.Roots;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // Activity ---------------------------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive ancestor is enough to make the object inactive, whatever its own flag
            // says. Nothing is cached, so the cost grows with depth.
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // The flag must be set before the refresh, because components work out their state by
        // reading ActiveInHierarchy.
        _activeSelf = active;
        RefreshActiveRecursive();
    }

    internal void RefreshActiveRecursive()
    {
        // Hooks called from here may add components or children, which would make a foreach throw;
        // the index loops read the count again on each pass. An object's own components are
        // notified before those of its children.
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnableState();
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveRecursive();
    }

    // Components -------------------------------------------------------------------------------

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before <c>Awake</c> runs.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        AddComponent(c, init);
        return c;
    }

    public T AddComponent<T>(T component, Action<T>? init = null) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // Set before anything else runs, because the component's Transform, Name and Scene all go
        // through it and init or Awake may use them.
        component.SceneObject = this;
        _components.Add(component);
        var engine = Engine.Current;
        engine.Register(component);
        var previous = engine.EnterScene(Scene);
        try
        {
            init?.Invoke(component);
            component.Awake();
        }
        catch (Exception e)
        {
            // An exception from init also lands here and means Awake was skipped. The component
            // stays attached and still goes through the enable step below.
            Engine.ReportHookException(component, "Awake", e);
        }
        finally { engine.LeaveScene(previous); }
        // Comes after Awake so that OnEnable finds the component set up; on an inactive object
        // nothing fires until it becomes active.
        component.RefreshEnableState();
        return component;
    }

    /// <summary>
    /// T may be an interface as well as a component type. The earliest added live match wins, even
    /// if it is disabled.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at every level of the recursion, so an inactive child hides its whole
        // subtree from the search.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list, an object's own components first and then each child's subtree in
    /// sibling order.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>Whether <paramref name="ancestor"/> is this object or one of its ancestors.</summary>
    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var o = this; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The search starts at this object itself and pays no attention to activity.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Title").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            // The first live child with the name is taken and never reconsidered: with two
            // children called "Panel", a title under the second is not found.
            foreach (var c in current._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant (depth first) with the given name.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
            // A child's subtree is searched before its next sibling, so a deeper match under the
            // first child beats a direct child further on.
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Only the list entry goes; Parent and Scene keep their values, so they can still be read
    /// afterwards.
    /// </summary>
    internal void DetachFromParent()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
    }

    public override string ToString() => Name;
}
