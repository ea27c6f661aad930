using System.Buffers;
using System.Runtime.CompilerServices;

namespace Relicfall.Engine.Audio.Synth;

/// <summary>
/// Renders <see cref="SfxParams"/> into mono 16-bit PCM. Pure arithmetic over a seeded noise source,
/// so the same parameters give the same samples on every machine and run.
/// </summary>
public static class SfxSynth
{
    public const int SampleRate = 44100;

    // Samples of fade at each end of a layer, so a hard start or stop never clicks (about 0.5 ms).
    private const int DeclickSamples = 24;

    // Samples between updates of pitch, duty and filter cutoffs (a power of two).
    private const int ControlBlock = 16;

    private const int SineTableSize = 4096;

    // The mix passes through untouched below this level and bends smoothly towards full scale above it.
    private const double LimiterKnee = 0.85;

    /// <summary>Samples in an effect of <paramref name="seconds"/> length.</summary>
    public static int SampleCount(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Loads, checks and renders one <c>.sfx</c> file.</summary>
    public static AudioClip RenderFile(string path) => RenderClip(SfxFile.Load(path));

    /// <summary>Renders every <c>.sfx</c> file of <paramref name="folder"/>, by effect name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> RenderFolder(string folder)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (string path in Directory.GetFiles(folder, "*" + SfxFile.Extension).Order(StringComparer.Ordinal))
        {
            var clip = RenderFile(path);
            clips.Add(clip.Name, clip);
        }
        return clips;
    }

    public static AudioClip RenderClip(SfxParams effect) => new(effect.Name, Render(effect), SampleRate);

    public static short[] Render(SfxParams effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Validate();
        int total = 0;
        foreach (var layer in effect.Layers)
            total = Math.Max(total, SampleCount(layer.Delay) + SampleCount(layer.Length));

        float[] mix = ArrayPool<float>.Shared.Rent(Math.Max(total, 1));
        try
        {
            Array.Clear(mix, 0, total);
            foreach (var layer in effect.Layers)
                RenderLayer(layer, mix.AsSpan(0, total));
            return Finish(mix.AsSpan(0, total));
        }
        finally
        {
            ArrayPool<float>.Shared.Return(mix);
        }
    }

    /// <summary>Removes any offset, limits the peaks and converts to 16 bits.</summary>
    /// <param name="loop">The mix is a loop: start the offset filter as if the loop had just played.</param>
    internal static short[] Finish(ReadOnlySpan<float> mix, double gain = 1, bool loop = false)
    {
        var output = new short[mix.Length];
        // Ten-hertz DC blocker: narrow square waves and crushed noise carry an offset that would thump.
        const double r = 1 - 2 * Math.PI * 10 / SampleRate;
        double x1 = 0, y1 = 0;
        if (loop)
        {
            for (int i = 0; i < mix.Length; i++)
            {
                double x = mix[i] * gain;
                y1 = x - x1 + r * y1;
                x1 = x;
            }
        }
        for (int i = 0; i < mix.Length; i++)
        {
            double x = mix[i] * gain;
            double y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            output[i] = ToPcm(Limit(y));
        }
        return output;
    }

    internal static double Limit(double x)
    {
        double a = Math.Abs(x);
        if (!(a > LimiterKnee)) return double.IsNaN(x) ? 0 : x;
        const double room = 1 - LimiterKnee;
        return Math.CopySign(LimiterKnee + room * Math.Tanh((a - LimiterKnee) / room), x);
    }

    internal static short ToPcm(double x) => (short)Math.Clamp(Math.Round(x * short.MaxValue), -short.MaxValue, short.MaxValue);

    /// <summary>Adds one layer into <paramref name="mix"/>, starting at the layer's delay.</summary>
    internal static void RenderLayer(SfxLayer l, Span<float> mix)
    {
        var render = new LayerRender(l);
        if (render.Remaining == 0) return;
        render.Render(mix.Slice(SampleCount(l.Delay), render.Remaining));
    }

