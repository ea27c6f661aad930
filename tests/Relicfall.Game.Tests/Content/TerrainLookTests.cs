/*
 * Starts shipped scenes headless and compares what their tile layers and sprite renderers name
 * with the loaded art, and what the ruin layer draws with what the terrain collider holds solid.
 * The first test walks all components of a scene and gathers missing names; the second walks a box
 * of cells and recomputes each ruin tile from its solid neighbours through Neighbours and
 * AutoTile.Pick.
 */
using Relicfall.Engine.Content;
using Relicfall.Engine.Graphics;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.Storage;

namespace Relicfall.Game.Tests.Content;

/// <summary>What the level scenes draw: every tile and sprite they name is in the art, and the
/// ruins standing in the meadow are drawn as masonry while staying one terrain with the ground.</summary>
public class TerrainLookTests
{
    /// <summary>
    /// Loaded on first use and then shared by all the theory cases, so the art is read once rather
    /// than once per scene.
    /// </summary>
    private static readonly Lazy<ArtLibrary> Art = new(() => ArtLibrary.Load(ContentPaths.FindContentRoot()));

    public static TheoryData<string> Scenes => new(GameSetup.OpenContent().SceneNames());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_tile_and_sprite_a_scene_draws_is_in_the_art(string scene)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = ShippedGame.Start(scene);
        var missing = new List<string>();
        foreach (var o in runner.Runtime.Objects)
        {
            foreach (var c in o.Components)
            {
                if (c is TileLayer t)
                {
                    // A missing sheet is reported by itself, since there is nothing to check its
                    // palette against.
                    if (!Art.Value.Sheets.TryGetValue(t.Sheet, out var sheet)) missing.Add($"{o.Name}: no sheet {t.Sheet}");
                    else missing.AddRange(t.Palette.Where(n => !sheet.Contains(n)).Select(n => $"{o.Name}: {t.Sheet}/{n}"));
                }
                else if (c is SpriteRenderer s && !string.IsNullOrEmpty(s.Sheet) && !string.IsNullOrEmpty(s.SpriteName)
                         && !(Art.Value.Sheets.TryGetValue(s.Sheet, out var sheet) && sheet.Contains(s.SpriteName)))
                    missing.Add($"{o.Name}: {s.Sheet}/{s.SpriteName}");
            }
        }
        // Objects with the same name and the same missing piece would repeat a line, so duplicates
        // are dropped from the message.
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    /// <summary>
    /// Boxes are half-open, x0 and y0 included, x1 and y1 not: 46..54 by 10..22 covers 8 columns
    /// and 12 rows, 96 cells.
    /// </summary>
    [Theory]
    [InlineData("Level1", 46, 54, 10, 22)]     // the ruin wall over the crawlway
    [InlineData("Level1", 186, 194, 8, 20)]    // the fallen tower
    [InlineData("Level2", 43, 53, 13, 30)]     // the arch wall over the button gate
    [InlineData("Level2", 18, 40, 10, 14)]     // the rampart and its tower, standing on the hill
    [InlineData("Level6", 196, 226, 10, 13)]   // the long overhang over the slabs' gaps
    public void A_ruin_is_masonry_drawn_over_the_one_terrain_it_is_solid_in(string scene, int x0, int x1, int y0, int y1)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = ShippedGame.Start(scene);
        var terrain = runner.Object("Terrain");
        var layers = terrain.Components.OfType<TileLayer>().ToList();
        // Assert.Single returns the match, so this both fetches the layer and fails when the
        // terrain has none or several of that sheet.
        var ruin = Assert.Single(layers, l => l.Sheet == "tiles_ruin");
        var ground = Assert.Single(layers, l => l.Sheet == "tiles_outdoor");
        var solid = terrain.GetComponent<TileCollider2D>()!;
        Assert.Single(terrain.Components.OfType<TileCollider2D>());

        int cells = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                // The half unit aims at the middle of the cell, away from its borders. Each layer
                // converts the point itself, so the two grids need not share an origin.
                var at = new System.Numerics.Vector2(x + 0.5f, y + 0.5f);
                var (gx, gy) = ground.WorldToCell(at);
                var (rx, ry) = ruin.WorldToCell(at);
                Assert.Null(ground.GetTile(gx, gy));   // the collider shares the ground layer's grid
                if (!solid.IsSolid(gx, gy))
                {
                    // Where nothing is solid no masonry may be drawn either, or the explorer would
                    // pass through visible stone.
                    Assert.Null(ruin.GetTile(rx, ry));
                    continue;
                }
                cells++;
                var tile = ruin.GetTile(rx, ry);
                Assert.NotNull(tile);
                // Edges are picked from every solid neighbour, earth or stone alike.
                var picked = AutoTile.Pick(Neighbours(solid, gx, gy));
                // The pattern binds before the &&: a tile other than the picked one passes only if
                // the pick is GroundInner or GroundTop and the tile is one of the variant names.
                if (tile != picked)
                    Assert.True(picked is AutoTile.GroundInner or AutoTile.GroundTop && AutoTile.VariantNames.Contains(tile!), $"({x}, {y}) is {tile}, its neighbours make {picked}");
            }
        }
        // Guards against a box that has become empty, where the loop would check no masonry. The
        // box 46..54 needs at least 8 solid cells.
        Assert.True(cells >= x1 - x0, $"only {cells} solid cells in the ruin's box");
    }

    /// <summary>
    /// Builds the mask that AutoTile.Pick takes, one flag per solid cell around (x, y), with north
    /// at y + 1. Solid cells only above and to the right give North | East; NorthEast needs the
    /// diagonal cell itself.
    /// </summary>
    private static AutoTile.Neighbours Neighbours(TileCollider2D solid, int x, int y)
    {
        var n = AutoTile.Neighbours.None;
        (int Dx, int Dy, AutoTile.Neighbours Side)[] around =
        [
            (0, 1, AutoTile.Neighbours.North), (1, 1, AutoTile.Neighbours.NorthEast), (1, 0, AutoTile.Neighbours.East),
            (1, -1, AutoTile.Neighbours.SouthEast), (0, -1, AutoTile.Neighbours.South), (-1, -1, AutoTile.Neighbours.SouthWest),
            (-1, 0, AutoTile.Neighbours.West), (-1, 1, AutoTile.Neighbours.NorthWest),
        ];
        foreach (var (dx, dy, side) in around)
            if (solid.IsSolid(x + dx, y + dy)) n |= side;
        return n;
    }
}
