namespace Engine.Scene;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Plain components (such as
/// <see cref="Transform"/>) carry data only; <see cref="Behaviour"/> adds the lifecycle hooks.
/// </summary>
public abstract class Component
{
    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the object this component is attached to.</summary>
    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component and its object exist.</summary>
    public bool IsAlive => !IsDestroyed && !SceneObject.IsDestroyed;

    /// <summary>The first component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of type T on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Called on the copy after a template was instantiated. References to objects,
    /// transforms and components of the copied hierarchy have already been remapped by
    /// the engine; override to copy mutable state that must not be shared.
    /// </summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>Called once when the component is removed from the world.</summary>
    internal virtual void DestroyInternal() => IsDestroyed = true;
}
