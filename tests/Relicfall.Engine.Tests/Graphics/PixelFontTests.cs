/*
 * Checks the pixel font from its text form to drawn pixels. Most tests share Tiny, a small font
 * parsed once, and compare its measuring, layout, fallback glyph and atlas with sizes that can be
 * counted in the source text. The last test parses broken fonts and checks the reported line and
 * fault.
 */
using Relicfall.Engine.Content;
using Relicfall.Engine.Graphics;

namespace Relicfall.Engine.Tests.Graphics;

public class PixelFontTests
{
    private const string Header = "font tiny\nheight 3\nbaseline 3\nline 5\nspacing 1\n";

    /// <summary>
    /// Widths are 2 for the space, 3 for A and #, 1 for i and 4 for the arrow, which is declared by
    /// its code point.
    /// </summary>
    private static readonly PixelFont Tiny = PixelFont.Parse(Header + """
        glyph space blank 2
        glyph A
        .X.
        XXX
        X.X
        glyph i
        X
        .
        X
        glyph #
        X.X
        .X.
        X.X
        glyph U+2192
        X..X
        XXXX
        X..X
        """, "tiny.font");

    /// <summary>
    /// Spacing goes between glyphs only, so "AA" is 3 + 1 + 3 = 7. Height is 3 plus 5 for each
    /// further line.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("A", 3, 3)]
    [InlineData("Ai", 5, 3)]        // 3 + 1 spacing + 1
    [InlineData("A i", 8, 3)]       // 3 + 1 + 2 (space) + 1 + 1
    [InlineData("i\nAA", 7, 8)]     // widest line; second line starts 5 below
    [InlineData("A\n", 3, 8)]       // a trailing empty line still counts
    [InlineData("#\u2192", 8, 3)]
    public void MeasuresTextInPixels(string text, int width, int height) =>
        Assert.Equal((width, height), Tiny.MeasureString(text));

    [Fact]
    public void UnknownCharactersDrawAsTheFallbackBox()
    {
        var box = Tiny.GetGlyph('\u00e9');
        Assert.Same(Tiny.Fallback, box);
        Assert.True(box.HasInk);
        Assert.Same(box, Tiny.GetGlyph('Z'));
        // Two boxes with one spacing between them: the formula adds a spacing to each and takes
        // the last one off.
        Assert.Equal(2 * (box.Width + 1) - 1, Tiny.MeasureString("\ud83d\ude00Z").Width); // a surrogate pair is one glyph

        var img = new PixelImage(20, 5);
        // Tiny has no "?", so the ink found here comes from the fallback box.
        img.DrawText(Tiny, "?", 0, 0, Rgba.Pack(255, 255, 255));
        Assert.Contains(img.Pixels, p => p != 0);
    }

    [Fact]
    public void LayoutPlacesGlyphsAndTheAtlasHoldsTheirInk()
    {
        var placed = new List<(int, int, int)>();
        foreach (var p in Tiny.Layout("Ai\nA")) placed.Add((p.Glyph.Codepoint, p.X, p.Y));
        Assert.Equal(new List<(int, int, int)> { ('A', 0, 0), ('i', 4, 0), ('A', 0, 5) }, placed);

        var a = Tiny.GetGlyph('A');
        Assert.True(a.IsInk(1, 0));
        Assert.False(a.IsInk(0, 0));
        // The top row of A is ".X.", so its ink lies one pixel right of the glyph's corner in the
        // atlas.
        Assert.NotEqual(0u, Tiny.AtlasPixels[a.AtlasY * Tiny.AtlasWidth + a.AtlasX + 1]);
        Assert.Equal(0u, Tiny.AtlasPixels[a.AtlasY * Tiny.AtlasWidth + a.AtlasX]);
    }

    [Theory]
    [InlineData("height 3\n", 1, "starts with 'font NAME'")]
    [InlineData("font f\nheight 3\nbaseline 3\nline 5\nglyph A\nX\nX\nX\n", 5, "'spacing' must be declared")]
    [InlineData(Header + "glyph A\nXX\nX\nXX\n", 8, "row 2 has 1 pixels, the first row has 2")]
    [InlineData(Header + "glyph A\nXX\nXo\nXX\n", 8, "'o' at column 2 of row 2")]
    [InlineData(Header + "glyph A\nXX\nXX\nglyph B\n", 9, "glyph 'A' has 2 rows, expected 3")]
    [InlineData(Header + "glyph space blank 2\nglyph A\nX\nX\nX\nX\n", 11, "too many rows")]
    [InlineData(Header + "glyph space blank 2\nglyph space blank 3\n", 7, "already defined on line 6")]
    [InlineData(Header + "glyph AB\nX\nX\nX\n", 6, "'AB' is not a character")]
    [InlineData(Header + "glyph A\nX\nX\nX\n", 0, "no space glyph")]
    [InlineData(Header + "height 4\n", 6, "declared twice")]
    public void BrokenFontsNameTheLine(string text, int line, string fault)
    {
        var e = Assert.Throws<ContentException>(() => PixelFont.Parse(text, "bad.font"));
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Message);
        Assert.Contains("bad.font", e.Message);
    }
}
