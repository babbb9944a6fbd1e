/*
 * Holds one node of the scene tree: its components are kept here, while the parent and child links
 * are kept in its Transform. A new object joins the active scene's roots or its parent's children
 * at construction. AddComponent attaches a component and then refreshes its lifecycle; a dormant
 * tree can instead be filled by attaching alone and started later by Awaken. Activation changes
 * and destruction walk down the tree, and changes of structure are reported through the engine's
 * MarkStructureChanged.
 */
using SafeCrossing.Engine.Scenes;

namespace SafeCrossing.Engine.Objects;

/// <summary>A thing in a scene: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class SceneObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates an active object at the root of the engine's active scene, or under a parent.</summary>
    public SceneObject(GameEngine engine, string name = "Object", Transform? parent = null)
        : this(engine, name, parent, dormant: engine.IsBuildingScene)
    {
    }

    /// <summary>
    /// With no parent the object joins the active scene as a root; with one it takes the parent's
    /// scene. AddChildDirect is enough for the link because a new Transform starts out dirty, with
    /// no world pose cached.
    /// </summary>
    internal SceneObject(GameEngine engine, string name, Transform? parent, bool dormant)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Dormant = dormant;
        if (parent is null)
        {
            Scene = engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            Scene = parent.SceneObject.Scene;
            parent.AddChildDirect(Transform);
        }
        engine.MarkStructureChanged();
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = UntaggedTag;

    /// <summary>The physics and drawing layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Climbs towards the root: one inactive ancestor makes the result false even when this
    /// object's own flag is true.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; private set; }

    /// <summary>Destruction has been asked for and happens at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Built by a loader or a clone whose lifecycle has not begun yet.</summary>
    internal bool Dormant { get; set; }

    public IReadOnlyList<Component> Components => _components;

    internal int RootIndex => Scene?.RootIndexOf(this) ?? -1;

    /// <summary>
    /// Built from the root down, so a Wheel under Car under Street gives "Street/Car/Wheel".
    /// </summary>
    public string Path => Transform.Parent is null ? Name : $"{Transform.Parent.SceneObject.Path}/{Name}";

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        var component = AttachComponent(type);
        component.RefreshLifecycle();
        return component;
    }

    /// <summary>
    /// Adds the component without refreshing its lifecycle, so ObjectCloner can fill in settings
    /// before that happens. Throws on a destroyed object and on a type that is abstract or not a
    /// Component.
    /// </summary>
    internal Component AttachComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        }
        // The nonPublic argument also admits a parameterless constructor that is not public.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.Attach(this);
        _components.Add(component);
        Engine.MarkStructureChanged();
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Engine.MarkStructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // DestroyNow leaves destroyed components in the list, so lookups must skip them.
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>The first component of a type on this object or below it, in tree order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level, so an inactive object hides its whole subtree unless
        // includeInactive is set.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and pays no heed to active flags.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // Taken before the flag changes, to compare afterwards. Under an inactive parent the value
        // is false both times, so only the flag changes and no component is refreshed.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivationMaybeChanged(was);
    }

    internal void OnHierarchyActivationMaybeChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        RefreshTreeLifecycle(now);
    }

    private void RefreshTreeLifecycle(bool active)
    {
        // Works on snapshots, so the loops hold even if a lifecycle callback adds or removes
        // components or children.
        foreach (var c in _components.ToArray())
        {
            if (!active) c.StopAllSequences();
            c.RefreshLifecycle();
        }
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshTreeLifecycle(active);
    }

    /// <summary>Asks for destruction at the end of the frame, with every child.</summary>
    public void Destroy() => Engine.Destroy(this);

    /// <summary>Moves this object's tree to the scene of objects that survive scene loads.</summary>
    public void SurviveSceneLoads()
    {
        // The whole tree moves, starting from its root, because a scene lists roots and not the
        // objects below them.
        var root = Transform.Root.SceneObject;
        if (root.Scene == Engine.Scenes.PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        Engine.Scenes.PersistentScene.AddRoot(root);
        root.MoveToScene(Engine.Scenes.PersistentScene);
        Engine.MarkStructureChanged();
    }

    internal void MoveToScene(Scene? scene)
    {
        ForEachInTree(o => o.Scene = scene);
    }

    internal void ForEachInTree(Action<SceneObject> action)
    {
        action(this);
        // The parent comes before its children, and the child list is read after the action has
        // run on the parent.
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.ForEachInTree(action);
    }

    /// <summary>Destroys now: the children first, each component's OnDisable then OnDestroy.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroyNow();
        foreach (var c in _components.ToArray()) c.DestroyNow(removeFromObject: false);
        // Set after the children and components are done, so their callbacks still find this
        // object existing; a later call then returns at the top.
        IsDestroyed = true;
        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        else Transform.DetachForDestroy();
        // Cleared only now because RemoveRoot above needs it.
        Scene = null;
        Engine.MarkStructureChanged();
    }

    /// <summary>Starts the lifecycle of a dormant tree (Awake and OnEnable in tree order).</summary>
    internal void Awaken()
    {
        // Two passes: the whole tree stops being dormant before any component is refreshed, so an
        // Awake that reaches another object in the tree does not find it dormant.
        ForEachInTree(o => o.Dormant = false);
        ForEachInTree(o =>
        {
            foreach (var c in o._components.ToArray()) c.RefreshLifecycle();
        });
    }

    public override string ToString() => Path;
}