    /// <summary>
    /// One layer (its delay left out) made a stretch at a time: the same samples as one whole
    /// render, the oscillator, filters, noise and envelope carried from one stretch to the next, so
    /// a long note need not be held whole while it plays. Set up from the layer's values as they
    /// are when it is made; nothing is allocated.
    /// </summary>
    internal struct LayerRender
    {
        private readonly int n, attackEnd, sustainEnd, repeat, arpStep;
        private readonly double sustainLevel, slideSamples, f0, f1, logRatio, d0, d1, vibrato, vibratoW;
        private readonly double tremolo, tremoloStep, crushLevels, crushStep, curve, punch, volume;
        private readonly double invAttack, invSustain, invDecay, invN;
        private readonly bool exponential, lowpass, highpass, arpLoop;
        private readonly double[] arp;
        private readonly SfxLayer.Waveform wave;
        private int i, heldSlot;
        private double phase, held, dt, d, tremoloPhase, crushPhase, crushHeld;
        private Filter lpf, hpf;
        private Noise noise;

        public LayerRender(SfxLayer l)
        {
            const double fs = SampleRate;
            n = l.Volume == 0 ? 0 : SampleCount(l.Length);

            attackEnd = SampleCount(l.Attack);
            sustainEnd = Math.Min(n, attackEnd + SampleCount(l.Sustain));
            int decayLength = Math.Max(1, n - sustainEnd);
            // Punch lifts the start of the sustain; the peak stays at the layer's volume either way.
            sustainLevel = sustainEnd > attackEnd ? 1 / (1 + l.Punch) : 1;

            repeat = l.Repeat is double rp ? Math.Max(1, SampleCount(rp)) : int.MaxValue;
            slideSamples = l.SlideTime is double st ? st * fs : Math.Min(repeat, n);
            f0 = l.Frequency;
            f1 = l.FrequencyEnd ?? l.Frequency;
            exponential = l.Slide == SfxLayer.SlideShape.Exponential;
            logRatio = Math.Log(f1 / f0);

            arp = l.Arpeggio;
            arpLoop = l.ArpeggioLoop;
            arpStep = Math.Max(1, SampleCount(l.ArpeggioStep));

            d0 = l.Duty;
            d1 = l.DutyEnd ?? l.Duty;
            vibrato = l.VibratoDepth / 12 * Math.Log(2);
            vibratoW = 2 * Math.PI * l.VibratoRate / fs;
            tremolo = l.TremoloDepth;
            tremoloStep = l.TremoloRate / fs;
            tremoloPhase = 0.25; // from the crest: full volume first

            lowpass = l.Lowpass is not null;
            highpass = l.Highpass is not null;
            lpf = l.Lowpass is double lp ? new Filter(lp, l.LowpassEnd ?? lp, l.Resonance) : default;
            hpf = l.Highpass is double hp ? new Filter(hp, l.HighpassEnd ?? hp, 0) : default;

            crushLevels = l.CrushBits is int bits ? Math.Pow(2, bits - 1) : 0;
            crushStep = l.CrushRate is double cr ? cr / fs : 0;
            crushPhase = 1;
            crushHeld = 0;

            curve = l.DecayCurve;
            punch = l.Punch;
            volume = l.Volume;
            invAttack = 1.0 / Math.Max(1, attackEnd);
            invSustain = 1.0 / Math.Max(1, sustainEnd - attackEnd);
            invDecay = 1.0 / decayLength;
            wave = l.Wave;
            noise = new Noise(l.Seed);
            phase = 0;
            held = noise.Next();
            heldSlot = 0;
            invN = 1.0 / Math.Max(1, n);
            i = 0;
            dt = 0;
            d = d0;
        }

        /// <summary>Samples still to make.</summary>
        public readonly int Remaining => n - i;

