using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.Storage;
using Relicfall.Game.Player;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Player;

/// <summary>Counts the damage a target is sent.</summary>
public sealed class DamageProbe : Behaviour
{
    public float Received;
    public int Hits;
    public void Pein(float f) { Received += f; Hits++; }
}

/// <summary>Answers the level master's "Die" so tests can see it arrive.</summary>
public sealed class DieProbe : Behaviour
{
    public int Deaths;
    public void Die() => Deaths++;
}

/// <summary>
/// A small test world built in code: a long floor at y = 0, optional wall, low ceiling and an
/// "Enemy" target, and the explorer standing on the floor at x = 0. One physics step per frame.
/// </summary>
public sealed class CharacterRig : IDisposable
{
    public const int PlayerLayer = 8, EnemyLayer = 11, DeadEnemyLayer = 13;
    private readonly IDisposable store;

    public HeadlessRunner Runner { get; }
    public GameObject Player { get; private set; } = null!;
    public PlatformerCharacter2D Motor { get; private set; } = null!;
    public Platformer2DUserControl Control { get; private set; } = null!;
    public Rigidbody2D Body { get; private set; } = null!;
    public Animator Anim { get; private set; } = null!;
    public DieProbe Master { get; private set; } = null!;
    public GameObject? Target { get; private set; }
    public Runtime Runtime => Runner.Runtime;
    public PhysicsWorld Physics => PhysicsWorld.Of(Runtime);

    public sealed class Options
    {
        public bool Gun;
        public bool Sounds = true;
        public float? Wall;               // x of a wall's left face
        public float? CeilingHeight;      // bottom of a low ceiling over x in [-3, 3]
        public float? TargetDistance;     // an "Enemy" box this far to the right of the muzzle
        public string TargetTag = "Enemy";
        public float CrouchSpeed = 0.36f;
        public bool AirControl;
        public Vector3 Start = new(0, 0.02f, 0);
    }

    public CharacterRig(Options? o = null)
    {
        o ??= new Options();
        store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetHasGun0(o.Gun);
        GameManager.SetCanPlaySounds(o.Sounds);
        var scenes = new CodeSceneSource().Add("Test", b => Build(b, o));
        Runner = new HeadlessRunner(scenes, frameTime: 0.02f);
        Runner.Load("Test");
    }

    private void Build(SceneBuilder b, Options o)
    {
        var layers = b.Runtime.Layers;
        layers.Define(PlayerLayer, "Player");
        layers.Define(EnemyLayer, "Enemy");
        layers.Define(DeadEnemyLayer, "DeadEnemy");

        Solid(b, "Floor", new Vector2(0, -0.5f), new Vector2(400, 1));
        if (o.Wall is { } wx) Solid(b, "Wall", new Vector2(wx + 0.5f, 5), new Vector2(1, 10));
        if (o.CeilingHeight is { } cy) Solid(b, "Ceiling", new Vector2(0, cy + 0.5f), new Vector2(6, 1));
        if (o.TargetDistance is { } d)
        {
            Target = b.Object("Target", new Vector3(0.5f + d + 0.5f, 1, 0));
            Target.Tag = o.TargetTag;
            Target.Layer = EnemyLayer;
            Target.AddComponent<BoxCollider2D>().Size = new Vector2(1, 2);
            Target.AddComponent<DamageProbe>();
        }

        var gm = b.Object("_GM");
        Master = gm.AddComponent<DieProbe>();

        var flash = new GameObject("Flash");
        var impact = new GameObject("Impact");

        Motor = BuildExplorer(b, o.Start, gm);
        Player = Motor.GameObject;
        Body = Player.GetComponent<Rigidbody2D>()!;
        Anim = Player.GetComponent<Animator>()!;
        Control = Player.GetComponent<Platformer2DUserControl>()!;
        Motor.fireGunEfect = flash;
        Motor.hitGunEfect = impact;
        Motor.crouchSpeed = o.CrouchSpeed;
        Motor.airControl = o.AirControl;
        Motor.sudStep = Sound(b, "Step", Player);
        Motor.sudShoot = Sound(b, "Shoot", Player);
        Motor.sudFall = Sound(b, "Fall", Player);
        Motor.sudDie = Sound(b, "DieSound", Player);
    }

