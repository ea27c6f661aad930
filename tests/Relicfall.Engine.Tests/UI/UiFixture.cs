using System.Numerics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;

namespace Relicfall.Engine.Tests.UI;

/// <summary>A tiny UI scene built in code: canvases and buttons placed by their centres.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly List<Action<SceneBuilder>> builders = new();

    public UiFixture() =>
        Runner = new HeadlessRunner(new CodeSceneSource().Add("UI", b => { foreach (var build in builders) build(b); }));

    public HeadlessRunner Runner { get; }
    public Runtime Runtime => Runner.Runtime;
    public UiSystem Ui => UiSystem.Of(Runtime);
    public ScriptedInput Input => Runner.Input;

    /// <summary>Adds objects to the scene; runs when <see cref="Load"/> builds it.</summary>
    public UiFixture Build(Action<SceneBuilder> build)
    {
        builders.Add(build);
        return this;
    }

    public UiFixture Load()
    {
        Runner.Load("UI");
        return this;
    }

    public UiFixture Step(int frames = 1)
    {
        Runner.Step(frames);
        return this;
    }

    public GameObject Get(string name) => Runner.Object(name);
    public UiButton Button(string name) => Get(name).GetComponent<UiButton>()!;

    public static GameObject Canvas(SceneBuilder b, string name = "Canvas", int sortOrder = 0, GameObject? parent = null)
    {
        var go = b.Object(name, parent: parent);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An element pinned to its parent's top-left corner, positioned by its centre.</summary>
    public static GameObject Element(SceneBuilder b, GameObject parent, string name, float cx, float cy, float w = 20, float h = 10)
    {
        var go = b.Object(name, parent: parent);
        var r = go.AddComponent<UiRect>();
        r.SetAnchors(Vector2.Zero);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(cx, cy);
        r.Size = new Vector2(w, h);
        return go;
    }

    public static UiButton Button(SceneBuilder b, GameObject parent, string name, float cx, float cy, float w = 20, float h = 10)
    {
        var go = Element(b, parent, name, cx, cy, w, h);
        go.AddComponent<UiImage>();
        return go.AddComponent<UiButton>();
    }

    public void Press(KeyCode key) => Input.Press(key);
    public void Release(KeyCode key) => Input.Release(key);

    /// <summary>Mouse pressed and released at points, each in its own frame.</summary>
    public void Click(Vector2 down, Vector2? up = null)
    {
        Input.Pointer(down).Press(KeyCode.Mouse0);
        Step();
        Input.Pointer(up ?? down).Release(KeyCode.Mouse0);
        Step();
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>Counts the clicks of the buttons it watches.</summary>
public sealed class ClickLog : List<string>
{
    public void Watch(params UiButton[] buttons)
    {
        foreach (var b in buttons) b.Clicked += x => Add(x.GameObject.Name);
    }
}
