namespace Relicfall.Engine.Graphics;

/// <summary>
/// A content file (palette, sprite sheet, font) that cannot be read as written. The message names
/// the file, the line (1-based; 0 when the fault is the file as a whole) and what is wrong, so the
/// author can jump straight to it.
/// </summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
