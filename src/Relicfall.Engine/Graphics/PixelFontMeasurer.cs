using Relicfall.Engine.UI;

namespace Relicfall.Engine.Graphics;

/// <summary>
/// The UI's text metrics from the real pixel font, so the engine lays out and hit-tests text just
/// as the host draws it. A font size is in pixels of glyph height: the font's own height draws at
/// scale 1, twice that at scale 2, anything between at the smaller whole scale.
/// </summary>
public sealed class PixelFontMeasurer : ITextMeasurer
{
    public PixelFontMeasurer(PixelFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        Font = font;
    }

    public PixelFont Font { get; }

    public int ScaleFor(int fontSize) => fontSize <= 0 ? 1 : Math.Max(1, fontSize / Font.Height);

    public int LineHeight(int scale) => Font.LineHeight * Math.Max(1, scale);

    /// <summary>From the first glyph's left edge to the last one's right edge (no trailing spacing).</summary>
    public int LineWidth(ReadOnlySpan<char> line, int scale)
    {
        int width = 0;
        foreach (var placed in Font.Layout(line))
            width = Math.Max(width, placed.X + placed.Glyph.Width);
        return width * Math.Max(1, scale);
    }
}
