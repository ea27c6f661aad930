using Relicfall.Engine.Content;
using System.Globalization;

namespace Relicfall.Engine.Graphics;

/// <summary>
/// The game's bitmap font, read from a <c>.font</c> text file: one-bit glyphs of variable width on a
/// shared height, drawn at whole-pixel scales. Characters the font lacks draw as its fallback glyph.
/// </summary>
/// <remarks>
/// <code>
/// font pixel
/// height 9          # rows of every glyph
/// baseline 7        # rows above the baseline (the rest is for descenders)
/// line 11           # pixels from one line's top to the next
/// spacing 1         # blank columns after every glyph
/// glyph A           # the character itself, U+XXXX, 'space' or 'fallback'; exactly 'height' rows of X and . follow
/// .XXX.
/// glyph space blank 3   # a glyph with no ink, only a width
/// </code>
/// Comments follow the rule of every content file (<see cref="ContentText"/>). Every glyph's rows share one width (1 to 16).
/// </remarks>
public sealed class PixelFont
{
    public const int MaxGlyphWidth = 16;

    private readonly Glyph?[] ascii = new Glyph?[128];
    private readonly Dictionary<int, Glyph> others = new();
    private readonly List<Glyph> glyphs = new();

    private PixelFont(string name, int height, int baseline, int lineHeight, int spacing)
    {
        Name = name;
        Height = height;
        Baseline = baseline;
        LineHeight = lineHeight;
        Spacing = spacing;
    }

    public string Name { get; }
    public int Height { get; }
    public int Baseline { get; }
    public int LineHeight { get; }
    public int Spacing { get; }

    /// <summary>Drawn for every character the font lacks: the file's own, else a box.</summary>
    public Glyph Fallback { get; private set; } = null!;

    public IReadOnlyList<Glyph> Glyphs => glyphs;

    /// <summary>Every glyph packed white-on-transparent into one picture, for a single texture.</summary>
    public int AtlasWidth { get; private set; }
    public int AtlasHeight { get; private set; }
    public uint[] AtlasPixels { get; private set; } = [];

    public bool Has(int codepoint) =>
        codepoint is >= 0 and < 128 ? ascii[codepoint] != null : others.ContainsKey(codepoint);

    public Glyph GetGlyph(int codepoint)
    {
        if (codepoint is >= 0 and < 128) return ascii[codepoint] ?? Fallback;
        return others.TryGetValue(codepoint, out var g) ? g : Fallback;
    }

    public Glyph GetGlyph(char c) => GetGlyph((int)c);

    /// <summary>Width and height in pixels of the text as drawn (lines split at '\n').</summary>
    public (int Width, int Height) MeasureString(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return (0, 0);
        int widest = 0;
        foreach (var placed in Layout(text))
            widest = Math.Max(widest, placed.X + placed.Glyph.Width);
        // Empty lines, trailing ones too, still take their height.
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return (widest, (lines - 1) * LineHeight + Height);
    }

    public (int Width, int Height) MeasureString(string text) => MeasureString(text.AsSpan());

    /// <summary>
    /// The glyphs of the text with their pixel positions (top-left of each glyph, y down), line by
    /// line. Enumerating allocates nothing.
    /// </summary>
    public GlyphLayout Layout(ReadOnlySpan<char> text) => new(this, text);

    public static PixelFont Load(string path) => Parse(ContentText.ReadAll(path), path);

