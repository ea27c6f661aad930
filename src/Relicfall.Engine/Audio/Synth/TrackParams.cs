namespace Relicfall.Engine.Audio.Synth;

/// <summary>A looping music track: a tempo and channels of notes played together.</summary>
public sealed class TrackParams
{
    public TrackParams(string name, double tempo, IReadOnlyList<TrackChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(channels);
        Name = name;
        Tempo = tempo;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Quarter notes per minute.</summary>
    public double Tempo { get; }

    public IReadOnlyList<TrackChannel> Channels { get; }

    /// <summary>Loudness of the whole mix, 0 to 1.</summary>
    public double Volume { get; set; } = 1;

    public double SecondsPerBeat => 60 / Tempo;

    /// <summary>Beats in one loop: the longest channel (the others repeat within it).</summary>
    public double LoopBeats
    {
        get
        {
            double beats = 0;
            foreach (var channel in Channels) beats = Math.Max(beats, channel.Beats);
            return beats;
        }
    }

    public double LoopSeconds => LoopBeats * SecondsPerBeat;
}
