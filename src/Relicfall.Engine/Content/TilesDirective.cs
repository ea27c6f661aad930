using System.Globalization;
using System.Numerics;
using Relicfall.Engine.Graphics;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;

namespace Relicfall.Engine.Content;

/// <summary>
/// The <c>tiles</c> block of a scene: a grid of terrain drawn with a tileset and solid to
/// physics, written as rows of characters with the top row first.
/// <code>
/// tiles tiles_outdoor origin 0 0 [collide false] [order 0] [sheet R tiles_ruin]...
///   ....RRRR
///   ....RRRR
///   ########
/// end
/// </code>
/// '#' is solid terrain, '.' and ' ' are empty. <c>sheet C NAME</c> lets cells written C be solid
/// terrain drawn from another tileset (a stone wall standing in a meadow): edges and corners are
/// picked from all the solid neighbours alike, so the pieces join as one terrain, and the collider
/// outlines merged regions of every solid cell so bodies never catch on seams between tiles.
/// </summary>
public static class TilesDirective
{
    public const string Name = "tiles";

    public static void Register() => ContentDirectives.Register(Name, Build);

    private static void Build(ContentDirectiveContext ctx)
    {
        var args = ctx.Arguments;
        if (args.Count < 1) throw ctx.Error("tiles needs a tileset sheet name, e.g. 'tiles tiles_cave origin 0 0'");
        string sheet = args[0];
        var origin = Vector2.Zero;
        bool collide = true;
        int order = 0;
        var others = new List<(char Symbol, string Sheet)>();
        for (int i = 1; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "origin" when i + 2 < args.Count:
                    origin = new Vector2(Number(ctx, args[i + 1]), Number(ctx, args[i + 2]));
                    i += 2;
                    break;
                case "collide" when i + 1 < args.Count && bool.TryParse(args[i + 1], out var c):
                    collide = c;
                    i += 1;
                    break;
                case "order" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var o):
                    order = o;
                    i += 1;
                    break;
                case "sheet" when i + 2 < args.Count:
                    if (args[i + 1].Length != 1 || args[i + 1][0] is '#' or '.' or ' ')
                        throw ctx.Error($"tiles sheet needs one character other than '#' and '.' for its cells, not '{args[i + 1]}'");
                    if (others.Exists(o => o.Symbol == args[i + 1][0]))
                        throw ctx.Error($"tiles sheet '{args[i + 1]}' is given twice");
                    others.Add((args[i + 1][0], args[i + 2]));
                    i += 2;
                    break;
                default:
                    throw ctx.Error($"unknown tiles option '{args[i]}' (expected origin X Y, collide true|false, order N, sheet C NAME)");
            }
        }

        var rows = ctx.Lines;
        if (rows.Count == 0) throw ctx.Error("tiles block has no rows");
        int height = rows.Count, width = 0;
        foreach (var r in rows) width = Math.Max(width, r.TrimEnd().Length);
        var solid = new bool[height, width];
        var piece = new int[height, width];   // 0: the block's own sheet, k: others[k - 1]
        for (int row = 0; row < height; row++)
        {
            var text = rows[row];
            for (int x = 0; x < text.Length; x++)
            {
                char ch = text[x];
                if (ch == '#') solid[row, x] = true;
                else if (others.FindIndex(o => o.Symbol == ch) is var k and >= 0) (solid[row, x], piece[row, x]) = (true, k + 1);
                else if (ch != '.' && ch != ' ')
                    throw ctx.Error($"unknown tile character '{ch}' at column {x + 1} (use '#' or '.'{string.Concat(others.Select(o => $" or '{o.Symbol}'"))})", row);
            }
        }

        var names = AutoTile.Resolve(solid, outsideIsSolid: false);
        AutoTile.Vary(names, solid, (int)MathF.Floor(origin.X), (int)MathF.Floor(origin.Y));
        ctx.Target.AddComponent(Layer(sheet, 0, 0, 0, width - 1, height - 1));
        for (int k = 1; k <= others.Count; k++)
        {
            // Each other sheet draws only the box around its own cells: no cost over the rest.
            int x0 = width, x1 = -1, r0 = height, r1 = -1;
            for (int row = 0; row < height; row++)
                for (int x = 0; x < width; x++)
                    if (piece[row, x] == k) (x0, x1, r0, r1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(r0, row), Math.Max(r1, row));
            if (x1 >= 0) ctx.Target.AddComponent(Layer(others[k - 1].Sheet, k, x0, r0, x1, r1));
        }

        if (collide)
        {
            var collider = new TileCollider2D { Origin = origin };
            collider.SetRows(rows, "#" + string.Concat(others.Select(o => o.Symbol)));
            ctx.Target.AddComponent(collider);
        }

        // The cells of piece k within columns x0..x1 and rows r0..r1 (top first) as one layer.
        TileLayer Layer(string sheetName, int k, int x0, int r0, int x1, int r1)
        {
            int w = x1 - x0 + 1, h = r1 - r0 + 1;
            var layer = new TileLayer { Sheet = sheetName, Origin = origin + new Vector2(x0, height - 1 - r1), SortingOrder = order };
            layer.SetSize(w, h);
            for (int row = r0; row <= r1; row++)
                for (int x = x0; x <= x1; x++)
                    if (piece[row, x] == k && names[row, x] is { } tile) layer.SetTile(x - x0, r1 - row, tile);
            return layer;
        }
    }

    private static float Number(ContentDirectiveContext ctx, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw ctx.Error($"'{text}' is not a number");
}
