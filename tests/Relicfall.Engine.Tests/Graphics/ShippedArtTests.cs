/*
 * Loads the real content folder through ArtLibrary and compares it with the names that code
 * depends on. The tests share one lazily loaded library and look at sheets, tilesets and fonts in
 * turn. The last test leaves the library alone and checks the error raised when no content folder
 * is found.
 */
using Relicfall.Engine.Content;
using Relicfall.Engine.Graphics;

namespace Relicfall.Engine.Tests.Graphics;

/// <summary>Every picture the game ships loads, and carries the names the game looks up.</summary>
public class ShippedArtTests
{
    /// <summary>
    /// Loaded on first use and then shared. Lazy also keeps an exception from the load, so one
    /// broken file fails each test that reads Art.Value.
    /// </summary>
    private static readonly Lazy<ArtLibrary> Art = new(() => ArtLibrary.Load(ContentPaths.FindContentRoot()));

    [Fact]
    public void EverySheetAndFontLoads()
    {
        string root = ContentPaths.FindContentRoot();
        // Comparing with the files on disk catches a sheet that was left out of the library. The
        // NotEmpty checks below stop two zero counts from passing.
        Assert.Equal(Directory.GetFiles(Path.Combine(root, "sprites"), "*.sheet").Length, Art.Value.Sheets.Count);
        Assert.Equal(Directory.GetFiles(Path.Combine(root, "font"), "*.font").Length, Art.Value.Fonts.Count);
        Assert.NotEmpty(Art.Value.Sheets);
        Assert.NotEmpty(Art.Value.Fonts);
    }

    [Fact]
    public void EveryTilesetHasEveryAutoTileName()
    {
        var tilesets = Art.Value.Sheets.Values.Where(s => s.IsTileset).ToList();
        // Without these two names the loop below would pass on an empty list.
        Assert.Contains(tilesets, s => s.Name == "tiles_cave");
        Assert.Contains(tilesets, s => s.Name == "tiles_outdoor");
        foreach (var sheet in tilesets)
        {
            Assert.Equal((16, 16), (sheet.FrameWidth, sheet.FrameHeight));
            // The names come from AutoTile itself, so a name added there must also be drawn in
            // each tileset.
            Assert.All(AutoTile.TileNames, name => Assert.True(sheet.Contains(name), $"{sheet.Name} lacks {name}"));
            Assert.All(AutoTile.VariantNames, name => Assert.True(sheet.Contains(name), $"{sheet.Name} lacks {name}"));
        }
    }

    [Theory]
    [InlineData("player", "idle", "walk", "run", "crouch", "crouch_walk", "jump", "fall", "fire", "die")]
    [InlineData("effects", "muzzle_flash", "impact")]
    [InlineData("props", "checkpoint", "exit_door", "gun_pickup", "spikes", "relic_0", "relic_7")]
    [InlineData("bg_mountains", "sky", "mountains_far", "mountains_near")]
    [InlineData("bg_cave", "cave_far")]
    [InlineData("clouds", "cloud_small", "cloud_medium", "cloud_large")]
    public void SheetsCarryTheSpritesTheGameUses(string sheet, params string[] sprites)
    {
        var s = Art.Value.Sheet(sheet);
        Assert.All(sprites, name => Assert.True(s.Contains(name), $"{sheet} lacks {name}"));
    }

    [Fact]
    public void TheFontCoversTheGamesText()
    {
        var font = Art.Value.Font("pixel");
        // Runs through printable ASCII, space to tilde. It asks Has because GetGlyph answers with
        // the fallback box for a missing character.
        for (char c = ' '; c <= '~'; c++) Assert.True(font.Has(c), $"pixel font lacks '{c}'");
        foreach (char c in "\u00a9\u00d7\u2022\u2192\u2190\u2191\u2193\u2026") Assert.True(font.Has(c), $"pixel font lacks U+{(int)c:X4}");
    }

    [Fact]
    public void FindContentRootNamesWhereItLookedWhenThereIsNone()
    {
        string empty = Directory.CreateTempSubdirectory("relicfall-noart").FullName;
        try
        {
            var e = Assert.Throws<ContentException>(() => ContentPaths.FindContentRoot(empty, null));
            Assert.Contains(empty, e.Message);
        }
        finally
        {
            // This delete is not recursive and succeeds only on an empty folder, so the search
            // must leave nothing behind.
            Directory.Delete(empty);
        }
    }
}
