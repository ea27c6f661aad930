using System.Globalization;
using System.Text;

namespace Relicfall.Engine.Content;

/// <summary>One word of a content line: its text with quotes resolved, whether any of it was
/// quoted, and where its first unquoted '=' stood in the text (-1 when none).</summary>
public readonly record struct ContentToken(string Text, bool Quoted, int EqualsAt)
{
    /// <summary>The bare word, never a quoted text that happens to read the same.</summary>
    public bool IsWord(string word) => !Quoted && Text == word;

    public override string ToString() => Text;
}

/// <summary>
/// The reader of every text content format (scenes, templates, layers, palettes, sprite sheets,
/// the font, animations, sounds, music, replays): numbered lines, one comment rule, one quoting
/// rule, and errors that name the file and the line.
/// <list type="bullet">
/// <item>Lines end at LF, CRLF or a lone CR alike, so a file saved on any system reads the same.</item>
/// <item>A comment is a <c>#</c> that starts the line's text, or one standing alone between blanks
/// (or at the end of the line), outside quoted text. Colours like <c>#aabbcc</c> and sharps like
/// <c>F#3</c> are never comments.</item>
/// <item>A quoted text <c>"…"</c> may hold blanks and <c>#</c>; <c>\"</c>, <c>\\</c>, <c>\n</c>,
/// <c>\t</c>, <c>\r</c>, <c>\0</c> and <c>\uXXXX</c> are its escapes.</item>
/// </list>
/// Rows of pixels, tiles and glyphs are data: formats take them as written with <see cref="NextRaw"/>.
/// </summary>
public sealed class ContentText
{
    private readonly string[] lines;

    public ContentText(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        File = file;
        lines = SplitLines(text);
    }

    /// <summary>Reads a file; one that can't be read is a <see cref="ContentException"/> naming it.</summary>
    public static ContentText Load(string path, string? displayPath = null) =>
        new(ReadAll(path, displayPath), displayPath ?? path);

