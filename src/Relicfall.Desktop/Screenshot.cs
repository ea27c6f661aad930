using Microsoft.Xna.Framework.Graphics;
using Relicfall.Engine.Graphics;

namespace Relicfall.Desktop;

/// <summary>Saves the virtual screen as it was drawn, pixel for pixel, as a PNG file of our own encoder.</summary>
public static class Screenshot
{
    public static void Save(RenderTarget2D target, string path)
    {
        var pixels = new byte[target.Width * target.Height * 4];
        target.GetData(pixels);
        Opaque(pixels);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
            PngWriter.Write(stream, target.Width, target.Height, pixels);
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>The window shows the screen opaque; blending translucent sprites leaves the target's
    /// own alpha below full, which must not make the saved picture see-through.</summary>
    internal static void Opaque(Span<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
    }
}
