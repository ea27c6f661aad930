using System.Text;

namespace Relicfall.Engine.Content;

/// <summary>
/// Broken content of any text format (scene, template, layers, palette, sprite sheet, font,
/// animation, sound, music, replay): names the file, the line and what is wrong, and for scenes
/// the object and the field, so a hand-edited file can be fixed from the message alone. A scene
/// that raises one is refused whole.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string reason, string? file = null, int line = 0, string? objectPath = null,
        string? member = null, Exception? inner = null)
        : base(Compose(reason, file, line, objectPath, member), inner)
    {
        Reason = reason;
        File = file;
        Line = line;
        ObjectPath = objectPath;
        Member = member;
    }

    /// <summary>What is wrong, without the location.</summary>
    public string Reason { get; }

    /// <summary>The file as shown to people, e.g. "content/scenes/Level1.scene".</summary>
    public string? File { get; }

    /// <summary>1-based line in <see cref="File"/>; 0 when the fault has no single line.</summary>
    public int Line { get; }

    /// <summary>Path of the object being built, e.g. "UI/Resume".</summary>
    public string? ObjectPath { get; }

    /// <summary>The component member being set, e.g. "GameMaster.camera".</summary>
    public string? Member { get; }

    private static string Compose(string reason, string? file, int line, string? objectPath, string? member)
    {
        var sb = new StringBuilder();
        if (file != null) sb.Append(file);
        if (line > 0) sb.Append(sb.Length > 0 ? " " : "").Append("line ").Append(line);
        if (objectPath != null) sb.Append(sb.Length > 0 ? ", " : "").Append("object '").Append(objectPath).Append('\'');
        if (member != null) sb.Append(sb.Length > 0 ? ", " : "").Append("field '").Append(member).Append('\'');
        return sb.Length == 0 ? reason : sb.Append(": ").Append(reason).ToString();
    }
}

/// <summary>A fault found while reading a value; the builder adds the location.</summary>
internal sealed class ValueException(string message) : Exception(message);
