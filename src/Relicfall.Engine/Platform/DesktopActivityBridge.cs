using System.Diagnostics;

namespace Relicfall.Engine.Platform;

/// <summary>Hands a file to the system's handler for its kind.</summary>
public interface IFileOpener
{
    void Open(string path);
}

/// <summary>Starts the platform's opener with the path as its single argument, never through a shell.</summary>
public sealed class SystemFileOpener : IFileOpener
{
    public void Open(string path)
    {
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("explorer") { ArgumentList = { path } }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { path } };
        psi.UseShellExecute = false;
        using var _ = Process.Start(psi);
    }
}

/// <summary>
/// The activity bridge on the desktop: understands the few phone classes the game's send action
/// uses (an intent with its action, extras and type; file addresses; the host activity), records
/// every call and every started intent, and, for a send of a file, hands that file to the
/// system's handler. Only files inside the data directory are handed on; anything else, and any
/// class or method it doesn't know, is refused with <see cref="ActivityBridgeException"/>.
/// </summary>
public sealed class DesktopActivityBridge : IActivityBridge
{
    public const string IntentClass = "android.content.Intent";
    public const string UriClass = "android.net.Uri";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraStream = "android.intent.extra.STREAM";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";

    /// <summary>An intent as it was started: its action, extras in the order put, and type.</summary>
    public sealed class Intent
    {
        public string? Action { get; internal set; }
        public List<KeyValuePair<string, object?>> Extras { get; } = new();
        public string? Type { get; internal set; }
    }

    private readonly string dataDirectory;
    private readonly IFileOpener opener;
    private readonly List<BridgeCall> calls = new();
    private readonly List<Intent> started = new();
    private readonly Dictionary<int, Intent> intents = new();
    private int next;

    private readonly string hostActivityClass;

    /// <param name="hostActivityClass">The app's host activity class (<see cref="AppIdentity.HostActivityClass"/>).</param>
    public DesktopActivityBridge(string dataDirectory, IFileOpener opener, string hostActivityClass)
    {
        ArgumentException.ThrowIfNullOrEmpty(hostActivityClass);
        this.hostActivityClass = hostActivityClass;
        this.dataDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDirectory));
        this.opener = opener ?? throw new ArgumentNullException(nameof(opener));
    }

    public IReadOnlyList<BridgeCall> Calls => calls;
    public IReadOnlyList<Intent> StartedIntents => started;

    public BridgeObject New(string className, params object?[] args)
    {
        calls.Add(new BridgeCall(BridgeCall.CallKind.New, className, "<init>", args));
        if (className != IntentClass || args.Length != 0) throw Unknown($"new {className}({args.Length} arguments)");
        var obj = new BridgeObject(className, ++next);
        intents[obj.Handle] = new Intent();
        return obj;
    }

    public object? GetStatic(string className, string fieldName)
    {
        calls.Add(new BridgeCall(BridgeCall.CallKind.GetStatic, className, fieldName, []));
        return (className, fieldName) switch
        {
            (IntentClass, "ACTION_SEND") => ActionSend,
            (IntentClass, "EXTRA_STREAM") => ExtraStream,
            (IntentClass, "EXTRA_TEXT") => ExtraText,
            (IntentClass, "EXTRA_SUBJECT") => ExtraSubject,
            (_, "currentActivity") when className == hostActivityClass => new BridgeObject(className, ++next),
            _ => throw Unknown($"{className}.{fieldName}"),
        };
    }

    public object? CallStatic(string className, string methodName, params object?[] args)
    {
        calls.Add(new BridgeCall(BridgeCall.CallKind.CallStatic, className, methodName, args));
        if (className == UriClass && methodName == "parse" && args is [string text])
            return new BridgeObject(className, ++next) { Value = text };
        throw Unknown($"{className}.{methodName}");
    }

    public object? Call(BridgeObject target, string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        calls.Add(new BridgeCall(BridgeCall.CallKind.Call, target.ClassName, methodName, args, target));
        if (target.ClassName == IntentClass && intents.TryGetValue(target.Handle, out var intent))
        {
            switch (methodName, args)
            {
                case ("setAction", [string action]): intent.Action = action; return target;
                case ("setType", [string type]): intent.Type = type; return target;
                case ("putExtra", [string key, var value]): intent.Extras.Add(new(key, value)); return target;
            }
        }
        if (target.ClassName == hostActivityClass && methodName == "startActivity"
            && args is [BridgeObject { ClassName: IntentClass } sent] && intents.TryGetValue(sent.Handle, out var toStart))
        {
            Start(toStart);
            return null;
        }
        throw Unknown($"{target}.{methodName}");
    }

    private void Start(Intent intent)
    {
        started.Add(intent);
        if (intent.Action != ActionSend) return;
        foreach (var (key, value) in intent.Extras)
        {
            if (key != ExtraStream) continue;
            var address = (value as BridgeObject)?.Value as string
                ?? throw new ActivityBridgeException("the send action's stream is not a file address");
            opener.Open(FileInDataDirectory(address));
        }
    }

    /// <summary>The local file of a file:// address, which must be an existing file in the data directory.</summary>
    private string FileInDataDirectory(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsFile)
            throw new ActivityBridgeException($"'{address}' is not a file address");
        var path = Path.GetFullPath(uri.LocalPath);
        if (!path.StartsWith(dataDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ActivityBridgeException($"'{path}' is outside the data directory; only the game's own files are shared");
        if (!File.Exists(path)) throw new ActivityBridgeException($"there is no file '{path}' to share");
        return path;
    }

    private static ActivityBridgeException Unknown(string what) =>
        new($"the desktop bridge has no {what}");
}
