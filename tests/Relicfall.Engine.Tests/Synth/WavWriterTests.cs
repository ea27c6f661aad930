/*
 * Converts a five-sample clip to WAV bytes and reads the header and samples back at their fixed
 * offsets, so a field that is moved, resized or written big-endian fails.
 */
using System.Buffers.Binary;
using System.Text;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Audio.Synth;

namespace Relicfall.Engine.Tests.Synth;

public class WavWriterTests
{
    [Fact]
    public void Writes_a_canonical_mono_pcm16_file()
    {
        // Both extremes and the values around zero are included to catch sign and clipping
        // mistakes.
        var clip = new AudioClip("t", [0, 1, -1, short.MaxValue, short.MinValue], 22050);
        byte[] b = WavWriter.ToBytes(clip);
        Assert.Equal(44 + 10, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own eight-byte chunk header: 54 - 8 = 46.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        var fmt = b.AsSpan(20);
        // Format 1 (PCM), one channel, sample rate, bytes per second (22050 × 2 = 44100), bytes
        // per frame, bits per sample.
        Assert.Equal((1, 1, 22050, 44100, 2, 16), (
            BinaryPrimitives.ReadInt16LittleEndian(fmt), BinaryPrimitives.ReadInt16LittleEndian(fmt[2..]),
            BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]), BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]),
            BinaryPrimitives.ReadInt16LittleEndian(fmt[12..]), BinaryPrimitives.ReadInt16LittleEndian(fmt[14..])));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        var samples = new short[5];
        for (int i = 0; i < 5; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        Assert.Equal(clip.Samples, samples);
    }
}
