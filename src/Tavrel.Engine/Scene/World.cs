using Engine.Tasks;

namespace Engine.Scene;

/// <summary>
/// The scene and its frame loop. One frame, in order: frame-start systems (input) →
/// <see cref="Behaviour.OnStart"/> of behaviours not yet started → <see cref="Behaviour.OnFrame"/>
/// → every running task stepped once → after-task systems (triggers) →
/// <see cref="Behaviour.OnLateFrame"/>. Drawing happens outside <see cref="Step"/>.
/// Everything runs on one thread; tests drive the loop with <see cref="Step"/>.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<IWorldSystem> _systems = new();
    // What the frame loop walks: copies of the two lists, remade only after the list changed
    // (a behaviour created or destroyed, a system added). A hook may change the list while
    // the loop walks it; the loop keeps walking the copy it started with, as it always has.
    private Behaviour[] _behaviourWalk = Array.Empty<Behaviour>();
    private IWorldSystem[] _systemWalk = Array.Empty<IWorldSystem>();
    private bool _behavioursChanged;
    private bool _systemsChanged;
    private List<Behaviour>? _pendingWake;
    private long _nextOrder;

    /// <summary>Creates a world and makes it the current one.</summary>
    public World()
    {
        Tasks = new TaskRunner(this);
        Current = this;
    }

#pragma warning disable IDE1006 // thread statics are t_camel, which the naming rules cannot tell apart
    [ThreadStatic] private static World? t_current;
