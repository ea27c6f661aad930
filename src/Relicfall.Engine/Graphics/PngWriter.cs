/*
 * Turns a block of pixels into a complete PNG byte stream. The public overloads converge on Write,
 * which checks the sizes, then emits the signature and three chunks in order: header, one
 * compressed data chunk, end marker. Packed pixels pass through AsBytes first, so Write only sees
 * bytes in R, G, B, A order. WriteChunk frames each chunk and closes it with a checksum from
 * Crc32, which reads a table built once when the class initialises.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Relicfall.Engine.Graphics;

/// <summary>
/// Encodes RGBA8 pictures as PNG (8-bit truecolour with alpha, not interlaced). Used for the art
/// previews, screenshots and the shared picture.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (4 bytes a pixel, rows top to bottom).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var output = new MemoryStream();
        Write(output, width, height, rgba);
        return output.ToArray();
    }

    /// <summary>Encodes packed pixels (see <see cref="Rgba"/>).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<uint> pixels) =>
        Encode(width, height, AsBytes(width, height, pixels));

    public static void Save(string path, int width, int height, ReadOnlySpan<uint> pixels)
    {
        using var file = File.Create(path);
        Write(file, width, height, AsBytes(width, height, pixels));
    }

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width}x{height}.");
        // Widened to long so the length check compares true products: 40000x40000 needs
        // 6,400,000,000 bytes, which would wrap in an int.
        long rowBytes = (long)width * 4;
        if (rgba.Length != rowBytes * height)
            throw new ArgumentException($"{width}x{height} RGBA needs {rowBytes * height} bytes, got {rgba.Length}.", nameof(rgba));

        output.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        // The fields sit at fixed offsets: big-endian width at 0 and height at 4, then five single
        // bytes, 13 in all.
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // truecolour with alpha
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, ihdr);

        using (var compressed = new MemoryStream())
        {
            // This using must end before the chunk is written: disposing the ZLibStream flushes
            // the last compressed bytes, and leaveOpen keeps the MemoryStream readable afterwards.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                // Filter "Up" per row: cheap, and flat pixel art and screenshots shrink well with it.
                var line = new byte[rowBytes + 1];
                for (int y = 0; y < height; y++)
                {
                    var row = rgba.Slice((int)(y * rowBytes), (int)rowBytes);
                    if (y == 0)
                    {
                        // The first row has none above it to subtract, so it goes out unfiltered
                        // under type 0.
                        line[0] = 0;
                        row.CopyTo(line.AsSpan(1));
                    }
                    else
                    {
                        line[0] = 2;
                        var above = rgba.Slice((int)((y - 1) * rowBytes), (int)rowBytes);
                        // The difference wraps modulo 256: 3 below a 5 is stored as 254, and a
                        // decoder adding 5 gets 3 back. A row equal to the one above becomes all
                        // zeros.
                        for (int i = 0; i < row.Length; i++) line[i + 1] = (byte)(row[i] - above[i]);
                    }
                    z.Write(line);
                }
            }
            // GetBuffer saves a copy but exposes the whole capacity, so the span is cut to the
            // bytes written.
            WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>The CRC-32 that PNG chunks carry (ISO 3309, over type and data).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Undoes the final inversion of an earlier call, so a checksum can be continued over
        // several spans. Empty data returns crc unchanged.
        crc ^= 0xFFFFFFFF;
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFF;
    }

    private static ReadOnlySpan<byte> AsBytes(int width, int height, ReadOnlySpan<uint> pixels)
    {
        if (pixels.Length != (long)width * height)
            throw new ArgumentException($"{width}x{height} needs {(long)width * height} pixels, got {pixels.Length}.", nameof(pixels));
        // Little-endian memory already holds each pixel as R, G, B, A, so the span is
        // reinterpreted without a copy; otherwise the loop below builds that order.
        if (BitConverter.IsLittleEndian) return MemoryMarshal.AsBytes(pixels);
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            uint c = pixels[i];
            bytes[i * 4] = Rgba.R(c);
            bytes[i * 4 + 1] = Rgba.G(c);
            bytes[i * 4 + 2] = Rgba.B(c);
            bytes[i * 4 + 3] = Rgba.A(c);
        }
        return bytes;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, while the checksum covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(type)));
        output.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts push the index through the reflected polynomial. For n = 128, seven
            // shifts leave 1 and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
