/*
 * Packs the art found under the content root into atlas pages and compares them, pixel by pixel,
 * with the source frames. PageByBands rebuilds a page from the horizontal strips that FillBand
 * yields, and the test then looks up where each sprite's frames were placed. The covered array
 * marks the pixels claimed so far, which exposes overlaps and lets the last loop require zero
 * everywhere else.
 */
using Relicfall.Engine.Content;
using Relicfall.Engine.Graphics;

namespace Relicfall.Desktop.Tests;

public class SpriteAtlasTests
{
    private static readonly ArtLibrary Art = ArtLibrary.Load(ContentPaths.FindContentRoot());

    /// <summary>A page as the bands put it together, <paramref name="rows"/> rows at a time.</summary>
    private static uint[] PageByBands(SpriteAtlas.Packed packed, int page, int rows)
    {
        var whole = new uint[SpriteAtlas.PageSize * packed.PageHeights[page]];
        // One buffer serves all the bands, so FillBand has to clear what the band before left in
        // it; stale pixels would end up in the rebuilt page.
        var band = new uint[SpriteAtlas.PageSize * rows];
        for (int top = 0; top < packed.PageHeights[page]; top += rows)
        {
            packed.FillBand(page, top, band);
            // The last band may reach past the page: with 16 rows at a time, a page 40 high gives
            // 16, 16 and 8, and copying a full band there would overrun the array.
            int n = Math.Min(rows, packed.PageHeights[page] - top) * SpriteAtlas.PageSize;
            Array.Copy(band, 0, whole, top * SpriteAtlas.PageSize, n);
        }
        return whole;
    }

    // Bands of several heights, so frames are cut at every kind of boundary.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(16)]
    [InlineData(1024)]
    public void Every_shipped_frame_lands_whole_where_it_was_placed_and_the_rest_of_the_page_is_clear(int rows)
    {
        var packed = SpriteAtlas.Pack(Art);
        Assert.Equal(packed.PageCount, packed.PageHeights.Count);
        for (int page = 0; page < packed.PageCount; page++)
        {
            var pixels = PageByBands(packed, page, rows);
            var covered = new bool[pixels.Length];
            foreach (var (sheetName, sheet) in Art.Sheets)
            {
                foreach (var sprite in sheet.Sprites)
                {
                    var places = packed.Sprites[(sheetName, sprite.Name)];
                    Assert.Equal(sprite.Frames.Count, places.Length);
                    for (int f = 0; f < places.Length; f++)
                    {
                        var (p, source, _) = places[f];
                        // A sprite's frames may be spread over several pages; those placed
                        // elsewhere are checked when the outer loop gets to their page.
                        if (p != page) continue;
                        var frame = sprite.Frames[f];
                        Assert.Equal((frame.Width, frame.Height), (source.Width, source.Height));
                        for (int y = 0; y < frame.Height; y++)
                        {
                            for (int x = 0; x < frame.Width; x++)
                            {
                                int at = (source.Y + y) * SpriteAtlas.PageSize + source.X + x;
                                Assert.False(covered[at], $"{sheetName}/{sprite.Name} frame {f} overlaps another frame");
                                covered[at] = true;
                                Assert.Equal(frame.Pixels[y * frame.Width + x], pixels[at]);
                            }
                        }
                    }
                }
            }
            for (int i = 0; i < pixels.Length; i++)
                if (!covered[i]) Assert.Equal(0u, pixels[i]);
        }
    }
}
