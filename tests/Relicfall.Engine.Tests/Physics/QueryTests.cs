/*
 * Checks what rays, points and circles find when they query a physics world. A test declares named
 * objects on a PhysicsScene, starts it, steps it where bodies must settle or move, then queries
 * s.World and compares the name of the GameObject behind the returned collider. Scenes are built
 * afresh for each test and disposed with it, so nothing carries over between them. Expected
 * distances follow from the centres and sizes given to Box, so changing a scene means working out
 * its numbers again.
 */
using System.Numerics;
using Relicfall.Engine.Physics;
using static Relicfall.Engine.Tests.Physics.PhysicsScene;

namespace Relicfall.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Two walls on the ray's line, a checkpoint-like trigger before them and tile terrain
    /// below; the near wall on layer 5.</summary>
    private static PhysicsScene Range()
    {
        var s = new PhysicsScene();
        s.Add(b =>
        {
            // Boxes are placed by centre and full size: centre x 3 and width 1 put the near face
            // at 2.5, and the far wall's face at 5.5. The trigger spans x 1 to 2, so a ray from
            // the origin meets it first.
            Box(b, "near", new(3, 0), new(1, 2)).Layer = 5;
            Box(b, "far", new(6, 0), new(1, 2));
            Trigger(b, "checkpoint", new(1.5f, 0), new(1, 4));
            // Tiles are one unit wide and grow right and up from the object, so two rows of 20
            // from (-10, -3) fill x -10..10 and y -3..-1, with the surface at y -1.
            var ground = b.Object("ground", new Vector3(-10, -3, 0));
            ground.AddComponent<TileCollider2D>().SetRows(["####################", "####################"]);
        });
        return s.Start();
    }

    /// <summary>
    /// Mask -1 has all bits set. ~(1 &lt;&lt; 5) leaves out the near wall's layer, so the ray goes
    /// through to the far one. Length 2 ends short of the face at 2.5, and nothing in the scene is
    /// put on layer 7.
    /// </summary>
    [Theory]
    [InlineData(-1, 16f, "near", 2.5f)]
    [InlineData(~(1 << 5), 16f, "far", 5.5f)]
    [InlineData(-1, 2f, null, 0f)]
    [InlineData(1 << 7, 16f, null, 0f)]
    public void A_ray_reports_the_first_hit_on_the_masked_layers_within_its_length(int mask, float length, string? expected, float distance)
    {
        using var s = Range();
        var hit = s.World.Raycast(new(0, 0), new(1, 0), length, mask);
        Assert.Equal(expected, hit.Collider?.GameObject.Name);
        // The hit itself converts to bool, so a miss must read as false as well as carry no
        // collider. Distance, point and normal are compared for hits only.
        Assert.Equal(expected != null, (bool)hit);
        if (expected == null) return;
        Assert.Equal(distance, hit.Distance, 0.02f);
        Assert.Equal(distance, hit.Point.X, 0.02f);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
    }

    [Fact]
    public void A_ray_passes_trigger_areas_unless_asked_to_stop_on_them()
    {
        using var s = Range();
        Assert.Equal("near", s.World.Raycast(new(0, 0), new(1, 0), 16).Collider!.GameObject.Name);
        Assert.Equal("checkpoint", s.World.Raycast(new(0, 0), new(1, 0), 16, includeTriggers: true).Collider!.GameObject.Name);
    }

    [Fact]
    public void A_ray_from_inside_terrain_stops_at_once_and_one_from_above_hits_its_surface()
    {
        using var s = Range();
        // The start (0, -2) is in the middle of the ground's y range -3..-1, so the hit is
        // reported at distance 0 rather than at the far side where the ray would leave.
        var inside = s.World.Raycast(new(0, -2), new(1, 0), 16);
        Assert.Equal("ground", inside.Collider!.GameObject.Name);
        Assert.Equal(0f, inside.Distance);
        var down = s.World.Raycast(new(0, 0), new(0, -1), 16);
        Assert.Equal("ground", down.Collider!.GameObject.Name);
        Assert.Equal(1f, down.Distance, 0.02f);
        Assert.Equal(new Vector2(0, 1), down.Normal);
    }

    [Fact]
    public void A_hit_on_a_child_collider_names_the_bodys_object()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            var enemy = b.Object("enemy", new Vector3(10, 0, 0));
            enemy.AddComponent<Rigidbody2D>().IsKinematic = true;
            var hurt = b.Object("hurtbox", default, enemy);
            hurt.AddComponent<BoxCollider2D>();
            hurt.Tag = "Enemy";
        }).Start();
        var hit = s.World.Raycast(new(0, 0), new(1, 0), 16);
        Assert.Equal("hurtbox", hit.Collider!.GameObject.Name);
        Assert.True(hit.Collider.CompareTag("Enemy"));
        // The hit carries two objects: Collider.GameObject is the child that holds the shape,
        // while GameObject is the parent that holds the Rigidbody2D. Code that looks for the tag
        // must ask the collider.
        Assert.Equal("enemy", hit.GameObject!.Name);
        // The enemy stands at x 10, and a ray of 9.4 ends just before its box begins. The miss is
        // read through the conversion to bool.
        Assert.False(s.World.Raycast(new(0, 0), new(1, 0), 9.4f));
    }

    [Fact]
    public void The_ground_circle_finds_solid_ground_on_the_mask_and_not_trigger_areas()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            Box(b, "ground", new(0, -0.5f), new(10, 1)).Layer = 8;
            Trigger(b, "deathzone", new(0, 3), new(2, 2)).Layer = 8;
            Box(b, "hero", new(0, 1), new(1, 2), Rigidbody2D.BodyKind.Dynamic).Layer = 9;
        }).Start();
        // Gives the dynamic hero time to come to rest on the ground before its feet are measured.
        s.Steps(30);
        int ground = 1 << 8;
        // The hero is 2 high and its position is its centre, so one unit lower is the sole, about
        // y 0. The circle there overlaps both hero and ground, and the mask alone decides which is
        // returned.
        var feet = new Vector2(0, s["hero"].Position.Y - 1);
        Assert.Equal("ground", s.World.OverlapCircle(feet, 0.15f, ground)!.GameObject.Name);
        // Shifts bind tighter than &, so this mask works out as 0: no layer is selected and
        // nothing is found, although two colliders overlap the circle.
        Assert.Null(s.World.OverlapCircle(feet, 0.15f, 1 << 9 & ~(1 << 9)));
        Assert.Equal("hero", s.World.OverlapCircle(feet, 0.15f, 1 << 9)!.GameObject.Name);
        // Raised by 0.3, the circle's lowest point is 0.15 above the ground, so it must not count
        // as standing.
        Assert.Null(s.World.OverlapCircle(feet + new Vector2(0, 0.3f), 0.15f, ground));
        Assert.Null(s.World.OverlapCircle(new(0, 3), 0.15f, ground));
        Assert.Equal("deathzone", s.World.OverlapCircle(new(0, 3), 0.15f, ground, includeTriggers: true)!.GameObject.Name);
    }

    [Fact]
    public void Of_several_overlapping_colliders_the_one_nearest_the_viewer_comes_first()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            // Replaces the whole local position to set z, because Box takes only x and y. Smaller
            // z is nearer the viewer, so -1 beats 0 and 5.
            Box(b, "back", new(0, 0), new(2, 2)).Transform.LocalPosition = new Vector3(0, 0, 5);
            Box(b, "front", new(0, 0), new(2, 2)).Transform.LocalPosition = new Vector3(0, 0, -1);
            Box(b, "middle", new(0, 0), new(2, 2));
        }).Start();
        Assert.Equal("front", s.World.OverlapPoint(new(0.5f, 0.5f))!.GameObject.Name);
        Assert.Equal("front", s.World.OverlapCircle(new(0.5f, 0.5f), 0.1f)!.GameObject.Name);
        var all = new List<Collider2D>();
        Assert.Equal(3, s.World.OverlapCircleAll(new(0, 0), 0.5f, all));
        // The list version does not sort by depth: the result is in the order the boxes were
        // added, with "front" second.
        Assert.Equal(["back", "front", "middle"], all.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Queries_see_an_object_moved_earlier_in_the_same_frame()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            Box(b, "crate", new(0, 0), new(1, 1), Rigidbody2D.BodyKind.Kinematic);
            Box(b, "gate", new(0, 5), new(1, 1));
        }).Start();
        s.Steps(1);
        // No step follows these moves, so the queries below must pick up the new positions
        // themselves, for a kinematic body and for a box without one.
        s["crate"].Position = new Vector3(20, 0, 0);
        s["gate"].Position = new Vector3(30, 0, 0);
        Assert.Null(s.World.OverlapPoint(new(0, 0)));
        Assert.Equal("crate", s.World.OverlapPoint(new(20, 0))!.GameObject.Name);
        Assert.Equal("gate", s.World.Raycast(new(25, 0), new(1, 0), 10).Collider!.GameObject.Name);
    }

    /// <summary>A static box on a child of a plain holder, a kinematic cart with a crate riding on
    /// a child body, and a loose shelf: every way their world poses change is seen by the next
    /// query, however many queries ran in between.</summary>
    [Theory]
    [InlineData("holder moved", "box", 10f)]
    [InlineData("moved twice between queries", "box", 20f)]
    [InlineData("shelf parented under the moved holder", "shelf", 12f)]
    [InlineData("cart moved by its body", "crate", 2f)]
    [InlineData("holder turned round", "box", -2f)]
    public void Queries_follow_moves_made_anywhere_above_a_collider(string move, string name, float x)
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            var holder = b.Object("holder", new Vector3(0, 0, 0));
            // The box sits at local x 2 under the holder, so its world x is the holder's x plus 2:
            // 8 gives 10, 18 gives 20, and mirroring the holder gives -2.
            Box(b, "box", new(2, 0), new(1, 1), parent: holder);
            Box(b, "shelf", new(2, 5), new(1, 1));
            var cart = Box(b, "cart", new(0, 10), new(1, 1), Rigidbody2D.BodyKind.Kinematic);
            Box(b, "crate", new(0, 2), new(1, 1), Rigidbody2D.BodyKind.Kinematic, cart);
        }).Start();
        s.Steps(1);
        float y = 0;
        // A query before the move makes the world settle on the old poses, so the last query
        // passes only if those are renewed.
        Assert.NotNull(s.World.OverlapPoint(new(2, 0)));
        switch (move)
        {
            case "holder moved":
                s["holder"].Position = new Vector3(8, 0, 0);
                break;
            case "moved twice between queries":
                s["holder"].Position = new Vector3(8, 0, 0);
                // This query falls between two moves on purpose: having caught up once must not
                // stop the world from noticing the second move.
                Assert.Equal("box", s.World.OverlapPoint(new(10, 0))?.GameObject.Name);
                s["holder"].Position = new Vector3(18, 0, 0);
                break;
            case "shelf parented under the moved holder":
                // With keepWorld false the shelf keeps (2, 5) as its local position. The holder is
                // still at the origin here, so it is the next line that carries the shelf to (12,
                // 5).
                s["shelf"].Transform.SetParent(s["holder"].Transform, keepWorld: false);
                s["holder"].Position = new Vector3(10, 0, 0);
                y = 5;
                break;
            case "cart moved by its body":
                s["cart"].GetComponent<Rigidbody2D>()!.Velocity = new Vector2(100, 0);
                // One step at velocity 100 moves the cart 2 units, a step of 0.02 s. The crate
                // rides 2 above the cart's y 10, hence y 12.
                s.Steps(1);
                y = 12;
                break;
            case "holder turned round":
                s["holder"].Transform.LocalScale = new Vector3(-1, 1, 1);
                break;
        }
        Assert.Equal(name, s.World.OverlapPoint(new(x, y))?.GameObject.Name);
        var before = name switch { "box" => new Vector2(2, 0), "shelf" => new Vector2(2, 5), _ => new Vector2(0, 12) };
        // The collider must also have left its old place. Finding nothing there passes too, since
        // null differs from the name.
        Assert.NotEqual(name, s.World.OverlapPoint(before)?.GameObject.Name);
    }

    [Fact]
    public void Points_lie_in_circles_polygons_and_concave_polygons_but_never_in_edges()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            b.Object("ball", new Vector3(0, 0, 0)).AddComponent<CircleCollider2D>().Radius = 1;
            // An L: concave, split into convex pieces.
            b.Object("ell", new Vector3(10, 0, 0)).AddComponent<PolygonCollider2D>().Points =
                [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)];
            b.Object("line", new Vector3(20, 0, 0)).AddComponent<EdgeCollider2D>().Points = [new(-1, 0), new(0, 1), new(1, 0)];
        }).Start();
        var w = s.World;
        Assert.Equal("ball", w.OverlapPoint(new(0.5f, 0.5f))?.GameObject.Name);
        // Lies inside the ball's bounding square but about 1.13 from its centre, beyond the radius
        // of 1, so a test of bounds alone would fail here.
        Assert.Null(w.OverlapPoint(new(0.8f, 0.8f)));
        Assert.Equal("ell", w.OverlapPoint(new(12.5f, 0.5f))?.GameObject.Name);
        Assert.Equal("ell", w.OverlapPoint(new(10.5f, 2.5f))?.GameObject.Name);
        // Local (2, 2) is in the notch of the L, within its bounding box but in neither arm.
        Assert.Null(w.OverlapPoint(new(12, 2)));
        Assert.Null(w.OverlapPoint(new(20, 0.5f)));
        // The point itself is under the peak of an open line, which has no inside. The nearest
        // segment is about 0.35 away, so a circle of 0.4 touches it.
        Assert.Equal("line", w.OverlapCircle(new(20, 0.5f), 0.4f)?.GameObject.Name);
        Assert.Equal("line", w.Raycast(new(20, -1), new(0, 1), 5).Collider?.GameObject.Name);
    }
}
