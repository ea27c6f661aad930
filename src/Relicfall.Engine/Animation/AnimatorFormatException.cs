namespace Relicfall.Engine.Animation;

/// <summary>A broken <c>.anim</c> file: names the file, the line (0 for the file as a whole) and the fault.</summary>
public sealed class AnimatorFormatException(string file, int line, string problem)
    : FormatException(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