#pragma warning restore IDE1006

    /// <summary>The world new objects are created in (one per thread: the frame loop's thread).</summary>
    public static World? Current { get => t_current; set => t_current = value; }

    /// <summary>The running tasks.</summary>
    public TaskRunner Tasks { get; }

    /// <summary>Frames stepped so far; the first <see cref="Step"/> makes it 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>World time in seconds: the sum of every step's delta.</summary>
    public double Time { get; private set; }

    /// <summary>The delta of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The root objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True while a scene is being built by <see cref="LoadScene"/>.</summary>
    public bool IsLoadingScene => _pendingWake != null;

    /// <summary>Adds a system that takes part in every frame (input, physics, animation).</summary>
    public void AddSystem(IWorldSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemsChanged = true;
    }

    /// <summary>The system of type T, created and added on first use.</summary>
    public T GetOrAddSystem<T>() where T : class, IWorldSystem, new()
    {
        var existing = GetSystem<T>();
        if (existing != null) return existing;
        var created = new T();
        AddSystem(created);
        return created;
    }

    /// <summary>The first system of type T, or null.</summary>
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Advances the world by one frame of <paramref name="deltaSeconds"/>.</summary>
    public void Step(float deltaSeconds)
    {
        Current = this;
        FrameCount++;
        DeltaTime = deltaSeconds;
        Time += deltaSeconds;

        foreach (var s in SystemWalk()) s.OnFrameStart(this);

        foreach (var b in BehaviourWalk())
        {
            if (b.Started || !b.Woken || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Call(b, static x => x.OnStart());
        }
        foreach (var b in BehaviourWalk())
            if (b.Started && b.IsActiveAndEnabled) Call(b, static x => x.OnFrame());

        Tasks.Step();

        foreach (var s in SystemWalk()) s.OnAfterTasks(this);

        foreach (var b in BehaviourWalk())
            if (b.Started && b.IsActiveAndEnabled) Call(b, static x => x.OnLateFrame());

        foreach (var s in SystemWalk()) s.OnFrameEnd(this);
    }

    // The behaviours as they are now, for one pass of the frame loop; copied only when the
    // list changed since the last pass. Nothing writes into the array once handed out.
    private Behaviour[] BehaviourWalk()
    {
        if (_behavioursChanged)
        {
            _behaviourWalk = _behaviours.ToArray();
            _behavioursChanged = false;
        }
        return _behaviourWalk;
    }

    // The systems as they are now, in their order; copied only after one was added.
    private IWorldSystem[] SystemWalk()
    {
        if (_systemsChanged)
        {
            _systemWalk = _systems.ToArray();
            _systemsChanged = false;
        }
        return _systemWalk;
    }

    /// <summary>
    /// Replaces the scene: destroys every root not marked to survive, then runs
    /// <paramref name="build"/>. The wake-up and enable hooks of everything the build
    /// created run after it, in creation order, so that builds set every setting first.
    /// </summary>
    public void LoadScene(Action<World> build)
    {
        Current = this;
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesSceneLoad) Destroy(root);
        _pendingWake = new List<Behaviour>();
        try
        {
            build(this);
        }
        finally
        {
            var pending = _pendingWake;
            _pendingWake = null;
            foreach (var b in pending) WakeIfActive(b);
        }
    }

    /// <summary>The first active object with this name, searching depth first from the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots.ToArray())
        {
            var found = FindActive(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindActive(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live behaviour of type T in the world, active or not, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed && (includeInactive || b.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>
    /// Copies a hierarchy (a template or a live object) into this world, with every
    /// component and its settings; references inside the copied hierarchy point at the
    /// copies. The copy keeps the original's local position, rotation and scale.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        Current = this;
        var copy = TemplateCloner.Clone(original, this);
        if (parent != null) copy.Transform.SetParent(parent);
        foreach (var b in copy.GetComponentsInChildren<Behaviour>(includeInactive: true))
            RegisterBehaviour(b);
        return copy;
    }

    /// <summary>Destroys an object and everything below it, calling their hooks.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var b in obj.GetComponentsInChildren<Behaviour>(includeInactive: true))
            DestroyBehaviour(b);
        MarkDestroyed(obj);
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else RemoveRoot(obj);
    }

    /// <summary>Destroys one component (never the transform).</summary>
    public void Destroy(Component component)
    {
        if (component is Transform t) { Destroy(t.SceneObject); return; }
        if (component.IsDestroyed) return;
        if (component is Behaviour b) DestroyBehaviour(b);
        else component.DestroyInternal();
        component.SceneObject.RemoveComponent(component);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components) if (!c.IsDestroyed) c.DestroyInternal();
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    private void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.EnabledHookCalled)
        {
            b.EnabledHookCalled = false;
            Call(b, static x => x.OnDisabled());
        }
        if (b.Woken) Call(b, static x => x.OnDestroyed());
        b.DestroyInternal();
        _behaviours.Remove(b);
        _behavioursChanged = true;
        _pendingWake?.Remove(b);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void RegisterBehaviour(Behaviour b)
    {
        b.CreationOrder = _nextOrder++;
        _behaviours.Add(b);
        _behavioursChanged = true;
        if (_pendingWake != null) _pendingWake.Add(b);
        else WakeIfActive(b);
    }

    private void WakeIfActive(Behaviour b)
    {
        if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        if (!b.Woken)
        {
            b.Woken = true;
            Call(b, static x => x.OnWake());
        }
        if (!b.IsDestroyed && b.Enabled && b.SceneObject.ActiveInHierarchy && !b.EnabledHookCalled)
        {
            b.EnabledHookCalled = true;
            Call(b, static x => x.OnEnabled());
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsDestroyed || _pendingWake?.Contains(b) == true) return;
        if (b.IsActiveAndEnabled) WakeIfActive(b);
        else if (b.EnabledHookCalled)
        {
            b.EnabledHookCalled = false;
            Call(b, static x => x.OnDisabled());
        }
    }

    /// <summary>Recomputes the active-in-hierarchy state below an object and calls the hooks of what changed.</summary>
    internal static void PropagateActive(SceneObject obj)
    {
        var parentActive = obj.Transform.Parent?.SceneObject.ActiveInHierarchyCache ?? true;
        var changedOn = new List<SceneObject>();
        var changedOff = new List<SceneObject>();
        Recompute(obj, parentActive, changedOn, changedOff);
        var world = obj.World;
        if (world == null) return;
        foreach (var o in changedOff)
            foreach (var b in o.GetComponents<Behaviour>())
            {
                world.Tasks.StopAllOf(b);
                if (b.EnabledHookCalled)
                {
                    b.EnabledHookCalled = false;
                    world.Call(b, static x => x.OnDisabled());
                }
            }
        if (world._pendingWake != null) return;
        foreach (var o in changedOn)
            foreach (var b in o.GetComponents<Behaviour>())
                world.WakeIfActive(b);
    }

    private static void Recompute(SceneObject obj, bool parentActive, List<SceneObject> on, List<SceneObject> off)
    {
        var now = parentActive && obj.ActiveSelf;
        if (now != obj.ActiveInHierarchyCache) (now ? on : off).Add(obj);
        obj.ActiveInHierarchyCache = now;
        foreach (var child in obj.Transform.Children) Recompute(child.SceneObject, now, on, off);
    }

    private void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Services.Log.Error($"{b.GetType().Name} on \"{b.SceneObject.Name}\" failed: {e}");
        }
    }
}
