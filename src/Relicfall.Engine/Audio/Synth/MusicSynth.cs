
namespace Relicfall.Engine.Audio.Synth;

/// <summary>
/// Renders a <see cref="TrackParams"/> into one seamless loop of mono 16-bit PCM: every note is a
/// sound-effect layer, and the tails that ring past the end of the loop are folded back onto its start.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = SfxSynth.SampleRate;

    public static AudioClip RenderFile(string path) => RenderClip(TrackFile.Load(path));

    /// <summary>Renders every <c>.track</c> file of <paramref name="folder"/>, by track name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> RenderFolder(string folder)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (string path in Directory.GetFiles(folder, "*" + TrackFile.Extension).Order(StringComparer.Ordinal))
        {
            var clip = RenderFile(path);
            clips.Add(clip.Name, clip);
        }
        return clips;
    }

    public static AudioClip RenderClip(TrackParams track) => new(track.Name, Render(track), SampleRate);

    /// <summary>Samples in one loop of the track: the length of its render, known without rendering.</summary>
    public static int LoopSampleCount(TrackParams track) => SfxSynth.SampleCount(track.LoopBeats * track.SecondsPerBeat);

    public static short[] Render(TrackParams track)
    {
        ArgumentNullException.ThrowIfNull(track);
        Validate(track);
        int loop = LoopSampleCount(track);
        var notes = Notes(track, out var voices, out int longest);
        // Room for the longest note ringing on from the loop's last moment.
        int total = loop + longest + 8;

        // Not from the shared pool: a track's mix is megabytes, rendered once, and a pool would keep
        // one such buffer per track's thread for the rest of the run.
        var mix = new float[total];
        foreach (var note in notes)
            SfxSynth.RenderLayer(note.Apply(voices), mix.AsSpan(note.Start));
        // A release that runs past the end of the loop sounds again at its start when it loops.
        for (int i = loop; i < total; i++) mix[i % loop] += mix[i];
        return SfxSynth.Finish(mix.AsSpan(0, loop), track.Volume, loop: true);
    }

    /// <summary>One sounding of one key: where in the loop it starts and how its channel's voice plays it.</summary>
    internal readonly record struct Hit(int Start, int Channel, double Attack, double Sustain, double Frequency, double? FrequencyEnd, int Seed)
    {
        /// <summary>The channel's voice set up for this hit.</summary>
        public SfxLayer Apply(SfxLayer[] voices)
        {
            var voice = voices[Channel];
            voice.Attack = Attack;
            voice.Sustain = Sustain;
            voice.Frequency = Frequency;
            voice.FrequencyEnd = FrequencyEnd;
            voice.Seed = Seed;
            return voice;
        }
    }

    /// <summary>Every hit of one loop, channel by channel in the order they are written; one voice
    /// per channel to play them with; the length in samples of the longest.</summary>
    internal static List<Hit> Notes(TrackParams track, out SfxLayer[] voices, out int longest)
    {
        var hits = new List<Hit>();
        voices = new SfxLayer[track.Channels.Count];
        longest = 0;
        double secondsPerBeat = track.SecondsPerBeat, loopBeats = track.LoopBeats;
        for (int c = 0; c < track.Channels.Count; c++)
        {
            var channel = track.Channels[c];
            var instrument = channel.Instrument;
            var voice = voices[c] = instrument.Clone();
            int repeats = (int)Math.Round(loopBeats / channel.Beats);
            int detuned = channel.Detune > 0 ? 2 : 1;
            double bendRatio = Math.Pow(2, channel.Bend / 12);
            voice.Delay = 0;
            voice.Decay = channel.Release;
            voice.SlideTime = channel.BendTime;
            voice.Volume = instrument.Volume / detuned;

            double beat = 0;
            int hit = 0;
            for (int r = 0; r < repeats; r++)
            {
                foreach (var note in channel.Notes)
                {
                    if (!note.IsRest)
                    {
                        int start = SfxSynth.SampleCount(beat * secondsPerBeat);
                        double held = note.Beats * secondsPerBeat * channel.Gate;
                        double attack = Math.Min(instrument.Attack, held);
                        longest = Math.Max(longest, SfxSynth.SampleCount(held + channel.Release));
                        foreach (int key in note.Keys)
                        {
                            double f = TrackChannel.KeyFrequency(key);
                            for (int v = 0; v < detuned; v++)
                            {
                                double cents = detuned == 1 ? 0 : (v == 0 ? -0.5 : 0.5) * channel.Detune;
                                double frequency = f * Math.Pow(2, cents / 1200);
                                // Each hit draws fresh noise, so drums do not sound like a stuck record.
                                hits.Add(new Hit(start, c, attack, held - attack, frequency,
                                    channel.Bend != 0 ? frequency * bendRatio : null, unchecked(instrument.Seed + hit * 7 + v)));
                            }
                        }
                        hit++;
                    }
                    beat += note.Beats;
                }
            }
        }
        return hits;
    }

    internal static void Validate(TrackParams track)
    {
        if (!(track.Tempo >= 20 && track.Tempo <= 300))
            throw new ArgumentException($"Track '{track.Name}': tempo {track.Tempo} is outside 20 to 300.");
        if (!(track.Volume >= 0 && track.Volume <= 1))
            throw new ArgumentException($"Track '{track.Name}': volume {track.Volume} is outside 0 to 1.");
        if (track.Channels.Count == 0) throw new ArgumentException($"Track '{track.Name}' has no channels.");
        double loop = track.LoopBeats;
        foreach (var c in track.Channels)
        {
            if (c.Instrument.FindProblem() is { } p)
                throw new ArgumentException($"Track '{track.Name}' channel '{c.Name}', key '{p.Key}': {p.Problem}");
            if (!(c.Release >= 0 && c.Release <= 10 && c.Gate > 0 && c.Gate <= 1 && c.BendTime > 0
                  && Math.Abs(c.Bend) <= 48 && c.Detune >= 0 && c.Detune <= 100))
                throw new ArgumentException($"Track '{track.Name}' channel '{c.Name}': release, gate, bend or detune out of range.");
            if (!TrackFile.Divides(c.Beats, loop))
                throw new ArgumentException($"Track '{track.Name}' channel '{c.Name}': {c.Beats} beats do not fit the loop of {loop} beats.");
            foreach (var n in c.Notes)
                if (!(n.Beats > 0) || n.Keys.Any(k => k < 0 || k > 127))
                    throw new ArgumentException($"Track '{track.Name}' channel '{c.Name}' has a note of no length or outside the keyboard.");
        }
        if (track.LoopSeconds > TrackFile.MaxLoopSeconds)
            throw new ArgumentException($"Track '{track.Name}' loops after more than {TrackFile.MaxLoopSeconds} s.");
    }
}