        /// <summary>Adds the next <c>output.Length</c> samples (at most <see cref="Remaining"/>) into <paramref name="output"/>.</summary>
        // Optimised at once: a render is one long loop that tiered compilation would reach late.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Render(Span<float> output)
        {
            // The running state in locals for the loop, back into the fields after it.
            int i = this.i, heldSlot = this.heldSlot;
            double phase = this.phase, held = this.held, dt = this.dt, d = this.d;
            double tremoloPhase = this.tremoloPhase, crushPhase = this.crushPhase, crushHeld = this.crushHeld;
            var lpf = this.lpf;
            var hpf = this.hpf;
            var noise = this.noise;
            int n = this.n, attackEnd = this.attackEnd, sustainEnd = this.sustainEnd, repeat = this.repeat, arpStep = this.arpStep;
            double sustainLevel = this.sustainLevel, slideSamples = this.slideSamples, f0 = this.f0, f1 = this.f1, logRatio = this.logRatio;
            double d0 = this.d0, d1 = this.d1, vibrato = this.vibrato, vibratoW = this.vibratoW, tremolo = this.tremolo, tremoloStep = this.tremoloStep;
            double crushLevels = this.crushLevels, crushStep = this.crushStep, curve = this.curve, punch = this.punch, volume = this.volume;
            double invAttack = this.invAttack, invSustain = this.invSustain, invDecay = this.invDecay, invN = this.invN;
            bool exponential = this.exponential, lowpass = this.lowpass, highpass = this.highpass, arpLoop = this.arpLoop;
            double[] arp = this.arp;
            var wave = this.wave;
            const double fs = SampleRate;

            for (int k = 0; k < output.Length; k++, i++)
            {
                if ((i & (ControlBlock - 1)) == 0)
                {
                    // Pitch, duty and filter cutoffs move at the control rate; a few hundred microseconds
                    // of stepping is inaudible and keeps the per-sample work small.
                    double progress = i * invN;
                    int local = i % repeat;
                    double u = Math.Min(1, local / slideSamples);
                    double f = exponential ? f0 * Math.Exp(logRatio * u) : f0 + (f1 - f0) * u;
                    if (arp.Length > 0)
                    {
                        int step = local / arpStep;
                        f *= Math.Pow(2, arp[arpLoop ? step % arp.Length : Math.Min(step, arp.Length - 1)] / 12);
                    }
                    if (vibrato != 0) f *= Math.Exp(vibrato * Math.Sin(vibratoW * i));
                    dt = Math.Min(f / fs, 0.45);
                    d = d0 + (d1 - d0) * progress;
                    if (lowpass) lpf.Retune(progress);
                    if (highpass) hpf.Retune(progress);
                }

                phase += dt;
                if (phase >= 1) phase -= Math.Floor(phase);

                double v;
                switch (wave)
                {
                    case SfxLayer.Waveform.Sine:
                        v = SineOfPhase(phase);
                        break;
                    case SfxLayer.Waveform.Triangle:
                        v = 1 - 4 * Math.Abs(phase - 0.5);
                        break;
                    case SfxLayer.Waveform.Saw:
                        v = 2 * phase - 1 - PolyBlep(phase, dt);
                        break;
                    case SfxLayer.Waveform.Square:
                    {
                        double falling = phase - d;
                        if (falling < 0) falling += 1;
                        v = (phase < d ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep(falling, dt);
                        // Centre the wave and keep its peak at 1 whatever the duty.
                        double offset = 2 * d - 1;
                        v = (v - offset) / (1 + Math.Abs(offset));
                        break;
                    }
                    case SfxLayer.Waveform.Noise:
                        v = noise.Next();
                        break;
                    default:
                    {
                        // Pitched noise: a fresh level 32 times per cycle, so its colour follows the pitch.
                        int slot = (int)(phase * 32);
                        if (slot != heldSlot) { heldSlot = slot; held = noise.Next(); }
                        v = held;
                        break;
                    }
                }

                // Envelope: attack ramp, sustain with punch fading out, decay with its curve.
                double env;
                if (i < attackEnd) env = i * invAttack;
                else if (i < sustainEnd) env = sustainLevel * (1 + punch * (1 - (i - attackEnd) * invSustain));
                else
                {
                    double rest = 1 - (i - sustainEnd) * invDecay;
                    env = sustainLevel * (curve == 1 ? rest : curve == 2 ? rest * rest : Math.Pow(rest, curve));
                }
                int left = n - 1 - i;
                if (i < DeclickSamples || left < DeclickSamples)
                    env *= Math.Min(i, left) * (1.0 / DeclickSamples);
                if (tremolo != 0)
                {
                    env *= 1 - tremolo * (0.5 - 0.5 * SineOfPhase(tremoloPhase));
                    tremoloPhase += tremoloStep;
                    if (tremoloPhase >= 1) tremoloPhase -= 1;
                }

                v *= env;
                if (lowpass) v = lpf.Low(v);
                if (highpass) v = hpf.High(v);
                v *= volume;

                if (crushStep > 0)
                {
                    crushPhase += crushStep;
                    if (crushPhase >= 1) { crushPhase -= Math.Floor(crushPhase); crushHeld = v; }
                    v = crushHeld;
                }
                if (crushLevels > 0) v = Math.Round(v * crushLevels) / crushLevels;

                output[k] += (float)v;
            }

            this.i = i;
            this.heldSlot = heldSlot;
            this.phase = phase;
            this.held = held;
            this.dt = dt;
            this.d = d;
            this.tremoloPhase = tremoloPhase;
            this.crushPhase = crushPhase;
            this.crushHeld = crushHeld;
            this.lpf = lpf;
            this.hpf = hpf;
            this.noise = noise;
        }
    }

