/*
 * Checks how tile grids turn into collision outlines, and that bodies and queries treat the result
 * as solid ground. The first test calls TileOutline.Build directly on a flat cell array; the
 * others put a TileCollider2D in a PhysicsScene and step or query it. SetRows takes the top row
 * first, so the last string is y 0, and cell (x, y) covers one unit square from the object's
 * position. Cave builds a larger level and is internal, so other tests in the assembly can use it
 * too.
 */
using System.Numerics;
using Relicfall.Engine.Physics;
using Xunit.Abstractions;
using static Relicfall.Engine.Tests.Physics.PhysicsScene;

namespace Relicfall.Engine.Tests.Physics;

public class TileTests(ITestOutputHelper output)
{
    /// <summary>
    /// Corners are counted over all loops. An L of three tiles has 6 corners, and a ring has 4
    /// outside plus 4 around its hole. Two tiles that touch only at a corner stay separate loops,
    /// giving 2 and 8.
    /// </summary>
    [Theory]
    [InlineData(new[] { "#" }, 1, 4)]
    [InlineData(new[] { "##", "##" }, 1, 4)]
    [InlineData(new[] { "#.", "##" }, 1, 6)]
    [InlineData(new[] { "###", "#.#", "###" }, 2, 8)]
    [InlineData(new[] { ".#", "#." }, 2, 8)]
    [InlineData(new[] { "#.#" }, 2, 8)]
    public void Solid_regions_become_closed_outlines_with_straight_runs_merged(string[] rows, int loops, int corners)
    {
        var grid = new TileCollider2D();
        grid.SetRows(rows);
        var outlines = TileOutline.Build(GridCells(grid), grid.Width, grid.Height);
        Assert.Equal(loops, outlines.Count);
        Assert.Equal(corners, outlines.Sum(l => l.Length));
        // Outer boundaries wind counter-clockwise, holes clockwise: area sums to the solid area.
        Assert.Equal(grid.SolidCount, outlines.Sum(SignedArea), 3);
    }

    private static bool[] GridCells(TileCollider2D g)
    {
        var c = new bool[g.Width * g.Height];
        // Flattens row by row with index y * Width + x, the layout handed to TileOutline.Build
        // together with the width and height.
        for (int y = 0; y < g.Height; y++)
        for (int x = 0; x < g.Width; x++)
            c[y * g.Width + x] = g.IsSolid(x, y);
        return c;
    }

