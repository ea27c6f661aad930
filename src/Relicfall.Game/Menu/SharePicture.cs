using Relicfall.Engine;
using Relicfall.Engine.Graphics;
using Relicfall.Engine.Rendering;

namespace Relicfall.Game.Menu;

/// <summary>
/// The picture the menu shares: one sprite of the game's sheets, blown up on a plain ground with
/// an optional caption in the pixel font underneath. Made from content on first use and kept.
/// </summary>
public sealed class SharePicture
{
    /// <summary>"sheet/sprite" or "sheet/sprite:frame".</summary>
    public string sprite = "";
    public int scale = 1;
    /// <summary>Ground around the sprite, in sprite pixels.</summary>
    public int padding;
    public Color background = new(0.1f, 0.1f, 0.18f);
    public string caption = "";
    public Color captionColor = new(0.84f, 0.6f, 0.18f);

    [NotCloned] private PixelImage? pixels;

    /// <summary>A picture made by code (tests, tools) instead of from content.</summary>
    public static SharePicture Of(PixelImage image) => new() { pixels = image };

    /// <summary>The picture's pixels; throws naming the sprite when content doesn't have it.</summary>
    public PixelImage Pixels(string? contentRoot = null) => pixels ??= Make(contentRoot ?? Engine.Content.ContentPaths.FindContentRoot());

    private PixelImage Make(string contentRoot)
    {
        if (!SpriteRef.TryParse(sprite, out var reference))
            throw new FormatException($"share picture: \"{sprite}\" is not a sprite (sheet/sprite or sheet/sprite:frame).");
        if (scale < 1) throw new FormatException($"share picture: scale {scale} must be 1 or more.");
        var palette = Palette.Load(Path.Combine(contentRoot, Engine.Content.ContentPaths.PaletteFile));
        var sheetPath = Path.Combine(contentRoot, Engine.Content.ContentPaths.SpritesFolder, reference.Sheet + ".sheet");
        var sheet = SpriteSheet.Load(sheetPath, palette);
        if (!sheet.TryGet(reference.Sprite, out var s) || reference.Frame >= s.Frames.Count)
            throw new KeyNotFoundException($"share picture: there is no sprite {reference} in {sheetPath}.");
        var frame = s.Frames[reference.Frame];

        PixelFont? font = null;
        int captionHeight = 0;
        if (caption.Length > 0)
        {
            font = PixelFont.Load(Path.Combine(contentRoot, Engine.Content.ContentPaths.FontFolder, "pixel.font"));
            captionHeight = font.LineHeight + padding / 2;
        }
        int pad = Math.Max(0, padding);
        int width = Math.Max(frame.Width + 2 * pad, font == null ? 0 : font.MeasureString(caption).Width + 2);
        var image = new PixelImage(width, frame.Height + 2 * pad + captionHeight, Pack(background));
        image.Draw(frame, (width - frame.Width) / 2, pad);
        if (font != null) image.DrawText(font, caption, (width - font.MeasureString(caption).Width) / 2, frame.Height + pad + pad / 2, Pack(captionColor));
        return scale == 1 ? image : image.Scaled(scale);
    }

    private static uint Pack(Color c) => Rgba.Pack(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
