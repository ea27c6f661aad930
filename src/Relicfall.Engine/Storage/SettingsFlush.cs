namespace Relicfall.Engine.Storage;

/// <summary>Writes the settings store to disk at the end of every frame in which it changed,
/// so a value written in play survives a crash of the next frame.</summary>
public sealed class SettingsFlush(SettingsStore store) : IRuntimeSystem
{
    public SettingsStore Store { get; } = store;

    public void EndFrame()
    {
        if (Store.IsDirty) Store.Flush();
    }
}