    private static float SignedArea(Vector2[] loop)
    {
        // Shoelace sum: each edge adds the cross product of its end points, and the modulo closes
        // the loop back to the first point. Counter-clockwise loops come out positive, so a ring
        // gives 9 - 1 = 8, its number of solid tiles.
        float a = 0;
        for (int i = 0; i < loop.Length; i++)
        {
            var p = loop[i];
            var q = loop[(i + 1) % loop.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    /// <summary>A cave level 120 × 40 with a floor, a ceiling, pillars, platforms and pits.</summary>
    internal static bool[,] Cave(out int solid)
    {
        int w = 120, h = 40;
        var cells = new bool[w, h];
        for (int x = 0; x < w; x++)
        {
            // Pits are the columns 11, 34, 57, 80 and 103, open from y 5 to 7, so five solid rows
            // remain below them.
            for (int y = 0; y < 8; y++) cells[x, y] = !(x % 23 == 11 && y > 4); // floor with pits
            for (int y = h - 6; y < h; y++) cells[x, y] = true;              // ceiling
        }
        for (int y = 0; y < h; y++) { cells[0, y] = cells[w - 1, y] = true; }
        for (int p = 10; p < w - 10; p += 17)
            for (int y = 8; y < 16 + p % 5; y++) cells[p, y] = cells[p + 1, y] = true; // pillars
        for (int p = 5; p < w - 12; p += 13)
            for (int x = p; x < p + 7; x++) cells[x, 20 + p % 7] = true;              // platforms
        // Must come after the pillars: it assigns true or false to each cell in its range, and so
        // clears the pillar tiles that would otherwise stand in the hollow at x 45..65, y 12..13.
        for (int x = 40; x < 70; x++)
            for (int y = 10; y < 16; y++) cells[x, y] = !(x > 44 && x < 66 && y > 11 && y < 14); // a hollow block
        // This layout comes to 2003 solid tiles, just above the lower bound of 2000 that the
        // outline test asserts, so taking out a few tiles breaks that test.
        solid = 0;
        foreach (var c in cells) if (c) solid++;
        return cells;
    }

    [Fact]
    public void Two_thousand_tiles_make_a_few_outlines()
    {
        var cells = Cave(out int solid);
        using var s = new PhysicsScene();
        s.Add(b => b.Object("terrain").AddComponent<TileCollider2D>().SetCells(cells)).Start();
        s.Steps(1);
        var terrain = s.Runtime.Find("terrain")!.GetComponent<TileCollider2D>()!;
        Assert.InRange(solid, 2000, 2600);
        output.WriteLine($"{solid} solid tiles -> {terrain.OutlineCount} outlines, {terrain.fixtures.Sum(f => f.Shape.ChildCount)} edges");
        Assert.InRange(terrain.OutlineCount, 1, 20);
        // Each outline becomes one fixture, whose child shapes are its edges; the cost therefore
        // follows the outlines and not the tile count.
        Assert.Equal(terrain.OutlineCount, terrain.fixtures.Count);
    }

    [Fact]
    public void A_box_sliding_along_fifty_tiles_keeps_its_speed_and_never_bumps()
    {
        // Pits under the surface would split a floor made of rectangles; the outline has no seam.
        var rows = new[]
        {
            new string('#', 50),
            string.Concat(Enumerable.Range(0, 50).Select(i => i % 3 == 0 ? '.' : '#')),
            string.Concat(Enumerable.Range(0, 50).Select(i => i % 4 == 1 ? '#' : '.')),
        };
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            b.Object("floor").AddComponent<TileCollider2D>().SetRows(rows);
            // Three rows put the surface at y 3, so a box of height 1 rests with its centre at
            // 3.5. Rotation is locked so that it slides without tipping.
            var box = Box(b, "box", new(2, 3.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic);
            box.GetComponent<Rigidbody2D>()!.FixedRotation = true;
        }).Start();
        var rb = s["box"].GetComponent<Rigidbody2D>()!;
        s.Steps(50);
        float restY = rb.Position.Y;
        Assert.Equal(3.5f, restY, 0.03f);
        // The speed is set once and not renewed, so any catch on a tile border would show as a
        // lower minimum or a change of height in the loop below.
        rb.Velocity = new(8, 0);
        float minVx = float.MaxValue, maxVx = float.MinValue, minY = restY, maxY = restY;
        while (rb.Position.X < 46)
        {
            s.Steps(1);
            minVx = MathF.Min(minVx, rb.Velocity.X);
            maxVx = MathF.Max(maxVx, rb.Velocity.X);
            minY = MathF.Min(minY, rb.Position.Y);
            maxY = MathF.Max(maxY, rb.Position.Y);
        }
        Assert.InRange(minVx, 7.99f, 8.01f);
        Assert.InRange(maxVx, 7.99f, 8.01f);
        Assert.InRange(maxY - minY, 0, 0.005f);
    }

    [Fact]
    public void A_body_falls_onto_tiles_and_slides_down_a_tile_wall()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            b.Object("terrain").AddComponent<TileCollider2D>().SetRows(
            [
                "#.........",
                "#.........",
                "#.........",
                "#.........",
                "#.........",
                "##########",
            ]);
            Box(b, "box", new(3, 4.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic).GetComponent<Rigidbody2D>()!.FixedRotation = true;
        }).Start();
        var rb = s["box"].GetComponent<Rigidbody2D>()!;
        for (int i = 0; i < 80; i++)
        {
            // Pushes left again before each step, since the wall takes the horizontal speed away.
            // Y is passed through unchanged so that gravity can go on building up the fall.
            rb.Velocity = new(-10, rb.Velocity.Y);
            s.Steps(1);
        }
        // The wall column ends at x 1 and the floor row at y 1, so a box of half size 0.5 touching
        // both has its centre at (1.5, 1.5).
        Assert.Equal(1.5f, rb.Position.X, 0.03f);
        Assert.Equal(1.5f, rb.Position.Y, 0.03f);
    }

    [Fact]
    public void Queries_see_solid_cells_not_only_the_outline()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            var t = b.Object("terrain", new Vector3(100, 0, 0)).AddComponent<TileCollider2D>();
            t.SetRows(["########", "########", "########", "###..###", "########"]);
        }).Start();
        var w = s.World;
        // Cell (1, 2) is surrounded by solid cells and the nearest outline is at least a unit
        // away, so a circle of 0.2 touches no edge; the hit has to come from the cells.
        Assert.Equal("terrain", w.OverlapPoint(new(101.5f, 2.5f))?.GameObject.Name);
        Assert.Equal("terrain", w.OverlapCircle(new(101.5f, 2.5f), 0.2f)?.GameObject.Name);
        Assert.Null(w.OverlapPoint(new(104f, 1.5f)));
        Assert.Null(w.OverlapPoint(new(99.9f, 2.5f)));

        var terrain = s.Runtime.Find("terrain")!.GetComponent<TileCollider2D>()!;
        terrain.SetCell(1, 2, false);
        Assert.Null(w.OverlapPoint(new(101.5f, 2.5f)));
        // Clearing an enclosed cell adds a hole: the outer boundary, the two-tile gap and the new
        // hole make 3, with no step run in between.
        Assert.Equal(3, terrain.OutlineCount);
    }
}
