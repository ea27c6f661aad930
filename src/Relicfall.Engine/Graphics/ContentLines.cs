namespace Relicfall.Engine.Graphics;

/// <summary>
/// The line reader shared by the text content formats: numbered lines, comments and tokens.
/// A comment is a <c>#</c> that starts a line or follows whitespace, and is itself followed by
/// whitespace or the end of the line, so colour values like <c>#aabbcc</c> survive.
/// </summary>
internal sealed class ContentLines
{
    private readonly string[] lines;

    public ContentLines(string text, string file)
    {
        File = file;
        lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            lines[i] = lines[i].TrimEnd('\r', ' ', '\t');
    }

    public string File { get; }

    /// <summary>1-based number of the line last taken; 0 before the first.</summary>
    public int LineNumber { get; private set; }

    public bool AtEnd => LineNumber >= lines.Length;

    /// <summary>Takes the next line as it stands (trailing whitespace removed).</summary>
    public string? NextRaw() => LineNumber < lines.Length ? lines[LineNumber++] : null;

    /// <summary>Peeks the next line as it stands without taking it.</summary>
    public string? PeekRaw() => LineNumber < lines.Length ? lines[LineNumber] : null;

    /// <summary>Takes lines until one has tokens once comments are removed; null at the end.</summary>
    public string[]? NextDirective()
    {
        while (LineNumber < lines.Length)
        {
            var tokens = Tokens(lines[LineNumber++]);
            if (tokens.Length > 0) return tokens;
        }
        return null;
    }

    public static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] != '#') continue;
            bool startsToken = i == 0 || char.IsWhiteSpace(line[i - 1]);
            bool endsToken = i + 1 == line.Length || char.IsWhiteSpace(line[i + 1]);
            if (startsToken && endsToken) return line[..i];
        }
        return line;
    }

    public static string[] Tokens(string line) =>
        StripComment(line).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    public static bool IsBlankOrComment(string line) => Tokens(line).Length == 0;

    public ContentFormatException Error(string problem) => new(File, LineNumber, problem);

    public ContentFormatException Error(int line, string problem) => new(File, line, problem);

    public int Int(string token, string what, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!int.TryParse(token, System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int v))
            throw Error($"{what} must be a whole number, not '{token}'");
        if (v < min || v > max)
            throw Error(max == int.MaxValue ? $"{what} must be at least {min}, not {v}" : $"{what} must be {min} to {max}, not {v}");
        return v;
    }

    public float Float(string token, string what)
    {
        if (!float.TryParse(token, System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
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
