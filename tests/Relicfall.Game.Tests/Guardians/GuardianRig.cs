using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Player;
using Relicfall.Game.State;
using Relicfall.Game.Tests.Level;
using Relicfall.Game.Tests.Player;

namespace Relicfall.Game.Tests.Guardians;

/// <summary>Remembers every quake the camera is asked for.</summary>
public sealed class QuakeProbe : Behaviour
{
    public readonly List<float> Quakes = new();
    public void SetQuake(float q) => Quakes.Add(q);
}

/// <summary>
/// A floor at y = 0 from x = -60 to 60, "_GM" counting deaths, "MainCamera" and "MusicManager"
/// remembering what they are asked, optionally the shipped explorer standing at x = 0, and whatever
/// the test places with the shipped templates. One physics step (0.02 s) per frame.
/// </summary>
public sealed class GuardianRig : IDisposable
{
    private readonly IDisposable store;
    private readonly Dictionary<string, GameObject> placed = new();

    public HeadlessRunner Runner { get; }
    public Runtime Runtime => Runner.Runtime;
    public ContentSceneSource Content { get; }
    public DieProbe Master { get; private set; } = null!;
    public QuakeProbe Camera { get; private set; } = null!;
    public MusicProbe Music { get; private set; } = null!;
    public PlatformerCharacter2D? Motor { get; private set; }
    public GameObject Player => Motor!.GameObject;
    public List<string> Journal { get; } = new();

    public const float Dt = 0.02f;

    /// <summary>Builds the scene; <paramref name="place"/> adds the test's objects (return them as roots).</summary>
    public GuardianRig(Action<GuardianRig, SceneBuilder> place, bool explorer = true, float explorerX = 0f, bool sounds = true)
    {
        store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetCanPlaySounds(sounds);
        Content = GameSetup.OpenContent();
        var scenes = new CodeSceneSource().Add("Test", rt =>
        {
            GameSetup.Prepare(rt, Content);
            placed.Clear();
            var b = new SceneBuilder(rt);
            var floor = b.Object("Floor", new Vector3(0, -0.5f, 0));
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(120, 1);
            var gm = b.Object("_GM");
            Master = gm.AddComponent<DieProbe>();
            var cam = b.Object("MainCamera");
            cam.Tag = "MainCamera";
            Camera = cam.AddComponent<QuakeProbe>();
            Music = b.Object("MusicManager").AddComponent<MusicProbe>();
            var extra = new List<GameObject>();
            if (explorer)
            {
                var player = Content.BuildTemplate("player");
                player.Transform.Position = new Vector3(explorerX, 0.02f, 0);
                Motor = player.GetComponent<PlatformerCharacter2D>()!;
                Motor.gm = gm;
                extra.Add(player);
            }
            placing = extra;
            place(this, b);
            placing = null;
            return [.. b.Roots, .. extra];
        });
        Runner = new HeadlessRunner(scenes, frameTime: Dt);
        Runner.Load("Test");
    }

    private List<GameObject>? placing;

    /// <summary>A shipped template placed at (x, y) under a name (only while the scene is built).</summary>
    public GameObject Place(string template, string name, float x, float y)
    {
        var obj = Content.BuildTemplate(template);
        obj.Name = name;
        obj.Transform.Position = new Vector3(x, y, 0);
        (placing ?? throw new InvalidOperationException("Place only while building")).Add(obj);
        placed[name] = obj;
        return obj;
    }

    public GameObject this[string name] => placed[name];

    public GuardianRig Step(int frames = 1) { Runner.Step(frames); return this; }

    /// <summary>Steps until the condition holds; fails after <paramref name="max"/> frames.</summary>
    public int StepUntil(Func<bool> done, int max = 3000)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return i;
            Runner.Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {max} frames");
    }

    public int Count<T>() where T : class
    {
        int n = 0;
        foreach (var o in Runtime.Objects)
            if (!o.IsDestroyed && o.GetComponent<T>() != null) n++;
        return n;
    }

    public void Dispose()
    {
        Runner.Dispose();
        store.Dispose();
    }
}
