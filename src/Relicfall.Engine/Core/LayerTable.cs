namespace Relicfall.Engine;

/// <summary>Physics layers by name and number (0..31). Layer 0, "Default", always exists.</summary>
public sealed class LayerTable
{
    public const string DefaultName = "Default";
    private readonly string?[] names = new string?[32];

    public LayerTable() => names[0] = DefaultName;

    public void Define(int number, string name)
    {
        if ((uint)number > 31) throw new ArgumentOutOfRangeException(nameof(number), number, "Layers are numbered 0..31.");
        int existing = NumberOf(name);
        if (existing >= 0 && existing != number) throw new ArgumentException($"Layer '{name}' is already number {existing}.");
        names[number] = name;
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public int NumberOf(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public string? NameOf(int number) => (uint)number <= 31 ? names[number] : null;

    /// <summary>A mask of the named layers; an unknown name is an error.</summary>
    public int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NumberOf(n);
            if (i < 0) throw new ArgumentException($"Unknown layer '{n}'.");
            mask |= 1 << i;
        }
        return mask;
    }

    public IEnumerable<(int Number, string Name)> Defined()
    {
        for (int i = 0; i < 32; i++) if (names[i] != null) yield return (i, names[i]!);
    }
}

/// <summary>A set of physics layers as a bit mask (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);
    public bool Contains(int layer) => (Value & (1 << layer)) != 0;
    public static implicit operator int(LayerMask m) => m.Value;
}
