namespace Engine.Scene;

/// <summary>
/// A named object in the scene: a transform, a layer, an active flag and a list of
/// components. An object created while no world exists, or with
/// <see cref="CreateTemplate"/>, is a template: it is never part of the frame loop and
/// is only copied into a world by <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    internal bool ActiveInHierarchyCache = true;

    /// <summary>Creates an object at the root of the current world (or a template if there is none).</summary>
    public SceneObject(string name = "Object") : this(name, World.Current) { }

    private SceneObject(string name, World? world)
    {
        Name = name;
        World = world;
        Transform = new Transform { SceneObject = this };
        _components.Add(Transform);
        world?.AddRoot(this);
    }

    /// <summary>Creates an object that belongs to no world: a template to instantiate later.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>Creates a template child under a template parent.</summary>
    public static SceneObject CreateTemplate(string name, Transform parent)
    {
        var obj = new SceneObject(name, null);
        obj.Transform.SetParent(parent);
        return obj;
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The world this object lives in; null for templates.</summary>
    public World? World { get; internal set; }

    /// <summary>True for objects that belong to no world.</summary>
    public bool IsTemplate => World == null;

    /// <summary>The object's transform (always its first component).</summary>
    public Transform Transform { get; }

    /// <summary>The rendering and physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object is kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    /// <summary>The components, the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Marks this object (a root, or the root above it) to survive scene loads.</summary>
    public void KeepAcrossScenes()
    {
        var root = Transform.Root.SceneObject;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>Switches the object on or off, with the enable and disable hooks of everything below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Scene.World.PropagateActive(this);
    }

    /// <summary>Adds a component; <paramref name="init"/> runs before the wake-up hook.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var component = new T();
        init?.Invoke(component);
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component (its settings set by the caller).</summary>
    public T AttachComponent<T>(T component) where T : Component
    {
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.SceneObject = this;
        _components.Add(component);
        if (component is Behaviour behaviour) World?.RegisterBehaviour(behaviour);
        return component;
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void AddClonedComponent(Component component) => _components.Add(component);

    /// <inheritdoc />
    public override string ToString() => Name;
}
