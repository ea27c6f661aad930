namespace Relicfall.Engine.Audio.Synth;

/// <summary>
/// One voice line of a music track: an instrument (a <see cref="SfxLayer"/> whose pitch and length
/// each note sets) and its notes. A channel shorter than the track repeats to fill the loop.
/// </summary>
public sealed class TrackChannel
{
    /// <summary>A note, a chord or a rest (no keys), <see cref="Beats"/> long (a beat is a quarter note).</summary>
    public readonly record struct Note(double Beats, int[] Keys)
    {
        public bool IsRest => Keys.Length == 0;
    }

    public TrackChannel(string name, SfxLayer instrument, IReadOnlyList<Note> notes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(notes);
        Name = name;
        Instrument = instrument;
        Notes = notes;
    }

    public string Name { get; }

    /// <summary>Sound of each note; its frequency, sustain and decay are replaced per note.</summary>
    public SfxLayer Instrument { get; }

    public IReadOnlyList<Note> Notes { get; }

    /// <summary>Seconds a note rings on after it is let go.</summary>
    public double Release { get; set; } = 0.1;

    /// <summary>Share of each note's length that it is held before the release starts.</summary>
    public double Gate { get; set; } = 0.9;

    /// <summary>Semitones each note bends by over <see cref="BendTime"/> (drums drop, leads scoop).</summary>
    public double Bend { get; set; }

    public double BendTime { get; set; } = 0.05;

    /// <summary>Cents between two detuned copies of each note, for a thicker sound; 0 plays one.</summary>
    public double Detune { get; set; }

    public double Beats
    {
        get
        {
            double beats = 0;
            foreach (var note in Notes) beats += note.Beats;
            return beats;
        }
    }

    /// <summary>Frequency in Hz of a MIDI key number (69 is A4, 440 Hz).</summary>
    public static double KeyFrequency(int key) => 440 * Math.Pow(2, (key - 69) / 12.0);
}
