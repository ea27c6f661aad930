using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Relicfall.Engine;

/// <summary>
/// Makes a pooled component over into a fresh copy of its template's component without
/// allocating: the copied fields as <see cref="Cloner"/> copies them (references inside the
/// template pointing at the clone's own parts, arrays and lists refilled in place), the fields a
/// clone never copies back to what a new instance holds, and collections it keeps for itself
/// emptied. One compiled method per component type, made on first use.
/// </summary>
internal static class FieldCopier
{
    private delegate void RenewFn(Component from, Component to, Component pristine, Dictionary<object, object> map);

    private sealed record Plan(RenewFn Renew, Component Pristine);

    private static readonly ConcurrentDictionary<Type, Plan> plans = new();
    private static readonly ConcurrentDictionary<Type, bool> byValue = new();

    /// <summary>Builds the type's renewal ahead (when copies are made ahead, at a scene's load), so
    /// the first copy made over in play finds it built.</summary>
    public static void Prepare(Type type) => plans.GetOrAdd(type, static t => Build(t));

    public static void Renew(Component from, Component to, Dictionary<object, object> map)
    {
        var plan = plans.GetOrAdd(to.GetType(), static t => Build(t));
        plan.Renew(from, to, plan.Pristine, map);
    }

    private static Plan Build(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var pristine = Expression.Parameter(typeof(Component), "pristine");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var f = Expression.Variable(type, "f");
        var t = Expression.Variable(type, "t");
        var p = Expression.Variable(type, "p");
        var body = new List<Expression>
        {
            Expression.Assign(f, Expression.Convert(from, type)),
            Expression.Assign(t, Expression.Convert(to, type)),
            Expression.Assign(p, Expression.Convert(pristine, type)),
        };
        var copied = new HashSet<FieldInfo>(Cloner.CopiedFields(type));
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var fi in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.IsDefined(typeof(KeptByPoolAttribute))) continue;
                if (fi.IsInitOnly)
                {
                    // Kept by the instance itself (scratch lists and the like): a new one starts empty.
                    if (ClearMethod(fi.FieldType) is { } clear)
                        body.Add(Expression.IfThen(Expression.NotEqual(Expression.Field(t, fi), Expression.Constant(null)),
                            Expression.Call(Expression.Field(t, fi), clear)));
                    continue;
                }
                body.Add(copied.Contains(fi) ? Copy(fi, f, t, map) : Reset(fi, t, p));
            }
        }
        var lambda = Expression.Lambda<RenewFn>(Expression.Block([f, t, p], body), from, to, pristine, map);
        var fresh = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return new Plan(lambda.Compile(), fresh);
    }

    private static MethodInfo? ClearMethod(Type t) =>
        t.IsValueType || t == typeof(string) || t.IsArray ? null : t.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);

    /// <summary>A copied field: as the cloner would copy it.</summary>
    private static Expression Copy(FieldInfo fi, Expression f, Expression t, Expression map)
    {
        var ft = fi.FieldType;
        var src = Expression.Field(f, fi);
        var dst = Expression.Field(t, fi);
        Expression value;
        if (ft.IsValueType || ft == typeof(string) || (ft.IsSealed && !IsScene(ft) && !ft.IsArray && !IsByValue(ft) && !IsList(ft)))
            value = src;
        else if (IsScene(ft) && ft != typeof(object))
            value = Expression.Call(typeof(FieldCopier).GetMethod(nameof(Ref), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(ft), src, map);
        else if (ft.IsArray && ft.GetArrayRank() == 1)
            value = Expression.Call(typeof(FieldCopier).GetMethod(nameof(RefillArray), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(ft.GetElementType()!), dst, src, map);
        else if (IsList(ft))
            value = Expression.Call(typeof(FieldCopier).GetMethod(nameof(RefillList), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(ft.GetGenericArguments()[0]), dst, src, map);
        else
            value = Expression.Convert(Expression.Call(typeof(FieldCopier).GetMethod(nameof(Any), BindingFlags.Static | BindingFlags.NonPublic)!, Expression.Convert(src, typeof(object)), map), ft);
        return Expression.Assign(dst, value);
    }

    /// <summary>A field a clone never copies: back to what a new instance holds, unless that is an
    /// object of its own (a cache), which the instance keeps, emptied if it can be. An array a new
    /// instance starts empty is kept too: the component sizes it again when it sets itself up.</summary>
    private static Expression Reset(FieldInfo fi, Expression t, Expression p)
    {
        var ft = fi.FieldType;
        var dst = Expression.Field(t, fi);
        var fresh = Expression.Field(p, fi);
        if (ft.IsValueType) return Expression.Assign(dst, fresh);
        Expression whenOwn = ClearMethod(ft) is { } clear
            ? Expression.IfThen(Expression.NotEqual(dst, Expression.Constant(null, ft)), Expression.Call(dst, clear))
            : ft.IsArray
                ? Expression.IfThen(Expression.Equal(dst, Expression.Constant(null, ft)), Expression.Assign(dst, fresh))
                : Expression.Empty();
        var sharable = Expression.Call(typeof(FieldCopier).GetMethod(nameof(Sharable), BindingFlags.Static | BindingFlags.NonPublic)!, Expression.Convert(fresh, typeof(object)));
        return Expression.IfThenElse(sharable, Expression.Assign(dst, fresh), whenOwn);
    }

    /// <summary>Null or a string: safe to share with a new instance.</summary>
    private static bool Sharable(object? v) => v is null or string;

    private static bool IsScene(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsByValue(Type t) => byValue.GetOrAdd(t, static x => x.IsDefined(typeof(ClonedByValueAttribute), false));

    private static T? Ref<T>(T? v, Dictionary<object, object> map) where T : class =>
        v != null && map.TryGetValue(v, out var m) ? (T)m : v;

    private static object? Any(object? v, Dictionary<object, object> map) => v switch
    {
        null or string => v,
        GameObject or Component or Transform => map.TryGetValue(v, out var m) ? m : v,
        Array or IList or ICollection => Cloner.Remap(v, map),
        _ => IsByValue(v.GetType()) ? Cloner.Remap(v, map) : v,
    };

    private static T[]? RefillArray<T>(T[]? own, T[]? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        if (own == null || own == v || own.Length != v.Length || own.GetType() != v.GetType()) return (T[]?)Cloner.Remap(v, map);
        if (!Element<T>.Scene) Array.Copy(v, own, v.Length);
        else if (Element<T>.ByValue) return (T[]?)Cloner.Remap(v, map);
        else for (int i = 0; i < v.Length; i++) own[i] = (T)Any(v[i], map)!;
        return own;
    }

    private static List<T>? RefillList<T>(List<T>? own, List<T>? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        if (own == null || own == v || own.GetType() != v.GetType() || Element<T>.ByValue) return (List<T>?)Cloner.Remap(v, map);
        own.Clear();
        if (!Element<T>.Scene) own.AddRange(v);
        else for (int i = 0; i < v.Count; i++) own.Add((T)Any(v[i], map)!);
        return own;
    }

    private static class Element<T>
    {
        public static readonly bool ByValue = IsByValue(typeof(T));
        public static readonly bool Scene = IsScene(typeof(T)) || ByValue;
    }
}
