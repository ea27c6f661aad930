using static System.FormattableString;

namespace Relicfall.Engine.Audio.Synth;

/// <summary>
/// One voice of a sound effect: an oscillator with pitch slide, arpeggio, vibrato and tremolo,
/// shaped by an attack / sustain (with punch) / decay envelope, then filtered and optionally crushed.
/// A layer starts <see cref="Delay"/> seconds into the effect, so a shot can be a crack plus a late boom.
/// </summary>
public sealed class SfxLayer
{
    public enum Waveform { Square, Saw, Triangle, Sine, Noise, PitchedNoise }

    public enum SlideShape { Exponential, Linear }

    /// <summary>Longest effect the synthesiser renders; anything longer is a typo, not a sound.</summary>
    public const double MaxSeconds = 10;

    public const int MaxArpeggioNotes = 32;

    public Waveform Wave { get; set; } = Waveform.Square;

    /// <summary>Start pitch in Hz (for <see cref="Waveform.PitchedNoise"/>: 32 fresh noise levels per cycle).</summary>
    public double Frequency { get; set; } = 440;

    /// <summary>End pitch of the slide; none keeps the start pitch.</summary>
    public double? FrequencyEnd { get; set; }

    public SlideShape Slide { get; set; } = SlideShape.Exponential;

    /// <summary>Seconds the slide takes; none spreads it over the whole layer (or over one repeat).</summary>
    public double? SlideTime { get; set; }

    /// <summary>High share of the square wave's cycle.</summary>
    public double Duty { get; set; } = 0.5;

    /// <summary>Duty at the end of the layer; none keeps <see cref="Duty"/>.</summary>
    public double? DutyEnd { get; set; }

    /// <summary>Vibrato swing in semitones either side.</summary>
    public double VibratoDepth { get; set; }

    public double VibratoRate { get; set; } = 6;

    /// <summary>Share of the volume that the tremolo takes away at its trough.</summary>
    public double TremoloDepth { get; set; }

    public double TremoloRate { get; set; } = 10;

    public double Attack { get; set; } = 0.005;

    public double Sustain { get; set; } = 0.1;

    /// <summary>Extra loudness at the start of the sustain, fading to plain sustain level by its end.</summary>
    public double Punch { get; set; }

    public double Decay { get; set; } = 0.1;

    /// <summary>Power of the decay curve: 1 is a straight fade, above 1 drops fast then tails off.</summary>
    public double DecayCurve { get; set; } = 1;

    /// <summary>Low-pass cutoff in Hz; none leaves the layer unfiltered.</summary>
    public double? Lowpass { get; set; }

    /// <summary>Low-pass cutoff at the end of the layer (a sweep); needs <see cref="Lowpass"/>.</summary>
    public double? LowpassEnd { get; set; }

    /// <summary>Low-pass resonance, 0 (flat) to 0.95 (ringing).</summary>
    public double Resonance { get; set; }

    public double? Highpass { get; set; }

    public double? HighpassEnd { get; set; }

    /// <summary>Quantise to this many bits; none keeps full resolution.</summary>
    public int? CrushBits { get; set; }

    /// <summary>Hold each sample for this rate in Hz; none keeps the full rate.</summary>
    public double? CrushRate { get; set; }

    /// <summary>Peak loudness of the layer, 0 to 1.</summary>
    public double Volume { get; set; } = 0.5;

    /// <summary>Seconds after the start of the effect before the layer begins.</summary>
    public double Delay { get; set; }

    /// <summary>Seed of the noise; the same seed gives the same noise on every run.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Semitone steps played one after another, each <see cref="ArpeggioStep"/> seconds long.</summary>
    public double[] Arpeggio { get; set; } = [];

    public double ArpeggioStep { get; set; } = 0.05;

    /// <summary>Cycle through the arpeggio instead of holding its last note.</summary>
    public bool ArpeggioLoop { get; set; }

    /// <summary>Restart the slide and the arpeggio every this many seconds.</summary>
    public double? Repeat { get; set; }

    /// <summary>Seconds from the layer's start to its end (delay not included).</summary>
    public double Length => Attack + Sustain + Decay;

    internal SfxLayer Clone() => (SfxLayer)MemberwiseClone();

    /// <summary>A numeric key of the parameter file and the property it sets.</summary>
    internal sealed record NumberKey(string Name, double Min, double Max, bool Whole,
        Func<SfxLayer, double?> Get, Action<SfxLayer, double> Set);

