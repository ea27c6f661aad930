namespace Relicfall.Engine.Audio.Synth;

/// <summary>
/// A music track synthesised as it plays, a block at a time, looping for ever: the same sound as
/// <see cref="MusicSynth.Render"/>'s loop played over and over, without ever holding the whole
/// loop. Only the notes still ringing are kept, each as the state of its render carried from one
/// block to the next (not its samples ahead), so a track
/// costs a few hundred kilobytes instead of megabytes. Not thread-safe: one reader at a time.
/// </summary>
public sealed class MusicStream
{
    /// <summary>Samples made at a time.</summary>
    public const int BlockSamples = 4096;

    private readonly MusicSynth.Hit[] hits;
    private readonly SfxLayer[] voices;
    private readonly double gain;
    private readonly int preRoll;

    // The block being made, from `position` on; the hits that started before it and still sound,
    // in the order they started (the order a whole render adds them in, so each sample sums alike).
    private readonly float[] mix = new float[BlockSamples];
    private SfxSynth.LayerRender[] ringing;
    private int ringingCount;
    private readonly short[] block = new short[BlockSamples];
    private int blockRead = BlockSamples;
    private long position;
    private long loopStart;
    private int next;
    private double x1, y1;   // the offset filter's state

    public MusicStream(TrackParams track)
    {
        ArgumentNullException.ThrowIfNull(track);
        MusicSynth.Validate(track);
        Name = track.Name;
        LoopSamples = MusicSynth.LoopSampleCount(track);
        var notes = MusicSynth.Notes(track, out voices, out int longest);
        // In time order; hits that start together keep the order the full render adds them in.
        hits = notes.Select((h, i) => (h, i)).OrderBy(p => p.h.Start).ThenBy(p => p.i).Select(p => p.h).ToArray();
        gain = track.Volume;
        ringing = new SfxSynth.LayerRender[MostRinging(hits, voices, LoopSamples)];
        // Starting this far before the loop's start lets the tails of the loop's end ring into it,
        // as they do when the loop comes round, and settles the offset filter (a 10 Hz corner,
        // about 16 ms) on the real signal.
        int settle = SfxSynth.SampleCount(0.3);
        preRoll = (longest + 8 + settle + BlockSamples - 1) / BlockSamples * BlockSamples;
        Restart();
    }

    public string Name { get; }

    /// <summary>Samples in one loop.</summary>
    public int LoopSamples { get; }

    public int SampleRate => MusicSynth.SampleRate;

    /// <summary>Back to the start of the loop, as heard when the loop comes round.</summary>
    public void Restart()
    {
        ringingCount = 0;
        x1 = y1 = 0;
        position = -preRoll;
        loopStart = (long)Math.Floor((double)position / LoopSamples) * LoopSamples;
        next = 0;
        if (hits.Length > 0)
        {
            while (loopStart + hits[next].Start < position)
            {
                if (++next == hits.Length) { next = 0; loopStart += LoopSamples; }
            }
        }
        while (position < 0) MakeBlock();
        blockRead = BlockSamples;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples.</summary>
    public void Read(Span<short> output)
    {
        while (output.Length > 0)
        {
            if (blockRead == BlockSamples)
            {
                MakeBlock();
                blockRead = 0;
            }
            int n = Math.Min(output.Length, BlockSamples - blockRead);
            block.AsSpan(blockRead, n).CopyTo(output);
            blockRead += n;
            output = output[n..];
        }
    }

    private void MakeBlock()
    {
        long end = position + BlockSamples;
        Array.Clear(mix);
        int kept = 0;
        for (int h = 0; h < ringingCount; h++)
        {
            ref var hit = ref ringing[h];
            hit.Render(mix.AsSpan(0, Math.Min(BlockSamples, hit.Remaining)));
            if (hit.Remaining > 0) ringing[kept++] = hit;
        }
        ringingCount = kept;
        while (hits.Length > 0)
        {
            var hit = hits[next];
            long start = loopStart + hit.Start;
            if (start >= end) break;
            var render = new SfxSynth.LayerRender(hit.Apply(voices));
            int at = (int)(start - position);
            render.Render(mix.AsSpan(at, Math.Min(BlockSamples - at, render.Remaining)));
            if (render.Remaining > 0)
            {
                if (ringingCount == ringing.Length) Array.Resize(ref ringing, ringing.Length * 2 + 1);
                ringing[ringingCount++] = render;
            }
            if (++next == hits.Length) { next = 0; loopStart += LoopSamples; }
        }
        const double r = 1 - 2 * Math.PI * 10 / SfxSynth.SampleRate;
        for (int i = 0; i < BlockSamples; i++)
        {
            double x = mix[i] * gain;
            double y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            block[i] = SfxSynth.ToPcm(SfxSynth.Limit(y));
        }
        position = end;
    }

    /// <summary>The most hits that sound at once, the loop played over and over (a note may ring
    /// on into the next loop, or outlast a whole loop).</summary>
    private static int MostRinging(MusicSynth.Hit[] hits, SfxLayer[] voices, int loopSamples)
    {
        if (hits.Length == 0) return 0;
        var lengths = new int[hits.Length];
        int longest = 0;
        for (int h = 0; h < hits.Length; h++)
        {
            lengths[h] = SfxSynth.SampleCount(hits[h].Apply(voices).Length);
            longest = Math.Max(longest, lengths[h]);
        }
        // Every start within reach of a point of the last loop, over the loops before it: ends and
        // starts counted in time order.
        int loops = longest / Math.Max(1, loopSamples) + 2;
        var events = new List<(long At, int Step)>(hits.Length * loops * 2);
        for (int k = 0; k < loops; k++)
            for (int h = 0; h < hits.Length; h++)
            {
                long start = (long)k * loopSamples + hits[h].Start;
                events.Add((start, 1));
                events.Add((start + lengths[h], -1));
            }
        events.Sort();   // an end before a start at the same sample
        int now = 0, most = 0;
        foreach (var (_, step) in events) most = Math.Max(most, now += step);
        return most;
    }
}
