namespace Relicfall.Engine.Graphics;

/// <summary>
/// Picks the tile for a solid cell of the terrain grid from its neighbours: the sixteen cases of
/// which of the four sides are open, plus an inner corner where all four sides are solid but a
/// diagonal is open. Every tileset provides all of these names.
/// </summary>
public static class AutoTile
{
    /// <summary>Which neighbours of a cell are solid.</summary>
    [Flags]
    public enum Neighbours : byte
    {
        None = 0,
        North = 1,
        NorthEast = 2,
        East = 4,
        SouthEast = 8,
        South = 16,
        SouthWest = 32,
        West = 64,
        NorthWest = 128,
        Sides = North | East | South | West,
        All = 255,
    }

    // Surrounded on all sides.
    public const string GroundInner = "ground_inner";
    // One open side.
    public const string GroundTop = "ground_top";
    public const string GroundBottom = "ground_bottom";
    public const string WallLeft = "wall_left";
    public const string WallRight = "wall_right";
    // Two neighbouring open sides: outer corners.
    public const string GroundTopLeft = "ground_top_left";
    public const string GroundTopRight = "ground_top_right";
    public const string GroundBottomLeft = "ground_bottom_left";
    public const string GroundBottomRight = "ground_bottom_right";
    // Open left and right: a pillar one tile wide.
    public const string Pillar = "pillar";
    public const string PillarTop = "pillar_top";
    public const string PillarBottom = "pillar_bottom";
    // Open above and below: a ledge one tile high.
    public const string Ledge = "ledge";
    public const string LedgeLeft = "ledge_left";
    public const string LedgeRight = "ledge_right";
    // Open everywhere.
    public const string Block = "block";
    // All sides solid, one diagonal open: named after the open corner.
    public const string InnerTopLeft = "inner_top_left";
    public const string InnerTopRight = "inner_top_right";
    public const string InnerBottomLeft = "inner_bottom_left";
    public const string InnerBottomRight = "inner_bottom_right";

    /// <summary>Every name <see cref="Pick"/> can return.</summary>
    public static readonly IReadOnlyList<string> TileNames =
    [
        GroundInner, GroundTop, GroundBottom, WallLeft, WallRight,
        GroundTopLeft, GroundTopRight, GroundBottomLeft, GroundBottomRight,
        Pillar, PillarTop, PillarBottom, Ledge, LedgeLeft, LedgeRight, Block,
        InnerTopLeft, InnerTopRight, InnerBottomLeft, InnerBottomRight,
    ];

    // Indexed by open sides: bit 0 north, 1 east, 2 south, 3 west.
    private static readonly string[] BySides =
    [
        GroundInner,        // none open
        GroundTop,          // N
        WallRight,          // E
        GroundTopRight,     // N E
        GroundBottom,       // S
        Ledge,              // N S
        GroundBottomRight,  // E S
        LedgeRight,         // N E S
        WallLeft,           // W
        GroundTopLeft,      // N W
        Pillar,             // E W
        PillarTop,          // N E W
        GroundBottomLeft,   // S W
        LedgeLeft,          // N S W
        PillarBottom,       // E S W
        Block,              // all open
    ];

    /// <summary>The tile name for a solid cell whose solid neighbours are <paramref name="solid"/>.</summary>
    public static string Pick(Neighbours solid)
    {
        int open = 0;
        if ((solid & Neighbours.North) == 0) open |= 1;
        if ((solid & Neighbours.East) == 0) open |= 2;
        if ((solid & Neighbours.South) == 0) open |= 4;
        if ((solid & Neighbours.West) == 0) open |= 8;
        if (open != 0) return BySides[open];

        // Upper corners first: they sit under a walkable surface and are the ones a player sees.
        if ((solid & Neighbours.NorthWest) == 0) return InnerTopLeft;
        if ((solid & Neighbours.NorthEast) == 0) return InnerTopRight;
        if ((solid & Neighbours.SouthWest) == 0) return InnerBottomLeft;
        if ((solid & Neighbours.SouthEast) == 0) return InnerBottomRight;
        return GroundInner;
    }

