using System.Numerics;

namespace Relicfall.Engine;

/// <summary>A scene object: name, tag, physics layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    internal MessageCache? messageCache;
    internal int componentVersion;
    internal PooledClone? pooled;
    internal bool parkPhysics;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer number, 0..31; 0 is the default layer.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0..31.");
            if (layer == value) return;
            layer = value;
            for (int i = 0; i < components.Count; i++) components[i].OnHierarchyChanged();
        }
    }
    private int layer;

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The runtime this object lives in; null for templates and objects still being built.</summary>
    public Runtime? Runtime { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Kept across scene loads (set through the runtime).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        UI.UiLayoutList.Changed();
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        UI.UiLayoutList.Changed();
        RefreshActive();
        NotifyHierarchyChanged();
    }

    private void NotifyHierarchyChanged()
    {
        for (int i = 0; i < components.Count; i++) components[i].OnHierarchyChanged();
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.NotifyHierarchyChanged();
    }

    /// <summary>Recomputes the cached active-in-hierarchy flag of this subtree and tells components.</summary>
    internal void RefreshActive()
    {
        bool now = activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy);
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            if (Runtime != null && !IsDestroyed)
            {
                for (int i = 0; i < components.Count; i++) components[i].OnActiveChanged(now);
                if (now) Runtime.AwakenObject(this);
            }
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.RefreshActive();
    }

    // ---- Components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component instance made elsewhere (content loading, cloning).</summary>
    public Component AddComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException($"{component} is already attached.");
        component.Attach(this);
        components.Add(component);
        componentVersion++;
        Runtime?.RegisterComponent(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component)
    {
        if (components.Remove(component)) componentVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) results.Add(t);
    }

    /// <summary>First component of the type on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>First component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- Named messages ---------------------------------------------------------------------

    /// <summary>Calls the method <paramref name="method"/> (no argument) on every behaviour that has one.</summary>
    public void SendMessage(string method) => Messages.Send(this, method);

    /// <summary>Calls the method <paramref name="method"/> with one argument on every behaviour that has one.</summary>
    public void SendMessage<T>(string method, T argument) => Messages.Send(this, method, argument);

    /// <summary>Message whose argument type is only known at run time (content bindings); may allocate.</summary>
    public void SendMessageBoxed(string method, object? argument)
    {
        if (argument == null) Messages.Send(this, method);
        else Messages.SendBoxed(this, method, argument);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public override string ToString() => Name;
}
