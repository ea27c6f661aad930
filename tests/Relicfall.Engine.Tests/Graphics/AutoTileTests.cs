/*
 * Checks how solid cells get their tile names. AutoTile.Pick turns one set of solid neighbours
 * into a name, Resolve does this for a grid indexed by row and then column, and Vary afterwards
 * changes the resolved names in place. The grid tests rely on cells outside the grid counting as
 * solid unless told otherwise.
 */
using Relicfall.Engine.Graphics;
using N = Relicfall.Engine.Graphics.AutoTile.Neighbours;

namespace Relicfall.Engine.Tests.Graphics;

public class AutoTileTests
{
    /// <summary>
    /// A flag marks a solid neighbour, so a missing flag is an open one. Corners matter once all
    /// four sides are solid: West and North alone give "ground_bottom_right" although NorthWest is
    /// open.
    /// </summary>
    [Theory]
    [InlineData(N.All, "ground_inner")]
    [InlineData(N.All & ~N.North, "ground_top")]
    [InlineData(N.All & ~N.South, "ground_bottom")]
    [InlineData(N.All & ~N.West, "wall_left")]
    [InlineData(N.All & ~N.East, "wall_right")]
    [InlineData(N.East | N.South | N.SouthEast, "ground_top_left")]
    [InlineData(N.West | N.South | N.SouthWest, "ground_top_right")]
    [InlineData(N.East | N.North | N.NorthEast, "ground_bottom_left")]
    [InlineData(N.West | N.North, "ground_bottom_right")]
    [InlineData(N.North | N.South, "pillar")]
    [InlineData(N.South, "pillar_top")]
    [InlineData(N.North, "pillar_bottom")]
    [InlineData(N.East | N.West, "ledge")]
    [InlineData(N.East, "ledge_left")]
    [InlineData(N.West, "ledge_right")]
    [InlineData(N.None, "block")]
    [InlineData(N.NorthEast | N.SouthEast | N.SouthWest | N.NorthWest, "block")] // diagonals alone do not count
    [InlineData(N.All & ~N.NorthWest, "inner_top_left")]
    [InlineData(N.All & ~N.NorthEast, "inner_top_right")]
    [InlineData(N.All & ~N.SouthWest, "inner_bottom_left")]
    [InlineData(N.All & ~N.SouthEast, "inner_bottom_right")]
    [InlineData(N.All & ~N.SouthEast & ~N.NorthEast, "inner_top_right")] // upper corners win
    [InlineData(N.All & ~N.NorthWest & ~N.North, "ground_top")]          // an open side beats a corner
    public void PicksTheTileForTheNeighbourhood(N solid, string tile) =>
        Assert.Equal(tile, AutoTile.Pick(solid));

    [Fact]
    public void ResolvesAGridWithSolidOutsideByDefault()
    {
        // Row 0 is the top: open sky over a step up to the right.
        var solid = new[,]
        {
            { false, false, false },
            { false, true, true },
            { true, true, true },
        };
        var names = AutoTile.Resolve(solid);
        // Empty cells get null, not a name.
        Assert.Null(names[0, 1]);
        // Cell [1, 1] is open above and to the left and solid to the right and below.
        Assert.Equal("ground_top_left", names[1, 1]);
        Assert.Equal("ground_top", names[1, 2]);   // the right edge runs on into solid
        Assert.Equal("ground_top", names[2, 0]);
        // All four sides of [2, 1] are solid, the lower one by the outside rule, and only the
        // upper left cell [1, 0] is open.
        Assert.Equal("inner_top_left", names[2, 1]);

        var open = AutoTile.Resolve(solid, outsideIsSolid: false);
        Assert.Equal("ground_top_right", open[1, 2]);
        // With the outside open, [2, 0] has a single solid neighbour, the one to its right.
        Assert.Equal("ledge_left", open[2, 0]);
    }

    [Fact]
    public void A_mass_is_dressed_stone_along_its_surface_and_rough_rock_deeper_in_the_same_each_time()
    {
        // Open sky over ten rows of solid ground, twelve wide.
        var solid = new bool[12, 12];
        for (int r = 2; r < 12; r++)
            for (int c = 0; c < 12; c++) solid[r, c] = true;
        // Resolves a new array on each call, so the last assertion compares two separate runs of
        // Vary with the same arguments.
        string?[,] Make()
        {
            var n = AutoTile.Resolve(solid);
            AutoTile.Vary(n, solid, 40, 7);
            return n;
        }
        var names = Make();
        for (int c = 0; c < 12; c++)
        {
            // Only the start is compared because Vary may put a variant such as "ground_top_alt"
            // in place of the plain name.
            Assert.StartsWith("ground_top", names[2, c]);
            Assert.StartsWith("ground_inner", names[3, c]);       // the band under the surface
            // Depth counts from the open sky: row 2 is surface, row 3 the band, row 4 and below
            // deep. The grid's edges are no surface, so the outer columns and last row are deep
            // too.
            for (int r = 4; r < 12; r++) Assert.StartsWith("ground_deep", names[r, c]);
        }
        var kinds = new HashSet<string?>();
        foreach (var n in names) kinds.Add(n);
        // The first set is the part that must be present; kinds may hold more, such as the null of
        // the sky rows.
        Assert.Superset(new HashSet<string?> { "ground_deep", "ground_deep_1", "ground_deep_2", "ground_top_alt" }, kinds);
        Assert.Equal(names, Make());
    }
}
