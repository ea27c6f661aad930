/*
 * Parses the text of a sprite sheet into named sprites and then serves them by name or in
 * declaration order. Load and Parse hand the text to a nested Parser, whose Run reads the header
 * line and then dispatches directive by directive: sheet-wide defaults first, then sprites with
 * their pixel grids. The parser's methods share one forward-only reader, so each must leave it
 * just after what it consumed. The first fault throws, so a SpriteSheet exists only once the whole
 * text has been accepted.
 */
using Relicfall.Engine.Content;
namespace Relicfall.Engine.Graphics;

/// <summary>
/// A sheet of named sprites read from a <c>.sheet</c> text file of pixel grids.
/// </summary>
/// <remarks>
/// <code>
/// sheet player               # the sheet's name (the file's name without .sheet)
/// size 16 32                 # default frame size in pixels (needed before the first sprite)
/// pivot 8 32                 # default pivot for sprites of that size (else bottom-centre)
/// fps 8                      # default frames-per-second hint
/// palette                    # optional: symbols added or replaced for this sheet only
/// X glow #ffeeaa
/// end
/// sprite idle fps 4 loop     # options: size W H, pivot X Y, fps F, loop | once
/// frame                      # exactly H rows of exactly W palette symbols follow
/// ....kkkk........
/// tile ground_top            # a one-frame sprite: its rows follow at once
/// </code>
/// <c>sheet NAME tileset</c> marks a tileset: every sprite has the sheet's size.
/// Grid rows take no comments; trailing whitespace is ignored. Everything else is strict: a fault
/// is a <see cref="ContentException"/> naming the file and line.
/// </remarks>
public sealed class SpriteSheet
{
    private readonly List<Sprite> sprites;
    private readonly Dictionary<string, Sprite> byName;

    private SpriteSheet(string name, string file, bool isTileset, int frameWidth, int frameHeight, List<Sprite> sprites)
    {
        Name = name;
        File = file;
        IsTileset = isTileset;
        FrameWidth = frameWidth;
        FrameHeight = frameHeight;
        this.sprites = sprites;
        // ToDictionary throws on a repeated key; the parser has already refused duplicate names
        // with a message that gives the line. Lookup is case-sensitive.
        byName = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>Where the sheet was read from, for messages.</summary>
    public string File { get; }

    public bool IsTileset { get; }

    /// <summary>The sheet's declared frame size (a tileset's tile size).</summary>
    public int FrameWidth { get; }
    /// <summary>
    /// Zero, like FrameWidth, when the sheet declares no size and each sprite gives its own. A
    /// tileset cannot get that far, since its sprites must match the sheet's size.
    /// </summary>
    public int FrameHeight { get; }

    public IReadOnlyList<Sprite> Sprites => sprites;

    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>
    /// When this returns false the sprite is null despite its non-nullable type, so check the
    /// result first.
    /// </summary>
    public bool TryGet(string name, out Sprite sprite) => byName.TryGetValue(name, out sprite!);

    public Sprite this[string name] =>
        byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"{File}: no sprite named '{name}'.");

    public static SpriteSheet Load(string path, Palette palette) =>
        Parse(ContentText.ReadAll(path), path, palette);

    public static SpriteSheet Parse(string text, string file, Palette palette) => new Parser(text, file, palette).Run();

    /// <summary>
    /// Holds the state of one parse and is used for a single Run. The palette field starts as the
    /// caller's and is replaced if the sheet has its own palette block.
    /// </summary>
    private sealed class Parser(string text, string file, Palette palette)
    {
        private readonly ContentText reader = new(text, file);
        private Palette palette = palette;
        private readonly List<Sprite> sprites = new();
        /// <summary>
        /// Maps each sprite name to its declaring line, so a duplicate can be reported with the
        /// place of the first.
        /// </summary>
        private readonly Dictionary<string, int> spriteLines = new(StringComparer.Ordinal);
        private string? name;
        private bool tileset;
        /// <summary>
        /// Zero width and height mean no size was declared, and -1 means no pivot was; 0 is a valid
        /// pivot coordinate and so cannot mark its absence.
        /// </summary>
        private int width, height, pivotX = -1, pivotY = -1;
        private float fps;
        private bool paletteRead;
        private readonly HashSet<string> sheetOptions = new();

