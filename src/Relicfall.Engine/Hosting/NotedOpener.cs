using Relicfall.Engine.Platform;

namespace Relicfall.Engine.Hosting;

/// <summary>Stands in for the system's openers where nothing may be started (runs without a
/// window): it notes each address or file asked for instead of opening it.</summary>
public sealed class NotedOpener : IUrlOpener, IFileOpener
{
    // A runaway loop asking to open things must not grow without bound.
    public const int Limit = 1_000;

    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public void Open(string addressOrPath)
    {
        if (opened.Count < Limit) opened.Add(addressOrPath);
    }
}
