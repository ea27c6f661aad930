using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;

namespace Relicfall.Engine.Content;

/// <summary>
/// Scenes and templates from a content folder: <c>scenes/&lt;Name&gt;.scene</c> and
/// <c>templates/&lt;name&gt;.template</c>, with the layer table in <c>layers.txt</c>. Files are
/// parsed once and kept; every load builds fresh objects from them.
/// </summary>
public sealed class ContentSceneSource : ISceneSource, ITemplateFiles
{
    private readonly object gate = new();
    private readonly Dictionary<string, ParsedFile> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ParsedFile> templates = new(StringComparer.Ordinal);
    private readonly string label;

    /// <param name="contentRoot">The content folder (the one holding layers.txt).</param>
    public ContentSceneSource(string contentRoot)
    {
        Root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(Root)) throw new ContentException($"content folder '{Root}' does not exist.");
        label = Path.GetFileName(Path.TrimEndingDirectorySeparator(Root));
        var layersPath = Path.Combine(Root, ContentPaths.LayersFile);
        Layers = File.Exists(layersPath) ? LayerSettings.Load(layersPath, Display(ContentPaths.LayersFile)) : LayerSettings.DefaultOnly;
        Animations = new AnimatorControllers(Root);
    }

    /// <summary>The content folder found by <see cref="ContentPaths.FindContentRoot"/>.</summary>
    public static ContentSceneSource FromDefaultRoot() => new(ContentPaths.FindContentRoot());

    public string Root { get; }

    /// <summary>The animation controllers of this folder, by name.</summary>
    public AnimatorControllers Animations { get; }

    /// <summary>The sounds of this folder, by name; the game gives it the synthesiser as loader.</summary>
    public AudioClips Sounds { get; } = new();

    /// <summary>The layer table and collision matrix of layers.txt (only "Default" when there is none).</summary>
    public LayerSettings Layers { get; }

    string? ITemplateFiles.ContentRoot => Root;

    ContentSceneSource? ITemplateFiles.Content => this;

    public bool Contains(string name) => FilePath(ContentPaths.ScenesFolder, name, ContentPaths.SceneExtension) != null;

    public bool ContainsTemplate(string name) => FilePath(ContentPaths.TemplatesFolder, name, ContentPaths.TemplateExtension) != null;

    /// <summary>Every scene of the folder, by name, in ordinal order.</summary>
    public IReadOnlyList<string> SceneNames() => Names(ContentPaths.ScenesFolder, ContentPaths.SceneExtension);

    public IReadOnlyList<string> TemplateNames() => Names(ContentPaths.TemplatesFolder, ContentPaths.TemplateExtension);

    /// <summary>Builds the scene's roots, detached; names the layers in the runtime's table.</summary>
    public IReadOnlyList<GameObject> Build(string name, Runtime runtime)
    {
        var roots = BuildScene(name);
        Layers.ApplyTo(runtime.Layers);
        return roots;
    }

    /// <summary>Builds the scene's roots, detached from any runtime. All or nothing.</summary>
    public IReadOnlyList<GameObject> BuildScene(string name)
    {
        var file = Parsed(scenes, "scene", ContentPaths.ScenesFolder, name, ContentPaths.SceneExtension, FileKind.Scene, null, 0, null);
        return new ContentBuild(this, Layers).Scene(file);
    }

    /// <summary>A fresh copy of a template, detached (what <c>template:name</c> gives a field).</summary>
    public GameObject BuildTemplate(string name)
    {
        // Parse first so a bad name or a missing file is reported as such, not as a reference.
        Parsed(templates, "template", ContentPaths.TemplatesFolder, name, ContentPaths.TemplateExtension, FileKind.Template, null, 0, null);
        return new ContentBuild(this, Layers).Template(name);
    }

    ParsedFile ITemplateFiles.Template(string name, string fromFile, int fromLine, string? fromObject) =>
        Parsed(templates, "template", ContentPaths.TemplatesFolder, name, ContentPaths.TemplateExtension, FileKind.Template, fromFile, fromLine, fromObject);

    private ParsedFile Parsed(Dictionary<string, ParsedFile> cache, string kind, string folder, string name, string extension,
        FileKind fileKind, string? fromFile, int fromLine, string? fromObject)
    {
        if (!ContentNames.IsValid(name)) throw new ContentException(ContentNames.Problem(kind, name), fromFile, fromLine, fromObject);
        lock (gate)
            if (cache.TryGetValue(name, out var cached)) return cached;
        var path = FilePath(folder, name, extension)
            ?? throw new ContentException($"there is no {kind} '{name}' ({Display(folder + "/" + name + extension)}).", fromFile, fromLine, fromObject);
        string shown = Display(folder + "/" + name + extension);
        var parsed = ContentParser.Parse(ContentText.ReadAll(path, shown), shown, fileKind, name);
        lock (gate) cache[name] = parsed;
        return parsed;
    }

    private string Display(string relative) => label + "/" + relative;

    /// <summary>The file of a valid name with exactly that spelling, or null; case-insensitive
    /// file systems must not make "level1" find "Level1.scene".</summary>
    /// <summary>Whether the content folder holds the scene, without reading anything else of it
    /// (a host checks its command line with this before the content is opened).</summary>
    public static bool HasScene(string contentRoot, string name) =>
        FilePath(Path.GetFullPath(contentRoot), ContentPaths.ScenesFolder, name, ContentPaths.SceneExtension) != null;

    private string? FilePath(string folder, string name, string extension) => FilePath(Root, folder, name, extension);

    private static string? FilePath(string root, string folder, string name, string extension)
    {
        if (!ContentNames.IsValid(name)) return null;
        var dir = Path.Combine(root, folder);
        var fileName = name + extension;
        if (!File.Exists(Path.Combine(dir, fileName))) return null;
        foreach (var f in Directory.EnumerateFiles(dir, fileName))
            if (Path.GetFileName(f) == fileName) return f;
        return null;
    }

    private IReadOnlyList<string> Names(string folder, string extension)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*" + extension)
            .Select(f => Path.GetFileName(f))
            .Where(f => f.EndsWith(extension, StringComparison.Ordinal))
            .Select(f => f[..^extension.Length])
            .Where(ContentNames.IsValid)
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
