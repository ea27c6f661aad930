namespace Relicfall.Engine.Audio.Synth;

/// <summary>A finished mono 16-bit sound, ready for the host to hand to its audio device.</summary>
public sealed class PcmClip
{
    public PcmClip(string name, short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Mono samples, full scale ±32767.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }

    public double LengthSeconds => (double)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({LengthSeconds:0.000} s)";
}
