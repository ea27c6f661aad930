namespace Relicfall.Engine;

/// <summary>Anything attached to a scene object. Engine components (bodies, colliders, sprites...)
/// derive from this directly; game logic derives from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => GameObject.Transform;
    public bool IsAttached => gameObject != null;

    /// <summary>The runtime this component's object lives in, or null for a template.</summary>
    public Runtime? Runtime => gameObject?.Runtime;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>The object joined a running world (scene load, clone, or added to a live object).</summary>
    internal virtual void OnRegistered() { }

    /// <summary>The object or this component is being destroyed.</summary>
    internal virtual void OnUnregistered() { }

    /// <summary>Active-in-hierarchy changed while registered.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>The owning object (or one of its ancestors) was moved to another parent.</summary>
    internal virtual void OnHierarchyChanged() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}

/// <summary>Marks engine state a destroyed copy keeps while it waits in the clone pool (a parked
/// physics shape), left alone when the copy is made over.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptByPoolAttribute : Attribute;

/// <summary>Marks a field that a clone must not copy (runtime handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

/// <summary>Marks a small data class (a UI binding, say) that a clone copies instead of sharing,
/// so references inside it can point at the clone's own objects.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ClonedByValueAttribute : Attribute;
