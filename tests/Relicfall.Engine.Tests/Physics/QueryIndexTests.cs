/*
 * Checks that rays and overlap queries answer for bodies as they stand when asked, through moves,
 * type and layer changes, pooling and destruction. The first tests pin single rules on hand-placed
 * shapes: nearest first, ties to the older collider, shape counts per body type and layer. The
 * theory makes one change to a settled Rig scene, then asks at the new and the old spot, before
 * and after a further step. The last test drives a seeded random world and compares its answers
 * with SearchRay and SearchCircle, which try the colliders one by one without the trees.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using static Relicfall.Engine.Tests.Physics.PhysicsScene;

namespace Relicfall.Engine.Tests.Physics;

/// <summary>
/// Queries walk trees of their own, one per body type, kept beside the solver's: whatever happens
/// to a body (moved, teleported, woken, switched off, parked in the clone pool, its type changed,
/// made and gone in one frame) the next query must see it where it is, and only there.
/// </summary>
public class QueryIndexTests
{
    /// <summary>A crowd resting far away on its floor, so every tree holds more than the pieces a
    /// test looks at.</summary>
    private static void FarCrowd(SceneBuilder b, int count = 40)
    {
        // With the default 40 walkers the floor is centred at x = 1030 and is 64 wide, so it spans
        // 998 to 1062 and reaches past the last walker at 1060.5. Its top is at y = 0, exactly
        // where the walkers' undersides start, so they have no distance to fall.
        Box(b, "crowd floor", new(1000 + count * 0.75f, -0.5f), new(count * 1.5f + 4, 1));
        // Walkers are 1 wide and 1.5 apart, which leaves gaps of 0.5. The theory relies on this
        // spacing for walker7, at 1002 + 7 * 1.5 = 1012.5, and the layer test subtracts the
        // default count of 40.
        for (int i = 0; i < count; i++)
            Box(b, $"walker{i}", new(1002 + i * 1.5f, 0.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic);
        for (int i = 0; i < 5; i++)
            Box(b, $"lift{i}", new(1002 + i * 7f, 6), new(2, 0.5f), Rigidbody2D.BodyKind.Kinematic);
    }

    [Theory]
    [InlineData("static")]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void A_ray_answers_the_nearest_shape_whatever_tree_holds_it(string nearest)
    {
        using var s = new PhysicsScene();
        // The nearest at 3 (on layer 4), the other two behind it at 6 and 9.
        var order = new[] { nearest }.Concat(new[] { "static", "kinematic", "dynamic" }.Where(k => k != nearest)).ToList();
        // The asked kind comes first and the other two keep their order. For "dynamic" that gives
        // dynamic, static, kinematic at x = 3, 6 and 9. The boxes are 1 wide, so the first two
        // faces are met at 2.5 and 5.5, the distances asserted below.
        float At(string kind) => 3 + 3 * order.IndexOf(kind);
        s.Add(b =>
        {
            FarCrowd(b);
            var made = new[]
            {
                Box(b, "static", new(At("static"), 0), new(1, 2)),
                Box(b, "kinematic", new(At("kinematic"), 0), new(1, 2), Rigidbody2D.BodyKind.Kinematic),
                Box(b, "dynamic", new(At("dynamic"), 0), new(1, 2), Rigidbody2D.BodyKind.Dynamic),
            };
            // Nothing lies under the boxes at the origin, so with gravity the dynamic one would
            // start to fall during the steps.
            made[2].GetComponent<Rigidbody2D>()!.GravityScale = 0;
            made.Single(o => o.Name == nearest).Layer = 4;
        }).Start();
        s.Steps(2);
        var hit = s.World.Raycast(new(0, 0), new(1, 0), 20);
        Assert.Equal(nearest, hit.Collider?.GameObject.Name);
        Assert.Equal(2.5f, hit.Distance, 0.01f);
        Assert.Equal(nearest, s.World.OverlapPoint(new(3, 0))?.GameObject.Name);
        // Masked off, the next one along answers.
        var behind = s.World.Raycast(new(0, 0), new(1, 0), 20, ~(1 << 4));
        Assert.Equal(order[1], behind.Collider?.GameObject.Name);
        Assert.Equal(5.5f, behind.Distance, 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_shapes_hit_at_the_same_distance_the_older_collider_answers(bool wallFirst)
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            FarCrowd(b);
            // Flush faces at x = 4.5: a static wall and a kinematic door in front of its lower half.
            void Wall() => Box(b, "wall", new(5, 1), new(1, 4));
            void Door() => Box(b, "door", new(5, 0), new(1, 1), Rigidbody2D.BodyKind.Kinematic);
            // Creation order is all that differs between the two cases. The ray at y = 0 meets the
            // wall (y from -1 to 3) and the door (y from -0.5 to 0.5) both at x = 4.5, and they
            // are of different body types, so neither distance nor a fixed order of trees can give
            // both expected answers.
            if (wallFirst) { Wall(); Door(); } else { Door(); Wall(); }
        }).Start();
        s.Steps(1);
        var hit = s.World.Raycast(new(0, 0), new(1, 0), 10);
        Assert.Equal(wallFirst ? "wall" : "door", hit.Collider?.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 0.001f);
    }

    [Fact]
    public void A_bodys_shapes_go_to_the_query_tree_of_its_type_and_leave_it_when_parked_or_gone()
    {
        // The template stays outside the scene: the counts below include a drop only once
        // Instantiate has made a copy.
        var template = new GameObject("drop");
        template.AddComponent<Rigidbody2D>();
        template.AddComponent<BoxCollider2D>();
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            Box(b, "floor", new(0, -0.5f), new(40, 1));
            var crate = Box(b, "crate", new(0, 0.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic);
            // A second collider on the same body, so each change of type has to carry two shapes
            // across.
            crate.AddComponent<CircleCollider2D>().Radius = 0.2f;
        }).Start();
        var w = s.World;
        (int, int, int) Counts() => (w.QueryTreeCount(BodyType.Static), w.QueryTreeCount(BodyType.Kinematic), w.QueryTreeCount(BodyType.Dynamic));
        var rb = s["crate"].GetComponent<Rigidbody2D>()!;
        s.Steps(1);
        Assert.Equal((1, 0, 2), Counts());
        rb.BodyType = Rigidbody2D.BodyKind.Kinematic;
        s.Steps(1);
        Assert.Equal((1, 2, 0), Counts());
        rb.BodyType = Rigidbody2D.BodyKind.Static;
        s.Steps(1);
        Assert.Equal((3, 0, 0), Counts());
        rb.BodyType = Rigidbody2D.BodyKind.Dynamic;
        // The type is dynamic again, but with simulation off the crate's shapes belong in no tree,
        // which leaves the floor alone.
        rb.Simulated = false;
        s.Steps(1);
        Assert.Equal((1, 0, 0), Counts());
        rb.Simulated = true;
        // The crate's two shapes return and the copy adds one box, hence 3 dynamic shapes;
        // destroying the copy must take away just that one.
        var drop = s.Runtime.Instantiate(template, new Vector3(5, 1, 0), 0);
        s.Steps(1);
        Assert.Equal((1, 0, 3), Counts());
        s.Runtime.Destroy(drop);
        s.Steps(1);
        Assert.Equal((1, 0, 2), Counts());
        s.Runtime.Destroy(s["crate"]);
        s.Steps(1);
        Assert.Equal((1, 0, 0), Counts());
    }

    [Fact]
    public void A_collider_moved_to_another_layer_answers_only_to_masks_with_its_new_layer()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            FarCrowd(b);
            Box(b, "wall", new(8, 0), new(1, 4)).Layer = 3;
            var walker = Box(b, "walker", new(4, 0), new(1, 2), Rigidbody2D.BodyKind.Dynamic);
            walker.GetComponent<Rigidbody2D>()!.GravityScale = 0;
            walker.Layer = 11;
            // The head has no body of its own and is counted with the dynamic shapes through its
            // parent's body, yet it keeps its own layer, 0. Its position is relative to the
            // walker, which puts its centre at (4, 1.2), above the walker's top at y = 1.
            b.Object("head", new Vector3(0, 1.2f, 0), walker).AddComponent<CircleCollider2D>().Radius = 0.3f;
        }).Start();
        s.Steps(1);
        var w = s.World;
        // The ray runs along y = 0, below the head's lowest point at 0.9, so near the origin only
        // the walker and the wall can answer.
        string? Ray(int mask) => w.Raycast(new(0, 0), new(1, 0), 20, mask).Collider?.GameObject.Name;
        Assert.Equal("walker", Ray(-1));
        Assert.Equal("wall", Ray(~(1 << 11)));
        Assert.Equal(1, w.QueryTreeCount(BodyType.Dynamic, 11));
        // The walker falls: its layer changes, its head (a child object) stays where it was.
        s["walker"].Layer = 13;
        // No step runs between the layer change and these queries, so the trees must be right by
        // the next query, not by the next step.
        Assert.Equal("walker", Ray(1 << 13));
        Assert.Equal("wall", Ray(1 << 11 | 1 << 3));
        Assert.Equal("head", w.OverlapPoint(new(4, 1.2f), 1)?.GameObject.Name);
        Assert.Null(w.OverlapPoint(new(4, 0), 1 << 11));
        Assert.Equal("walker", w.OverlapCircle(new(4, 0), 0.2f, 1 << 13)?.GameObject.Name);
        // The crowd's 40 walkers are dynamic and on layer 0 too; taking them off leaves the head,
        // 41 - 40 = 1.
        Assert.Equal((0, 1, 1), (w.QueryTreeCount(BodyType.Dynamic, 11), w.QueryTreeCount(BodyType.Dynamic, 13), w.QueryTreeCount(BodyType.Dynamic, 0) - 40));
        // Made static on its new layer, and back.
        s["walker"].GetComponent<Rigidbody2D>()!.BodyType = Rigidbody2D.BodyKind.Static;
        Assert.Equal("walker", Ray(1 << 13));
        Assert.Equal(1, w.QueryTreeCount(BodyType.Static, 13));
        s["wall"].Layer = 13;
        // Both now share layer 13, so only position tells them apart: the first ray meets the wall
        // at x = 7.5, and the second starts at x = 10, beyond the wall, and meets the walker at
        // 11.5.
        s["walker"].Position = new Vector3(12, 0, 0);
        Assert.Equal("wall", Ray(1 << 13));
        Assert.Equal("walker", w.Raycast(new(10, 0), new(1, 0), 20, 1 << 13).Collider?.GameObject.Name);
    }

    /// <summary>
    /// Holds the settled scene each theory case starts from and finds things in it by place. It has
    /// no Dispose of its own, so whoever makes a Rig must dispose its Scene.
    /// </summary>
    private sealed class Rig
    {
        public readonly PhysicsScene Scene = new();
        public GameObject Crate = null!, Stone = null!, Lift = null!;
        public readonly GameObject LooseTemplate = new("shard"), BodyTemplate = new("drop");

        public Rig()
        {
            // One template is a bare collider and the other has a body, so the pooling cases cover
            // both kinds.
            LooseTemplate.AddComponent<BoxCollider2D>();
            BodyTemplate.AddComponent<Rigidbody2D>().FixedRotation = true;
            BodyTemplate.AddComponent<BoxCollider2D>();
            Scene.Add(b =>
            {
                FarCrowd(b);
                Box(b, "floor", new(0, -0.5f), new(40, 1));
                Box(b, "crate", new(-10, 0.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic);
                // The stone hangs at y = 2 and the lift at y = 4, clear of the floor, so point
                // tests aimed at them there need those heights and not the usual 0.5.
                Box(b, "stone", new(-14, 2), new(1, 1));
                Box(b, "lift", new(-18, 4), new(2, 0.5f), Rigidbody2D.BodyKind.Kinematic);
            }).Start();
            Crate = Scene["crate"];
            Stone = Scene["stone"];
            Lift = Scene["lift"];
            // Long enough for the crate to fall asleep on the floor.
            Scene.Steps(150);
        }

        /// <summary>
        /// A point test needs a height inside the shape, and gives null where nothing is; Down
        /// needs only the x.
        /// </summary>
        public string? At(Vector2 p) => Scene.World.OverlapPoint(p)?.GameObject.Name;

        /// <summary>Straight down onto the spot from high above, so only what stands there answers.</summary>
        public string? Down(float x) => Scene.World.Raycast(new(x, 30), new(0, -1), 40).Collider?.GameObject.Name;
    }

    /// <summary>Each way a body can change between two queries; <c>x</c> is where the thing that
    /// changed should now be found (by a point test and a ray from above), <c>old</c> where it
    /// must be gone from.</summary>
    [Theory]
    [InlineData("sleeping crate teleported", "crate", 6f, -10f)]
    [InlineData("sleeping crate woken and slid along by the solver", "crate", float.NaN, -10f)]
    [InlineData("crowd walker teleported beside the explorer", "walker7", 3f, 1012.5f)]
    [InlineData("static stone moved by code", "stone", 8f, -14f)]
    [InlineData("lift carried by its velocity", "lift", -8f, -18f)]
    [InlineData("crate made static and moved", "crate", 7f, -10f)]
    [InlineData("stone given a body that falls", "stone", -14f, -1f)]
    [InlineData("lift made dynamic and falls on the floor", "lift", -18f, -1f)]
    [InlineData("crate switched off and on elsewhere", "crate", 9f, -10f)]
    [InlineData("crate deactivated", null, -1f, -10f)]
    [InlineData("stone's collider disabled", null, -1f, -14f)]
    [InlineData("shard parked by the pool and reused", "shard", 11f, 4f)]
    [InlineData("drop parked by the pool and reused", "drop", 12f, 2f)]
    [InlineData("made this frame", "late", 13f, -1f)]
    [InlineData("one gone and another made in the same frame", "late", 14f, -10f)]
    public void The_next_query_sees_a_body_where_it_now_is(string change, string? name, float x, float old)
    {
        var rig = new Rig();
        using var _ = rig.Scene;
        var s = rig.Scene;
        var rt = s.Runtime;
        // The starting state has to hold or the case proves little: the crate must still be at -10
        // and asleep before anything is changed.
        Assert.Equal("crate", rig.At(new(-10, 0.5f)));
        Assert.False(rig.Crate.GetComponent<Rigidbody2D>()!.IsAwake);
        // The height the point tests use, by default the middle of a box 1 high resting on the
        // floor. Cases that end higher or flatter set their own.
        float y = 0.5f;
        switch (change)
        {
            case "sleeping crate teleported":
                rig.Crate.Position = new Vector3(6, 0.5f, 0);
                break;
            case "sleeping crate woken and slid along by the solver":
                rig.Crate.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(30, 0);
                s.Steps(20);
                rig.Crate.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
                // The row passes NaN because the stopping place depends on the solver, so the test
                // takes the x the crate reports. Without friction, 20 steps of 0.02 at speed 30
                // would carry it 12, to x = 2; the range asks for at least 3.
                x = rig.Crate.Position.X;
                Assert.InRange(x, -7, 20);
                break;
            case "crowd walker teleported beside the explorer":
                s["walker7"].Position = new Vector3(3, 0.5f, 0);
                break;
            case "static stone moved by code":
                rig.Stone.Position = new Vector3(8, 2, 0);
                y = 2;
                break;
            case "lift carried by its velocity":
                rig.Lift.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(50, 0);
                // Ten steps of 0.02 at speed 50 carry the lift 10, from -18 to the -8 in the row.
                // The velocity is then zeroed so that the closing step leaves it there.
                s.Steps(10);
                rig.Lift.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
                y = 4;
                break;
            case "crate made static and moved":
                rig.Crate.GetComponent<Rigidbody2D>()!.BodyType = Rigidbody2D.BodyKind.Static;
                s.Steps(1);
                rig.Crate.Position = new Vector3(7, 0.5f, 0);
                break;
            case "stone given a body that falls":
                // The stone drops straight down and keeps its x, so there is no column it has
                // left; the row's old value of -1 is simply bare floor.
                rig.Stone.AddComponent<Rigidbody2D>().FixedRotation = true;
                s.Steps(60);
                break;
            case "lift made dynamic and falls on the floor":
                rig.Lift.GetComponent<Rigidbody2D>()!.BodyType = Rigidbody2D.BodyKind.Dynamic;
                rig.Lift.GetComponent<Rigidbody2D>()!.FixedRotation = true;
                s.Steps(60);
                // Half the lift's height of 0.5, which is where its centre ends up when it lies
                // flat on the floor; the fixed rotation keeps it flat.
                y = 0.25f;
                break;
            case "crate switched off and on elsewhere":
            {
                var rb = rig.Crate.GetComponent<Rigidbody2D>()!;
                rb.Simulated = false;
                // Asked before any step, so switching simulation off must already hide the crate
                // from the very next query.
                Assert.Null(rig.At(new(-10, 0.5f)));
                s.Steps(1);
                rig.Crate.Position = new Vector3(9, 0.5f, 0);
                rb.Simulated = true;
                break;
            }
            case "crate deactivated":
                // Nothing should be found afterwards, so the row's name is null and its x is not
                // used.
                rig.Crate.SetActive(false);
                break;
            case "stone's collider disabled":
                rig.Stone.GetComponent<Collider2D>()!.Enabled = false;
                y = 2;
                break;
            case "shard parked by the pool and reused":
            case "drop parked by the pool and reused":
            {
                var template = change.StartsWith("shard") ? rig.LooseTemplate : rig.BodyTemplate;
                // Here old is where the first copy stands and x is where the second one goes.
                var first = rt.Instantiate(template, new Vector3(old, 0.5f, 0), 0);
                s.Steps(2);
                Assert.Equal(template.Name, rig.At(new(old, 0.5f)));
                rt.Destroy(first);
                s.Steps(1);
                Assert.Null(rig.At(new(old, 0.5f)));
                Assert.Equal("floor", rig.Down(old));
                var again = rt.Instantiate(template, new Vector3(x, 0.5f, 0), 0);
                // Shows that the pool really handed the same object back. Without this the case
                // could pass on a fresh copy and say nothing about reuse.
                Assert.Same(first, again);
                break;
            }
            case "made this frame":
                // No step follows before the assertions, so the new collider has to be found in
                // the frame it was adopted.
                rt.Adopt([Late(x)]);
                break;
            case "one gone and another made in the same frame":
                rt.DestroyImmediate(rig.Crate);
                rt.Adopt([Late(x)]);
                break;
        }
        if (name != null)
        {
            Assert.Equal(name, rig.At(new(x, y)));
            Assert.Equal(name, rig.Down(x));
        }
        Assert.Null(rig.At(new(old, y)));
        // The ray stops at the highest thing in the column, so getting a floor means the old spot
        // is clear above it at every height, not only at y. The crowd floor is allowed for
        // walker7, whose old spot lies over it.
        Assert.Contains(rig.Down(old), new[] { "floor", "crowd floor" });
        // And after the next step, as the solver left it.
        s.Steps(1);
        // Only the ray is repeated, since it does not depend on the exact height the step leaves
        // the body at.
        if (name != null) Assert.Equal(name, rig.Down(x));
        Assert.Contains(rig.Down(old), new[] { "floor", "crowd floor" });
    }

    /// <summary>
    /// The object belongs to no scene until the caller passes it to Adopt.
    /// </summary>
    private static GameObject Late(float x)
    {
        var go = new GameObject("late");
        go.Transform.Position = new Vector3(x, 0.5f, 0);
        go.AddComponent<BoxCollider2D>();
        return go;
    }

    // ---- Against a search of every shape ------------------------------------------------------

    /// <summary>Every live collider's shapes tried one by one: the answer the query trees must give.</summary>
    private static bool OnMask(Collider2D c, int mask) => ((mask >> c.GameObject.Layer) & 1) != 0;

    /// <summary>
    /// Gives the nearest hit as a fraction of the way from start to end. With no hit the collider
    /// is null and the fraction stays at 2, which the caller must not read as a distance.
    /// </summary>
    private static (Collider2D? Hit, float Fraction) SearchRay(IEnumerable<Collider2D> all, Vector2 from, Vector2 to, bool triggers, int mask)
    {
        Collider2D? best = null;
        // Higher than any fraction the input allows (at most 1), so the first hit is accepted, and
        // the tie test below is reached only when best is already set.
        float bestFraction = 2;
        var input = new RayCastInput { Point1 = from.ToAether(), Point2 = to.ToAether(), MaxFraction = 1 };
        foreach (var c in all)
        {
            if (!c.live || (c.IsTrigger && !triggers) || !OnMask(c, mask)) continue;
            foreach (var f in c.fixtures)
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    if (!f.Body.Enabled || !f.RayCast(out var output, ref input, child)) continue;
                    // On equal fractions the lower id wins, so the answer does not depend on the
                    // order of the list. The comparison is exact, so faces that differ by the last
                    // bit are no tie.
                    if (output.Fraction < bestFraction || (output.Fraction == bestFraction && c.id < best!.id))
                    {
                        best = c;
                        bestFraction = output.Fraction;
                    }
                }
        }
        return (best, bestFraction);
    }

    /// <summary>
    /// Returns "name#id" in order of id. The id keeps apart pooled copies that share a name and
    /// makes a failed comparison readable.
    /// </summary>
    private static List<string> SearchCircle(IEnumerable<Collider2D> all, Vector2 centre, float radius, bool triggers, int mask)
    {
        var box = new AABB(new(centre.X - radius, centre.Y - radius), new(centre.X + radius, centre.Y + radius));
        return all.Where(c => c.live && (triggers || !c.IsTrigger) && OnMask(c, mask) && c.fixtures.All(f => f.Body.Enabled) && c.Overlaps([centre], true, radius, box))
            .OrderBy(c => c.id).Select(c => $"{c.GameObject.Name}#{c.id}").ToList();
    }

    /// <summary>Two hundred frames of a busy little world (bodies of every type moved, teleported,
    /// switched, re-typed, moved to other layers, pooled, made and destroyed), with a burst of rays
    /// and circles on several masks between the changes and after each step, every answer checked
    /// against a search of every shape.</summary>
    [Fact]
    public void Queries_agree_with_a_search_of_every_shape_through_a_busy_stretch()
    {
        // The seed is fixed, so a failure can be run again. Changes and queries draw from this one
        // sequence, so adding or removing a draw anywhere alters everything after it.
        var random = new Random(16);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var shard = new GameObject("shard");
        shard.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var drop = new GameObject("drop");
        drop.AddComponent<Rigidbody2D>();
        drop.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var sensor = new GameObject("sensor");
        var sc = sensor.AddComponent<BoxCollider2D>();
        sc.IsTrigger = true;
        sc.Size = new Vector2(2, 2);
        using var s = new PhysicsScene();
        var kinds = new[] { Rigidbody2D.BodyKind.Dynamic, Rigidbody2D.BodyKind.Kinematic, Rigidbody2D.BodyKind.Static };
        s.Add(b =>
        {
            Box(b, "floor", new(0, -0.5f), new(60, 1));
            Box(b, "left wall", new(-30, 5), new(1, 10));
            Box(b, "right wall", new(30, 5), new(1, 10));
            for (int i = 0; i < 12; i++) Box(b, $"ledge{i}", new(-25 + i * 4.5f, 3 + i % 4 * 1.5f), new(2, 0.4f));
            for (int i = 0; i < 30; i++)
            {
                // Kinds repeat every three bodies: body0 is dynamic, body1 kinematic, body2
                // static. Each seventh body from body0 on also gets a circle, so some bodies carry
                // two colliders.
                var go = Box(b, $"body{i}", new(-25 + i * 1.7f, 1 + i % 5), new(0.8f, 0.8f), kinds[i % 3]);
                if (i % 7 == 0) go.AddComponent<CircleCollider2D>().Radius = 0.3f;
            }
            for (int i = 0; i < 4; i++) Trigger(b, $"zone{i}", new(-20 + i * 12, 2), new(3, 3));
        }).Start();
        var rt = s.Runtime;
        var bodies = Enumerable.Range(0, 30).Select(i => s[$"body{i}"]).ToList();
        var copies = new List<GameObject>();
        var tracked = new List<GameObject>(bodies);
        var all = new List<Collider2D>();
        int checkedRays = 0, hits = 0;
        // The masks stand for every layer, layers 0 and 3, layer 7 alone, all but 3, and 3 alone,
        // so each layer in use is both asked for and left out.
        int[] layers = [0, 3, 7], masks = [-1, 1 | 1 << 3, 1 << 7, ~(1 << 3), 1 << 3];

        void Check()
        {
            // Collected afresh each time, because copies come and go between checks.
            all.Clear();
            foreach (var go in rt.Objects) all.AddRange(go.Components.OfType<Collider2D>());
            for (int q = 0; q < 12; q++)
            {
                var from = new Vector2(R(-32, 32), R(-1, 10));
                var dir = new Vector2(R(-1, 1), R(-1, 1));
                // A vector close to zero has no dependable direction, and normalizing an exact
                // zero gives NaN, so short ones are replaced.
                if (dir.Length() < 0.1f) dir = new Vector2(1, -1);
                dir = Vector2.Normalize(dir);
                float length = R(0.5f, 40);
                // Triggers count in queries 0, 4 and 8 of the twelve. With five masks taken in
                // turn, those fall on the first, last and fourth mask.
                bool triggers = q % 4 == 0;
                int mask = masks[q % masks.Length];
                var hit = s.World.Raycast(from, dir, length, mask, triggers);
                var (want, fraction) = SearchRay(all, from, from + dir / dir.Length() * length, triggers, mask);
                Assert.True(want == hit.Collider, $"ray {q} from {from} along {dir}: {hit.Collider?.GameObject.Name} but the shapes say {want?.GameObject.Name}");
                // Compared with no tolerance, so the end point worked out for SearchRay has to
                // match the one Raycast uses to the last bit. Only real hits are counted, for the
                // check at the end.
                if (want != null) { Assert.Equal(fraction, hit.Fraction); hits++; }
                checkedRays++;
                var centre = new Vector2(R(-32, 32), R(-1, 10));
                float radius = R(0.05f, 2);
                var found = new List<Collider2D>();
                s.World.OverlapCircleAll(centre, radius, found, mask, triggers);
                // The lists are compared in order, so OverlapCircleAll must report by rising id
                // and name a collider once, even when several of its shapes touch the circle.
                Assert.Equal(SearchCircle(all, centre, radius, triggers, mask), found.Select(c => $"{c.GameObject.Name}#{c.id}"));
            }
        }

        for (int frame = 0; frame < 200; frame++)
        {
            for (int n = 0; n < 4; n++)
            {
                // These thirty bodies are moved and switched but not destroyed, so their
                // references stay good for the whole run; only the copies are created and removed.
                var go = bodies[random.Next(bodies.Count)];
                var rb = go.GetComponent<Rigidbody2D>()!;
                switch (random.Next(10))
                {
                    case 9: go.Layer = layers[random.Next(layers.Length)]; break;
                    case 0: go.Position = new Vector3(R(-28, 28), R(0.5f, 9), 0); break;
                    case 1: rb.Velocity = new Vector2(R(-20, 20), R(-5, 15)); break;
                    case 2: rb.BodyType = kinds[random.Next(3)]; break;
                    case 3: rb.Simulated = !rb.Simulated; break;
                    case 4: go.SetActive(!go.ActiveSelf); break;
                    case 5: go.Transform.Rotation = R(0, 360); break;
                    case 6:
                    {
                        var template = random.Next(3) switch { 0 => shard, 1 => drop, _ => sensor };
                        copies.Add(rt.Instantiate(template, new Vector3(R(-28, 28), R(0.5f, 9), 0), 0));
                        break;
                    }
                    case 7:
                        if (copies.Count > 0)
                        {
                            int k = random.Next(copies.Count);
                            if (random.Next(2) == 0) rt.Destroy(copies[k]); else rt.DestroyImmediate(copies[k]);
                            // Dropped from the list after either kind of destroy, since the pool
                            // may hand the same object out again and a stale entry would then move
                            // or destroy someone else's copy.
                            copies.RemoveAt(k);
                        }
                        break;
                    default:
                        if (copies.Count > 0) copies[random.Next(copies.Count)].Position = new Vector3(R(-28, 28), R(0.5f, 9), 0);
                        break;
                }
                // Checks after the second of four changes, with no step since the first, so the
                // trees must follow changes made by code alone. The last two changes are seen only
                // after the step.
                if (n == 1) Check();
            }
            s.Steps(1);
            Check();
        }
        // Guards against a run that proves nothing. Two checks of 12 rays in each of 200 frames
        // make 4800 rays, and over 1000 must hit, because two empty answers also agree.
        Assert.True(checkedRays > 4000 && hits > 1000, $"{checkedRays} rays, {hits} hits");
    }
}
