namespace Relicfall.Engine.Graphics;

/// <summary>One picture of a sprite: packed RGBA pixels (see <see cref="Rgba"/>), rows top to bottom.</summary>
public sealed class SpriteFrame
{
    public SpriteFrame(int width, int height, uint[] pixels)
    {
        if (pixels.Length != width * height)
            throw new ArgumentException($"A {width}x{height} frame needs {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, shared: treat as read-only (handed as-is to texture uploads).</summary>
    public uint[] Pixels { get; }

    public uint this[int x, int y] => Pixels[y * Width + x];
}
