namespace Relicfall.Engine.UI;

/// <summary>
/// Measures text in the game's pixel font. The engine lays out and hit-tests text through this
/// without the font itself; the host plugs the real font in, tests use the fixed-width default.
/// A font size is in pixels; the font is drawn at a whole-number scale so it stays crisp.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The whole-number scale a font size (pixels; 0 or less: the font's own size) is drawn at, at least 1.</summary>
    int ScaleFor(int fontSize);

    /// <summary>Pixels from one line's top to the next line's top at a scale.</summary>
    int LineHeight(int scale);

    /// <summary>Width in pixels of one line of text (no line breaks in it) at a scale.</summary>
    int LineWidth(ReadOnlySpan<char> line, int scale);
}

/// <summary>Every character the same width: 6 px advance and 9 px lines at scale 1, the size of a
/// 5 × 7 pixel font with a pixel of spacing. A font size of 9 draws at scale 1, 18 at scale 2.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public static readonly FixedWidthTextMeasurer Default = new();

    public int Advance { get; init; } = 6;
    public int LineSpacing { get; init; } = 9;

    public int ScaleFor(int fontSize) => fontSize <= 0 ? 1 : Math.Max(1, fontSize / LineSpacing);
    public int LineHeight(int scale) => LineSpacing * scale;
    public int LineWidth(ReadOnlySpan<char> line, int scale) => line.Length * Advance * scale;
}
