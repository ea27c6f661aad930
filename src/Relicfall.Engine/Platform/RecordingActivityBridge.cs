namespace Relicfall.Engine.Platform;

/// <summary>
/// A bridge that carries nothing out and remembers every call in order (tests). Static constants
/// (upper-case names) read as "Class.FIELD" and other static fields as a new object of the class,
/// unless given in <see cref="Statics"/>; a static call returns a new object of the class holding
/// its first argument. <see cref="FailOn"/> makes chosen calls throw, as a broken bridge would.
/// </summary>
public sealed class RecordingActivityBridge : IActivityBridge
{
    private readonly List<BridgeCall> calls = new();
    private int next;

    public IReadOnlyList<BridgeCall> Calls => calls;

    /// <summary>Values of static fields by "Class.FIELD".</summary>
    public Dictionary<string, object?> Statics { get; } = new(StringComparer.Ordinal);

    /// <summary>Calls for which this returns true throw instead (after being recorded).</summary>
    public Func<BridgeCall, bool>? FailOn { get; set; }

    public BridgeObject New(string className, params object?[] args)
    {
        Record(new BridgeCall(BridgeCall.CallKind.New, className, "<init>", args));
        return new BridgeObject(className, ++next);
    }

    public object? GetStatic(string className, string fieldName)
    {
        Record(new BridgeCall(BridgeCall.CallKind.GetStatic, className, fieldName, []));
        var key = className + "." + fieldName;
        if (Statics.TryGetValue(key, out var v)) return v;
        // Constants (upper case) read as their name; other fields are objects of the class.
        return fieldName.ToUpperInvariant() == fieldName ? key : new BridgeObject(className, ++next);
    }

    public object? CallStatic(string className, string methodName, params object?[] args)
    {
        Record(new BridgeCall(BridgeCall.CallKind.CallStatic, className, methodName, args));
        return new BridgeObject(className, ++next) { Value = args.Length > 0 ? args[0] : null };
    }

    public object? Call(BridgeObject target, string methodName, params object?[] args)
    {
        Record(new BridgeCall(BridgeCall.CallKind.Call, target.ClassName, methodName, args, target));
        return null;
    }

    private void Record(BridgeCall call)
    {
        calls.Add(call);
        if (FailOn?.Invoke(call) == true) throw new ActivityBridgeException($"bridge call {call} failed");
    }
}