    /// <summary>
    /// The solid neighbours of cell (<paramref name="column"/>, <paramref name="row"/>) in a grid
    /// indexed [row, column] with row 0 at the top. Cells outside the grid count as
    /// <paramref name="outsideIsSolid"/> (solid by default, so terrain runs on past the edges).
    /// </summary>
    public static Neighbours Gather(bool[,] solid, int column, int row, bool outsideIsSolid = true)
    {
        var n = Neighbours.None;
        if (At(solid, column, row - 1, outsideIsSolid)) n |= Neighbours.North;
        if (At(solid, column + 1, row - 1, outsideIsSolid)) n |= Neighbours.NorthEast;
        if (At(solid, column + 1, row, outsideIsSolid)) n |= Neighbours.East;
        if (At(solid, column + 1, row + 1, outsideIsSolid)) n |= Neighbours.SouthEast;
        if (At(solid, column, row + 1, outsideIsSolid)) n |= Neighbours.South;
        if (At(solid, column - 1, row + 1, outsideIsSolid)) n |= Neighbours.SouthWest;
        if (At(solid, column - 1, row, outsideIsSolid)) n |= Neighbours.West;
        if (At(solid, column - 1, row - 1, outsideIsSolid)) n |= Neighbours.NorthWest;
        return n;
    }

    /// <summary>Tile names for every solid cell of the grid (null where empty).</summary>
    public static string?[,] Resolve(bool[,] solid, bool outsideIsSolid = true)
    {
        int rows = solid.GetLength(0), columns = solid.GetLength(1);
        var names = new string?[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                if (solid[r, c]) names[r, c] = Pick(Gather(solid, c, r, outsideIsSolid));
        return names;
    }

    // Inside a mass two cells or more from any open cell: rough rock rather than dressed stone.
    public const string GroundDeep = "ground_deep";
    public const string GroundInnerAlt = "ground_inner_alt";
    public const string GroundTopAlt = "ground_top_alt";

    /// <summary>Names <see cref="Vary"/> may put in place of <see cref="Pick"/>'s; every tileset has them.</summary>
    public static readonly IReadOnlyList<string> VariantNames = [GroundDeep, GroundDeep + "_1", GroundDeep + "_2", GroundInnerAlt, GroundTopAlt];

    /// <summary>
    /// Breaks up large masses: cells deep inside become rough rock in three patterns, the dressed
    /// band along the surface and the surface itself take their alternative tiles here and there.
    /// The choice hangs on the cell's place in the world (<paramref name="originX"/>,
    /// <paramref name="originY"/> is the grid's bottom-left cell), so a spot always looks the same.
    /// </summary>
    public static void Vary(string?[,] names, bool[,] solid, int originX, int originY)
    {
        int rows = names.GetLength(0), columns = names.GetLength(1);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var name = names[r, c];
                if (name == null) continue;
                uint h = Hash(originX + c, originY + rows - 1 - r);
                if (name == GroundInner)
                {
                    if (Deep(solid, c, r)) names[r, c] = (h % 3) switch { 0 => GroundDeep, 1 => GroundDeep + "_1", _ => GroundDeep + "_2" };
                    else if (h % 4 == 0) names[r, c] = GroundInnerAlt;
                }
                else if (name == GroundTop && h % 3 == 0) names[r, c] = GroundTopAlt;
            }
        }
    }

    private static bool Deep(bool[,] solid, int column, int row)
    {
        for (int dr = -2; dr <= 2; dr++)
            for (int dc = -2; dc <= 2; dc++)
                if (!At(solid, column + dc, row + dr, true)) return false;
        return true;
    }

    private static uint Hash(int x, int y)
    {
        uint h = (uint)x * 73856093u ^ (uint)y * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        return h ^ (h >> 15);
    }

    private static bool At(bool[,] solid, int column, int row, bool outside) =>
        row < 0 || column < 0 || row >= solid.GetLength(0) || column >= solid.GetLength(1) ? outside : solid[row, column];
}