    /// <summary>The explorer as tests build it: tag and layer "Player", a fixed-rotation body of mass 1
    /// with a crouch-height box, the three check children, the real animation controller and a sprite
    /// child, the motor (ground: Default; gun: Default and Enemy) and the player input.</summary>
    public static PlatformerCharacter2D BuildExplorer(SceneBuilder b, Vector3 start, GameObject gm)
    {
        var player = b.Object("Player", start);
        player.Tag = "Player";
        player.Layer = PlayerLayer;
        var body = player.AddComponent<Rigidbody2D>();
        body.FixedRotation = true;
        body.Mass = 1f;
        var box = player.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.7f, 1.0f);       // crouch height: the head is the ceiling check's business here
        box.Offset = new Vector2(0, 0.5f);
        b.Object("Head", Vector3.Zero, player);   // the poses switch it; no collider, so tests see the crouch body only
        b.Object("GroundCheck", new Vector3(0, -0.05f, 0), player);
        b.Object("CeilingCheck", new Vector3(0, 1.85f, 0), player);
        b.Object("FireGunStartPosition", new Vector3(0.5f, 1.3f, 0), player);
        var anim = player.AddComponent<Animator>();
        anim.Controller = GameSetup.OpenContent().Animations.Get("player");
        var sprite = b.Object("Sprite", Vector3.Zero, player);
        anim.TargetRenderer = sprite.AddComponent<SpriteRenderer>();
        var motor = new PlatformerCharacter2D
        {
            whatIsGround = new LayerMask(1 << 0),
            whatToHit = new LayerMask((1 << 0) | (1 << EnemyLayer)),
            gm = gm,
            sprite = sprite,
        };
        player.AddComponent(motor);
        player.AddComponent<Platformer2DUserControl>();
        return motor;
    }

    private static GameObject Sound(SceneBuilder b, string name, GameObject parent)
    {
        var go = b.Object(name, Vector3.Zero, parent);
        go.AddComponent<AudioSource>().Clip = new AudioClip(name, new short[4410], 44100);
        return go;
    }

    private static void Solid(SceneBuilder b, string name, Vector2 centre, Vector2 size)
    {
        var go = b.Object(name, new Vector3(centre, 0));
        go.AddComponent<BoxCollider2D>().Size = size;
    }

    public AudioSource Source(string name) => Player.Transform.Find(name)!.GameObject.GetComponent<AudioSource>()!;

    public CharacterRig Step(int frames = 1) { Runner.Step(frames); return this; }

    /// <summary>Calls Move straight from a behaviour's step, as the input does (input disabled).</summary>
    public CharacterRig Drive(int steps, float move = 0, bool crouch = false, bool jump = false, bool fire = false, bool run = false)
    {
        Control.isEnabled = false;
        var driver = Player.GetComponent<MoveDriver>() ?? (MoveDriver)Player.AddComponent(new MoveDriver());
        driver.Set(move, crouch, jump, fire, run);
        Runner.Step(steps);
        driver.Set(0, false, false, false, false);
        driver.Active = false;
        return this;
    }

    public void Dispose()
    {
        Runner.Dispose();
        store.Dispose();
    }
}

/// <summary>Feeds the motor a fixed request every physics step.</summary>
public sealed class MoveDriver : Behaviour
{
    public bool Active;
    private float move;
    private bool crouch, jump, fire, run;

    public void Set(float m, bool c, bool j, bool f, bool r)
    {
        move = m; crouch = c; jump = j; fire = f; run = r;
        Active = true;
    }

    protected override void OnStep()
    {
        if (!Active) return;
        GameObject.GetComponent<PlatformerCharacter2D>()!.Move(move, crouch, jump, fire, run);
    }
}
