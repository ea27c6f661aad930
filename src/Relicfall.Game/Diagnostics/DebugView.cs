using Relicfall.Engine;
using Relicfall.Engine.Input;

namespace Relicfall.Game.Diagnostics;

/// <summary>
/// Whether the developer overlays (the on-screen log and the level readout) show. Hidden for
/// players; F3 flips it at any time, and the desktop program's --debug starts with it shown. One
/// per runtime, so it holds across scene loads.
/// </summary>
public sealed class DebugView : IRuntimeSystem
{
    private readonly Runtime runtime;

    private DebugView(Runtime runtime) => this.runtime = runtime;

    public static DebugView Of(Runtime runtime) => runtime.GetSystem<DebugView>() ?? runtime.AddSystem(new DebugView(runtime));

    public bool Shown { get; set; }

    void IRuntimeSystem.BeginFrame()
    {
        if (runtime.Input.GetKeyDown(KeyCode.F3)) Shown = !Shown;
    }
}
