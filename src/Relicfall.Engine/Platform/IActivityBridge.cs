namespace Relicfall.Engine.Platform;

/// <summary>
/// The phone's activity bridge, by name: make an object of a named platform class, read a static
/// field, call a static method, call a method of an object. Values are strings, numbers and the
/// bridge's own objects. A call the bridge can't carry out throws
/// <see cref="ActivityBridgeException"/> naming it.
/// </summary>
public interface IActivityBridge
{
    BridgeObject New(string className, params object?[] args);

    object? GetStatic(string className, string fieldName);

    object? CallStatic(string className, string methodName, params object?[] args);

    object? Call(BridgeObject target, string methodName, params object?[] args);
}

/// <summary>An object on the other side of the bridge: its class and a handle.</summary>
public sealed class BridgeObject(string className, int handle)
{
    public string ClassName { get; } = className;
    public int Handle { get; } = handle;

    /// <summary>What the object stands for on this side (an address's text, say), if anything.</summary>
    public object? Value { get; init; }

    public override string ToString() => Value is null ? $"{ClassName}#{Handle}" : $"{ClassName}#{Handle}({Value})";
}

public sealed class ActivityBridgeException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>One call over the bridge, as recorded.</summary>
public sealed record BridgeCall(BridgeCall.CallKind Kind, string ClassName, string Member, object?[] Args, BridgeObject? Target = null)
{
    public enum CallKind { New, GetStatic, CallStatic, Call }

    public override string ToString() => Kind switch
    {
        CallKind.New => $"new {ClassName}({string.Join(", ", Args)})",
        CallKind.GetStatic => $"{ClassName}.{Member}",
        CallKind.CallStatic => $"{ClassName}.{Member}({string.Join(", ", Args)})",
        _ => $"{Target}.{Member}({string.Join(", ", Args)})",
    };
}
