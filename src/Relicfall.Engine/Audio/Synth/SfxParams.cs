namespace Relicfall.Engine.Audio.Synth;

/// <summary>A whole sound effect: its name and the layers mixed into it.</summary>
public sealed class SfxParams
{
    public const int MaxLayers = 8;

    public SfxParams(string name, IReadOnlyList<SfxLayer> layers)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(layers);
        Name = name;
        Layers = layers;
    }

    public SfxParams(string name, params SfxLayer[] layers) : this(name, (IReadOnlyList<SfxLayer>)layers) { }

    public string Name { get; }

    public IReadOnlyList<SfxLayer> Layers { get; }

    /// <summary>Seconds from the start of the effect to the end of its last layer.</summary>
    public double Length
    {
        get
        {
            double end = 0;
            foreach (var layer in Layers) end = Math.Max(end, layer.Delay + layer.Length);
            return end;
        }
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the layer and the key when this cannot render.</summary>
    public void Validate()
    {
        if (Layers.Count == 0) throw new ArgumentException($"Sound '{Name}' has no layers.");
        if (Layers.Count > MaxLayers) throw new ArgumentException($"Sound '{Name}' has more than {MaxLayers} layers.");
        for (int i = 0; i < Layers.Count; i++)
        {
            if (Layers[i] is null) throw new ArgumentException($"Sound '{Name}' layer {i + 1} is missing.");
            if (Layers[i].FindProblem() is { } p)
                throw new ArgumentException($"Sound '{Name}' layer {i + 1}, key '{p.Key}': {p.Problem}");
        }
    }
}
