namespace Relicfall.Engine.Audio;

/// <summary>
/// A sound by name with its length. The samples stay opaque to the engine: it only needs the
/// length to know when a sound has ended; the audio backend turns the payload into sound.
/// </summary>
public sealed class AudioClip
{
    /// <summary>A clip of 16-bit mono samples (what the synthesiser renders).</summary>
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Length = (float)((double)samples.Length / sampleRate);
    }

    /// <summary>A clip whose sound the backend knows another way (or a silent stand-in).</summary>
    public AudioClip(string name, float length, object? payload = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be 0 or more seconds.");
        Name = name;
        Length = length;
        Payload = payload;
    }

    public string Name { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float Length { get; }

    /// <summary>Mono 16-bit samples, or null for a clip made from another payload.</summary>
    public short[]? Samples { get; }
    public int SampleRate { get; }
    public object? Payload { get; }

    /// <summary>Free for the backend to keep its device buffer made from this clip.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
