namespace Relicfall.Engine.Graphics;

/// <summary>
/// A picture in memory (packed RGBA, see <see cref="Rgba"/>) that sprite frames and text can be
/// drawn into: for previews, the shared picture and tests.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, uint fill = Rgba.Transparent)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
        if (fill != 0) Array.Fill(Pixels, fill);
    }

    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    public uint this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void Fill(int x, int y, int width, int height, uint colour)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + width), y1 = Math.Min(Height, y + height);
        for (int yy = y0; yy < y1; yy++)
            Pixels.AsSpan(yy * Width + x0, Math.Max(0, x1 - x0)).Fill(colour);
    }

    /// <summary>Draws a frame with its top-left at (x, y), mirrored when <paramref name="flipX"/>, clipped; alpha-blended.</summary>
    public void Draw(SpriteFrame frame, int x, int y, bool flipX = false)
    {
        for (int fy = 0; fy < frame.Height; fy++)
        {
            int ty = y + fy;
            if (ty < 0 || ty >= Height) continue;
            for (int fx = 0; fx < frame.Width; fx++)
            {
                int tx = x + (flipX ? frame.Width - 1 - fx : fx);
                if (tx < 0 || tx >= Width) continue;
                Blend(ref Pixels[ty * Width + tx], frame[fx, fy]);
            }
        }
    }

    /// <summary>Draws text with its first line's top-left at (x, y), each font pixel <paramref name="scale"/> pixels big.</summary>
    public void DrawText(PixelFont font, ReadOnlySpan<char> text, int x, int y, uint colour, int scale = 1)
    {
        foreach (var placed in font.Layout(text))
        {
            var g = placed.Glyph;
            if (!g.HasInk) continue;
            for (int gy = 0; gy < g.Height; gy++)
                for (int gx = 0; gx < g.Width; gx++)
                    if (g.IsInk(gx, gy))
                        Fill(x + (placed.X + gx) * scale, y + (placed.Y + gy) * scale, scale, scale, colour);
        }
    }

    /// <summary>A copy with every pixel blown up to a <paramref name="factor"/>-sized square.</summary>
    public PixelImage Scaled(int factor)
    {
        if (factor < 1) throw new ArgumentOutOfRangeException(nameof(factor));
        var big = new PixelImage(Width * factor, Height * factor);
        for (int y = 0; y < big.Height; y++)
            for (int x = 0; x < big.Width; x++)
                big.Pixels[y * big.Width + x] = Pixels[y / factor * Width + x / factor];
        return big;
    }

    public byte[] EncodePng() => PngWriter.Encode(Width, Height, Pixels);

    public void SavePng(string path) => PngWriter.Save(path, Width, Height, Pixels);

    private static void Blend(ref uint target, uint source)
    {
        uint sa = Rgba.A(source);
        if (sa == 0) return;
        if (sa == 255) { target = source; return; }
        uint da = Rgba.A(target);
        uint outA = sa + da * (255 - sa) / 255;
        if (outA == 0) { target = 0; return; }
        byte Mix(byte s, byte d) => (byte)((s * sa + d * da * (255 - sa) / 255) / outA);
        target = Rgba.Pack(Mix(Rgba.R(source), Rgba.R(target)), Mix(Rgba.G(source), Rgba.G(target)),
            Mix(Rgba.B(source), Rgba.B(target)), (byte)outA);
    }
}
