/*
 * Copies a hierarchy in two passes. CopyTree builds each object and a new instance of each
 * component, recording source and copy in one map; CopyFields then fills the fields, passing each
 * value through Remap. The order matters: a field may refer to a component that comes later in the
 * tree, so the map must be complete before the first lookup. FieldCopier uses CopiedFields and
 * Remap as well, so a change to either also affects how pooled copies are renewed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Relicfall.Engine;

/// <summary>
/// Deep copies of scene objects: the hierarchy, every component and its fields. References to
/// objects and components inside the copied hierarchy point to their copies; references outside
/// it are kept (a clone of a bullet still knows the scene's camera).
/// </summary>
public static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject source) => CloneForPool(source).Root;

    /// <summary>A copy together with what it takes to make it over into a fresh copy later.</summary>
    internal static PooledClone CloneForPool(GameObject source)
    {
        // Keys compare by identity, so a component type that overrides Equals still maps to its
        // own copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var objects = new List<(GameObject From, GameObject To)>();
        var copy = CopyTree(source, map, pairs, objects);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return new PooledClone { Template = source, Root = copy, Objects = objects, Components = pairs, Map = map };
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs, List<(GameObject, GameObject)> objects)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        objects.Add((src, dst));
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            // Needs a parameterless constructor, which may be private. It runs here, so fields
            // that are not copied keep what it and the initialisers set.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AddComponent(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.Transform.Children)
        {
            // A skipped child never enters the map, so a field that refers to it keeps pointing at
            // the source's child.
            if (child.GameObject.IsDestroyed) continue;
            var cc = CopyTree(child.GameObject, map, pairs, objects);
            cc.Transform.SetParent(dst.Transform, keepWorld: false);
        }
        if (!src.ActiveSelf) dst.SetActive(false);
        return dst;
    }

    /// <summary>The fields a copy carries: every instance field below <see cref="Component"/>, except [NotCloned].</summary>
    public static FieldInfo[] CopiedFields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from the derived type, hence
        // the walk up level by level. Readonly fields are left out and keep what the copy's own
        // constructor made.
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NotClonedAttribute)) && !f.IsInitOnly)
                    list.Add(f);
        return list.ToArray();
    });

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in CopiedFields(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), map));
    }

    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null or string: return value;
            case GameObject or Component or Transform: return map.TryGetValue(value, out var m) ? m : value;
            case Array a:
            {
                var copy = (Array)a.Clone();
                // Array.Clone is shallow, which is enough for an int[]; elements that may be scene
                // references are replaced one by one.
                if (IsSceneRef(a.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool remap = IsSceneRef(value.GetType().GetGenericArguments()[0]);
                foreach (var item in list) copy.Add(remap ? Remap(item, map) : item);
                return copy;
            }
            default:
                // Anything else is shared: a Dictionary field ends up as the same instance in
                // source and copy, unless its class carries ClonedByValue.
                return value.GetType().IsDefined(typeof(ClonedByValueAttribute), false) ? CopyByValue(value, map) : value;
        }
    }

    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// The copy is not entered in the map, so two fields holding the same instance receive separate
    /// copies. Readonly fields keep the values MemberwiseClone gave them, without remapping.
    /// </summary>
    private static object CopyByValue(object value, Dictionary<object, object> map)
    {
        var copy = memberwiseClone.Invoke(value, null)!;
        for (var t = value.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) f.SetValue(copy, Remap(f.GetValue(value), map));
        return copy;
    }

    /// <summary>
    /// Plain object counts because such an element may turn out to be a scene reference at run
    /// time; Remap then decides by the actual value.
    /// </summary>
    private static bool IsSceneRef(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object)
        || t.IsDefined(typeof(ClonedByValueAttribute), false);
}
