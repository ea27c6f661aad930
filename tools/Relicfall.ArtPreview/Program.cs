/*
 * Loads the art library once, then composes each preview in memory as a PixelImage and hands it to
 * Save, which enlarges and writes it. The local functions share the top-level variables art, font,
 * backdrop and label, so those must be set before the first drawing call. TerrainImage does the
 * tiling for both TileDemo, which gets a new image back, and Scene, which has it paint over a
 * backdrop. Exit codes are 2 for wrong arguments, 1 for content that fails to load and 0 once the
 * previews are written.
 */
using Relicfall.Engine.Content;
using Relicfall.Engine.Graphics;

// Renders every sprite sheet, the font and two mock scenes to PNG files, to look at the art
// outside the game.  Usage: dotnet run --project tools/Relicfall.ArtPreview -- OUTPUT_DIR [SCALE]
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: Relicfall.ArtPreview OUTPUT_DIR [SCALE]");
    return 2;
}
string output = Path.GetFullPath(args[0]);
// Parsed without a fallback, so a SCALE that is not a whole number ends the run with an exception
// rather than the usage message.
int scale = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 4;
string root = ContentPaths.FindContentRoot(Environment.CurrentDirectory, null);
Directory.CreateDirectory(output);

// Declared outside the try so the code below can use it; the compiler accepts that because the
// catch returns.
ArtLibrary art;
try
{
    art = ArtLibrary.Load(root);
}
catch (Relicfall.Engine.Content.ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
// Null when the library has no fonts: contact sheets then leave out their labels and the room for
// them, and no font sheet is written.
var font = art.Fonts.Values.FirstOrDefault();
uint backdrop = Rgba.Pack(0x30, 0x33, 0x40);
uint label = art.Palette.Named("mist");

foreach (var sheet in art.Sheets.Values)
{
    // Sheets with a sprite wider than 200 px are enlarged half as much: 4 becomes 2, and 1 / 2 = 0
    // is raised to 1.
    Save(ContactSheet(sheet), sheet.Name, sheet.Sprites.Max(s => s.Width) > 200 ? Math.Max(1, scale / 2) : scale);
    // TerrainImage looks sprites up by the names the auto-tiler returns, so the demo is made only
    // for a tileset that holds all of them.
    if (sheet.IsTileset && AutoTile.TileNames.All(sheet.Contains))
        Save(TileDemo(sheet), sheet.Name + "_demo", scale);
}
if (font != null) Save(FontSheet(font), "font_" + font.Name, scale);
// Scene fetches its tile sheet without a check, so the check is made here; its other sheets may be
// missing. A factor of 2 gives 960x540 whatever SCALE says.
if (art.Sheets.ContainsKey("tiles_outdoor")) Save(Scene(outdoor: true), "scene_outdoor", 2);
if (art.Sheets.ContainsKey("tiles_cave")) Save(Scene(outdoor: false), "scene_cave", 2);
Console.WriteLine($"Previews written to {output}");
return 0;

void Save(PixelImage image, string name, int factor)
{
    string path = Path.Combine(output, name + ".png");
    image.Scaled(factor).SavePng(path);
    Console.WriteLine(path);
}

// Every sprite on its own row: its name, then its frames left to right.
PixelImage ContactSheet(SpriteSheet sheet)
{
    const int gap = 4;
    // The widest label sets the column for all rows, so first frames line up under each other.
    int labelW = font == null ? 0 : sheet.Sprites.Max(s => font.MeasureString(Label(s)).Width) + gap;
    bool grid = sheet.IsTileset;
    if (grid)
    {
        // Tiles in a grid with names below, easier to compare side by side.
        int columns = 6, cellW = Math.Max(sheet.FrameWidth, font == null ? 0 : sheet.Sprites.Max(s => font.MeasureString(s.Name).Width)) + gap;
        int cellH = sheet.FrameHeight + gap + (font?.LineHeight ?? 0);
        // Division rounded up: 13 sprites in 6 columns give (13 + 5) / 6 = 3 rows.
        int rows = (sheet.Sprites.Count + columns - 1) / columns;
        var img = new PixelImage(columns * cellW + gap, rows * cellH + gap, backdrop);
        for (int i = 0; i < sheet.Sprites.Count; i++)
        {
            var s = sheet.Sprites[i];
            // Fills row by row: sprite 8 lands in column 2 of row 1.
            int x = gap + i % columns * cellW, y = gap + i / columns * cellH;
            img.Draw(s.Frames[0], x, y);
            if (font != null) img.DrawText(font, s.Name, x, y + sheet.FrameHeight + 1, label);
        }
        return img;
    }
    int width = gap + labelW + sheet.Sprites.Max(s => s.Frames.Count * (s.Width + gap));
    // Must add up the same row heights as the step of top at the end of the loop below, or the
    // last rows would run off the image.
    int height = gap + sheet.Sprites.Sum(s => Math.Max(s.Height, font?.LineHeight ?? 0) + gap);
    var image = new PixelImage(width, height, backdrop);
    int top = gap;
    foreach (var s in sheet.Sprites)
    {
        if (font != null) image.DrawText(font, Label(s), gap, top, label);
        for (int f = 0; f < s.Frames.Count; f++)
        {
            int x = gap + labelW + f * (s.Width + gap);
            image.Draw(s.Frames[f], x, top);
            // The pivot, as a single marker pixel just below the frame.
            if (s.PivotY == s.Height && top + s.Height < height) image[x + Math.Min(s.PivotX, s.Width - 1), top + s.Height] = Rgba.Pack(255, 0, 255);
        }
        top += Math.Max(s.Height, font?.LineHeight ?? 0) + gap;
    }
    return image;
}

// A still sprite shows its name alone; an animated one adds its rate, and "once" if it does not
// loop, as in "fire 12 once" or "run 7.5".
static string Label(Sprite s) => s.Fps > 0 ? $"{s.Name} {s.Fps:0.#}{(s.Loop ? "" : " once")}" : s.Name;

// A made-up piece of terrain run through the auto-tiler: every edge and corner case shows.
PixelImage TileDemo(SpriteSheet sheet)
{
    string[] map =
    [
        "..............................",
        "..#.......####.........###....",
        "..#..........................#",
        "..#...######......#.........##",
        "..##..######.....###.......###",
        "......##..##......#....#######",
        ".###..######..........########",
        "......................########",
        "#######....###################",
        "#######....###################",
        "###############....###########",
        "###############....###########",
        "##############################",
    ];
    return TerrainImage(sheet, map, null);
}

// Draws '#' cells as auto-tiled ground and '=' cells as platforms, leaving others untouched. Rows
// run top first and must all be as long as the first; tiles are taken as square. An image passed
// as onto is painted in place and returned.
PixelImage TerrainImage(SpriteSheet sheet, string[] map, PixelImage? onto)
{
    int rows = map.Length, cols = map[0].Length, t = sheet.FrameWidth;
    var solid = new bool[rows, cols];
    for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
            solid[r, c] = map[r][c] == '#';
    var names = AutoTile.Resolve(solid);
    // Works on names in place, so it has to come between Resolve and the drawing.
    AutoTile.Vary(names, solid, 0, 0);
    var img = onto ?? new PixelImage(cols * t, rows * t, backdrop);
    // Lines the map up with the image's bottom edge: 13 rows of 16 px in a 270 px view start at y
    // = 62. A new image gives 0.
    int yOffset = img.Height - rows * t;
    for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            string? name = names[r, c];
            if (name != null) img.Draw(sheet[name].Frames[0], c * t, yOffset + r * t);
            else if (map[r][c] == '=' && sheet.TryGet("platform", out var p))
            {
                // The ends of a run of '=' get their own sprites where the sheet has them: "===="
                // becomes left, middle, middle, right. A lone '=' counts as both ends and is drawn
                // as the left one.
                bool left = c == 0 || map[r][c - 1] != '=', right = c == cols - 1 || map[r][c + 1] != '=';
                string pn = left && sheet.Contains("platform_left") ? "platform_left" : right && sheet.Contains("platform_right") ? "platform_right" : "platform";
                img.Draw(sheet[pn].Frames[0], c * t, yOffset + r * t);
            }
        }
    return img;
}

