/*
 * Checks the text formats for sprite sheets and palettes. Good sheets are parsed with the shared
 * test palette and compared down to pixels, pivots and timing. Broken ones come from tables that
 * pair a text with the line and message expected in the ContentException. Those line numbers count
 * from 1 in the literal text, so adding a line to a case moves its expected number.
 */
using Relicfall.Engine.Content;
using Relicfall.Engine.Graphics;

namespace Relicfall.Engine.Tests.Graphics;

public class SpriteSheetTests
{
    /// <summary>
    /// The type is written in full because the field has the same name. A colour may carry a fourth
    /// pair of digits for alpha: 80 is 128, and the other colours are opaque without it.
    /// </summary>
    private static readonly Palette Palette = Relicfall.Engine.Graphics.Palette.Parse("""
        . transparent #00000000
        k ink #000000
        r red #ff0000
        g half_green #00ff0080
        """, "test.palette");

    private static readonly uint Ink = Rgba.Pack(0, 0, 0), Red = Rgba.Pack(255, 0, 0);

    [Fact]
    public void AGoodSheetParsesToItsPixelsPivotsAndHints()
    {
        // The idle sprite takes size and pivot from the header, pose replaces both, and tile is
        // followed by its rows directly, without a frame line. Comments and the blank line between
        // complete frames are skipped.
        var sheet = SpriteSheet.Parse("""
            # a comment before the header
            sheet hero
            size 3 2     # frame size
            pivot 1 2
            sprite idle fps 4 loop
            frame
            k.r
            .g.

            frame
            rrr
            kkk
            sprite pose size 2 1 pivot 0 0 once
            frame
            rk
            tile mark
            ...
            .k.
            """, "hero.sheet", Palette);

        Assert.Equal("hero", sheet.Name);
        Assert.False(sheet.IsTileset);
        var idle = sheet["idle"];
        Assert.Equal((3, 2, 1, 2, 4f, true), (idle.Width, idle.Height, idle.PivotX, idle.PivotY, idle.Fps, idle.Loop));
        Assert.Equal(2, idle.Frames.Count);
        // Pixels run row by row from the top left, here "k.r" and then ".g."; the transparent
        // symbol becomes 0.
        Assert.Equal(new[] { Ink, 0u, Red, 0u, Rgba.Pack(0, 255, 0, 128), 0u }, idle.Frames[0].Pixels);
        // The indexer takes x before y, so this is the last pixel of the second row, "kkk".
        Assert.Equal(Ink, idle.Frames[1][2, 1]);

        var pose = sheet["pose"];
        Assert.Equal((2, 1, 0, 0, false), (pose.Width, pose.Height, pose.PivotX, pose.PivotY, pose.Loop));
        Assert.Equal(new[] { Red, Ink }, pose.Frames[0].Pixels);

        var mark = sheet["mark"];
        Assert.Single(mark.Frames);
        Assert.Equal((1, 2), (mark.PivotX, mark.PivotY));
        Assert.Equal(Ink, mark.Frames[0][1, 1]);
    }

    [Fact]
    public void PivotDefaultsToBottomCentreAndLocalPaletteOverrides()
    {
        var sheet = SpriteSheet.Parse("""
            sheet fx
            size 4 3
            palette
            r pink #ff8080
            Z new #010203
            end
            sprite a
            frame
            rZ..
            ....
            ....
            """, "fx.sheet", Palette);
        var a = sheet["a"];
        // Half of width 4 is 2, and the bottom is 3, the full height, which is the edge under the
        // last row. Without an fps option the rate is 0.
        Assert.Equal((2, 3, 0f), (a.PivotX, a.PivotY, a.Fps));
        Assert.Equal(Rgba.Pack(255, 128, 128), a.Frames[0][0, 0]);
        Assert.Equal(Rgba.Pack(1, 2, 3), a.Frames[0][1, 0]);
        Assert.Equal(Red, Palette['r']); // the shared palette is untouched
    }

