namespace Relicfall.Engine.Audio.Synth;

/// <summary>A sound parameter file that cannot be read; the message names the file, the line and the key.</summary>
public sealed class SfxFormatException : FormatException
{
    public SfxFormatException(string file, int line, string key, string problem)
        : base($"{file}, line {line}, key '{key}': {problem}")
    {
        File = file;
        Line = line;
        Key = key;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Key { get; }
    public string Problem { get; }
}
