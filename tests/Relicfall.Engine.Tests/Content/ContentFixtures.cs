/*
 * Supplies the content tests with throwaway content folders and with components whose fields cover
 * the kinds of value that scene text can set. A test makes a TempContent, chains Scene and
 * Template calls that write files into it, asks Source for a loader over that folder, and disposes
 * it at the end. The TempContent constructor registers this assembly's components first, so that
 * scene text can name them by the time a scene is built.
 */
using System.Numerics;
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Tests.Content;

/// <summary>A content folder in the temp directory, written file by file by a test.</summary>
public sealed class TempContent : IDisposable
{
    public const string DefaultLayers = """
        layer 0 Default
        layer 8 Player
        layer 9 Actors
        layer 13 DeadEnemy
        ignore DeadEnemy Player
        """;

    public TempContent(string? layers = DefaultLayers)
    {
        ContentFixtures.EnsureRegistered();
        // The GUID folder keeps tests that run side by side apart. The inner folder must be called
        // "content", because tests expect error paths such as content/scenes/Cave.scene.
        Root = Path.Combine(Path.GetTempPath(), "relicfall-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        // Null leaves layers.txt out altogether, while an empty string still writes an empty file.
        if (layers != null) File.WriteAllText(Path.Combine(Root, "layers.txt"), layers);
    }

    public string Root { get; }

    public TempContent Scene(string name, string text)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".scene"), text);
        return this;
    }

    public TempContent Template(string name, string text)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ".template"), text);
        return this;
    }

    public ContentSceneSource Source() => new(Root);

    public void Dispose()
    {
        // Root is the inner folder, so its parent goes too. An IOException, such as one from a
        // file still open, is swallowed so that cleanup cannot fail a test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}

public static class ContentFixtures
{
    private static int registered;

    /// <summary>Makes this assembly's test components nameable in content, once.</summary>
    public static void EnsureRegistered()
    {
        // Exchange returns the previous value, so one caller sees 0 and registers, and later
        // callers see 1 and skip it.
        if (Interlocked.Exchange(ref registered, 1) == 0) ContentTypes.Register(typeof(ContentFixtures).Assembly);
    }
}

/// <summary>Something to point references at.</summary>
public sealed class TestProbe : Component
{
    public int id;
}

/// <summary>Holds a pickup kind the way game behaviours nest their small enums.</summary>
public static class Loot
{
    public enum ItemType { NONE, GUN_0, ARTEFACT_0 }
}

public record struct Waypoint(Vector2 At, float Wait)
{
    /// <summary>
    /// Declared outside the primary constructor, so setting it takes more than the two constructor
    /// arguments. It still counts in record equality.
    /// </summary>
    public bool Loop;
}

public sealed class MessageBinding
{
    public GameObject? target;
    public string method = "";
}

/// <summary>A field of every kind content can set.</summary>
public sealed class TestGadget : Behaviour
{
    public enum Mode { Idle, Run, Jump }

    [Flags]
    public enum Senses { None = 0, Sight = 1, Hearing = 2, Smell = 4 }

    /// <summary>
    /// Starting values such as 7, 3 and "note" let a test tell a member that content set, even to
    /// null, from one left alone.
    /// </summary>
    public int count = 7;
    public float speed = 1.5f;
    public double precise;
    public long big;
    public byte small;
    public int? optional = 3;
    public bool flag;
    public string label = "default";
    public string? note = "note";
    public char letter;
    public Mode mode;
    public Loot.ItemType item;
    public Senses senses;
    public Vector2 offset;
    public Vector3 target;
    public Color tint = Color.White;
    public LayerMask mask;
    public GameObject? other;
    public Transform? otherTransform;
    public TestProbe? probe;
    public GameObject? prefab;
    public GameObject?[] objects = [];
    public List<float> numbers = new();
    public List<TestProbe> probes = new();
    public Vector3[] points = [];
    public Waypoint[] route = [];
    public MessageBinding? onClick;
    public MessageBinding[] bindings = [];
    public readonly int fixedValue = 1;

    /// <summary>
    /// Private, yet content can set it through the attribute. The field hidden has no attribute and
    /// keeps its 9.
    /// </summary>
    [Setting] private float secret = 2f;
    private float hidden = 9f;

    public float Speed { get; set; }
    public float ReadOnlySpeed => speed;

    public float Secret => secret;
    public float Hidden => hidden;
}

/// <summary>Clones its template when it starts, the way a gun fires bullets.</summary>
public sealed class TestSpawner : Behaviour
{
    public GameObject? prefab;
    public GameObject? spawned;

    protected override void OnStart()
    {
        // The distinctive position lets a test recognise the clone.
        if (prefab != null) spawned = Instantiate(prefab, new Vector3(4, 5, 0), 0);
    }
}

/// <summary>
/// Shares the short name Twin with the class in TwinsB, so the short name alone does not identify
/// either.
/// </summary>
public static class TwinsA
{
    public sealed class Twin : Component;
}

public static class TwinsB
{
    public sealed class Twin : Component;
}

/// <summary>An asset known by name, the way sprites and sounds will be.</summary>
public sealed record TestClip(string Name);

public sealed class TestSpeaker : Component
{
    public TestClip? clip;
    public TestClip?[] clips = [];
}