    /// <summary>The text of a content file; one that can't be read is a <see cref="ContentException"/> naming it.</summary>
    public static string ReadAll(string path, string? displayPath = null)
    {
        try
        {
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"can't be read: {e.Message}", displayPath ?? path, inner: e);
        }
    }

    /// <summary>The file as named in error messages.</summary>
    public string File { get; }

    public int Count => lines.Length;

    /// <summary>The line at a 0-based index, without its line end or trailing blanks.</summary>
    public string this[int index] => lines[index];

    /// <summary>1-based number of the line last taken; 0 before the first.</summary>
    public int LineNumber { get; private set; }

    public bool AtEnd => LineNumber >= lines.Length;

    /// <summary>Takes the next line as it stands.</summary>
    public string? NextRaw() => LineNumber < lines.Length ? lines[LineNumber++] : null;

    /// <summary>The next line as it stands, without taking it.</summary>
    public string? PeekRaw() => LineNumber < lines.Length ? lines[LineNumber] : null;

    /// <summary>Takes lines until one has words once its comment is cut; null at the end.</summary>
    public string[]? NextDirective()
    {
        while (LineNumber < lines.Length)
        {
            var tokens = Words(lines[LineNumber++], LineNumber);
            if (tokens.Length > 0) return tokens;
        }
        return null;
    }

    /// <summary>Takes lines until one has something on it once its comment is cut, and returns
    /// that text trimmed; null at the end.</summary>
    public string? NextText()
    {
        while (LineNumber < lines.Length)
        {
            var text = StripComment(lines[LineNumber++]).Trim();
            if (text.Length > 0) return text;
        }
        return null;
    }

    // ---- The rules ---------------------------------------------------------------------------

    internal static string[] SplitLines(string text)
    {
        var list = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            list.Add(text[start..i].TrimEnd(' ', '\t'));
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        list.Add(text[start..].TrimEnd(' ', '\t'));
        return list.ToArray();
    }

    /// <summary>The line without its comment.</summary>
    public static string StripComment(string line)
    {
        bool inQuote = false;
        int first = 0;
        while (first < line.Length && char.IsWhiteSpace(line[first])) first++;
        for (int i = first; i < line.Length; i++)
        {
            char c = line[i];
            if (inQuote)
            {
                if (c == '\\') i++;
                else if (c == '"') inQuote = false;
                continue;
            }
            if (c == '"') { inQuote = true; continue; }
            if (c == '#' && (i == first || (char.IsWhiteSpace(line[i - 1]) && (i + 1 == line.Length || char.IsWhiteSpace(line[i + 1])))))
                return line[..i];
        }
        return line;
    }

    /// <summary>True for a line with nothing on it but blanks and a comment.</summary>
    public static bool IsBlankOrComment(string line) => StripComment(line).Trim().Length == 0;

    /// <summary>The words of a line once its comment is cut; <paramref name="lineNumber"/> (1-based)
    /// names the line when a quoted text is broken.</summary>
    public List<ContentToken> Tokens(string line, int lineNumber)
    {
        var content = StripComment(line);
        var tokens = new List<ContentToken>();
        int i = 0;
        while (true)
        {
            while (i < content.Length && char.IsWhiteSpace(content[i])) i++;
            if (i >= content.Length) return tokens;
            var sb = new StringBuilder();
            bool quoted = false;
            int eq = -1;
            while (i < content.Length && !char.IsWhiteSpace(content[i]))
            {
                char c = content[i];
                if (c == '"')
                {
                    i += ReadQuoted(content, i, out var s, lineNumber);
                    sb.Append(s);
                    quoted = true;
                    continue;
                }
                if (c == '=' && eq < 0) eq = sb.Length;
                sb.Append(c);
                i++;
            }
            tokens.Add(new ContentToken(sb.ToString(), quoted, eq));
        }
    }

    /// <summary>The words of a line as plain strings.</summary>
    public string[] Words(string line, int lineNumber)
    {
        var tokens = Tokens(line, lineNumber);
        var words = new string[tokens.Count];
        for (int i = 0; i < words.Length; i++) words[i] = tokens[i].Text;
        return words;
    }

    /// <summary>Reads the quoted text that starts at <paramref name="start"/>; returns the characters used.</summary>
    public int ReadQuoted(string text, int start, out string value, int lineNumber)
    {
        try { return QuotedText(text, start, out value); }
        catch (FormatException e) { throw Error(lineNumber, e.Message); }
    }

    /// <summary>The quoting rule itself; a broken quote is a <see cref="FormatException"/> the
    /// caller turns into a located error.</summary>
    internal static int QuotedText(string text, int start, out string value)
    {
        int pos = start + 1;
        var sb = new StringBuilder();
        while (true)
        {
            if (pos >= text.Length) throw new FormatException("a quoted text is never closed by '\"'.");
            char c = text[pos++];
            if (c == '"') { value = sb.ToString(); return pos - start; }
            if (c != '\\') { sb.Append(c); continue; }
            if (pos >= text.Length) throw new FormatException("a quoted text ends in '\\'.");
            char e = text[pos++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case '0': sb.Append('\0'); break;
                case 'u':
                    if (pos + 4 > text.Length || !ushort.TryParse(text.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier,
                            CultureInfo.InvariantCulture, out var code))
                        throw new FormatException("'\\u' needs four hex digits.");
                    sb.Append((char)code);
                    pos += 4;
                    break;
                default: throw new FormatException($"unknown escape '\\{e}' in a quoted text.");
            }
        }
    }

    // ---- Errors and values -------------------------------------------------------------------

    /// <summary>A fault on the line last taken.</summary>
    public ContentException Error(string problem) => new(problem, File, LineNumber);

    /// <summary>A fault on a given 1-based line; 0 for the file as a whole.</summary>
    public ContentException Error(int line, string problem) => new(problem, File, line);

    public int Int(string token, string what, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw Error($"{what} must be a whole number, not '{token}'");
        if (v < min || v > max)
            throw Error(max == int.MaxValue ? $"{what} must be at least {min}, not {v}" : $"{what} must be {min} to {max}, not {v}");
        return v;
    }

    public float Float(string token, string what)
    {
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Error($"{what} must be a number, not '{token}'");
        return v;
    }

    /// <summary>Fails unless the directive has exactly <paramref name="count"/> arguments.</summary>
    public void Arguments(string[] tokens, int count, string usage)
    {
        if (tokens.Length != count + 1)
            throw Error($"'{tokens[0]}' takes {count} value{(count == 1 ? "" : "s")}: {usage}");
    }
}
