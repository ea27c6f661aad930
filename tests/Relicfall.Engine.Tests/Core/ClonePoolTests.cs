using System.Collections;
using System.Numerics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;

namespace Relicfall.Engine.Tests.Core;

public class ClonePoolTests
{
    /// <summary>A shot-like behaviour: state changed in play, a delayed self-destruction, a routine,
    /// and a cache it fills itself.</summary>
    public sealed class Shell : Behaviour
    {
        public GameObject? Self, Eye, Camera;
        public int[] Values = [];
        public List<GameObject> Friends = new();
        public int Hits;
        public Journal Journal = new();
        [NotCloned] public Transform? cachedEye;
        [NotCloned] public int lives;

        protected override void OnCreate()
        {
            cachedEye ??= Transform.Find("eye");
            lives++;
            Journal.Add("create");
        }

        protected override void OnStart()
        {
            Destroy(GameObject, 1f);
            StartRoutine(Tick());
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                Journal.Add($"tick {Hits}");
                yield return null;
            }
        }
    }

    private static (HeadlessRunner Runner, GameObject Template, GameObject Camera) Setup()
    {
        var camera = new GameObject("camera");
        var template = new GameObject("shell") { Tag = "Shot" };
        var eye = new GameObject("eye");
        eye.Transform.SetParent(template.Transform, keepWorld: false);
        var s = template.AddComponent<Shell>();
        s.Self = template; s.Eye = eye; s.Camera = camera; s.Values = [1, 2]; s.Friends = [eye, camera];
        var runner = new HeadlessRunner(new CodeSceneSource().Add("S", _ => { }), frameTime: 0.1f);
        runner.Load("S");
        return (runner, template, camera);
    }

    [Fact]
    public void A_destroyed_copy_comes_back_as_a_fresh_copy_of_its_template()
    {
        var (runner, template, camera) = Setup();
        using var _ = runner;
        var rt = runner.Runtime;
        var first = rt.Instantiate(template, new Vector3(3, 0, 0), 0);
        runner.Step(2);
        var s = first.GetComponent<Shell>()!;
        s.Hits = 99; s.Values[0] = 42; s.Friends.Add(first); first.Tag = "Spent";
        first.Transform.LocalScale = new Vector3(-1, 1, 1);
        rt.Destroy(first);
        runner.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, rt.PooledCopies(template));

        var second = rt.Instantiate(template, new Vector3(7, 0, 0), 0);
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal("Shot", second.Tag);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.Equal(7f, second.Transform.Position.X);
        Assert.Equal(0, s.Hits);
        Assert.Equal([1, 2], s.Values);
        Assert.NotSame(template.GetComponent<Shell>()!.Values, s.Values);
        Assert.Same(second, s.Self);
        Assert.Same(second.Transform.Find("eye")!.GameObject, s.Eye);
        Assert.Same(camera, s.Camera);
        Assert.Equal([s.Eye!, camera], s.Friends);
        Assert.Equal(0, rt.PooledCopies(template));
        Assert.Equal(1, s.lives);                 // a fresh copy's state, not the earlier life's
        Assert.Same(s.Eye!.Transform, s.cachedEye);

        // Its earlier life's routine and timer are gone: only the new ones run.
        s.Journal.Clear();
        runner.Step(5);                           // 0.5 s: the first life's 1 s timer would have fired
        Assert.False(second.IsDestroyed);
        Assert.Equal(["tick 0", "tick 0", "tick 0", "tick 0", "tick 0"], s.Journal.Where(l => l.StartsWith("tick")));
        runner.Step(6);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Copies_made_before_the_template_changed_shape_are_not_reused()
    {
        var (runner, template, _) = Setup();
        using var __ = runner;
        var rt = runner.Runtime;
        var first = rt.Instantiate(template);
        rt.Destroy(first);
        runner.Step();
        new GameObject("fin").Transform.SetParent(template.Transform, keepWorld: false);

        var second = rt.Instantiate(template);
        Assert.NotSame(first, second);
        Assert.NotNull(second.Transform.Find("fin"));
    }

    [Fact]
    public void A_copy_that_lost_a_part_while_alive_is_not_kept()
    {
        var (runner, template, _) = Setup();
        using var __ = runner;
        var rt = runner.Runtime;
        var first = rt.Instantiate(template);
        rt.DestroyImmediate(first.Transform.Find("eye")!.GameObject);
        rt.Destroy(first);
        runner.Step();
        Assert.Equal(0, rt.PooledCopies(template));
        var second = rt.Instantiate(template);
        Assert.NotSame(first, second);
        Assert.NotNull(second.Transform.Find("eye"));
    }

    /// <summary>Shared between a template and its copies (a plain object is not copied).</summary>
    public sealed class Tally { public int Hits; public string? Last; }

    /// <summary>Counts what it flies into.</summary>
    public sealed class Bolt : Behaviour
    {
        public Tally Tally = new();
        protected override void OnTriggerEnter(Collider2D other)
        {
            Tally.Hits++;
            Tally.Last = other.GameObject.Name;
        }
    }

    // A bolt (a trigger with no body, moved by code) parks its shape in the pool and takes it out
    // again: it still meets what it flies into, where it now is, and a launch builds nothing.
    [Fact]
    public void A_reused_bolt_meets_what_it_flies_into_and_its_launch_allocates_nothing()
    {
        var tally = new Tally();
        var template = new GameObject("bolt");
        var c = template.AddComponent<CircleCollider2D>();
        c.Radius = 0.25f;
        c.IsTrigger = true;
        template.AddComponent<Bolt>().Tally = tally;
        using var runner = new HeadlessRunner(new CodeSceneSource().Add("S", b =>
        {
            var wall = b.Object("wall", new Vector3(10, 0, 0));
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 4);
            wall.AddComponent<Rigidbody2D>().BodyType = Rigidbody2D.BodyKind.Kinematic;
        }), frameTime: 0.02f);
        runner.Load("S");
        var rt = runner.Runtime;
        void Launch(float x)
        {
            var bolt = rt.Instantiate(template, new Vector3(x, 0, 0), 0);
            runner.Step(2);
            rt.Destroy(bolt);
            runner.Step();
        }
        Launch(10);
        Launch(0);
        Launch(10);
        Assert.Equal(2, tally.Hits);
        Assert.Equal("wall", tally.Last);
        Assert.Equal(1, PhysicsWorld.Of(rt).ColliderCount);     // the parked bolt is out of the world

        int hitsBefore = 0;
        long allocated = Garbage.Of(() => { hitsBefore = tally.Hits; for (int i = 0; i < 10; i++) Launch(i % 2 == 0 ? 0 : 10); });
        Assert.Equal(5, tally.Hits - hitsBefore);
        Assert.True(allocated == 0, $"{allocated} bytes over 10 launches");
    }

    // A drop (a body with a box) parks both; made again it starts at rest where it is made,
    // falls and lands as the first one did, and its making builds nothing.
    [Fact]
    public void A_reused_drop_starts_at_rest_where_it_is_made_and_allocates_nothing()
    {
        var template = new GameObject("drop");
        template.AddComponent<Rigidbody2D>().FixedRotation = true;
        template.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        using var runner = new HeadlessRunner(new CodeSceneSource().Add("S", b =>
            b.Object("floor", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider2D>().Size = new Vector2(40, 1)), frameTime: 0.02f);
        runner.Load("S");
        var rt = runner.Runtime;
        (float X, float Y, float Vy) Drop(float x)
        {
            var drop = rt.Instantiate(template, new Vector3(x, 3, 0), 0);
            var body = drop.GetComponent<Rigidbody2D>()!;
            runner.Step();
            float vy = body.Velocity.Y;
            runner.Step(60);
            var at = drop.Transform.Position;
            rt.Destroy(drop);
            runner.Step();
            return (at.X, at.Y, vy);
        }
        var first = Drop(0);
        var second = Drop(5);
        Assert.Equal(5f, second.X, 3);
        Assert.Equal(first.Y, second.Y, 3);              // landed on the floor, as the first did
        Assert.InRange(first.Y, 0.2f, 0.3f);
        Assert.Equal(first.Vy, second.Vy, 4);            // from rest, not with the last one's speed
        Assert.Equal(0, PhysicsWorld.Of(rt).BodyCount);          // the parked drop is out of the world

        long allocated = Garbage.Of(() => { for (int i = 0; i < 10; i++) Drop(i); });
        Assert.True(allocated == 0, $"{allocated} bytes over 10 drops");
    }
}
