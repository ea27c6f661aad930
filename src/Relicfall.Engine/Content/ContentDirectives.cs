namespace Relicfall.Engine.Content;

/// <summary>Handles a special block of an object, such as a tile grid.</summary>
public delegate void ContentDirective(ContentDirectiveContext context);

/// <summary>
/// Special blocks inside an object: a line starting with a registered word, optionally followed
/// by more deeply indented raw lines closed by <c>end</c>:
/// <code>
///   tiles cave origin 0 0
///     ....##
///     ######
///   end
/// </code>
/// The handler runs while the object's structure is built (after the components written above
/// it were added, before any field value is applied) and may add components and children.
/// </summary>
public static class ContentDirectives
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, ContentDirective> handlers = new(StringComparer.Ordinal);

    /// <summary>Words of the format itself; a directive can't take them.</summary>
    public static readonly IReadOnlySet<string> Keywords = new HashSet<string>(StringComparer.Ordinal)
    {
        "scene", "template", "object", "component", "set", "edit", "position", "rotation", "scale", "end",
    };

    /// <summary>Registers (or replaces) the handler of <paramref name="name"/>.</summary>
    public static void Register(string name, ContentDirective handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (string.IsNullOrEmpty(name) || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-') || !char.IsAsciiLetter(name[0]))
            throw new ArgumentException($"Directive name '{name}' must be a word starting with a letter.", nameof(name));
        if (Keywords.Contains(name)) throw new ArgumentException($"'{name}' is a word of the content format itself.", nameof(name));
        lock (gate) handlers[name] = handler;
    }

    public static bool Unregister(string name)
    {
        lock (gate) return handlers.Remove(name);
    }

    public static bool IsRegistered(string name)
    {
        lock (gate) return handlers.ContainsKey(name);
    }

    internal static ContentDirective? Get(string name)
    {
        lock (gate) return handlers.GetValueOrDefault(name);
    }
}

/// <summary>What a directive handler gets: its header, its raw lines and the object being built.</summary>
public sealed class ContentDirectiveContext
{
    internal ContentDirectiveContext(string name, IReadOnlyList<string> arguments, IReadOnlyList<string> lines,
        GameObject target, string objectPath, string file, int line, string? contentRoot, LayerSettings layers)
    {
        Name = name; Arguments = arguments; Lines = lines; Target = target; ObjectPath = objectPath;
        File = file; Line = line; ContentRoot = contentRoot; Layers = layers;
    }

    public string Name { get; }

    /// <summary>The words after the name on the header line (quoted words unquoted).</summary>
    public IReadOnlyList<string> Arguments { get; }

    /// <summary>The block's lines with its indentation removed, blank lines kept as "".</summary>
    public IReadOnlyList<string> Lines { get; }

    /// <summary>The object the block belongs to, detached from any runtime.</summary>
    public GameObject Target { get; }

    public string ObjectPath { get; }
    public string File { get; }

    /// <summary>Line of the header; body line i is on line <c>Line + 1 + i</c>.</summary>
    public int Line { get; }

    /// <summary>The content folder, for handlers that read more files (tile sets); null for loose text.</summary>
    public string? ContentRoot { get; }

    public LayerSettings Layers { get; }

    /// <summary>An error at the header (bodyLine -1) or at body line <paramref name="bodyLine"/>; throw it.</summary>
    public ContentException Error(string reason, int bodyLine = -1) =>
        new($"{Name}: {reason}", File, bodyLine < 0 ? Line : Line + 1 + bodyLine, ObjectPath);
}
