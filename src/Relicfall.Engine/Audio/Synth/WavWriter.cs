/*
 * Lays out a fixed header followed by the clip's samples in one little-endian byte array, which
 * both Write overloads then pass on whole.
 */
using System.Buffers.Binary;

namespace Relicfall.Engine.Audio.Synth;

/// <summary>Writes clips as RIFF WAVE, 16-bit PCM mono: for listening to a sound outside the game.</summary>
public static class WavWriter
{
    private const int HeaderBytes = 44;

    public static byte[] ToBytes(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Null samples are refused, but an empty array is accepted and gives a 44-byte file with
        // no sound data.
        var samples = clip.Samples ?? throw new ArgumentException($"Clip '{clip.Name}' holds no samples to write.", nameof(clip));
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var span = bytes.AsSpan();
        int dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, hence 44 - 8 = 36: 100 samples give 200 data
        // bytes and a size of 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);            // format chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);             // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);             // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);             // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);            // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var data = span[HeaderBytes..];
        // Sample i lands at byte 44 + 2 * i.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>
    /// Writes at the stream's current position and leaves it open for the caller.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(ToBytes(clip));
    }

    /// <summary>
    /// Replaces an existing file. The bytes are made first, so a clip without samples throws before
    /// the file is touched.
    /// </summary>
    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, ToBytes(clip));
}