    public static PixelFont Parse(string text, string file)
    {
        var reader = new ContentText(text, file);
        string? name = null;
        int height = -1, baseline = -1, line = -1, spacing = -1;
        PixelFont? font = null;
        var glyphLines = new Dictionary<int, int>();

        while (reader.NextRaw() is { } raw)
        {
            // A glyph line names its character as written, so '#' and '"' can name themselves.
            string trimmed = raw.TrimStart();
            string[] tokens = trimmed.StartsWith("glyph ", StringComparison.Ordinal)
                ? trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)
                : reader.Words(raw, reader.LineNumber);
            if (tokens.Length == 0) continue;

            if (name == null)
            {
                if (tokens[0] != "font" || tokens.Length != 2)
                    throw reader.Error("a font starts with 'font NAME'");
                name = tokens[1];
                continue;
            }

            switch (tokens[0])
            {
                case "height" or "baseline" or "line" or "spacing":
                    if (font != null) throw reader.Error($"'{tokens[0]}' belongs before the first glyph");
                    reader.Arguments(tokens, 1, $"{tokens[0]} PIXELS");
                    int v = reader.Int(tokens[1], tokens[0], tokens[0] == "spacing" ? 0 : 1, 64);
                    int previous = tokens[0] switch { "height" => height, "baseline" => baseline, "line" => line, _ => spacing };
                    if (previous >= 0) throw reader.Error($"'{tokens[0]}' is declared twice");
                    switch (tokens[0])
                    {
                        case "height": height = v; break;
                        case "baseline": baseline = v; break;
                        case "line": line = v; break;
                        default: spacing = v; break;
                    }
                    break;

                case "glyph":
                    if (font == null)
                    {
                        string missing = height < 0 ? "height" : baseline < 0 ? "baseline" : line < 0 ? "line" : spacing < 0 ? "spacing" : "";
                        if (missing.Length > 0) throw reader.Error($"'{missing}' must be declared before the first glyph");
                        if (baseline > height) throw reader.Error($"baseline {baseline} is below the glyph height {height}");
                        font = new PixelFont(name, height, baseline, line, spacing);
                    }
                    ReadGlyph(reader, font, raw, glyphLines);
                    break;

                default:
                    throw reader.Error($"unknown directive '{tokens[0]}' (expected height, baseline, line, spacing or glyph); " +
                        "if this is a glyph row, the glyph above has too many rows");
            }
        }

