namespace Relicfall.Engine.Audio.Synth;

/// <summary>
/// A music track synthesised as it plays, a block at a time, looping for ever: the same sound as
/// <see cref="MusicSynth.Render"/>'s loop played over and over, without ever holding the whole
/// loop. Only the notes still ringing are kept (a window as long as the longest note), so a track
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

    // window[0] is the sample at `position`; every hit that starts before position + BlockSamples
    // has been added in, with its tail reaching ahead.
    private readonly float[] window;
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
        window = new float[longest + 8 + BlockSamples];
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
        Array.Clear(window);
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
        while (hits.Length > 0)
        {
            var hit = hits[next];
            long start = loopStart + hit.Start;
            if (start >= end) break;
            SfxSynth.RenderLayer(hit.Apply(voices), window.AsSpan((int)(start - position)));
            if (++next == hits.Length) { next = 0; loopStart += LoopSamples; }
        }
        const double r = 1 - 2 * Math.PI * 10 / SfxSynth.SampleRate;
        for (int i = 0; i < BlockSamples; i++)
        {
            double x = window[i] * gain;
            double y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            block[i] = SfxSynth.ToPcm(SfxSynth.Limit(y));
        }
        Array.Copy(window, BlockSamples, window, 0, window.Length - BlockSamples);
        Array.Clear(window, window.Length - BlockSamples, BlockSamples);
        position = end;
    }
}
