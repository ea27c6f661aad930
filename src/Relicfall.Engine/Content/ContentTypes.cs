using System.Reflection;

namespace Relicfall.Engine.Content;

/// <summary>
/// Which component classes content may name, and how values of special types (assets by name)
/// are read. The engine's assembly is always known; the host registers the game's:
/// <c>ContentTypes.Register(typeof(SomeGameBehaviour).Assembly)</c>.
/// </summary>
public static class ContentTypes
{
    private static readonly object gate = new();
    private static readonly List<Assembly> assemblies = [typeof(ContentTypes).Assembly];
    private static readonly Dictionary<Type, Func<string, object>> valueReaders = new();
    private static Dictionary<string, List<Type>>? byName;

    public static IReadOnlyList<Assembly> Assemblies
    {
        get { lock (gate) return assemblies.ToArray(); }
    }

    /// <summary>Makes the assembly's component classes nameable in content. Registering twice is harmless.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            byName = null;
        }
    }

    /// <summary>
    /// Lets content give a value of type <typeparamref name="T"/> as a quoted string, read by
    /// <paramref name="read"/> (a sprite or sound by name, say). The reader throws to refuse the
    /// text; its message ends up in the content error. A later registration replaces an earlier one.
    /// </summary>
    public static void RegisterValue<T>(Func<string, T> read) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(read);
        lock (gate) valueReaders[typeof(T)] = s => read(s);
    }

    internal static Func<string, object>? ValueReader(Type type)
    {
        lock (gate) return valueReaders.GetValueOrDefault(type);
    }

    /// <summary>The component class by simple name ("Rigidbody2D") or full name; throws a
    /// <see cref="ValueException"/> naming the problem when there is none or more than one.</summary>
    internal static Type FindComponent(string name)
    {
        Dictionary<string, List<Type>> map;
        lock (gate) map = byName ??= Index(assemblies);
        if (map.TryGetValue(name, out var found))
        {
            if (found.Count == 1) return found[0];
            throw new ValueException($"component name '{name}' is ambiguous: {string.Join(" and ", found.Select(FullName).Order(StringComparer.Ordinal))}; write the full name.");
        }
        throw new ValueException($"unknown component '{name}' (searched {string.Join(", ", Assemblies.Select(a => a.GetName().Name))}).");
    }

    private static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static Dictionary<string, List<Type>> Index(List<Assembly> list)
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        void Add(string key, Type t)
        {
            if (!map.TryGetValue(key, out var l)) map[key] = l = new List<Type>();
            if (!l.Contains(t)) l.Add(t);
        }
        foreach (var a in list)
        {
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || !t.IsClass || t.IsAbstract || t.ContainsGenericParameters || !t.IsVisible) continue;
                if (!typeof(Component).IsAssignableFrom(t)) continue;
                Add(t.Name, t);
                Add(FullName(t), t);
            }
        }
        return map;
    }
}