    private static readonly double[] sineTable = MakeSineTable();

    private static double[] MakeSineTable()
    {
        var table = new double[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) table[i] = Math.Sin(2 * Math.PI * i / SineTableSize);
        return table;
    }

    /// <summary>Sine of a phase in [0, 1) cycles, from an interpolated table (error far below 16-bit resolution).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double SineOfPhase(double phase)
    {
        double x = phase * SineTableSize;
        int i = (int)x;
        double a = sineTable[i];
        return a + (sineTable[i + 1] - a) * (x - i);
    }

    /// <summary>Band-limits the step of a saw or square at its discontinuity (PolyBLEP).</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Zero-delay-feedback state-variable filter: stable at any cutoff and while sweeping.</summary>
    private struct Filter
    {
        private readonly double from, logRatio, k;
        private readonly bool sweeps;
        private double a1, a2, a3, ic1, ic2;

        public Filter(double fromHz, double toHz, double resonance)
        {
            from = fromHz;
            logRatio = Math.Log(toHz / fromHz);
            sweeps = toHz != fromHz;
            k = Math.Sqrt(2) * (1 - resonance);
            Tune(fromHz);
        }

        private void Tune(double hz)
        {
            double g = Math.Tan(Math.PI * Math.Min(hz, 0.45 * SampleRate) / SampleRate);
            a1 = 1 / (1 + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        public void Retune(double progress)
        {
            if (sweeps) Tune(from * Math.Exp(logRatio * progress));
        }

        private (double Band, double Low) Step(double x)
        {
            double v3 = x - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            return (v1, v2);
        }

        public double Low(double x) => Step(x).Low;

        public double High(double x)
        {
            var (band, low) = Step(x);
            return x - k * band - low;
        }
    }

    /// <summary>Xorshift noise in [-1, 1]; the seed is scrambled so that small seeds differ from the first sample on.</summary>
    private struct Noise
    {
        private uint state;

        public Noise(int seed)
        {
            uint z = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            z ^= z >> 16;
            state = z == 0 ? 0x6D2B79F5u : z;
        }

        public double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state * (2.0 / uint.MaxValue) - 1;
        }
    }
}
