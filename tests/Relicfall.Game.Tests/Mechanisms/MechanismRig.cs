using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Player;
using Relicfall.Game.State;
using Relicfall.Game.Tests.Player;

namespace Relicfall.Game.Tests.Mechanisms;

/// <summary>Writes every "SetEnable" it gets into a journal.</summary>
public sealed class EnableProbe : Behaviour
{
    public readonly List<bool> Journal = new();
    public void SetEnable(bool e) => Journal.Add(e);
}

/// <summary>
/// A small world for the mechanisms, built in code: the game's layers, a long floor whose top is
/// y = 0, optionally the explorer standing on it at x = 0, and whatever the test builds.
/// One physics step per frame.
/// </summary>
public sealed class MechanismRig : IDisposable
{
    public const int PlayerLayer = 8, ActorsLayer = 9, NotGroundLayer = 10, EnemyLayer = 11;
    private readonly IDisposable store;

    public HeadlessRunner Runner { get; }
    public Runtime Runtime => Runner.Runtime;
    public PhysicsWorld Physics => PhysicsWorld.Of(Runtime);
    public PlatformerCharacter2D? Motor { get; private set; }
    public GameObject Player => Motor!.GameObject;

    public MechanismRig(Action<SceneBuilder> build, bool explorer = false, bool sounds = true, Vector3? explorerAt = null)
    {
        store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetCanPlaySounds(sounds);
        var scenes = new CodeSceneSource().Add("Test", b =>
        {
            var layers = b.Runtime.Layers;
            layers.Define(PlayerLayer, "Player");
            layers.Define(ActorsLayer, "Actors");
            layers.Define(NotGroundLayer, "NotGround");
            layers.Define(EnemyLayer, "Enemy");
            b.Object("Floor", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider2D>().Size = new Vector2(400, 1);
            if (explorer)
            {
                Motor = CharacterRig.BuildExplorer(b, explorerAt ?? new Vector3(0, 0.02f, 0), b.Object("_GM"));
                // The shipped explorer's mass: its jump clears about three units.
                Motor.GetComponent<Rigidbody2D>()!.Mass = 0.6f;
                Motor.GetComponent<Platformer2DUserControl>()!.isEnabled = false;
            }
            build(b);
        });
        Runner = new HeadlessRunner(scenes, frameTime: 0.02f);
        Runner.Load("Test");
    }

    public MechanismRig Step(int frames = 1) { Runner.Step(frames); return this; }

    /// <summary>Has the explorer ask for a move every physics step for the next frames.</summary>
    public MechanismRig Drive(int frames, float move = 0, bool jump = false)
    {
        var driver = Player.GetComponent<MoveDriver>() ?? (MoveDriver)Player.AddComponent(new MoveDriver());
        driver.Set(move, false, jump, false, false);
        Runner.Step(frames);
        driver.Active = false;
        return this;
    }

    /// <summary>A kinematic box on a layer, standing with its base at the given point: what tests put on buttons.</summary>
    public static GameObject Actor(SceneBuilder b, string name, int layer, Vector3 at, string tag = GameObject.Untagged)
    {
        var go = b.Object(name, at);
        go.Layer = layer;
        go.Tag = tag;
        go.AddComponent<Rigidbody2D>().BodyType = Rigidbody2D.BodyKind.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.6f, 0.8f);
        box.Offset = new Vector2(0, 0.4f);
        return go;
    }

    public static GameObject Trigger(SceneBuilder b, string name, Vector3 at, Vector2 size, Vector2 offset = default, GameObject? parent = null)
    {
        var go = b.Object(name, at, parent);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>An audio source with a second of silence, long enough to be seen playing.</summary>
    public static GameObject Sound(SceneBuilder b, string name, GameObject? parent = null)
    {
        var go = b.Object(name, Vector3.Zero, parent);
        go.AddComponent<AudioSource>().Clip = new AudioClip(name, new short[44100], 44100);
        return go;
    }

    public static bool Playing(GameObject sound) => sound.GetComponent<AudioSource>()!.IsPlaying;

    public void Dispose()
    {
        Runner.Dispose();
        store.Dispose();
    }
}
