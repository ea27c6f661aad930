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
/// tiles tiles_cave origin 0 0 [collide false] [order 0]
///   ....####
///   ########
/// end
/// </code>
/// '#' is solid terrain, '.' and ' ' are empty. Edges and corners are picked from the neighbours,
/// and the collider outlines merged regions so bodies never catch on seams between tiles.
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
                default:
                    throw ctx.Error($"unknown tiles option '{args[i]}' (expected origin X Y, collide true|false, order N)");
            }
        }

        var rows = ctx.Lines;
        if (rows.Count == 0) throw ctx.Error("tiles block has no rows");
        int height = rows.Count, width = 0;
        foreach (var r in rows) width = Math.Max(width, r.TrimEnd().Length);
        var solid = new bool[height, width];
        for (int row = 0; row < height; row++)
        {
            var text = rows[row];
            for (int x = 0; x < text.Length; x++)
            {
                char ch = text[x];
                if (ch == '#') solid[row, x] = true;
                else if (ch != '.' && ch != ' ') throw ctx.Error($"unknown tile character '{ch}' at column {x + 1} (use '#' or '.')", row);
            }
        }

        var names = AutoTile.Resolve(solid, outsideIsSolid: false);
        AutoTile.Vary(names, solid, (int)MathF.Floor(origin.X), (int)MathF.Floor(origin.Y));
        var layer = new TileLayer { Sheet = sheet, Origin = origin, SortingOrder = order };
        layer.SetSize(width, height);
        for (int row = 0; row < height; row++)
            for (int x = 0; x < width; x++)
                if (names[row, x] is { } tile) layer.SetTile(x, height - 1 - row, tile);
        ctx.Target.AddComponent(layer);

        if (collide)
        {
            var collider = new TileCollider2D { Origin = origin };
            collider.SetRows(rows, "#");
            ctx.Target.AddComponent(collider);
        }
    }

    private static float Number(ContentDirectiveContext ctx, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw ctx.Error($"'{text}' is not a number");
}