        if (name == null) throw reader.Error(0, "the font is empty; it starts with 'font NAME'");
        if (font == null) throw reader.Error(0, $"font '{name}' has no glyphs");
        font.Fallback ??= font.MakeBoxGlyph();
        if (!font.Has(' ')) throw reader.Error(0, "the font has no space glyph ('glyph space blank WIDTH')");
        font.BuildAtlas();
        return font;
    }

    private static void ReadGlyph(ContentText reader, PixelFont font, string raw, Dictionary<int, int> glyphLines)
    {
        int headerLine = reader.LineNumber;
        // The character is read from the raw line so that '#' can name itself.
        string rest = raw.TrimStart()[5..].TrimStart();
        int cut = rest.IndexOfAny([' ', '\t']);
        string key = cut < 0 ? rest : rest[..cut];
        var options = cut < 0 ? [] : rest[cut..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (key.Length == 0) throw reader.Error("'glyph' needs a character, U+XXXX, space or fallback");

        int codepoint = key switch
        {
            "fallback" => -1,
            "space" => ' ',
            _ when key.Length == 1 => key[0],
            _ when key.Length == 2 && char.IsSurrogatePair(key[0], key[1]) => char.ConvertToUtf32(key[0], key[1]),
            _ when key.StartsWith("U+", StringComparison.OrdinalIgnoreCase)
                   && int.TryParse(key.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int cp)
                   && cp is >= 0 and <= 0x10FFFF => cp,
            _ => throw reader.Error($"'{key}' is not a character: write it as itself, U+XXXX, space or fallback"),
        };
        if (glyphLines.TryGetValue(codepoint, out int first))
            throw reader.Error($"glyph '{key}' is already defined on line {first}");
        glyphLines[codepoint] = headerLine;

        Glyph glyph;
        if (options.Length > 0)
        {
            if (options.Length != 2 || options[0] != "blank")
                throw reader.Error("after the character only 'blank WIDTH' may follow");
            int w = reader.Int(options[1], "blank width", 1, MaxGlyphWidth);
            glyph = new Glyph(codepoint, w, font.Height, font.Spacing, new bool[w * font.Height]);
        }
        else
        {
            int width = -1;
            bool[] ink = [];
            for (int y = 0; y < font.Height; y++)
            {
                string? row = reader.NextRaw()?.Trim();
                if (row == null) throw reader.Error($"glyph '{key}': the file ends after {y} of {font.Height} rows");
                if (row.Length == 0 || row.StartsWith("glyph", StringComparison.Ordinal))
                    throw reader.Error($"glyph '{key}' has {y} rows, expected {font.Height}");
                if (width < 0)
                {
                    if (row.Length > MaxGlyphWidth)
                        throw reader.Error($"glyph '{key}' is {row.Length} pixels wide; at most {MaxGlyphWidth}");
                    width = row.Length;
                    ink = new bool[width * font.Height];
                }
                else if (row.Length != width)
                    throw reader.Error($"glyph '{key}': row {y + 1} has {row.Length} pixels, the first row has {width}");
                for (int x = 0; x < width; x++)
                {
                    ink[y * width + x] = row[x] switch
                    {
                        'X' => true,
                        '.' => false,
                        _ => throw reader.Error($"glyph '{key}': '{row[x]}' at column {x + 1} of row {y + 1}; use X for ink and . for blank"),
                    };
                }
            }
            glyph = new Glyph(codepoint, width, font.Height, font.Spacing, ink);
        }
        font.Add(glyph);
    }

    private void Add(Glyph glyph)
    {
        glyphs.Add(glyph);
        if (glyph.Codepoint < 0) Fallback = glyph;
        else if (glyph.Codepoint < 128) ascii[glyph.Codepoint] = glyph;
        else others[glyph.Codepoint] = glyph;
    }

    private Glyph MakeBoxGlyph()
    {
        int w = 5, h = Height;
        var ink = new bool[w * h];
        int top = Math.Max(0, Baseline - 7), bottom = Math.Max(top, Baseline - 1);
        for (int y = top; y <= bottom; y++)
            for (int x = 0; x < w; x++)
                ink[y * w + x] = y == top || y == bottom || x == 0 || x == w - 1;
        var g = new Glyph(-1, w, h, Spacing, ink);
        glyphs.Add(g);
        return g;
    }

    private void BuildAtlas()
    {
        // Shelf packing in a fixed number of columns of the widest glyph: simple and plenty small.
        const int columns = 16;
        int cellW = 1, cellH = Height + 1;
        foreach (var g in glyphs) cellW = Math.Max(cellW, g.Width + 1);
        int rows = (glyphs.Count + columns - 1) / columns;
        AtlasWidth = columns * cellW;
        AtlasHeight = rows * cellH;
        AtlasPixels = new uint[AtlasWidth * AtlasHeight];
        uint white = Rgba.Pack(255, 255, 255);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            g.AtlasX = i % columns * cellW;
            g.AtlasY = i / columns * cellH;
            for (int y = 0; y < g.Height; y++)
                for (int x = 0; x < g.Width; x++)
                    if (g.IsInk(x, y)) AtlasPixels[(g.AtlasY + y) * AtlasWidth + g.AtlasX + x] = white;
        }
    }

    /// <summary>One character's picture.</summary>
    public sealed class Glyph
    {
        private readonly bool[] ink;

        internal Glyph(int codepoint, int width, int height, int spacing, bool[] ink)
        {
            Codepoint = codepoint;
            Width = width;
            Height = height;
            Advance = width + spacing;
            this.ink = ink;
            HasInk = Array.IndexOf(ink, true) >= 0;
        }

        /// <summary>The character, or -1 for the fallback glyph.</summary>
        public int Codepoint { get; }
        public int Width { get; }
        public int Height { get; }

        /// <summary>Pixels from this glyph's left edge to the next one's.</summary>
        public int Advance { get; }

        /// <summary>False for blank glyphs such as space, which drawing can skip.</summary>
        public bool HasInk { get; }

        /// <summary>Where the glyph sits in the font's atlas picture.</summary>
        public int AtlasX { get; internal set; }
        public int AtlasY { get; internal set; }

        public bool IsInk(int x, int y) => ink[y * Width + x];
    }

    public readonly record struct PlacedGlyph(Glyph Glyph, int X, int Y);

    /// <summary>Allocation-free walk over a text's glyphs; see <see cref="Layout"/>.</summary>
    public ref struct GlyphLayout
    {
        private readonly PixelFont font;
        private readonly ReadOnlySpan<char> text;
        private int index, x, line;

        internal GlyphLayout(PixelFont font, ReadOnlySpan<char> text)
        {
            this.font = font;
            this.text = text;
            index = 0;
            x = 0;
            line = 0;
            Current = default;
        }

        public PlacedGlyph Current { get; private set; }

        public readonly GlyphLayout GetEnumerator() => this;

        public bool MoveNext()
        {
            while (index < text.Length)
            {
                char c = text[index++];
                if (c == '\r') continue;
                if (c == '\n') { x = 0; line++; continue; }
                int codepoint = c;
                if (char.IsHighSurrogate(c) && index < text.Length && char.IsLowSurrogate(text[index]))
                    codepoint = char.ConvertToUtf32(c, text[index++]);
                else if (char.IsSurrogate(c))
                    codepoint = -1;
                var glyph = font.GetGlyph(codepoint);
                Current = new PlacedGlyph(glyph, x, line * font.LineHeight);
                x += glyph.Advance;
                return true;
            }
            return false;
        }
    }
}
