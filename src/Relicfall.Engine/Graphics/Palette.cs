using Relicfall.Engine.Content;
namespace Relicfall.Engine.Graphics;

/// <summary>
/// The game's one palette: printable one-character symbols mapped to named colours. Sprite grids
/// are written with these symbols. <c>.</c> is always transparent.
/// </summary>
/// <remarks>
/// File format, one entry a line: <c>SYMBOL NAME #RRGGBB</c> or <c>#RRGGBBAA</c>.
/// Blank lines and <c># comments</c> are ignored. A symbol is one printable ASCII character other
/// than space and <c>#</c>.
/// </remarks>
public sealed class Palette
{
    public const char TransparentSymbol = '.';

    public readonly record struct Entry(char Symbol, string Name, uint Colour);

    private readonly uint[] colours = new uint[128];
    private readonly bool[] defined = new bool[128];
    private readonly List<Entry> entries = new();

    private Palette() { }

    public IReadOnlyList<Entry> Entries => entries;

    public static Palette Load(string path) => Parse(ContentText.ReadAll(path), path);

    public static Palette Parse(string text, string file)
    {
        var palette = new Palette();
        var reader = new ContentText(text, file);
        palette.ReadEntries(reader, stopAtEnd: false);
        if (!palette.Contains(TransparentSymbol))
            throw new ContentException($"the palette must define '{TransparentSymbol}' as transparent", file, 0);
        return palette;
    }

    public bool Contains(char symbol) => symbol < 128 && defined[symbol];

    public bool TryGetColour(char symbol, out uint colour)
    {
        if (Contains(symbol)) { colour = colours[symbol]; return true; }
        colour = 0;
        return false;
    }

    /// <summary>The colour of a symbol; throws for a symbol the palette lacks.</summary>
    public uint this[char symbol] =>
        TryGetColour(symbol, out uint c) ? c : throw new KeyNotFoundException($"The palette has no symbol '{symbol}'.");

    /// <summary>The colour with the given name, for code that refers to palette colours by name.</summary>
    public uint Named(string name)
    {
        foreach (var e in entries)
            if (e.Name == name) return e.Colour;
        throw new KeyNotFoundException($"The palette has no colour named '{name}'.");
    }

    /// <summary>
    /// Reads a sheet's local <c>palette … end</c> block over a copy of this palette: new symbols
    /// are added and existing ones replaced for that sheet only.
    /// </summary>
    internal Palette WithOverrides(ContentText reader)
    {
        var copy = new Palette();
        Array.Copy(colours, copy.colours, colours.Length);
        Array.Copy(defined, copy.defined, defined.Length);
        copy.entries.AddRange(entries);
        copy.ReadEntries(reader, stopAtEnd: true);
        return copy;
    }

    private void ReadEntries(ContentText reader, bool stopAtEnd)
    {
        var seen = new Dictionary<char, int>();
        int startLine = reader.LineNumber;
        while (true)
        {
            var tokens = reader.NextDirective();
            if (tokens == null)
            {
                if (stopAtEnd) throw reader.Error(startLine, "palette block has no closing 'end'");
                return;
            }
            if (stopAtEnd && tokens.Length == 1 && tokens[0] == "end") return;
            if (tokens.Length != 3)
                throw reader.Error("a palette entry is SYMBOL NAME #RRGGBB[AA]");
            if (tokens[0].Length != 1)
                throw reader.Error($"a palette symbol is one character, not '{tokens[0]}'");
            char symbol = tokens[0][0];
            if (symbol < 33 || symbol > 126 || symbol == '#')
                throw reader.Error($"palette symbol '{symbol}' must be printable ASCII other than '#'");
            if (seen.TryGetValue(symbol, out int firstLine))
                throw reader.Error($"palette symbol '{symbol}' is already defined on line {firstLine}");
            if (!Rgba.TryParseHex(tokens[2], out uint colour))
                throw reader.Error($"'{tokens[2]}' is not a colour; write #RRGGBB or #RRGGBBAA");
            if (symbol == TransparentSymbol && Rgba.A(colour) != 0)
                throw reader.Error($"'{TransparentSymbol}' is reserved for transparent (alpha 00)");
            seen[symbol] = reader.LineNumber;

            int existing = entries.FindIndex(e => e.Symbol == symbol);
            var entry = new Entry(symbol, tokens[1], colour);
            if (existing >= 0) entries[existing] = entry; else entries.Add(entry);
            colours[symbol] = colour;
            defined[symbol] = true;
        }
    }
}
