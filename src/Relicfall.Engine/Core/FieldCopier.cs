using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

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
        // One small method per type, written out field by field: f = from, t = to, p = pristine.
        var method = new DynamicMethod("Renew" + type.Name, null,
            [typeof(Component), typeof(Component), typeof(Component), typeof(Dictionary<object, object>)], restrictedSkipVisibility: true);
        var il = method.GetILGenerator();
        var f = il.DeclareLocal(type);
        var t = il.DeclareLocal(type);
        var p = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, f);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, t);
        il.Emit(OpCodes.Ldarg_2); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, p);
        var copied = new HashSet<FieldInfo>(Cloner.CopiedFields(type));
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var fi in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.IsDefined(typeof(KeptByPoolAttribute))) continue;
                if (fi.IsInitOnly)
                {
                    // Kept by the instance itself (scratch lists and the like): a new one starts empty.
                    if (ClearMethod(fi.FieldType) is { } clear) EmitClearIfSet(il, fi, t, clear, il.DefineLabel());
                    continue;
                }
                if (copied.Contains(fi)) EmitCopy(il, fi, f, t);
                else EmitReset(il, fi, t, p);
            }
        }
        il.Emit(OpCodes.Ret);
        var fresh = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return new Plan(method.CreateDelegate<RenewFn>(), fresh);
    }

    private static MethodInfo? ClearMethod(Type t) =>
        t.IsValueType || t == typeof(string) || t.IsArray ? null : t.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);

    private static MethodInfo Helper(string name) => typeof(FieldCopier).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>A copied field: as the cloner would copy it.</summary>
    private static void EmitCopy(ILGenerator il, FieldInfo fi, LocalBuilder f, LocalBuilder t)
    {
        var ft = fi.FieldType;
        il.Emit(OpCodes.Ldloc, t);
        if (ft.IsValueType || ft == typeof(string) || (ft.IsSealed && !IsScene(ft) && !ft.IsArray && !IsByValue(ft) && !IsList(ft)))
        {
            il.Emit(OpCodes.Ldloc, f);
            il.Emit(OpCodes.Ldfld, fi);
        }
        else if (IsScene(ft) && ft != typeof(object))
        {
            il.Emit(OpCodes.Ldloc, f);
            il.Emit(OpCodes.Ldfld, fi);
            il.Emit(OpCodes.Ldarg_3);
            il.Emit(OpCodes.Call, Helper(nameof(Ref)).MakeGenericMethod(ft));
        }
        else if ((ft.IsArray && ft.GetArrayRank() == 1) || IsList(ft))
        {
            // The copy's own array or list refilled: (own, template's, map).
            il.Emit(OpCodes.Ldloc, t);
            il.Emit(OpCodes.Ldfld, fi);
            il.Emit(OpCodes.Ldloc, f);
            il.Emit(OpCodes.Ldfld, fi);
            il.Emit(OpCodes.Ldarg_3);
            il.Emit(OpCodes.Call, ft.IsArray
                ? Helper(nameof(RefillArray)).MakeGenericMethod(ft.GetElementType()!)
                : Helper(nameof(RefillList)).MakeGenericMethod(ft.GetGenericArguments()[0]));
        }
        else
        {
            il.Emit(OpCodes.Ldloc, f);
            il.Emit(OpCodes.Ldfld, fi);
            il.Emit(OpCodes.Ldarg_3);
            il.Emit(OpCodes.Call, Helper(nameof(Any)));
            if (ft != typeof(object)) il.Emit(OpCodes.Castclass, ft);
        }
        il.Emit(OpCodes.Stfld, fi);
    }

    /// <summary>A field a clone never copies: back to what a new instance holds, unless that is an
    /// object of its own (a cache), which the instance keeps, emptied if it can be. An array a new
    /// instance starts empty is kept too: the component sizes it again when it sets itself up.</summary>
    private static void EmitReset(ILGenerator il, FieldInfo fi, LocalBuilder t, LocalBuilder p)
    {
        var ft = fi.FieldType;
        if (ft.IsValueType)
        {
            EmitTake(il, fi, t, p);
            return;
        }
        var own = il.DefineLabel();
        var done = il.DefineLabel();
        il.Emit(OpCodes.Ldloc, p);
        il.Emit(OpCodes.Ldfld, fi);
        il.Emit(OpCodes.Call, Helper(nameof(Sharable)));
        il.Emit(OpCodes.Brfalse, own);
        EmitTake(il, fi, t, p);
        il.Emit(OpCodes.Br, done);
        il.MarkLabel(own);
        if (ClearMethod(ft) is { } clear)
        {
            EmitClearIfSet(il, fi, t, clear, done);
            return;
        }
        if (ft.IsArray)
        {
            il.Emit(OpCodes.Ldloc, t);
            il.Emit(OpCodes.Ldfld, fi);
            il.Emit(OpCodes.Brtrue, done);
            EmitTake(il, fi, t, p);
        }
        il.MarkLabel(done);
    }

    /// <summary>t.field = p.field</summary>
    private static void EmitTake(ILGenerator il, FieldInfo fi, LocalBuilder t, LocalBuilder p)
    {
        il.Emit(OpCodes.Ldloc, t);
        il.Emit(OpCodes.Ldloc, p);
        il.Emit(OpCodes.Ldfld, fi);
        il.Emit(OpCodes.Stfld, fi);
    }

    /// <summary>if (t.field != null) t.field.Clear(); then marks <paramref name="done"/>.</summary>
    private static void EmitClearIfSet(ILGenerator il, FieldInfo fi, LocalBuilder t, MethodInfo clear, Label done)
    {
        il.Emit(OpCodes.Ldloc, t);
        il.Emit(OpCodes.Ldfld, fi);
        il.Emit(OpCodes.Brfalse, done);
        il.Emit(OpCodes.Ldloc, t);
        il.Emit(OpCodes.Ldfld, fi);
        il.Emit(OpCodes.Callvirt, clear);
        if (clear.ReturnType != typeof(void)) il.Emit(OpCodes.Pop);
        il.MarkLabel(done);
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
