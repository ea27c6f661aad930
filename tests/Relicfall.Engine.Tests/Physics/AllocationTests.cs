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
            b.Object("GroundCheck", new Vector3(0, -1, 0), hero);
            for (int i = 0; i < 20; i++) Box(b, $"crate{i}", new(60 + i * 1.5f, 17 + i % 3), new(1, 1), Rigidbody2D.BodyKind.Dynamic);
            s.Record(Trigger(b, "area", new(20, 9), new(8, 4)));
            var dead = Box(b, "dead", new(30, 8.5f), new(1, 1), Rigidbody2D.BodyKind.Kinematic);
            dead.GetComponent<Collider2D>()!.IsTrigger = true;
        });
        return s.Start();
    }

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
        var results = new List<Collider2D>(16);
        s.Steps(100);
        int ground = 1 << 0;
        int hits = 0;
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
}
