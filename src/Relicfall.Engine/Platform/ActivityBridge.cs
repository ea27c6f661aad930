namespace Relicfall.Engine.Platform;

/// <summary>
/// The runtime's activity bridge and the class names the game uses with it. On the desktop it is
/// a <see cref="DesktopActivityBridge"/> over the data directory; tests put a
/// <see cref="RecordingActivityBridge"/> in its place.
/// </summary>
public sealed class ActivityBridge : IRuntimeSystem
{
    /// <summary>The host activity class: its static "currentActivity" is the running activity.</summary>
    public const string HostActivityClass = "com.relicfall.host.GameActivity";

    private readonly Runtime runtime;
    private IActivityBridge? bridge;

    private ActivityBridge(Runtime runtime) => this.runtime = runtime;

    public static ActivityBridge Of(Runtime runtime) =>
        runtime.GetSystem<ActivityBridge>() ?? runtime.AddSystem(new ActivityBridge(runtime));

    /// <summary>The bridge in use; the desktop stand-in until another is set.</summary>
    public IActivityBridge Bridge
    {
        get => bridge ??= new DesktopActivityBridge(runtime.App.DataDirectory, new SystemFileOpener());
        set => bridge = value ?? throw new ArgumentNullException(nameof(value));
    }
}
