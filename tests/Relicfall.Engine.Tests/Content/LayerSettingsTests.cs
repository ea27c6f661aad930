/*
 * Covers the layer table and the search for the content folder. LayerSettings turns text into
 * layer names and ignored pairs, answers collision questions from them, and copies the names into
 * a LayerTable. The shipped file is checked against fixed expectations, while broken tables are
 * parsed from inline text. The path tests start the search from different folders, with and
 * without an explicit override.
 */
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Tests.Content;

public class LayerSettingsTests
{
    [Fact]
    public void The_shipped_layer_table_names_the_games_layers_and_its_matrix()
    {
        var root = ContentPaths.FindContentRoot();
        var layers = LayerSettings.Load(Path.Combine(root, "layers.txt"));
        Assert.Equal(
            [(0, "Default"), (5, "UI"), (8, "Player"), (9, "Actors"), (10, "NotGround"), (11, "Enemy"), (12, "Hazard"), (13, "DeadEnemy")],
            layers.Layers);
        // The ignore rule has no direction: the pair is found whichever way round it is asked for,
        // and Collides gives the same answer for (8, 13) and (13, 8).
        Assert.Contains(LayerPair.Of(13, 8), layers.IgnoredPairs);
        Assert.False(layers.Collides(8, 13));
        Assert.False(layers.Collides(13, 8));
        Assert.True(layers.Collides(8, 0));
        Assert.True(layers.Collides(11, 11));
        // A set bit means the layers collide. Layer 13 ignores Player (8) and Hazard (12), so the
        // bits worth 256 and 4096 are clear and the others are set.
        Assert.Equal(~((1 << 8) | (1 << 12)), layers.CollisionMask(13));
        Assert.False(layers.Collides(12, 11));      // hazards pass skulls and walkers
        Assert.True(layers.Collides(12, 8));

        var table = new LayerTable();
        layers.ApplyTo(table);
        layers.ApplyTo(table);   // a second scene load changes nothing
        Assert.Equal(13, table.NumberOf("DeadEnemy"));
    }

    [Theory]
    [InlineData("layer 8 Player\nlayer 8 Hero\n", 2, "layer 8 is named twice")]
    [InlineData("layer 8 Player\nlayer 9 Player\n", 2, "'Player' is used twice")]
    [InlineData("layer 32 Far\n", 1, "not a whole number 0..31")]
    [InlineData("layer -1 Neg\n", 1, "not a whole number 0..31")]
    [InlineData("layer 0 Ground\n", 1, "layer 0 is always 'Default'")]
    [InlineData("layer 3 13\n", 1, "must start with a letter")]
    [InlineData("layer 3\n", 1, "expected 'layer <number> <name>'")]
    [InlineData("layer 8 Player\n\nignore Player Water\n", 3, "unknown layer 'Water'")]
    [InlineData("layer 8 Player\nignore Player Default\nignore Default Player\n", 3, "ignored twice")]
    [InlineData("collide A B\n", 1, "unknown line 'collide'")]
    public void A_broken_layer_table_names_its_line(string text, int line, string says)
    {
        var e = Assert.Throws<ContentException>(() => LayerSettings.Parse(text, "content/layers.txt"));
        Assert.Equal(line, e.Line);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_runtime_that_numbers_a_layer_differently_is_refused()
    {
        var layers = LayerSettings.Parse("layer 8 Player\n", "layers.txt");
        var table = new LayerTable();
        // Number 8 already has another name, so ApplyTo must throw rather than rename the layer.
        table.Define(8, "Hero");
        Assert.Throws<ContentException>(() => layers.ApplyTo(table));
    }
}

public class ContentPathsTests
{
    [Fact]
    public void The_content_root_is_found_above_the_test_binaries_or_where_the_variable_points()
    {
        var found = ContentPaths.FindContentRoot(AppContext.BaseDirectory, null);
        Assert.True(File.Exists(Path.Combine(found, "layers.txt")));
        Assert.Equal("content", Path.GetFileName(found));

        using var temp = new TempContent();
        // An explicit folder wins over the search from the start folder, which the first call
        // showed would succeed by itself.
        Assert.Equal(temp.Root, ContentPaths.FindContentRoot(AppContext.BaseDirectory, temp.Root));
        // Without an override the search climbs, so starting inside scenes still finds the root
        // above it.
        Assert.Equal(temp.Root, ContentPaths.FindContentRoot(Path.Combine(temp.Root, "scenes"), null));

        // The scenes folder exists but is not a content root. A wrong override is refused instead
        // of falling back to the search, and the message quotes the variable name passed in.
        var e = Assert.Throws<ContentException>(() => ContentPaths.FindContentRoot(AppContext.BaseDirectory, Path.Combine(temp.Root, "scenes"), "RELICFALL_CONTENT"));
        Assert.Contains("RELICFALL_CONTENT", e.Message);
        // A drive root has no parent to climb to, so the search ends in an error.
        Assert.Throws<ContentException>(() => ContentPaths.FindContentRoot(Path.GetPathRoot(temp.Root)!, null));
    }
}