        public SpriteSheet Run()
        {
            var tokens = reader.NextDirective();
            if (tokens == null) throw reader.Error(0, "the sheet is empty; it starts with 'sheet NAME'");
            if (tokens[0] != "sheet") throw reader.Error($"a sheet starts with 'sheet NAME', not '{tokens[0]}'");
            if (tokens.Length is < 2 or > 3 || (tokens.Length == 3 && tokens[2] != "tileset"))
                throw reader.Error("write 'sheet NAME' or 'sheet NAME tileset'");
            name = tokens[1];
            tileset = tokens.Length == 3;

            // Each handler reads on through the lines that belong to its directive, so the next
            // call here lands on the following one.
            while ((tokens = reader.NextDirective()) != null)
            {
                switch (tokens[0])
                {
                    case "size" or "pivot" or "fps" or "palette":
                        SheetOption(tokens);
                        break;
                    case "sprite":
                        ReadSprite(tokens, oneFrame: false);
                        break;
                    case "tile":
                        ReadSprite(tokens, oneFrame: true);
                        break;
                    case "frame":
                        throw reader.Error("'frame' outside a sprite: declare 'sprite NAME' first");
                    default:
                        // A surplus grid row ends up here: the frame stops after its declared
                        // number of rows, and the extra one is then read as a directive.
                        throw reader.Error($"unknown directive '{Shorten(tokens[0])}' (expected size, pivot, fps, palette, sprite, tile or frame); " +
                            "if this is a grid row, the frame above has too many rows");
                }
            }
            if (sprites.Count == 0) throw reader.Error(0, $"sheet '{name}' has no sprites");
            return new SpriteSheet(name, file, tileset, width, height, sprites);
        }

        private void SheetOption(string[] t)
        {
            // Sprites take their defaults as they are read, so a later option would apply to some
            // and not to others.
            if (sprites.Count > 0)
                throw reader.Error($"'{t[0]}' belongs before the first sprite (sprite options go on the sprite line)");
            if (!sheetOptions.Add(t[0]))
                throw reader.Error($"'{t[0]}' is declared twice");
            switch (t[0])
            {
                case "size":
                    reader.Arguments(t, 2, "size WIDTH HEIGHT");
                    width = reader.Int(t[1], "width", 1, 4096);
                    height = reader.Int(t[2], "height", 1, 4096);
                    // Size and pivot may come in either order, so each checks against the other.
                    // An undeclared pivot of -1 passes. The far edge is allowed: pivot 8 32 fits a
                    // 16x32 frame.
                    if (pivotX > width || pivotY > height)
                        throw reader.Error($"the pivot {pivotX},{pivotY} lies outside {width}x{height}");
                    break;
                case "pivot":
                    reader.Arguments(t, 2, "pivot X Y");
                    pivotX = reader.Int(t[1], "pivot x", 0);
                    pivotY = reader.Int(t[2], "pivot y", 0);
                    // Without a size yet there is nothing to compare with; the size case makes the
                    // check when it comes.
                    if (width > 0 && (pivotX > width || pivotY > height))
                        throw reader.Error($"the pivot {pivotX},{pivotY} lies outside {width}x{height}");
                    break;
                case "fps":
                    reader.Arguments(t, 1, "fps FRAMES_PER_SECOND");
                    fps = PositiveFps(t[1]);
                    break;
                case "palette":
                    reader.Arguments(t, 0, "'palette' alone on its line, entries below, then 'end'");
                    if (paletteRead) throw reader.Error("'palette' is declared twice");
                    // The palette entries are read from the same reader, which moves past them
                    // before Run continues.
                    palette = palette.WithOverrides(reader);
                    paletteRead = true;
                    break;
            }
        }

