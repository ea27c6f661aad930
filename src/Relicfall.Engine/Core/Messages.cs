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
        for (int i = 0; i < cache.Count; i++)
        {
            ref readonly var e = ref entries[i];
            if (e.ArgType == typeof(T) && e.Version == target.componentVersion && string.Equals(e.Name, name))
                return ref e;
        }
        // Miss: work out who answers, once, and remember it.
        var receivers = new List<Behaviour>();
        var calls = new List<Delegate>();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            var call = Resolver<T>.Get(b.GetType(), name);
            if (call == null) continue;
            receivers.Add(b);
            calls.Add(call);
        }
        int slot = cache.Count < entries.Length ? cache.Count++ : (cache.Next++ % entries.Length);
        entries[slot] = new MessageCache.Entry
        {
            Name = name,
            ArgType = typeof(T),
            Version = target.componentVersion,
            Receivers = receivers.ToArray(),
            Calls = typeof(T) == typeof(NoArgument)
                ? calls.Cast<Action<Behaviour>>().ToArray()
                : calls.Cast<Action<Behaviour, T>>().ToArray(),
        };
        return ref entries[slot];
    }

    /// <summary>Per argument type: (behaviour type, name) → the delegate, or null when nobody answers.</summary>
    private static class Resolver<T>
    {
        private static readonly ConcurrentDictionary<(Type, string), Delegate?> map = new();

        public static Delegate? Get(Type type, string name) =>
            map.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2, typeof(T) == typeof(NoArgument) ? null : typeof(T), boxed: false));
    }

    private static class BoxedResolver
    {
        private static readonly ConcurrentDictionary<(Type, string, Type), Action<Behaviour, object>?> map = new();

        public static Action<Behaviour, object>? Get(Type type, string name, Type argType) =>
            map.GetOrAdd((type, name, argType), static key => (Action<Behaviour, object>?)Build(key.Item1, key.Item2, key.Item3, boxed: true));
    }

    /// <summary>Finds the best method called <paramref name="name"/> for an argument of <paramref name="argType"/>
    /// (null: no argument) and compiles a call to it.</summary>
    private static Delegate? Build(Type type, string name, Type? argType, bool boxed)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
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

    public readonly Entry[] Entries = new Entry[8];
    public int Count;
    public int Next;
}
