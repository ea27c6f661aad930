/*
 * Builds a small physics scene around one walker for the enemy tests and gives them handles to its
 * parts. The constructor opens a scoped settings store, writes the game flags, and registers a
 * scene delegate that runs when the runner loads "Test"; that delegate fills Enemy, Walker, Master
 * and Motor. Body and Anim are looked up after the load. Tests then advance time with Step or
 * Seconds, move the explorer with PlaceExplorer, and dispose the rig to release the runner and the
 * store.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Enemies;
using Relicfall.Game.Level;
using Relicfall.Game.Player;
using Relicfall.Game.State;
using Relicfall.Game.Tests.Player;

namespace Relicfall.Game.Tests.Enemies;

/// <summary>
/// A walker from its shipped template standing at x = 0 on a floor at y = 0 (the floor ends at
/// <see cref="Options.LedgeAt"/> when given, with more floor past a pit), facing right, and
/// optionally the real explorer, a wall and a death zone. One physics step per frame.
/// </summary>
public sealed class EnemyRig : IDisposable
{
    /// <summary>
    /// Held for the rig's whole life, because the game's state is read and written while the runner
    /// steps.
    /// </summary>
    private readonly IDisposable store;

    public sealed class Options
    {
        public string Kind = "enemy1";
        /// <summary>Gap between the walker's front sight points and the explorer's collider
        /// (negative: behind, measured from the back points).</summary>
        public float? PlayerGap;
        public bool PlayerFacesLeft;
        public bool Gun;
        public bool Sounds = true;
        /// <summary>
        /// Left edge of a wall half a unit thick that stands on the floor; null builds none.
        /// </summary>
        public float? WallAt;
        public float WallHeight = 6f;
        /// <summary>The shipped explorer (with its head collider) in place of the test one.</summary>
        public bool ShippedExplorer;
        public float? LedgeAt;
        public bool DeathZone;
        /// <summary>
        /// Null keeps the health the template came with.
        /// </summary>
        public float? Health;
    }

    public HeadlessRunner Runner { get; }
    public GameObject Enemy { get; private set; } = null!;
    public WalkingEnemy Walker { get; private set; } = null!;
    public Rigidbody2D Body { get; private set; } = null!;
    public Animator Anim { get; private set; } = null!;
    /// <summary>
    /// Set only when PlayerGap is given. Without it Player and PlayerBody throw, so tests of a lone
    /// walker must not use them.
    /// </summary>
    public PlatformerCharacter2D? Motor { get; private set; }
    public GameObject Player => Motor!.GameObject;
    public Rigidbody2D PlayerBody => Player.GetComponent<Rigidbody2D>()!;
    public DieProbe Master { get; private set; } = null!;
    public Runtime Runtime => Runner.Runtime;

    /// <summary>
    /// Turns a gap, measured to the collider's near edge, into the position of the explorer's
    /// centre.
    /// </summary>
    public const float PlayerHalfWidth = 0.35f;

    public EnemyRig(Options o)
    {
        store = SettingsStore.UseScoped(SettingsStore.InMemory());
        // Written after the store is scoped and before the scene loads, so the objects start with
        // these flags already in place.
        GameManager.SetCanPlaySounds(o.Sounds);
        GameManager.SetHasGun0(o.Gun);
        var content = GameSetup.OpenContent();
        var scenes = new CodeSceneSource().Add("Test", rt =>
        {
            GameSetup.Prepare(rt, content);
            var b = new SceneBuilder(rt);
            var roots = new List<GameObject>();
            // With LedgeAt = 4 the floor runs from -60 to 4, the pit from 4 to 5.5 and the far
            // floor from 5.5 to 60. Without it one floor spans -60 to 60.
            float floorEnd = o.LedgeAt ?? 60f;
            Solid(b, "Floor", -60f, floorEnd, -1f, 0f);
            if (o.LedgeAt is { } ledge) Solid(b, "FarFloor", ledge + 1.5f, 60f, -1f, 0f);
            if (o.WallAt is { } wx) Solid(b, "Wall", wx, wx + 0.5f, 0f, o.WallHeight);
            if (o.DeathZone)
            {
                var zone = b.Object("DeathZone", new Vector3(0, 0.7f, 0));
                var box = zone.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(2, 2);
                box.IsTrigger = true;
                zone.AddComponent<DieArea>();
            }
            var gm = b.Object("_GM");
            Master = gm.AddComponent<DieProbe>();

            // The walker has to exist before the explorer is placed, because PointX reads the
            // positions of its child points.
            Enemy = content.BuildTemplate(o.Kind);
            Walker = Enemy.GetComponent<WalkingEnemy>()!;
            if (o.Health is { } h) Walker.health = h;
            roots.Add(Enemy);

            if (o.PlayerGap is { } gap)
            {
                // A gap of 2 puts the centre 2.35 to the right of the front point, a gap of -2
                // puts it 2.35 to the left of the back point. Zero counts as in front, with the
                // collider's edge at the point.
                float x = gap >= 0
                    ? PointX("PointFindTargetRT") + gap + PlayerHalfWidth
                    : PointX("PointFindTargetLT") + gap - PlayerHalfWidth;
                PlatformerCharacter2D motor;
                if (o.ShippedExplorer)
                {
                    var player = content.BuildTemplate("player");
                    player.Transform.Position = new Vector3(x, 0.02f, 0);
                    roots.Add(player);
                    motor = player.GetComponent<PlatformerCharacter2D>()!;
                    motor.gm = gm;
                }
                else motor = CharacterRig.BuildExplorer(b, new Vector3(x, 0.02f, 0), gm);
                if (o.PlayerFacesLeft) motor.turnLeft = true;
                Motor = motor;
            }
            // The builder lists only what was made through it, so objects built from templates are
            // added to the roots by hand.
            roots.AddRange(b.Roots);
            return roots;
        });
        Runner = new HeadlessRunner(scenes, frameTime: 0.02f);
        Runner.Load("Test");
        // Enemy is assigned during Load, so these lookups cannot come any earlier.
        Body = Enemy.GetComponent<Rigidbody2D>()!;
        Anim = Enemy.GetComponent<Animator>()!;
    }

    private float PointX(string child) => Enemy.Transform.Find(child)!.Position.X;

    /// <summary>
    /// Takes a box by its edges and converts it to centre and size: -60 to 60 by -1 to 0 becomes
    /// centre (0, -0.5) and size (120, 1).
    /// </summary>
    private static void Solid(SceneBuilder b, string name, float left, float right, float bottom, float top)
    {
        var go = b.Object(name, new Vector3((left + right) / 2, (bottom + top) / 2, 0));
        go.AddComponent<BoxCollider2D>().Size = new Vector2(right - left, top - bottom);
    }

    public AudioSource Sound(string child) => Enemy.Transform.Find(child)!.GameObject.GetComponent<AudioSource>()!;

    public float X => Enemy.Transform.Position.X;

    /// <summary>
    /// Asks for both the animation parameter and real movement, so a walker that animates on the
    /// spot, or slides while idle, does not count.
    /// </summary>
    public bool Walking => Anim.GetFloat("Speed") == 1f && Body.Velocity.X != 0f;

    public EnemyRig Step(int frames = 1) { Runner.Step(frames); return this; }

    public EnemyRig Seconds(float s) { Runner.StepSeconds(s); return this; }

    /// <summary>Moves the explorer so its collider starts this far ahead of the walker's front sight points
    /// (on whichever side the walker now faces).</summary>
    public void PlaceExplorer(float gap)
    {
        // This point is the front one on either side, and only dir changes sign. Facing left with
        // the point at -0.5, a gap of 2 puts the explorer's centre at -2.85.
        var front = Enemy.Transform.Find("PointFindTargetRT")!.Position.X;
        float dir = Walker.FacingRight ? 1f : -1f;
        var body = PlayerBody;
        // Only x changes; the explorer keeps its height.
        body.Position = new Vector2(front + dir * (gap + PlayerHalfWidth), body.Position.Y);
    }

    public void Dispose()
    {
        // The runner goes first, so anything it still does to the settings on the way out meets
        // the scoped store.
        Runner.Dispose();
        store.Dispose();
    }
}