    internal static readonly NumberKey[] NumberKeys =
    [
        new("freq", 10, 20000, false, l => l.Frequency, (l, v) => l.Frequency = v),
        new("freq_end", 10, 20000, false, l => l.FrequencyEnd, (l, v) => l.FrequencyEnd = v),
        new("slide_time", 0.001, MaxSeconds, false, l => l.SlideTime, (l, v) => l.SlideTime = v),
        new("duty", 0.01, 0.99, false, l => l.Duty, (l, v) => l.Duty = v),
        new("duty_end", 0.01, 0.99, false, l => l.DutyEnd, (l, v) => l.DutyEnd = v),
        new("vibrato_depth", 0, 12, false, l => l.VibratoDepth, (l, v) => l.VibratoDepth = v),
        new("vibrato_rate", 0.1, 100, false, l => l.VibratoRate, (l, v) => l.VibratoRate = v),
        new("tremolo_depth", 0, 1, false, l => l.TremoloDepth, (l, v) => l.TremoloDepth = v),
        new("tremolo_rate", 0.1, 100, false, l => l.TremoloRate, (l, v) => l.TremoloRate = v),
        new("attack", 0, MaxSeconds, false, l => l.Attack, (l, v) => l.Attack = v),
        new("sustain", 0, MaxSeconds, false, l => l.Sustain, (l, v) => l.Sustain = v),
        new("punch", 0, 1, false, l => l.Punch, (l, v) => l.Punch = v),
        new("decay", 0, MaxSeconds, false, l => l.Decay, (l, v) => l.Decay = v),
        new("decay_curve", 0.25, 8, false, l => l.DecayCurve, (l, v) => l.DecayCurve = v),
        new("lowpass", 20, 20000, false, l => l.Lowpass, (l, v) => l.Lowpass = v),
        new("lowpass_end", 20, 20000, false, l => l.LowpassEnd, (l, v) => l.LowpassEnd = v),
        new("resonance", 0, 0.95, false, l => l.Resonance, (l, v) => l.Resonance = v),
        new("highpass", 20, 20000, false, l => l.Highpass, (l, v) => l.Highpass = v),
        new("highpass_end", 20, 20000, false, l => l.HighpassEnd, (l, v) => l.HighpassEnd = v),
        new("crush_bits", 1, 16, true, l => l.CrushBits, (l, v) => l.CrushBits = (int)v),
        new("crush_rate", 100, 44100, false, l => l.CrushRate, (l, v) => l.CrushRate = v),
        new("volume", 0, 1, false, l => l.Volume, (l, v) => l.Volume = v),
        new("delay", 0, MaxSeconds, false, l => l.Delay, (l, v) => l.Delay = v),
        new("seed", 0, int.MaxValue, true, l => l.Seed, (l, v) => l.Seed = (int)v),
        new("arp_step", 0.001, MaxSeconds, false, l => l.ArpeggioStep, (l, v) => l.ArpeggioStep = v),
        new("repeat", 0.005, MaxSeconds, false, l => l.Repeat, (l, v) => l.Repeat = v),
    ];

    /// <summary>The first thing wrong with this layer as (file key, problem), or null when it renders.</summary>
    internal (string Key, string Problem)? FindProblem()
    {
        foreach (var key in NumberKeys)
        {
            if (key.Get(this) is not double v) continue;
            if (!double.IsFinite(v) || v < key.Min || v > key.Max)
                return (key.Name, Invariant($"{v} is outside {key.Min} to {key.Max}"));
        }
        if (!Enum.IsDefined(Wave)) return ("wave", $"{Wave} is not a waveform");
        if (!Enum.IsDefined(Slide)) return ("slide", $"{Slide} is not a slide shape");
        if (Arpeggio is null) return ("arp", "the arpeggio is missing");
        if (Arpeggio.Length > MaxArpeggioNotes) return ("arp", $"more than {MaxArpeggioNotes} notes");
        foreach (var step in Arpeggio)
            if (!double.IsFinite(step) || step < -48 || step > 48)
                return ("arp", Invariant($"{step} is outside -48 to 48 semitones"));
        if (LowpassEnd is not null && Lowpass is null) return ("lowpass_end", "needs a lowpass to sweep from");
        if (HighpassEnd is not null && Highpass is null) return ("highpass_end", "needs a highpass to sweep from");
        if (Length <= 0) return ("sustain", "the layer has no length (attack + sustain + decay is 0)");
        if (Delay + Length > MaxSeconds) return ("decay", $"the layer ends after {MaxSeconds} s");
        return null;
    }
}
