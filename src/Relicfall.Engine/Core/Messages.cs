using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Relicfall.Engine;

/// <summary>
/// Named messages: every behaviour of the target object with a method of that name runs it.
/// A method is resolved once per (behaviour type, name, argument type) into a compiled delegate,
/// and each object keeps a small cache of who answers which message, so a message in steady play
/// is a short scan and a few delegate calls, with nothing allocated.
/// </summary>
internal static class Messages
{
    private sealed class NoArgument;

    public static void Send(GameObject target, string name)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        ref readonly var entry = ref Lookup<NoArgument>(target, name);
        var receivers = entry.Receivers;
        var calls = (Action<Behaviour>[])entry.Calls;
        for (int i = 0; i < receivers.Length; i++)
            if (!receivers[i].destroyed) calls[i](receivers[i]);
    }

    public static void Send<T>(GameObject target, string name, T argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        ref readonly var entry = ref Lookup<T>(target, name);
        var receivers = entry.Receivers;
        var calls = (Action<Behaviour, T>[])entry.Calls;
        for (int i = 0; i < receivers.Length; i++)
            if (!receivers[i].destroyed) calls[i](receivers[i], argument);
    }

    public static void SendBoxed(GameObject target, string name, object argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var argType = argument.GetType();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            var call = BoxedResolver.Get(b.GetType(), name, argType);
            call?.Invoke(b, argument);
        }
    }

    private static ref readonly MessageCache.Entry Lookup<T>(GameObject target, string name)
    {
        var cache = target.messageCache ??= new MessageCache();
        var entries = cache.Entries;
        int stale = -1;
        for (int i = 0; i < cache.Count; i++)
        {
            ref readonly var e = ref entries[i];
            if (e.ArgType != typeof(T) || !string.Equals(e.Name, name)) continue;
            if (e.Version == target.componentVersion) return ref e;
            stale = i; // the object's components changed since: work it out again in the same slot
        }
        // Miss: work out who answers, once, and remember it (exactly sized arrays: the first
        // message an object gets in play costs a few dozen bytes, not lists and copies).
        var components = target.Components;
        int count = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && Resolver<T>.Get(b.GetType(), name) != null) count++;
        var receivers = count == 0 ? [] : new Behaviour[count];
        var calls = Resolver<T>.NewCalls(count);
        for (int i = 0, k = 0; i < components.Count && k < count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            var call = Resolver<T>.Get(b.GetType(), name);
            if (call == null) continue;
            receivers[k] = b;
            calls.SetValue(call, k++);
        }
        int slot = stale >= 0 ? stale : cache.Slot();
        cache.Entries[slot] = new MessageCache.Entry
        {
            Name = name,
            ArgType = typeof(T),
            Version = target.componentVersion,
            Receivers = receivers,
            Calls = calls,
        };
        return ref cache.Entries[slot];
    }

    /// <summary>Per argument type: (behaviour type, name) → the delegate, or null when nobody answers.</summary>
    private static class Resolver<T>
    {
        private static readonly ConcurrentDictionary<(Type, string), Delegate?> map = new();

        public static Delegate? Get(Type type, string name) =>
            map.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2, typeof(T) == typeof(NoArgument) ? null : typeof(T), boxed: false));

        /// <summary>The typed array <see cref="Send"/> casts the cache entry's calls to.</summary>
        public static Array NewCalls(int count) => typeof(T) == typeof(NoArgument)
            ? (count == 0 ? Array.Empty<Action<Behaviour>>() : new Action<Behaviour>[count])
            : (count == 0 ? Array.Empty<Action<Behaviour, T>>() : new Action<Behaviour, T>[count]);
    }

    private static class BoxedResolver
    {
        private static readonly ConcurrentDictionary<(Type, string, Type), Action<Behaviour, object>?> map = new();

        public static Action<Behaviour, object>? Get(Type type, string name, Type argType) =>
            map.GetOrAdd((type, name, argType), static key => (Action<Behaviour, object>?)Build(key.Item1, key.Item2, key.Item3, boxed: true));
    }

    // Per behaviour type, its own and inherited methods (below Behaviour) by name, most derived first.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> methodsOf = new();

    /// <summary>Reads a behaviour type's methods, once: done when the type first joins a runtime
    /// (a scene's load), so that the first message of a kind in play only looks its name up.</summary>
    internal static void Know(Type type) => MethodsOf(type);

    private static Dictionary<string, MethodInfo[]> MethodsOf(Type type) => methodsOf.GetOrAdd(type, static type =>
    {
        var byName = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition) continue;
                if (!byName.TryGetValue(m.Name, out var list)) byName[m.Name] = list = new List<MethodInfo>(1);
                list.Add(m);
            }
        var index = new Dictionary<string, MethodInfo[]>(byName.Count, StringComparer.Ordinal);
        foreach (var (name, list) in byName) index[name] = list.ToArray();
        return index;
    });

    /// <summary>Finds the best method called <paramref name="name"/> for an argument of <paramref name="argType"/>
    /// (null: no argument) and compiles a call to it.</summary>
    private static Delegate? Build(Type type, string name, Type? argType, bool boxed)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        if (!MethodsOf(type).TryGetValue(name, out var named)) return null;
        {
            foreach (var m in named)
            {
                var ps = m.GetParameters();
                int rank;
                if (ps.Length == 0) rank = argType == null ? 0 : 3;
                else if (ps.Length == 1 && argType != null && !ps[0].ParameterType.IsByRef)
                    rank = Rank(argType, ps[0].ParameterType);
                else continue;
                if (rank < bestRank) { best = m; bestRank = rank; }
            }
        }
        if (best == null) return null;
        if (best.ReturnType == typeof(void) && Bound(best, argType, boxed) is { } bound) return bound;

        // A small method of its own for each (type, name, argument): the behaviour cast to the
        // method's class, the argument unboxed and widened as the method takes it, the call.
        var parameters = best.GetParameters();
        Type[] args = argType == null ? [typeof(Behaviour)] : [typeof(Behaviour), boxed ? typeof(object) : argType];
        var method = new DynamicMethod(name, null, args, restrictedSkipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, best.DeclaringType!);
        if (argType != null && parameters.Length == 1)
        {
            il.Emit(OpCodes.Ldarg_1);
            if (boxed) il.Emit(argType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, argType);
            EmitConvert(il, argType, parameters[0].ParameterType);
        }
        il.Emit(OpCodes.Callvirt, best);
        if (best.ReturnType != typeof(void)) il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Ret);
        var delegateType = argType == null ? typeof(Action<Behaviour>)
            : boxed ? typeof(Action<Behaviour, object>)
            : typeof(Action<,>).MakeGenericType(typeof(Behaviour), argType);
        return method.CreateDelegate(delegateType);
    }

    /// <summary>The call as a delegate bound straight to the method, for the usual case of a
    /// method returning nothing: a message's first use in play then costs a few small objects,
    /// where compiling an expression tree made tens of kilobytes. Null when the method can't be
    /// bound so (the expression tree does it).</summary>
    private static Delegate? Bound(MethodInfo m, Type? argType, bool boxed)
    {
        try
        {
            var self = m.DeclaringType!;
            var ps = m.GetParameters();
            if (argType == null) return Binder(typeof(None<>), self).Bind(m, null);
            if (boxed)
            {
                var typed = Bound(m, argType, boxed: false);
                return typed == null ? null : Binder(typeof(Boxed<>), argType).Bind(m, typed);
            }
            if (ps.Length == 0) return Binder(typeof(Dropped<,>), self, argType).Bind(m, null);
            var param = ps[0].ParameterType;
            if (param == argType) return Binder(typeof(Same<,>), self, argType).Bind(m, null);
            var convert = Widening(argType, param) ?? Binder(typeof(Cast<,>), argType, param).Bind(m, null);
            return Binder(typeof(Converted<,,>), self, argType, param).Bind(m, convert);
        }
        catch (ArgumentException) { return null; }
        catch (InvalidOperationException) { return null; }
    }

    // A binder per shape of call, made for the types at hand (no reflection call on the way).
    private static IBinder Binder(Type definition, params Type[] types) =>
        (IBinder)Activator.CreateInstance(definition.MakeGenericType(types))!;

    /// <summary>The widenings a message argument may take to its method's parameter (see <see cref="IsWidening"/>).</summary>
    private static Delegate? Widening(Type from, Type to)
    {
        if (to == typeof(float))
        {
            if (from == typeof(int)) return (Func<int, float>)(a => a);
            if (from == typeof(long)) return (Func<long, float>)(a => a);
            if (from == typeof(short)) return (Func<short, float>)(a => a);
            if (from == typeof(byte)) return (Func<byte, float>)(a => a);
            if (from == typeof(sbyte)) return (Func<sbyte, float>)(a => a);
            if (from == typeof(ushort)) return (Func<ushort, float>)(a => a);
            if (from == typeof(uint)) return (Func<uint, float>)(a => a);
        }
        if (to == typeof(double))
        {
            if (from == typeof(int)) return (Func<int, double>)(a => a);
            if (from == typeof(long)) return (Func<long, double>)(a => a);
            if (from == typeof(short)) return (Func<short, double>)(a => a);
            if (from == typeof(byte)) return (Func<byte, double>)(a => a);
            if (from == typeof(sbyte)) return (Func<sbyte, double>)(a => a);
            if (from == typeof(ushort)) return (Func<ushort, double>)(a => a);
            if (from == typeof(uint)) return (Func<uint, double>)(a => a);
            if (from == typeof(float)) return (Func<float, double>)(a => a);
        }
        if (from == typeof(Vector2) && to == typeof(Vector3)) return (Func<Vector2, Vector3>)(a => new Vector3(a, 0f));
        if (from == typeof(Vector3) && to == typeof(Vector2)) return (Func<Vector3, Vector2>)(a => new Vector2(a.X, a.Y));
        return null;
    }

    /// <summary>Makes the delegate for one method (once per behaviour type, message and argument type).</summary>
    private interface IBinder
    {
        Delegate Bind(MethodInfo m, Delegate? extra);
    }

    private sealed class None<TSelf> : IBinder where TSelf : class
    {
        public Delegate Bind(MethodInfo m, Delegate? _)
        {
            var call = m.CreateDelegate<Action<TSelf>>();
            return (Action<Behaviour>)(b => call((TSelf)(object)b));
        }
    }

    private sealed class Dropped<TSelf, T> : IBinder where TSelf : class
    {
        public Delegate Bind(MethodInfo m, Delegate? _)
        {
            var call = m.CreateDelegate<Action<TSelf>>();
            return (Action<Behaviour, T>)((b, _) => call((TSelf)(object)b));
        }
    }

    private sealed class Same<TSelf, T> : IBinder where TSelf : class
    {
        public Delegate Bind(MethodInfo m, Delegate? _)
        {
            var call = m.CreateDelegate<Action<TSelf, T>>();
            return (Action<Behaviour, T>)((b, a) => call((TSelf)(object)b, a));
        }
    }

    private sealed class Converted<TSelf, T, TParam> : IBinder where TSelf : class
    {
        public Delegate Bind(MethodInfo m, Delegate? extra)
        {
            var call = m.CreateDelegate<Action<TSelf, TParam>>();
            var convert = (Func<T, TParam>)extra!;
            return (Action<Behaviour, T>)((b, a) => call((TSelf)(object)b, convert(a)));
        }
    }

    /// <summary>An argument the parameter takes as it is (a base class, an interface, object).</summary>
    private sealed class Cast<T, TParam> : IBinder
    {
        public Delegate Bind(MethodInfo m, Delegate? _) => (Func<T, TParam>)(a => (TParam)(object)a!);
    }

    private sealed class Boxed<T> : IBinder
    {
        public Delegate Bind(MethodInfo m, Delegate? extra)
        {
            var typed = (Action<Behaviour, T>)extra!;
            return (Action<Behaviour, object>)((b, o) => typed(b, (T)o));
        }
    }

    private static int Rank(Type arg, Type param)
    {
        if (param == arg) return 0;
        if (param.IsAssignableFrom(arg)) return 1;
        if (IsWidening(arg, param)) return 2;
        return int.MaxValue;
    }

    private static bool IsWidening(Type arg, Type param) =>
        (IsWhole(arg) && (param == typeof(float) || param == typeof(double)))
        || (arg == typeof(float) && param == typeof(double))
        || (arg == typeof(Vector2) && param == typeof(Vector3))
        || (arg == typeof(Vector3) && param == typeof(Vector2));

    private static bool IsWhole(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint);

    /// <summary>The value on the stack, of type <paramref name="from"/>, made the parameter's
    /// <paramref name="to"/> (a match, a base type, or a widening <see cref="Rank"/> allows).</summary>
    private static void EmitConvert(ILGenerator il, Type from, Type to)
    {
        if (from == to) return;
        if (from == typeof(Vector2) && to == typeof(Vector3))
        {
            il.Emit(OpCodes.Ldc_R4, 0f);
            il.Emit(OpCodes.Newobj, typeof(Vector3).GetConstructor([typeof(Vector2), typeof(float)])!);
        }
        else if (from == typeof(Vector3) && to == typeof(Vector2))
        {
            var v = il.DeclareLocal(typeof(Vector3));
            il.Emit(OpCodes.Stloc, v);
            il.Emit(OpCodes.Ldloca, v);
            il.Emit(OpCodes.Ldfld, typeof(Vector3).GetField(nameof(Vector3.X))!);
            il.Emit(OpCodes.Ldloca, v);
            il.Emit(OpCodes.Ldfld, typeof(Vector3).GetField(nameof(Vector3.Y))!);
            il.Emit(OpCodes.Newobj, typeof(Vector2).GetConstructor([typeof(float), typeof(float)])!);
        }
        else if (to == typeof(float) || to == typeof(double))
        {
            // A whole number or a float widened; unsigned ones are read as unsigned.
            if (from == typeof(byte) || from == typeof(ushort) || from == typeof(uint)) il.Emit(OpCodes.Conv_R_Un);
            il.Emit(to == typeof(float) ? OpCodes.Conv_R4 : OpCodes.Conv_R8);
        }
        else if (Nullable.GetUnderlyingType(to) == from)
            il.Emit(OpCodes.Newobj, to.GetConstructor([from])!);
        else if (from.IsValueType)
            il.Emit(OpCodes.Box, from);   // to object or an interface it implements
        // else a reference to one of its base types or interfaces: nothing to do
    }
}

/// <summary>A scene object's memory of who answers its recent messages.</summary>
internal sealed class MessageCache
{
    public struct Entry
    {
        public string Name;
        public Type ArgType;
        public int Version;
        public Behaviour[] Receivers;
        public object Calls;
    }

    // Grows to the kinds of message an object really gets: an object getting more kinds than
    // its cache holds would forget them and work them out again, over and over, in play.
    private const int MaxEntries = 32;

    public Entry[] Entries = new Entry[2];
    public int Count;
    public int Next;

    /// <summary>Where a new entry goes: a free slot (growing the cache), else the oldest once full.</summary>
    public int Slot()
    {
        if (Count == Entries.Length && Count < MaxEntries) Array.Resize(ref Entries, Math.Min(Count * 2, MaxEntries));
        return Count < Entries.Length ? Count++ : (Next++ % Entries.Length);
    }
}
