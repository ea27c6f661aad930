namespace Relicfall.Engine.UI;

/// <summary>
/// A call set in content: the operation <see cref="Method"/> on every behaviour of
/// <see cref="Target"/> (the owner's own object when unset), with at most one argument, delivered as
/// a named message (so a whole number reaches a float parameter). The method name "SetActive" with a
/// bool shows or hides the target object itself. Messages reach active objects only.
/// </summary>
[ClonedByValue]
public sealed class UiBinding
{
    public const string SetActiveMethod = "SetActive";

    public GameObject? Target { get; set; }
    public string Method { get; set; } = "";
    public object? Argument { get; set; }

    public void Invoke(GameObject owner)
    {
        var target = Target ?? owner;
        if (target.IsDestroyed || string.IsNullOrEmpty(Method)) return;
        if (Method == SetActiveMethod)
        {
            if (Argument is bool active) target.SetActive(active);
            else owner.Runtime?.Log.Error($"UI binding on '{owner.Name}': SetActive on '{target.Name}' needs true or false, not '{Argument ?? "nothing"}'.");
            return;
        }
        target.SendMessageBoxed(Method, Argument);
    }

    internal static void InvokeAll(UiBinding?[]? bindings, GameObject owner)
    {
        if (bindings == null) return;
        for (int i = 0; i < bindings.Length; i++) bindings[i]?.Invoke(owner);
    }

    public override string ToString() => $"{Target?.Name ?? "(self)"}.{Method}({Argument})";
}