        /// <summary>
        /// Reads one sprite or tile: options from its line, then checks on size and pivot, then the
        /// pixel rows. The order matters, because the grids can only be read once the final width
        /// and height are known.
        /// </summary>
        private void ReadSprite(string[] t, bool oneFrame)
        {
            // Kept now because reading the grids moves the reader on; both the missing-frames
            // error and the finished sprite need the declaring line.
            int line = reader.LineNumber;
            if (t.Length < 2) throw reader.Error($"'{t[0]}' needs a name");
            string spriteName = t[1];
            if (spriteLines.TryGetValue(spriteName, out int first))
                throw reader.Error($"sprite '{spriteName}' is already declared on line {first}");

            // Size and fps start from the sheet's defaults. The pivot is left open, since its
            // default depends on the size this line may still change.
            int w = width, h = height, px = -1, py = -1;
            float spriteFps = fps;
            bool loop = true, sized = false, pivoted = false, timed = false, looped = false;
            for (int i = 2; i < t.Length; i++)
            {
                switch (t[i])
                {
                    // The guard lets an option match once; a repeat falls through to the shared
                    // case below that reports it. Each case leaves i on its last value, so for
                    // 'sprite idle fps 4 loop' i goes from 2 to 3, and the loop then steps to 4.
                    case "size" when !sized:
                        Need(t, i, 2, "size WIDTH HEIGHT");
                        w = reader.Int(t[++i], "width", 1, 4096);
                        h = reader.Int(t[++i], "height", 1, 4096);
                        sized = true;
                        break;
                    case "pivot" when !pivoted:
                        Need(t, i, 2, "pivot X Y");
                        px = reader.Int(t[++i], "pivot x", 0);
                        py = reader.Int(t[++i], "pivot y", 0);
                        pivoted = true;
                        break;
                    case "fps" when !timed:
                        Need(t, i, 1, "fps FRAMES_PER_SECOND");
                        spriteFps = PositiveFps(t[++i]);
                        timed = true;
                        break;
                    // Both words share one flag, so 'loop once' is refused just like 'loop loop'.
                    case "loop" or "once" when !looped:
                        loop = t[i] == "loop";
                        looped = true;
                        break;
                    case "size" or "pivot" or "fps" or "loop" or "once":
                        throw reader.Error($"'{t[i]}' is given twice for sprite '{spriteName}'");
                    default:
                        throw reader.Error($"unknown sprite option '{Shorten(t[i])}' (expected size, pivot, fps, loop or once)");
                }
            }
            // Declared sizes are at least 1, so zero can only mean that neither the sheet nor the
            // sprite gave one.
            if (w == 0) throw reader.Error($"sprite '{spriteName}' has no size: declare 'size W H' before the first sprite or on its line");
            if (tileset && (w != width || h != height))
                throw reader.Error($"every tile of a tileset is {width}x{height}; '{spriteName}' is {w}x{h}");
            if (!pivoted)
            {
                // The sheet's pivot is only meaningful for frames of the sheet's size. Others get
                // bottom-centre: 24x20 gives 12,20, and an odd width rounds down, so 15 gives 7.
                bool sheetSize = w == width && h == height;
                px = sheetSize && pivotX >= 0 ? pivotX : w / 2;
                py = sheetSize && pivotY >= 0 ? pivotY : h;
            }
            if (px > w || py > h) throw reader.Error($"the pivot {px},{py} lies outside {w}x{h}");

            spriteLines[spriteName] = line;
            var frames = new List<SpriteFrame>();
            if (oneFrame)
            {
                frames.Add(ReadGrid(spriteName, w, h));
            }
            else
            {
                // The check only peeks, so a following 'sprite' or 'tile' line stays unread for
                // Run and ends this sprite.
                while (IsNextDirective("frame"))
                {
                    var ft = reader.NextDirective()!;
                    reader.Arguments(ft, 0, "'frame' alone on its line, the rows below");
                    frames.Add(ReadGrid(spriteName, w, h));
                }
                if (frames.Count == 0) throw reader.Error(line, $"sprite '{spriteName}' has no frames: add 'frame' and its rows");
            }
            sprites.Add(new Sprite(spriteName, w, h, px, py, spriteFps, loop, frames, line));
        }

