using System.Buffers.Binary;

namespace Relicfall.Desktop.Tests;

/// <summary>
/// A WAV file as mono samples in -1..1, and the level of one tone over a stretch of it. Reads
/// what OpenAL's wave writer leaves: 8/16/24/32-bit PCM or float, plain or extensible format, and
/// lengths still unset (0xFFFFFFFF) when the writer was not closed.
/// </summary>
internal sealed class CapturedSound
{
    private CapturedSound(float[] samples, int sampleRate)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public double Seconds => (double)Samples.Length / SampleRate;

    public static CapturedSound Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (file.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a RIFF/WAVE file ({file.Length} bytes)");
        int channels = 0, rate = 0, bits = 0;
        bool isFloat = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = span.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 14)..]);
                // Extensible: the real format is the first two bytes of the sub-format GUID.
                if (tag == 0xFFFE && size >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 24)..]);
                if (tag != 1 && tag != 3) throw new InvalidDataException($"{path}: sample format {tag:x4} is neither PCM nor float");
                isFloat = tag == 3;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"{path}: data before the format chunk");
                long available = file.Length - body;
                long length = size == 0xFFFFFFFF || size > available ? available : size;
                return new CapturedSound(Decode(span.Slice(body, (int)length), channels, bits, isFloat, path), rate);
            }
            pos = (int)Math.Min(file.Length, body + size + (size & 1));
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int channels, int bits, bool isFloat, string path)
    {
        int width = bits / 8;
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32))
            throw new InvalidDataException($"{path}: {bits}-bit {(isFloat ? "float" : "PCM")} samples are not supported");
        int frames = data.Length / (width * channels);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            double sum = 0;
            for (int c = 0; c < channels; c++)
            {
                var s = data.Slice((f * channels + c) * width, width);
                sum += (isFloat, bits) switch
                {
                    (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                    (true, _) => BinaryPrimitives.ReadDoubleLittleEndian(s),
                    (false, 8) => (s[0] - 128) / 128.0,
                    (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768.0,
                    (false, 24) => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608.0,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0,
                };
            }
            mono[f] = (float)(sum / channels);
        }
        return mono;
    }

    /// <summary>
    /// The amplitude of a sine at <paramref name="hertz"/> over <paramref name="length"/> seconds
    /// from <paramref name="start"/> (Goertzel over a Hann window, so a neighbouring tone or an
    /// uneven number of periods leaks little): 0.5 for a sine of half full scale.
    /// </summary>
    public double Level(double hertz, double start, double length)
    {
        int from = (int)Math.Round(start * SampleRate), n = (int)Math.Round(length * SampleRate);
        if (from < 0 || n < 2 || from + n > Samples.Length)
            throw new ArgumentOutOfRangeException(nameof(start), $"{start:0.00}+{length:0.00} s is outside the {Seconds:0.00} s captured");
        double coeff = 2 * Math.Cos(2 * Math.PI * hertz / SampleRate);
        double s1 = 0, s2 = 0, weights = 0;
        for (int i = 0; i < n; i++)
        {
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            weights += w;
            double s0 = Samples[from + i] * w + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(0, power)) / weights;
    }
}