    /// <summary>
    /// At 4 frames a second, 0.26 s is 1.04 and gives frame 1. At 1.01 s the result is 4.04, one
    /// past the last of four frames: the looping sprite returns to 0 and the other stays on 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.26f, 1, 1)]
    [InlineData(0.76f, 3, 3)]
    [InlineData(1.01f, 0, 3)]
    public void FrameIndexWrapsWhenLoopingAndHoldsOtherwise(float seconds, int looping, int once)
    {
        // Sprite a has no loop option and still wraps, so looping is the default and "once" turns
        // it off.
        var sheet = SpriteSheet.Parse("sheet s\nsize 1 1\nsprite a fps 4\nframe\nk\nframe\nk\nframe\nk\nframe\nk\nsprite b fps 4 once\nframe\nk\nframe\nk\nframe\nk\nframe\nk\n", "s.sheet", Palette);
        Assert.Equal(looping, sheet["a"].FrameIndexAt(seconds));
        Assert.Equal(once, sheet["b"].FrameIndexAt(seconds));
        Assert.Equal(1f, sheet["a"].Duration);
    }

    public static TheoryData<string, int, string> Broken => new()
    {
        { "", 0, "empty" },
        { "size 2 2", 1, "starts with 'sheet NAME'" },
        { "sheet s\nsprite a\nframe\nkk\nkk", 2, "has no size" },
        { "sheet s\nsize 2 2\nsprite a\nframe\nkkk\nkk", 5, "row 1 has 3 pixels, expected 2" },
        { "sheet s\nsize 2 2\nsprite a\nframe\nkk\nk", 6, "row 2 has 1 pixels, expected 2" },
        { "sheet s\nsize 2 2\nsprite a\nframe\nkk\nkx", 6, "unknown symbol 'x' at column 2 of row 2" },
        { "sheet s\nsize 2 2\nsprite a\nframe\nkk\nframe\nkk\nkk", 6, "the frame has 1 rows, expected 2" },
        { "sheet s\nsize 2 2\nsprite a\nframe\nkk\n\nkk", 6, "the frame has 1 rows, expected 2" },
        { "sheet s\nsize 2 2\nsprite a\nframe\nkk", 5, "the file ends after 1 of 2 rows" },
        { "sheet s\nsize 2 1\nsprite a\nframe\nkk\nkk", 6, "too many rows" },
        { "sheet s\nsize 2 1\nsprite a\nframe\nkk\nsprite a\nframe\nrr", 6, "'a' is already declared on line 3" },
        { "sheet s\nsize 2 1\nsprite a", 3, "has no frames" },
        { "sheet s\nsize 2 1\nsprite a fast\nframe\nkk", 3, "unknown sprite option 'fast'" },
        { "sheet s\nsize 2 1\nsprite a fps 0\nframe\nkk", 3, "fps must be above 0" },
        { "sheet s\nsize 2 1\nsprite a pivot 3 0\nframe\nkk", 3, "lies outside 2x1" },
        { "sheet s\nsize two 1", 2, "width must be a whole number, not 'two'" },
        { "sheet s\nsize 2 1\nsize 2 1", 3, "declared twice" },
        { "sheet s\nsize 2 1\ntile a\nkk\nsize 3 3", 5, "belongs before the first sprite" },
        { "sheet s tileset\nsize 2 1\nsprite a size 1 1\nframe\nk", 3, "every tile of a tileset is 2x1" },
        { "sheet s\nsize 2 1\npalette\nq bad #12345", 4, "not a colour" },
        { "sheet s\nsize 2 1\npalette\nq ok #123456", 3, "no closing 'end'" },
        { "sheet s\nsize 1 1\nframe\nk", 3, "'frame' outside a sprite" },
        { "sheet s\nsize 1 1", 0, "has no sprites" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenSheetsNameFileLineAndFault(string text, int line, string fault)
    {
        var e = Assert.Throws<ContentException>(() => SpriteSheet.Parse(text, "broken.sheet", Palette));
        Assert.Equal("broken.sheet", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Message);
        Assert.StartsWith(line > 0 ? $"broken.sheet line {line}: " : "broken.sheet: ", e.Message);
    }

    [Theory]
    [InlineData(". transparent #00000000\nk ink #000\n", 2, "not a colour")]
    [InlineData(". transparent #00000000\nkk ink #000000\n", 2, "one character")]
    [InlineData(". transparent #00000000\n# ink #000000\nk ink\n", 3, "SYMBOL NAME")]
    [InlineData(". transparent #00000000\nk ink #000000\nk ink2 #000001\n", 3, "already defined on line 2")]
    [InlineData(". clear #000000\n", 1, "reserved for transparent")]
    [InlineData("k ink #000000\n", 0, "must define '.'")]
    public void BrokenPalettesNameTheLine(string text, int line, string fault)
    {
        var e = Assert.Throws<ContentException>(() => Relicfall.Engine.Graphics.Palette.Parse(text, "p.txt"));
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Message);
    }
}
