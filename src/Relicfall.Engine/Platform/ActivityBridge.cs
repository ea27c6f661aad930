namespace Relicfall.Engine.Platform;

/// <summary>
/// The runtime's activity bridge. On the desktop it is a <see cref="DesktopActivityBridge"/> over
/// the data directory; tests put a <see cref="RecordingActivityBridge"/> in its place. The host
/// activity class (whose static "currentActivity" is the running activity) is the app's own:
/// <see cref="AppIdentity.HostActivityClass"/>.
/// </summary>
public sealed class ActivityBridge : IRuntimeSystem
{

    private readonly Runtime runtime;
    private IActivityBridge? bridge;

    private ActivityBridge(Runtime runtime) => this.runtime = runtime;

    public static ActivityBridge Of(Runtime runtime) =>
        runtime.GetSystem<ActivityBridge>() ?? runtime.AddSystem(new ActivityBridge(runtime));

    /// <summary>The bridge in use; the desktop stand-in until another is set.</summary>
    public IActivityBridge Bridge
    {
        get => bridge ??= new DesktopActivityBridge(runtime.App.DataDirectory, runtime.App.FileOpener, runtime.App.Identity.HostActivityClass);
        set => bridge = value ?? throw new ArgumentNullException(nameof(value));
    }
}
