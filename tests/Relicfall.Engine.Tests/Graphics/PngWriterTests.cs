/*
 * Checks PngWriter by reading its output back. The round trip encodes random pixels and compares
 * them with what Decode returns, and Decode itself asserts the signature, chunks and checksums on
 * the way. The other tests compare the two input forms, the refusal of bad sizes and the checksum,
 * which matters because Decode uses the writer's own Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Relicfall.Engine.Graphics;

namespace Relicfall.Engine.Tests.Graphics;

public class PngWriterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 9)]
    public void RoundTripsThroughADecoder(int width, int height)
    {
        var pixels = new uint[width * height];
        // The seed comes from the size, so a failing case fails again with the same pixels.
        var random = new Random(width * 31 + height);
        // Next returns no negative number, so its top bit is 0; the second draw, shifted by 16,
        // fills the upper bits as well.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (uint)random.Next() ^ ((uint)random.Next() << 16);

        var png = PngWriter.Encode(width, height, pixels);
        var (w, h, decoded) = Decode(png);

        Assert.Equal(width, w);
        Assert.Equal(height, h);
        Assert.Equal(pixels, decoded);
    }

    [Fact]
    public void ByteAndPackedInputsGiveTheSameFile()
    {
        uint red = Rgba.Pack(255, 0, 0), clear = Rgba.Pack(1, 2, 3, 0);
        // Four bytes per pixel in the order red, green, blue, alpha. The clear pixel keeps its
        // colour bytes, so both input forms must treat hidden colour alike.
        byte[] bytes = [255, 0, 0, 255, 1, 2, 3, 0];
        Assert.Equal(PngWriter.Encode(2, 1, bytes), PngWriter.Encode(2, 1, new[] { red, clear }));
    }

    [Fact]
    public void RefusesPixelsThatDoNotFitTheSize()
    {
        // Throws accepts the exact type only, so a wrong pixel count and a zero size must raise
        // these two different exceptions.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(2, 2, new uint[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngWriter.Encode(0, 2, Array.Empty<uint>()));
    }

    [Fact]
    public void Crc32MatchesTheStandardCheckValue() =>
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));

    // A minimal reader for what the writer makes: checks signature, chunk order and CRCs, and
    // undoes the five row filters.
    private static (int Width, int Height, uint[] Pixels) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        var order = new List<string>();
        while (pos < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // The checksum covers the four type bytes and the data but not the length field.
            Assert.Equal(PngWriter.Crc32(png.AsSpan(pos + 4, 4 + length)), crc);
            order.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Eight bits per channel, colour type 6 (RGBA), the standard compression and
                // filter methods, and no interlacing.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..].ToArray());
            }
            // The compressed stream may be split over several chunks, so their data is joined
            // before it is unpacked.
            if (type == "IDAT") idat.Write(data);
            // Length, type and checksum take 4 bytes each around the data.
            pos += 12 + length;
        }
        Assert.Equal("IHDR", order[0]);
        Assert.Equal("IEND", order[^1]);

        // Writing left the position at the end; without the rewind there would be nothing to
        // decompress.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * 4;
        // Each row has one filter byte in front: a 3 by 2 image gives (12 + 1) * 2 = 26 bytes.
        Assert.Equal((stride + 1) * height, bytes.Length);

        var image = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = bytes[y * (stride + 1) + 1 + i];
                // The neighbours are the bytes to the left, above and upper left, four bytes back
                // being the same channel of the previous pixel. They are read from the rebuilt
                // image, so rows and bytes must be done in order; outside the image they are 0.
                int a = i >= 4 ? image[y * stride + i - 4] : 0;
                int b = y > 0 ? image[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? image[(y - 1) * stride + i - 4] : 0;
                // Filter 4 takes the neighbour closest to a + b - c, with ties going to a, then b.
                // For a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is
                // used.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // Filters work modulo 256, and the cast keeps the low byte: 250 + 10 becomes 4.
                image[y * stride + i] = (byte)(x + predictor);
            }
        }
        var pixels = new uint[width * height];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = Rgba.Pack(image[i * 4], image[i * 4 + 1], image[i * 4 + 2], image[i * 4 + 3]);
        return (width, height, pixels);
    }
}