PixelImage FontSheet(PixelFont f)
{
    // The first three lines cover printable ASCII, the fourth the extra symbols and two characters
    // for the missing-glyph case, the rest sample game text.
    string[] lines =
    [
        " !\"#$%&'()*+,-./0123456789:;<=>?",
        "@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_",
        "`abcdefghijklmnopqrstuvwxyz{|}~",
        "\u00a9 \u00d7 \u2022 \u2192 \u2190 \u2191 \u2193 \u2026  missing: \u00e9\u4e2d",
        "",
        "RELICFALL  The Gatehouse  Level 2",
        "Deaths: 12  Best time: 01:42.5",
        "Press \u2192 to run, \u2191 to jump\u2026",
        "\u00a9 2025  Relics 3 \u00d7 8  \u2022 Continue",
    ];
    string text = string.Join('\n', lines);
    var size = f.MeasureString(text);
    // The 8 extra pixels are a 4 px margin on each side, matching the text's offset.
    var img = new PixelImage(size.Width + 8, size.Height + 8, art.Palette.Named("night"));
    img.DrawText(f, text, 4, 4, art.Palette.Named("white"));
    return img;
}

// A 480x270 view as the game would show it, to judge the pieces together.
PixelImage Scene(bool outdoor)
{
    // Later draws cover earlier ones, so the order below runs from the backdrop through the
    // terrain to props, player and effects.
    var img = new PixelImage(480, 270, art.Palette.Named(outdoor ? "sky" : "night"));
    void Backdrop(string sheetName, string sprite, int y, int shift)
    {
        if (!art.Sheets.TryGetValue(sheetName, out var sheet) || !sheet.TryGet(sprite, out var s)) return;
        // Starting at -shift cuts into the first copy instead of leaving a gap at the left edge.
        for (int x = -shift; x < 480; x += s.Width) img.Draw(s.Frames[0], x, y);
    }
    void Put(string sheetName, string sprite, int frame, int footX, int footY, bool flip = false)
    {
        if (!art.Sheets.TryGetValue(sheetName, out var sheet) || !sheet.TryGet(sprite, out var s)) return;
        // Places the sprite's pivot on the foot point; a frame past the end shows the last one.
        // Flipping does not change the offset.
        img.Draw(s.Frames[Math.Min(frame, s.Frames.Count - 1)], footX - s.PivotX, footY - s.PivotY, flip);
    }
    if (outdoor)
    {
        Backdrop("bg_mountains", "sky", 0, 0);
        Put("clouds", "cloud_large", 0, 120, 50);
        Put("clouds", "cloud_small", 0, 330, 34);
        Put("clouds", "cloud_medium", 0, 420, 70);
        // Rests the far range 40 px above the bottom edge. This call also sets bm, which the next
        // one reads, so their order matters.
        Backdrop("bg_mountains", "mountains_far", 270 - (art.Sheets.TryGetValue("bg_mountains", out var bm) && bm.TryGet("mountains_far", out var mf) ? mf.Height : 0) - 40, 37);
        Backdrop("bg_mountains", "mountains_near", 270 - (bm != null && bm.TryGet("mountains_near", out var mn) ? mn.Height : 0), 91);
    }
    else
    {
        Backdrop("bg_cave", "cave_far", 0, 13);
        if (art.Sheets.TryGetValue("bg_cave", out var bc) && bc.TryGet("cave_near", out var cn))
            Backdrop("bg_cave", "cave_near", 270 - cn.Height, 57);
        Backdrop("bg_cave", "cave_ceiling", 0, 23);
    }
    string[] map =
    [
        "..............................",
        "..............................",
        "..............................",
        "..............................",
        "..............................",
        "...................====.......",
        "..............................",
        "......####..............######",
        "..........................####",
        "##..................###...####",
        "###########.....##########..##",
        "###########.....##########..##",
        "##############################",
    ];
    TerrainImage(art.Sheet(outdoor ? "tiles_outdoor" : "tiles_cave"), map, img);
    // Top of the three bottom tile rows, y = 222. The positions below are worked out by hand from
    // the map with 16 px tiles, so a change to the map means moving them too.
    int ground = 270 - 3 * 16;
    Put("props", "checkpoint_active", 1, 40, ground);
    if (!outdoor) Put("props", "torch", 1, 72, ground - 16);
    // The five spikes stand in the pit at columns 11 to 15, on the bottom row's top at y = 254;
    // the 8 centres each in its tile.
    Put("props", "spikes", 0, 11 * 16 + 8, 270 - 16);
    Put("props", "spikes", 0, 12 * 16 + 8, 270 - 16);
    Put("props", "spikes", 0, 13 * 16 + 8, 270 - 16);
    Put("props", "spikes", 0, 14 * 16 + 8, 270 - 16);
    Put("props", "spikes", 0, 15 * 16 + 8, 270 - 16);
    // Hangs 10 px above the middle of the "====" platform, which spans x = 304 to 368 with its top
    // at y = 142.
    Put("props", "relic_" + (outdoor ? 0 : 3), 0, 21 * 16, 270 - 8 * 16 - 10);
    Put("props", "gun_pickup", 0, 7 * 16 + 8, 270 - 6 * 16);
    // The trailing terms cancel out, leaving y = 174, the top of the right-hand ledge.
    Put("props", "exit_door", 0, 27 * 16 + 8, 270 - 6 * 16 + 16 * 0 - 48 + 48);
    Put("player", "run", 2, 5 * 16, ground);
    // The muzzle of the fire pose is 8 px right of the feet and 20 px up.
    Put("player", "fire", 0, 17 * 16, 270 - 3 * 16);
    Put("effects", "muzzle_flash", 0, 17 * 16 + 8, 270 - 3 * 16 - 20);
    // Level with the muzzle flash at y = 202, and 4 px short of column 20, where the raised block
    // begins.
    Put("effects", "impact", 1, 20 * 16 - 4, 270 - 3 * 16 - 20);
    Put("player", "idle", 0, 25 * 16, 270 - 6 * 16 + 16 - 16, flip: true);
    return img;
}