        private bool IsNextDirective(string keyword)
        {
            // Skip blank and comment lines between frames without taking the next directive.
            while (reader.PeekRaw() is { } raw && ContentText.IsBlankOrComment(raw)) reader.NextRaw();
            var next = reader.PeekRaw();
            if (next == null) return false;
            // The peeked line has not been taken yet, so its number is one past the reader's
            // current line.
            var tokens = reader.Words(next, reader.LineNumber + 1);
            return tokens.Length > 0 && tokens[0] == keyword;
        }

        /// <summary>
        /// Reads exactly h raw lines, one character a pixel, into a row-by-row array. Callers pass
        /// sizes of 1 to 4096, so w * h stays within an int.
        /// </summary>
        private SpriteFrame ReadGrid(string spriteName, int w, int h)
        {
            var pixels = new uint[w * h];
            for (int y = 0; y < h; y++)
            {
                string? row = reader.NextRaw();
                if (row == null)
                    throw reader.Error($"'{spriteName}': the file ends after {y} of {h} rows");
                // Rows may be indented; the width is counted after the indent is removed.
                row = row.TrimStart(' ', '\t');
                // A blank or keyword line before the last row means the frame is short. Catching
                // it here reports the missing rows instead of a wrong width or an unknown symbol.
                // At this point y is the number of rows already read.
                if (row.Length == 0 || IsKeywordLine(row))
                    throw reader.Error($"'{spriteName}': the frame has {y} rows, expected {h}");
                if (row.Length != w)
                    throw reader.Error($"'{spriteName}': row {y + 1} has {row.Length} pixels, expected {w}");
                for (int x = 0; x < w; x++)
                {
                    if (!palette.TryGetColour(row[x], out uint colour))
                        throw reader.Error($"'{spriteName}': unknown symbol '{row[x]}' at column {x + 1} of row {y + 1}");
                    pixels[y * w + x] = colour;
                }
            }
            return new SpriteFrame(w, h, pixels);
        }

        /// <summary>
        /// Only a whole first word counts, so a row of symbols such as 'tiles...' is still a grid
        /// row, while one reading just 'tile' is taken as a directive.
        /// </summary>
        private bool IsKeywordLine(string row)
        {
            // Asked of every grid row: without quotes or a comment on it the first word is read in
            // place (the full word splitting makes megabytes of throwaway text over all the art).
            if (row.AsSpan().IndexOfAny('"', '#') < 0)
            {
                var rest = row.AsSpan().TrimStart();
                int end = 0;
                while (end < rest.Length && !char.IsWhiteSpace(rest[end])) end++;
                var first = rest[..end];
                return first.Length == 0 || first is "frame" or "sprite" or "tile" or "end";
            }
            // Quotes and comments change how a line splits, so these rows go through the reader's
            // own splitting. The row is already taken, hence the current line number without the
            // added one.
            var tokens = reader.Words(row, reader.LineNumber);
            return tokens.Length == 0 || tokens[0] is "frame" or "sprite" or "tile" or "end";
        }

        private void Need(string[] t, int i, int count, string usage)
        {
            // The last value sits at i + count, which must be a valid index. 'sprite idle size 16'
            // has 4 tokens with i = 2, so 2 + 2 reaches 4 and is refused.
            if (i + count >= t.Length) throw reader.Error($"'{t[i]}' needs {count} value{(count == 1 ? "" : "s")}: {usage}");
        }

        private float PositiveFps(string token)
        {
            float v = reader.Float(token, "fps");
            // Zero is refused because an fps of 0 already stands for a sprite without a hint.
            if (v <= 0) throw reader.Error($"fps must be above 0, not {token}");
            return v;
        }

        /// <summary>
        /// Keeps messages readable when the unknown word is a stray grid row, which can be
        /// thousands of symbols wide.
        /// </summary>
        private static string Shorten(string s) => s.Length > 24 ? s[..24] + "…" : s;
    }
}
