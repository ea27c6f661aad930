using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Player;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Traps;

/// <summary>
/// The shipped traps on a bare stage: the game's layers, a floor whose top is y = 0 and, when asked,
/// the shipped explorer (body and head colliders) standing on it, driven by keys like a player.
/// Sixty frames a second, as the game runs.
/// </summary>
public sealed class TrapStage : IDisposable
{
    private readonly IDisposable store;
    private readonly ContentSceneSource source;
    private readonly List<GameObject> roots = new();

    public HeadlessRunner Runner { get; }
    public Runtime Runtime => Runner.Runtime;
    public GameObject? Player { get; private set; }
    public PlatformerCharacter2D Motor => Player!.GetComponent<PlatformerCharacter2D>()!;
    public bool Dead => Motor.IsDeath;

    public TrapStage(Action<TrapStage> build, Vector3? explorerAt = null, bool sounds = true, float floorWidth = 200)
    {
        store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetCanPlaySounds(sounds);
        source = GameSetup.OpenContent();
        Runner = new HeadlessRunner(new CodeSceneSource().Add("Test", _ =>
        {
            var floor = Add(new GameObject("Floor"), new Vector3(0, -0.5f, 0));
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(floorWidth, 1);
            var gm = Add(new GameObject("_GM"), Vector3.Zero);
            if (explorerAt is { } at)
            {
                Player = Template("player", at);
                Motor.gm = gm;
            }
            build(this);
            return roots;
        }));
        GameSetup.Prepare(Runner.Runtime, source);
        Runner.Load("Test");
    }

    public GameObject Add(GameObject obj, Vector3 at)
    {
        obj.Transform.Position = at;
        roots.Add(obj);
        return obj;
    }

    /// <summary>A shipped template placed on the stage.</summary>
    public GameObject Template(string name, Vector3 at) => Add(source.BuildTemplate(name), at);

    /// <summary>A solid box (a wall or a shelf), its centre at the point.</summary>
    public GameObject Box(string name, Vector3 centre, Vector2 size, int layer = 0, bool body = false)
    {
        var go = Add(new GameObject(name), centre);
        go.Layer = layer;
        if (body) go.AddComponent<Rigidbody2D>().BodyType = Rigidbody2D.BodyKind.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    public int Layer(string name) => Runtime.Layers.NumberOf(name);

    public TrapStage Step(int frames = 1) { Runner.Step(frames); return this; }
    public TrapStage Seconds(float s) { Runner.StepSeconds(s); return this; }

    /// <summary>A root by name, or one of its descendants by path ("Lift/Platform").</summary>
    public GameObject Find(string path)
    {
        var parts = path.Split('/');
        var obj = Runner.Object(parts[0]);
        return parts.Length == 1 ? obj : Child(obj, string.Join('/', parts[1..]));
    }

    public static GameObject Child(GameObject obj, string path)
    {
        var t = obj.Transform;
        foreach (var part in path.Split('/'))
            t = t.Find(part) ?? throw new InvalidOperationException($"{obj.Name} has no {path}");
        return t.GameObject;
    }

    public static bool Playing(GameObject owner, string child) =>
        Child(owner, child).GetComponent<AudioSource>()!.IsPlaying;

    /// <summary>Live objects whose name starts with the prefix (clones keep their template's name).</summary>
    public int Count(string prefix)
    {
        int n = 0;
        foreach (var root in Runtime.Objects)
            if (!root.IsDestroyed && root.Transform.Parent == null && root.Name.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        Runner.Dispose();
        store.Dispose();
    }
}
