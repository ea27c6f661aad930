/*
 * Measures the managed memory used by physics steps, queries and collider switches, and expects
 * zero bytes once the scene has warmed up. Each test first runs the same work unmeasured, so
 * one-time growth falls outside the count, then passes it to Garbage.Of. Further asserts prove
 * that contacts, hits or switches really took place, because an idle world would also allocate
 * nothing.
 */
using System.Numerics;
using Relicfall.Engine.Physics;
using static Relicfall.Engine.Tests.Physics.PhysicsScene;

namespace Relicfall.Engine.Tests.Physics;

public class AllocationTests
{
    /// <summary>Terrain, a walking character with a ground check, resting boxes, a trigger the
    /// character stands in and a kinematic trigger lying on the ground: contacts that persist.</summary>
    private static PhysicsScene Level()
    {
        var cells = TileTests.Cave(out _);
        var s = new PhysicsScene();
        s.Add(b =>
        {
            b.Object("terrain").AddComponent<TileCollider2D>().SetCells(cells);
            var hero = Box(b, "hero", new(20, 9), new(1, 2), Rigidbody2D.BodyKind.Dynamic);
            hero.GetComponent<Rigidbody2D>()!.FixedRotation = true;
            // One unit below the centre of a box two units tall, which is the middle of its bottom
            // edge.
            b.Object("GroundCheck", new Vector3(0, -1, 0), hero);
            for (int i = 0; i < 20; i++) Box(b, $"crate{i}", new(60 + i * 1.5f, 17 + i % 3), new(1, 1), Rigidbody2D.BodyKind.Dynamic);
            // The log that the steady-step test compares comes from this recorder alone. The area
            // spans x 16 to 24 around the hero's start.
            s.Record(Trigger(b, "area", new(20, 9), new(8, 4)));
            var dead = Box(b, "dead", new(30, 8.5f), new(1, 1), Rigidbody2D.BodyKind.Kinematic);
            dead.GetComponent<Collider2D>()!.IsTrigger = true;
        });
        return s.Start();
    }

    /// <summary>
    /// Turns the hero around every 25 steps, or 1.5 units at speed 3, so it stays inside the area.
    /// The step argument carries the phase over between calls: step 400 gives 400 / 25 = 16, an
    /// even number, so the walk goes right again. Y velocity is kept so that gravity still acts.
    /// </summary>
    private static void Walk(PhysicsScene s, Rigidbody2D hero, int step, int steps, Vector2 feet)
    {
        for (int i = 0; i < steps; i++)
        {
            float dir = ((step + i) / 25) % 2 == 0 ? 1 : -1;
            hero.Velocity = new Vector2(3 * dir, hero.Velocity.Y);
            s.World.Step(0.02f);
        }
    }

    [Fact]
    public void A_steady_step_with_contacts_allocates_nothing()
    {
        using var s = Level();
        var hero = s["hero"].GetComponent<Rigidbody2D>()!;
        s.Steps(1);
        Walk(s, hero, 0, 400, default);
        Assert.True(s.World.TouchingContactCount > 20);
        // The delegate advances this itself, so a repeated run would continue the walk in phase.
        int from = 400;
        long bytes = Garbage.Of(() => { Walk(s, hero, from, 100, default); from += 100; });
        Assert.Equal(0, bytes);
        Assert.Equal(["area trigger-enter hero"], s.Log);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var s = Level();
        var w = s.World;
        var hero = s["hero"];
        var check = s["GroundCheck"];
        // Created once outside the measured work and reused, so the list itself costs nothing
        // there while the results fit in 16.
        var results = new List<Collider2D>(16);
        s.Steps(100);
        int ground = 1 << 0;
        int hits = 0;
        // Adds up to three single hits plus the number of colliders found around the feet. The
        // final check for 400 hits in 100 calls therefore asks for four per call on average.
        void Ask()
        {
            var feet = new Vector2(check.Position.X, check.Position.Y);
            if (w.OverlapCircle(feet, 0.15f, ground) != null) hits++;
            if (w.Raycast(new(hero.Position.X, hero.Position.Y + 0.5f), new(1, 0), 16, ground)) hits++;
            if (w.OverlapPoint(new(50, 3)) != null) hits++;
            hits += w.OverlapCircleAll(feet, 1.5f, results, includeTriggers: true);
        }
        for (int i = 0; i < 50; i++) Ask();
        hits = 0;
        long bytes = Garbage.Of(() => { hits = 0; for (int i = 0; i < 100; i++) Ask(); });
        Assert.Equal(0, bytes);
        Assert.True(hits >= 400, $"the queries hit: {hits}");
    }

    /// <summary>A spike strip's blade (a static box shown and hidden), a head box on a body switched
    /// off and on, a static ring and a walker's box turning into a trigger as it dies and back:
    /// each comes back with the shapes it had, built once, and queries find it as before.</summary>
    [Theory]
    [InlineData("blade", "active")]
    [InlineData("blade", "enabled")]
    [InlineData("ring", "enabled")]
    [InlineData("head", "enabled")]
    [InlineData("walker", "trigger")]
    public void A_collider_switched_off_and_on_again_builds_nothing(string subject, string how)
    {
        using var s = new PhysicsScene().Add(b =>
        {
            Box(b, "floor", new(0, -0.5f), new(40, 1));
            Box(b, "blade", new(-8, 0.2f), new(1.8f, 0.4f));
            b.Object("ring", new(8, 1, 0)).AddComponent<CircleCollider2D>().Radius = 0.5f;
            var hero = Box(b, "hero", new(0, 1), new(0.8f, 1.4f), Rigidbody2D.BodyKind.Dynamic);
            hero.GetComponent<Rigidbody2D>()!.FixedRotation = true;
            b.Object("head", new(0, 1, 0), hero).AddComponent<BoxCollider2D>().Size = new(0.6f, 0.5f);
            Box(b, "walker", new(4, 0.7f), new(0.75f, 1.4f), Rigidbody2D.BodyKind.Kinematic);
        }).Start();
        var obj = s[subject];
        var c = obj.GetComponent<Collider2D>()!;
        void Set(bool on)
        {
            if (how == "active") obj.SetActive(on);
            else if (how == "enabled") c.Enabled = on;
            else c.IsTrigger = !on;
        }
        // Probes the object's centre, except for the walker, where y = 0.7 + 0.5 = 1.2 is still
        // inside a box reaching 1.4. The head's centre lies above the hero's own box, so the hero
        // can't be found in its place.
        Collider2D? Found() => s.World.OverlapPoint(new(obj.Transform.Position.X, obj.Transform.Position.Y + (subject == "walker" ? 0.5f : 0)));
        s.Steps(10);
        Assert.Same(c, Found());
        // Two full cycles let first-time costs happen before the measurement.
        for (int i = 0; i < 2; i++) { Set(false); s.Steps(3); Set(true); s.Steps(3); }

        long bytes = Garbage.Of(() => { for (int i = 0; i < 5; i++) { Set(false); s.Steps(3); Set(true); s.Steps(3); } });

        Assert.Equal(0, bytes);
        Assert.Same(c, Found());
        // Shows that switching off is visible to queries; for the walker it means that a default
        // point query passes over triggers.
        Set(false);
        s.Steps(1);
        Assert.Null(Found());
    }
}
