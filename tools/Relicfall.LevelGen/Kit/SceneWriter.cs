using System.Text;
using static Relicfall.LevelGen.Num;

namespace Relicfall.LevelGen;

/// <summary>Writes a built level as scene text. The terrain stays a readable tiles block, so a
/// scene can still be read and diffed.</summary>
public static class SceneWriter
{
    /// <summary>Solid rock beyond the playable grid, so the view never shows the edge of the world.</summary>
    public const int Pad = 16, PadBelow = 6;

    public static string Text(Level level)
    {
        var (px, py) = level.Player;
        var (cx, cy) = level.CamStart;
        var g = level.Grid;
        var out_ = new List<string>
        {
            $"scene {level.SceneName}",
            $"# {level.Title}. Made by tools/Relicfall.LevelGen (Levels/{level.SceneName}.cs); edit the layout there.",
        };
        out_.AddRange(level.Layout.Select(line => "# " + line));
        out_.Add($"object _GM from level_master\n  set GameMaster.camera = @MainCamera\n  set GameMaster.musicInit = {level.Music}");
        out_.Add("object SceneLoader from scene_loader");
        out_.Add("object MusicManager from music");
        // The terrain, in one block per tileset (an outdoor part and a cave part); the seam between
        // blocks sits at a wall or a drop, never on a floor the explorer walks across.
        var parts = new List<(int X, string Sheet)> { (0, level.Sheet) };
        parts.AddRange(level.Grids);
        for (int i = 0; i < parts.Count; i++)
        {
            var (x0, sheet) = parts[i];
            int x1 = i + 1 < parts.Count ? parts[i + 1].X : g.W;
            var name = i == 0 ? "Terrain" : $"Terrain{i + 1}";
            out_.Add(Terrain(name, sheet, x0, g.Slice(x0, x1), i == 0 ? Pad : 0, i + 1 == parts.Count ? Pad : 0, level.Dressings));
        }
        for (int i = 0; i < level.BackWalls.Count; i++)
        {
            var (x0, x1, y0, y1, sheet) = level.BackWalls[i];
            var rows = string.Join("\n", Enumerable.Repeat("    " + new string('#', x1 - x0), y1 - y0));
            out_.Add($"object BackWall{i}\n  position 0 0 1\n  tiles {sheet} origin {F(x0)} {F(y0)} collide false order -1\n" +
                     $"{rows}\n  end\n  set TileLayer.Color = (0.42, 0.44, 0.55, 1)");
        }
        if (level.Backdrop.Count > 0) out_.Add("object Backdrop\n" + string.Join("\n", level.Backdrop.Select(b => b.Text)));
        if (level.Props.Count > 0) out_.Add("object Props\n" + string.Join("\n", level.Props));
        out_.AddRange(level.Objects);
        out_.Add($"object Player from player\n  position {F(px)} {F(py)}\n  set PlatformerCharacter2D.gm = @_GM\n  component CrouchKeys");
        var bgs = string.Join(", ", level.Backdrop.Select(b => "@Backdrop/" + b.Name));
        out_.Add(
            $"object MainCamera from main_camera\n  position {F(cx)} {F(cy)} -10\n" +
            $"  set Camera.BackgroundColor = {level.BgColor}\n" +
            $"  set CameraFollowAndParallaxing.target = @Player\n" +
            $"  set CameraFollowAndParallaxing.backgrounds = [{bgs}]");
        return string.Join("\n", out_) + "\n";
    }

    private static string Terrain(string name, string sheet, int ox, Grid grid, int padLeft, int padRight,
        IReadOnlyList<(int X0, int X1, int Y0, int Y1, string Sheet)> dressings)
    {
        var rows = grid.Rows().Select(r => new string('#', padLeft) + r + new string('#', padRight)).ToList();
        // Cells of a dressed box take their sheet's letter (tiles_ruin: R), declared on the block.
        var symbols = new List<(char Symbol, string Sheet)>();
        foreach (var (x0, x1, y0, y1, other) in dressings)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(grid.H, y1); y++)
            {
                for (int x = Math.Max(0, x0 - ox); x < Math.Min(grid.W, x1 - ox); x++)
                {
                    if (!grid[x, y]) continue;
                    int k = symbols.FindIndex(s => s.Sheet == other);
                    if (k < 0)
                    {
                        symbols.Add((SymbolFor(other, symbols), other));
                        k = symbols.Count - 1;
                    }
                    var row = rows[grid.H - 1 - y].ToCharArray();
                    row[padLeft + x] = symbols[k].Symbol;
                    rows[grid.H - 1 - y] = new string(row);
                }
            }
        }
        rows.AddRange(Enumerable.Repeat(new string('#', rows[0].Length), PadBelow));
        var sb = new StringBuilder();
        var sheets = string.Concat(symbols.Select(s => $" sheet {s.Symbol} {s.Sheet}"));
        sb.Append($"object {name}\n  tiles {sheet} origin {F(ox - padLeft)} {-PadBelow}{sheets}\n");
        sb.Append(string.Join("\n", rows.Select(r => "    " + r)));
        sb.Append("\n  end");
        return sb.ToString();
    }

    // The first letter of the sheet's own name (tiles_ruin: R), else the first letter still free.
    private static char SymbolFor(string sheet, List<(char Symbol, string Sheet)> taken)
    {
        var own = sheet.StartsWith("tiles_", StringComparison.Ordinal) && sheet.Length > 6 ? char.ToUpperInvariant(sheet[6]) : 'A';
        if (char.IsAsciiLetterUpper(own) && !taken.Exists(t => t.Symbol == own)) return own;
        for (char c = 'A'; c <= 'Z'; c++)
            if (!taken.Exists(t => t.Symbol == c)) return c;
        throw new InvalidOperationException("more than 26 dressed tilesets in one terrain block");
    }
}
