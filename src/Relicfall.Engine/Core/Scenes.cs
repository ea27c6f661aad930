namespace Relicfall.Engine;

/// <summary>Something that can build scenes by name: the content folder, or scenes made in code.</summary>
public interface ISceneSource
{
    bool Contains(string name);

    /// <summary>Builds the scene's root objects, detached from any runtime. Throws (naming file,
    /// object and field) when the scene can't be built; nothing of it is kept then.</summary>
    IReadOnlyList<GameObject> Build(string name, Runtime runtime);
}

/// <summary>Scenes made by code, for tests and developer tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Func<Runtime, IReadOnlyList<GameObject>>> scenes = new();

    public CodeSceneSource Add(string name, Func<Runtime, IReadOnlyList<GameObject>> build)
    {
        scenes[name] = build;
        return this;
    }

    /// <summary>A scene whose builder fills one list of roots.</summary>
    public CodeSceneSource Add(string name, Action<SceneBuilder> build) =>
        Add(name, rt => { var b = new SceneBuilder(rt); build(b); return b.Roots; });

    public bool Contains(string name) => scenes.ContainsKey(name);

    public IReadOnlyList<GameObject> Build(string name, Runtime runtime) => scenes[name](runtime);
}

/// <summary>Helps code build a scene: objects made through it become the scene's roots.</summary>
public sealed class SceneBuilder(Runtime runtime)
{
    private readonly List<GameObject> roots = new();
    public Runtime Runtime { get; } = runtime;
    public IReadOnlyList<GameObject> Roots => roots;

    public GameObject Object(string name, System.Numerics.Vector3 position = default, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, keepWorld: false);
        else roots.Add(go);
        go.Transform.LocalPosition = position;
        return go;
    }
}

/// <summary>Several sources searched in order.</summary>
public sealed class SceneLibrary : ISceneSource
{
    private readonly List<ISceneSource> sources = new();

    public SceneLibrary Add(ISceneSource source) { sources.Add(source); return this; }

    public bool Contains(string name) => sources.Any(s => s.Contains(name));

    public IReadOnlyList<GameObject> Build(string name, Runtime runtime)
    {
        foreach (var s in sources)
            if (s.Contains(name)) return s.Build(name, runtime);
        throw new KeyNotFoundException($"No scene named '{name}'.");
    }
}
