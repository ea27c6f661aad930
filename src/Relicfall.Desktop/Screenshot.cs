using Microsoft.Xna.Framework.Graphics;

namespace Relicfall.Desktop;

/// <summary>Saves the virtual screen as it was drawn, pixel for pixel, as a PNG file.</summary>
public static class Screenshot
{
    public static void Save(RenderTarget2D target, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
            target.SaveAsPng(stream, target.Width, target.Height);
        File.Move(temp, full, overwrite: true);
    }
}
