/*
 * Checks which contact events objects hear, in what order and how often, as shapes meet, part,
 * change layer, switch kind or vanish. Record attaches a recorder to an object, and its lines,
 * such as "area trigger-enter box", name the listener first and the other side last, all collected
 * in the shared s.Log. The scene variable is declared before Add because the builder delegates
 * call Record on it. Objects left unrecorded keep the expected log short. Events appear as the
 * world steps, so a test changes something, calls Steps and then compares.
 */
using System.Numerics;
using Relicfall.Engine.Physics;
using static Relicfall.Engine.Tests.Physics.PhysicsScene;

namespace Relicfall.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Without gravity the body travels in a straight line, so its place is simply start + velocity
    /// × time. The velocity is set while the scene is being built and must still hold at the first
    /// step.
    /// </summary>
    private static GameObject Floater(SceneBuilder b, string name, Vector2 at, Vector2 velocity)
    {
        var go = Box(b, name, at, new(1, 1), Rigidbody2D.BodyKind.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Velocity = velocity;
        return go;
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_entry_and_exit_once_to_both_sides()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            s.Record(Trigger(b, "area", new(0, 0), new(2, 2)));
            s.Record(Floater(b, "box", new(-4, 0), new(5, 0)));
        }).Start();
        // Two seconds at speed 5 carry the box from -4 to 6. Its edges meet the area when its
        // centre is at -1.5 and leave it at 1.5, so both events fall within the run.
        s.Steps(100);
        Assert.Equal(["area trigger-enter box", "box trigger-enter area", "area trigger-exit box", "box trigger-exit area"], s.Log);
        Assert.True(s["box"].Position.X > 4, "a trigger does not stop the body");
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_bodys_object()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            s.Record(Trigger(b, "area", new(0, 0), new(2, 2)));
            var hero = b.Object("hero", new Vector3(-4, 0, 0));
            var rb = hero.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0;
            rb.Velocity = new(5, 0);
            s.Record(hero);
            var hitbox = b.Object("hitbox", default, hero);
            hitbox.AddComponent<CircleCollider2D>();
            s.Record(hitbox);
        }).Start();
        // After 0.6 seconds the hero is at x = -1, exactly on the area's left edge: the circle
        // around it has entered and has not yet left.
        s.Steps(30);
        // The area is told of the collider's own object, not of the one that carries the body.
        Assert.Equal(1, s.Log.Times("area trigger-enter hitbox"));
        Assert.Equal(1, s.Log.Times("hitbox trigger-enter area"));
        // The hero has no collider itself; it hears this because its body owns the hitbox.
        Assert.Equal(1, s.Log.Times("hero trigger-enter area"));
    }

    [Theory]
    [InlineData(0f)]      // both colliders cross the edge in the same step
    [InlineData(0.6f)]    // the head leads: in first, out first
    public void A_body_of_two_colliders_is_one_entry_and_one_exit_on_both_sides(float headLead)
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            s.Record(Trigger(b, "area", new(0, 0), new(2, 2)));
            var hero = s.Record(Floater(b, "hero", new(-4, 0), new(5, 0))).GameObject;
            // With a lead of 0.6 the head's front edge is 1.0 ahead of the hero's centre against
            // 0.5 for the hero's own box, so it enters 5 steps earlier. Its rear edge is ahead as
            // well, so it also leaves first.
            var head = b.Object("head", new Vector3(headLead, 0.4f, 0), hero);
            head.AddComponent<BoxCollider2D>().Size = new(0.8f, 0.8f);
            s.Record(head);
        }).Start();
        s.Steps(100);
        Assert.True(s["hero"].Position.X > 4);
        // Counts by prefix because the name at the end depends on which collider came in first.
        Assert.Equal(1, s.Log.Count(l => l.StartsWith("area trigger-enter ")));
        Assert.Equal(1, s.Log.Count(l => l.StartsWith("area trigger-exit ")));
        Assert.Equal(1, s.Log.Times("hero trigger-enter area"));
        Assert.Equal(1, s.Log.Times("hero trigger-exit area"));
        // The head hears its own crossing separately, while the hero above gets one event for its
        // two colliders together.
        Assert.Equal(1, s.Log.Times("head trigger-enter area"));
        Assert.Equal(1, s.Log.Times("head trigger-exit area"));
        // The area hears of the exit only when the last collider has left.
        int exit = s.Log.FindIndex(l => l.StartsWith("area trigger-exit "));
        // The hero's own box trails in both cases: its rear edge is 0.5 behind the centre, the
        // head's 0.4 behind or 0.2 ahead.
        Assert.Equal("area trigger-exit hero", s.Log[exit]);
    }

    [Fact]
    public void Ground_hears_one_landing_of_a_body_that_lands_on_two_colliders()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            s.Record(Box(b, "ground", new(0, -0.5f), new(20, 1)));
            var hero = s.Record(Box(b, "hero", new(0, 3), new(1, 2), Rigidbody2D.BodyKind.Dynamic)).GameObject;
            hero.GetComponent<Rigidbody2D>()!.FixedRotation = true;
            var feet = b.Object("feet", new Vector3(0.3f, -0.8f, 0), hero);
            feet.AddComponent<BoxCollider2D>().Size = new(0.4f, 0.4f);    // its bottom level with the body's
        }).Start();
        s.Steps(100);
        // Two collider pairs touch here, yet either side must hear a single landing for the body
        // as a whole.
        Assert.Equal(1, s.Log.Count(l => l.StartsWith("ground collision-enter ")));
        Assert.Equal(1, s.Log.Count(l => l.StartsWith("hero collision-enter ")));
        // An exit would mean that one of the colliders lost touch while settling and was reported
        // on its own.
        Assert.DoesNotContain(s.Log, l => l.Contains("collision-exit"));
    }

    [Fact]
    public void Landing_reports_collision_entry_with_normal_and_approach_speed_and_lifting_reports_exit()
    {
        using var s = new PhysicsScene();
        // Filled in by the builder delegate below and used only after the scene has started.
        ContactRecorder box = null!, ground = null!;
        s.Add(b =>
        {
            ground = s.Record(Box(b, "ground", new(0, -0.5f), new(20, 1)));
            box = s.Record(Box(b, "box", new(0, 3), new(1, 1), Rigidbody2D.BodyKind.Dynamic));
        }).Start();
        s.Steps(60);
        Assert.Equal(["ground collision-enter box", "box collision-enter ground"], s.Log);
        Assert.Equal(0f, box.LastNormal.X, 1e-3f);
        // Each listener gets the normal pointing towards itself: up for the box on top, down for
        // the ground beneath.
        Assert.Equal(1f, box.LastNormal.Y, 1e-3f);
        Assert.Equal(-1f, ground.LastNormal.Y, 1e-3f);
        // The velocity is that of the other side relative to the listener. The ground stands still
        // and the box falls, so the box sees a positive y.
        Assert.True(box.LastRelativeVelocity.Y > 5, $"the ground comes at the falling box: {box.LastRelativeVelocity}");
        // A flat landing can be described by one or two contact points, and the solver may give
        // either.
        Assert.True(box.LastContactCount is 1 or 2);

        // Teleporting the box ends the contact without any physical lift; the exits follow on the
        // next step.
        s["box"].Position = new Vector3(0, 5, 0);
        s.Steps(1);
        Assert.Equal(["ground collision-enter box", "box collision-enter ground", "ground collision-exit box", "box collision-exit ground"], s.Log);
    }

    [Fact]
    public void An_ignored_pair_passes_through_and_collides_again_when_restored()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            s.Record(Box(b, "ground", new(0, -0.5f), new(20, 1)));
            Box(b, "box", new(0, 0.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic);
        }).Start();
        s.Steps(10);
        var world = s.World;
        var box = s["box"].GetComponent<Collider2D>()!;
        var ground = s.Runtime.Find("ground")!.GetComponent<Collider2D>()!;
        world.IgnoreCollision(box, ground);
        // Asked with the arguments swapped, because an ignored pair has no order.
        Assert.True(world.GetIgnoreCollision(ground, box));
        s.Steps(30);
        Assert.True(s["box"].Position.Y < -1, "falls through the ground");
        // Ignoring the pair while it touches also ends the contact, so the ground hears an exit.
        // The box is not recorded and adds no lines.
        Assert.Equal(["ground collision-enter box", "ground collision-exit box"], s.Log);

        // Lifted clear before the pair is restored, so that it lands from above instead of
        // starting inside the ground.
        s["box"].Position = new Vector3(0, 2, 0);
        s["box"].GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        world.IgnoreCollision(box, ground, false);
        s.Steps(60);
        Assert.Equal(0.5f, s["box"].Position.Y, 0.03f);
        Assert.Equal(2, s.Log.Times("ground collision-enter box"));
    }

    [Fact]
    public void Restoring_a_pair_while_it_overlaps_starts_a_new_contact()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            s.Record(Trigger(b, "area", new(0, 0), new(4, 4)));
            // The box rests in the middle of the area and never moves, so the exit and the second
            // entry can come only from the changes to the pair.
            Floater(b, "box", new(0, 0), Vector2.Zero);
        }).Start();
        s.Steps(2);
        var area = s.Runtime.Find("area")!.GetComponent<Collider2D>()!;
        var box = s["box"].GetComponent<Collider2D>()!;
        s.World.IgnoreCollision(area, box);
        s.Steps(2);
        s.World.IgnoreCollision(area, box, false);
        s.Steps(2);
        Assert.Equal(["area trigger-enter box", "area trigger-exit box", "area trigger-enter box"], s.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_layer_matrix_decides_which_layers_meet(bool collide)
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            Box(b, "ground", new(0, -0.5f), new(20, 1)).Layer = 4;
            s.Record(Box(b, "box", new(0, 0.6f), new(1, 1), Rigidbody2D.BodyKind.Dynamic)).GameObject.Layer = 3;
            Trigger(b, "area", new(0, 0), new(3, 3)).Layer = 4;
        }).Start();
        // Set before the first step, so no contact has formed under the default matrix.
        s.World.SetLayerCollision(3, 4, collide);
        // Read back with the layers swapped to show that the matrix is symmetric. The getter
        // answers whether they are ignored, hence the negation.
        Assert.Equal(!collide, s.World.GetIgnoreLayerCollision(4, 3));
        s.Steps(40);
        // The box starts just above the ground: it either rests at 0.5 or, with the layers kept
        // apart, falls through within 0.8 seconds.
        Assert.Equal(collide, s["box"].Position.Y > 0);
        // The matrix covers triggers too, since the area is on layer 4 like the ground.
        Assert.Equal(collide, s.Log.Contains("box trigger-enter area"));
    }

    [Fact]
    public void Moving_an_object_to_another_layer_changes_what_it_meets_at_once()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            Box(b, "ground", new(0, -0.5f), new(20, 1)).Layer = 4;
            Box(b, "box", new(0, 0.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic).Layer = 3;
        }).Start();
        // Layers 3 and 4 still collide, so the box rests at first. It loses its support only when
        // the ground moves to layer 6.
        s.World.SetLayerCollision(3, 6, false);
        s.Steps(20);
        Assert.Equal(0.5f, s["box"].Position.Y, 0.03f);
        s.Runtime.Find("ground")!.Layer = 6;
        s.Steps(20);
        Assert.True(s["box"].Position.Y < 0);
        // Queries must see the new layer as well. The probe at x = 5 is inside the ground, which
        // spans -10 to 10, and away from the box.
        Assert.Null(s.World.OverlapPoint(new(5, -0.5f), layerMask: 1 << 4));
        Assert.NotNull(s.World.OverlapPoint(new(5, -0.5f), layerMask: 1 << 6));
    }

    /// <summary>
    /// Ways to alter the very contact being reported, from inside its own entry hook.
    /// </summary>
    public enum HookChange { MakeKinematic, DestroyOther, DestroyOtherNow, DisableOwnCollider, IgnoreThePair }

    [Theory]
    [InlineData(HookChange.MakeKinematic)]
    [InlineData(HookChange.DestroyOther)]
    [InlineData(HookChange.DestroyOtherNow)]
    [InlineData(HookChange.DisableOwnCollider)]
    [InlineData(HookChange.IgnoreThePair)]
    public void Changing_bodies_and_colliders_inside_a_trigger_hook_is_safe(HookChange change)
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            var area = s.Record(Trigger(b, "area", new(0, 0), new(2, 2)));
            // Runs while the world is handing out its contact events, so each change hits bodies
            // and colliders that the world is still working with.
            area.OnTriggerEntered = (self, other) =>
            {
                var rt = self.Runtime!;
                switch (change)
                {
                    case HookChange.MakeKinematic: other.AttachedRigidbody!.IsKinematic = true; break;
                    case HookChange.DestroyOther: rt.Destroy(other.GameObject); break;
                    case HookChange.DestroyOtherNow: rt.DestroyImmediate(other.GameObject); break;
                    case HookChange.DisableOwnCollider: self.GetComponent<Collider2D>()!.Enabled = false; break;
                    case HookChange.IgnoreThePair: PhysicsWorld.Of(rt).IgnoreCollision(self.GetComponent<Collider2D>()!, other); break;
                }
            };
            s.Record(Floater(b, "box", new(-3, 0), new(5, 0)));
        }).Start();
        // The box enters at x = -1.5 after 0.3 seconds, which leaves most of the 1.2 seconds for
        // the change to take effect and the exit to arrive.
        s.Steps(60);
        Assert.Equal(1, s.Log.Times("area trigger-enter box"));
        bool boxGone = change is HookChange.DestroyOther or HookChange.DestroyOtherNow;
        // The box must be gone in the two destroying cases and still present in the other three.
        Assert.Equal(boxGone, s.Runtime.Find("box") == null);
        if (change == HookChange.MakeKinematic)
        {
            Assert.True(s["box"].GetComponent<Rigidbody2D>()!.IsKinematic);
            // At speed 5 it gets from -3 to about 3 in 60 steps, past the point at 1.5 where it
            // leaves the area.
            Assert.True(s["box"].Position.X > 2, "kinematic keeps its velocity and leaves the area");
        }
        // Whatever ended the contact reports its end exactly once to the sides still running.
        Assert.Equal(1, s.Log.Times("area trigger-exit box"));
    }

    [Fact]
    public void A_kinematic_trigger_moved_by_code_notices_static_ground()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            Box(b, "ground", new(0, -0.5f), new(20, 1));
            var drop = b.Object("drop", new Vector3(0, 3, 0));
            drop.AddComponent<Rigidbody2D>().IsKinematic = true;
            drop.AddComponent<CircleCollider2D>().IsTrigger = true;
            s.Record(drop);
        }).Start();
        var drop = s["drop"];
        // Ends at the first event, so the height checked below is where contact was noticed. The
        // limit of 40 steps allows a descent from 3 to -1, well past the ground's top.
        for (int i = 0; i < 40 && s.Log.Count == 0; i++)
        {
            // The position is written directly and the body has no velocity, so the overlap must
            // be found from the new position alone.
            drop.Position -= new Vector3(0, 0.1f, 0);
            s.Steps(1);
        }
        Assert.Equal(["drop trigger-enter ground"], s.Log);
        // The circle should be noticed about when its lower edge reaches the ground's top at y =
        // 0, not after sinking deep into it.
        Assert.InRange(drop.Position.Y, 0.3f, 0.55f);
        drop.Position = new Vector3(0, 5, 0);
        s.Steps(1);
        Assert.Equal(["drop trigger-enter ground", "drop trigger-exit ground"], s.Log);
    }

    [Fact]
    public void A_dying_enemy_turned_kinematic_trigger_ends_its_collision_and_starts_a_trigger_contact()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            Box(b, "ground", new(0, -0.5f), new(20, 1));
            s.Record(Box(b, "enemy", new(0, 0.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic));
        }).Start();
        s.Steps(10);
        Assert.Equal(["enemy collision-enter ground"], s.Log);
        var enemy = s["enemy"];
        // These changes are made together between two steps, so the world meets them as one change
        // of state on the next step.
        enemy.Layer = 13;
        var rb = enemy.GetComponent<Rigidbody2D>()!;
        rb.IsKinematic = true;
        enemy.GetComponent<Collider2D>()!.IsTrigger = true;
        // Kinematic bodies keep their speed, so any remainder from settling is cleared to hold the
        // enemy in place.
        rb.Velocity = Vector2.Zero;
        s.Steps(10);
        // The solid contact has to end before the trigger contact begins, although the shapes
        // overlap or touch throughout.
        Assert.Equal(["enemy collision-enter ground", "enemy collision-exit ground", "enemy trigger-enter ground"], s.Log);
        // A solid contact no longer holds it up, but a kinematic body is not pulled down by
        // gravity.
        Assert.Equal(0.5f, enemy.Position.Y, 0.03f);
    }

    [Fact]
    public void A_collider_disabled_inside_a_trigger_area_reports_its_exit()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            s.Record(Trigger(b, "area", new(0, 0), new(4, 4)));
            Floater(b, "box", new(0, 0), Vector2.Zero);
        }).Start();
        s.Steps(2);
        // Disabling the collider and, further down, deactivating the whole object must both count
        // as leaving, and enabling it again inside the area as a new entry.
        s["box"].GetComponent<Collider2D>()!.Enabled = false;
        s.Steps(2);
        s["box"].GetComponent<Collider2D>()!.Enabled = true;
        s.Steps(2);
        s["box"].SetActive(false);
        s.Steps(2);
        Assert.Equal(["area trigger-enter box", "area trigger-exit box", "area trigger-enter box", "area trigger-exit box"], s.Log);
    }

    [Fact]
    public void Turning_a_standing_character_around_reports_no_new_contact()
    {
        using var s = new PhysicsScene();
        s.Add(b =>
        {
            Box(b, "ground", new(0, -0.5f), new(20, 1));
            var hero = s.Record(Box(b, "hero", new(0, 1), new(1, 2), Rigidbody2D.BodyKind.Dynamic)).GameObject;
            hero.GetComponent<Rigidbody2D>()!.FixedRotation = true;
            // Placed off centre so that turning really moves the shape, from x = 0.2 to -0.2. Its
            // lowest point, -0.7 - 0.3 = -1, is level with the bottom of the box, so both touch
            // the ground.
            var feet = b.Object("feet", new Vector3(0.2f, -0.7f, 0), hero);
            feet.AddComponent<CircleCollider2D>().Radius = 0.3f;
        }).Start();
        s.Steps(30);
        // Guards the comparison below, which would prove nothing with two empty logs.
        Assert.NotEmpty(s.Log);
        // Copied, because the log itself goes on growing and would otherwise be compared with
        // itself.
        var before = s.Log.ToList();
        var hero = s["hero"];
        for (int i = 0; i < 4; i++)
        {
            var sc = hero.Transform.LocalScale;
            // Flips the sign of x each time, so four turns end with the hero facing as it started.
            // Three steps after each give a wrong exit or entry time to be reported.
            hero.Transform.LocalScale = new Vector3(-sc.X, sc.Y, sc.Z);
            s.Steps(3);
        }
        // Turning rebuilds the mirrored shapes; the contacts they had carry on unreported.
        Assert.Equal(before, s.Log);
        // The rebuilt shapes must not push the hero away from the ground either.
        Assert.Equal(0f, s["hero"].GetComponent<Rigidbody2D>()!.Velocity.Length(), 0.05f);
    }
}
