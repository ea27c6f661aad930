/*
 * Checks how rigid bodies and their colliders move, rest, sleep and disappear, as seen through
 * components, object positions and world queries. A test describes its objects in Add calls, calls
 * Start, advances the world with Steps and then reads the result. One step is 0.02 seconds, so 50
 * steps are one second, and the expected numbers follow from that and from the box sizes. Most
 * tolerances allow for the small gap or overlap the solver leaves between touching shapes.
 */
using System.Numerics;
using Relicfall.Engine.Physics;
using static Relicfall.Engine.Tests.Physics.PhysicsScene;

namespace Relicfall.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_box_lands_on_the_ground_and_rests_there()
    {
        // The ground is centred at -0.5 and one unit thick, so its top is at y = 0 and a unit box
        // rests with its centre at 0.5. Many scenes below use the same layout.
        using var s = new PhysicsScene()
            .Add(b => Box(b, "ground", new(0, -0.5f), new(20, 1)))
            .Add(b => Box(b, "box", new(0, 5), new(1, 1), Rigidbody2D.BodyKind.Dynamic))
            .Start();
        var box = s["box"];
        s.Steps(10);
        Assert.True(box.Position.Y < 5, "gravity pulls the box down");
        s.Steps(140);
        Assert.Equal(0.5f, box.Position.Y, 0.03f);
        var rb = box.GetComponent<Rigidbody2D>()!;
        Assert.True(rb.Velocity.Length() < 0.01f);
        // Another second at rest would reveal slow sinking or drift that a single reading misses.
        s.Steps(50);
        Assert.Equal(0.5f, box.Position.Y, 0.03f);
    }

    [Fact]
    public void Default_gravity_and_mass_make_a_jump_force_of_400_over_one_step_rise_about_a_unit()
    {
        using var s = new PhysicsScene()
            .Add(b => Box(b, "ground", new(0, -0.5f), new(20, 1)))
            .Add(b => Box(b, "hero", new(0, 1), new(1, 2), Rigidbody2D.BodyKind.Dynamic).GetComponent<Rigidbody2D>()!.FixedRotation = true)
            .Start();
        s.Steps(50);
        var rb = s["hero"].GetComponent<Rigidbody2D>()!;
        // The height is taken after settling, so the rise is measured from the real resting place
        // and not from the nominal 1.
        float rest = rb.Position.Y;
        Assert.Equal(1f, rb.Mass);
        // On a mass of 1 for one step this gives a speed of 400 × 0.02 = 8, and so a rise of about
        // 64 / (2g). The mass is asserted first because the figure depends on it.
        rb.AddForce(new(0, 400));
        float top = rest;
        // The peak lies somewhere in the middle of the flight, so the height is sampled after each
        // step; 60 steps also leave time to land again.
        for (int i = 0; i < 60; i++) { s.Steps(1); top = MathF.Max(top, rb.Position.Y); }
        Assert.InRange(top - rest, 0.9f, 1.3f);
        Assert.Equal(rest, rb.Position.Y, 0.05f);
    }

    [Fact]
    public void Switching_to_kinematic_stops_gravity_and_back_to_dynamic_lets_the_body_fall_again()
    {
        using var s = new PhysicsScene()
            .Add(b => Box(b, "box", new(0, 10), new(1, 1), Rigidbody2D.BodyKind.Dynamic))
            .Start();
        var rb = s["box"].GetComponent<Rigidbody2D>()!;
        s.Steps(5);
        rb.IsKinematic = true;
        // A kinematic body keeps the velocity it has, so without this the box would go on moving
        // down at its falling speed.
        rb.Velocity = Vector2.Zero;
        float y = rb.Position.Y;
        s.Steps(20);
        // Compared without a tolerance: with no velocity and no gravity the body must not move at
        // all.
        Assert.Equal(y, rb.Position.Y);
        rb.Velocity = new(2, 0);
        s.Steps(10);
        // Kinematic bodies still follow their velocity: 2 units per second for 10 steps, or 0.2
        // seconds, is 0.4.
        Assert.Equal(0.4f, rb.Position.X, 0.01f);
        rb.IsKinematic = false;
        s.Steps(10);
        Assert.True(rb.Position.Y < y - 0.5f);
        Assert.Equal(Rigidbody2D.BodyKind.Dynamic, rb.BodyType);
    }

    [Fact]
    public void A_child_collider_rides_on_the_parents_body_at_its_local_pose_mirrored_with_the_parent()
    {
        using var s = new PhysicsScene()
            .Add(b =>
            {
                var hero = b.Object("hero", new Vector3(0, 10, 0));
                var rb = hero.AddComponent<Rigidbody2D>();
                rb.BodyType = Rigidbody2D.BodyKind.Kinematic;
                // The foot has no body of its own, so its circle joins the hero's body at the
                // local offset: (0, 10) + (2, -1) = (2, 9).
                var foot = b.Object("foot", new Vector3(2, -1, 0), hero);
                foot.AddComponent<CircleCollider2D>().Radius = 0.25f;
            })
            .Start();
        var world = s.World;
        var hero = s["hero"];
        var foot = s["foot"].GetComponent<CircleCollider2D>()!;
        Assert.Same(hero.GetComponent<Rigidbody2D>(), foot.AttachedRigidbody);
        Assert.Same(foot, world.OverlapPoint(new(2, 9)));

        // Ten steps at -5 lower the hero by one unit, and the foot must go from y = 9 to 8 with
        // it.
        hero.GetComponent<Rigidbody2D>()!.Velocity = new(0, -5);
        s.Steps(10);
        Assert.Equal(9f, hero.Position.Y, 0.01f);
        Assert.Same(foot, world.OverlapPoint(new(2, 8)));

        // A negative x scale mirrors the offset from 2 to -2. The kinematic hero also sinks
        // another 0.1 during the step, which is why the probes below use its current height.
        hero.Transform.LocalScale = new Vector3(-1, 1, 1);
        s.Steps(1);
        Assert.Null(world.OverlapPoint(new(2, hero.Position.Y - 1)));
        Assert.Same(foot, world.OverlapPoint(new(-2, hero.Position.Y - 1)));
    }

    [Fact]
    public void A_collider_on_an_inactive_object_does_not_collide_until_its_object_is_active_again()
    {
        using var s = new PhysicsScene()
            .Add(b => Box(b, "floor", new(0, -0.5f), new(20, 1)).SetActive(false))
            .Add(b => Box(b, "box", new(0, 2), new(1, 1), Rigidbody2D.BodyKind.Dynamic))
            .Start();
        var box = s["box"];
        // Half a second is enough to drop from 2 to below 0, where an active floor would have held
        // the centre at 0.5.
        s.Steps(25);
        Assert.True(box.Position.Y < 0, "falls through the inactive floor");

        box.Position = new Vector3(0, 2, 0);
        // Clears the speed gained in the first fall so that the second starts from rest.
        box.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        s.Runtime.Objects.Single(o => o.Name == "floor").SetActive(true);
        s.Steps(100);
        Assert.Equal(0.5f, box.Position.Y, 0.03f);
    }

    [Fact]
    public void A_box_pushed_against_a_wall_still_slides_down_it()
    {
        // The wall's left face is at x = 1, so a box half a unit wide on each side stops at 0.5.
        // The wall reaches down to y = -20, so the box stays beside it for the whole slide.
        using var s = new PhysicsScene()
            .Add(b => Box(b, "wall", new(1.5f, 0), new(1, 40)))
            .Add(b => Box(b, "box", new(0, 5), new(1, 1), Rigidbody2D.BodyKind.Dynamic).GetComponent<Rigidbody2D>()!.FixedRotation = true)
            .Start();
        var rb = s["box"].GetComponent<Rigidbody2D>()!;
        for (int i = 0; i < 40; i++)
        {
            // Pushes into the wall anew on each step but passes the fall speed through. If
            // friction from that push held the box, it would hang at its starting height.
            rb.Velocity = new(10, rb.Velocity.Y);
            s.Steps(1);
        }
        Assert.True(rb.Position.X < 0.51f, "the wall holds the box");
        Assert.True(rb.Position.Y < 0, $"the box slid down the wall, y = {rb.Position.Y}");
    }

    [Fact]
    public void Moving_the_object_teleports_its_body_and_a_sleeping_body_wakes_up()
    {
        using var s = new PhysicsScene()
            .Add(b => Box(b, "ground", new(0, -0.5f), new(40, 1)))
            .Add(b => Box(b, "box", new(0, 0.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic))
            .Start();
        var box = s["box"];
        var rb = box.GetComponent<Rigidbody2D>()!;
        s.Steps(200);
        // The test proves a wake-up only if the body is really asleep here.
        Assert.False(rb.IsAwake);
        box.Position = new Vector3(10, 4, 0);
        // Read before any step, so the body must take the new position at once and not on the next
        // update.
        Assert.Equal(new Vector2(10, 4), rb.Position);
        // A body left asleep would stay at y = 4; landing at 0.5 shows that it woke.
        s.Steps(60);
        Assert.Equal(10f, box.Position.X, 0.01f);
        Assert.Equal(0.5f, box.Position.Y, 0.03f);
    }

    [Fact]
    public void Point_velocity_includes_spin_and_force_acts_over_one_step()
    {
        using var s = new PhysicsScene()
            .Add(b => Box(b, "wheel", new(0, 0), new(1, 1), Rigidbody2D.BodyKind.Dynamic).GetComponent<Rigidbody2D>()!.GravityScale = 0)
            .Start();
        var rb = s["wheel"].GetComponent<Rigidbody2D>()!;
        rb.AngularVelocity = 180f / MathF.PI; // one radian per second
        // Spin adds (-w × ry, w × rx) to the velocity of a point at offset r. With w = 1 radian
        // per second and r = (0, 1) this is (-1, 0). AngularVelocity itself is in degrees per
        // second.
        var v = rb.GetPointVelocity(new Vector2(0, 1));
        Assert.Equal(-1f, v.X, 1e-4f);
        Assert.Equal(0f, v.Y, 1e-4f);

        rb.AngularVelocity = 0;
        rb.Mass = 2;
        rb.AddForce(new(100, 0));
        s.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 1e-3f); // 100 N × 0.02 s / 2 kg
        // The speed must stay at 1 in a second step; a force that was not cleared would raise it
        // to 2.
        s.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        using var s = new PhysicsScene()
            .Add(b => Box(b, "box", new(0, 0), new(1, 1), Rigidbody2D.BodyKind.Dynamic).GetComponent<Rigidbody2D>()!.GravityScale = scale)
            .Start();
        var rb = s["box"].GetComponent<Rigidbody2D>()!;
        s.Steps(10);
        // Speed in free fall is g × scale × time, and 10 steps are 0.2 seconds. Nothing lies below
        // the box, so no landing disturbs the figure.
        Assert.Equal(PhysicsWorld.DefaultGravity.Y * scale * 0.2f, rb.Velocity.Y, 0.01f);
    }

    [Fact]
    public void Destroying_the_object_removes_its_body_and_what_rested_on_it_falls()
    {
        using var s = new PhysicsScene()
            .Add(b => Box(b, "plank", new(0, 0), new(4, 0.5f), Rigidbody2D.BodyKind.Kinematic))
            .Add(b => Box(b, "box", new(0, 0.75f), new(1, 1), Rigidbody2D.BodyKind.Dynamic))
            .Start();
        s.Steps(20);
        float y = s["box"].Position.Y;
        // Half the plank's thickness plus half the box is 0.25 + 0.5 = 0.75.
        Assert.Equal(0.75f, y, 0.05f);
        s.Runtime.Destroy(s["plank"]);
        s.Steps(20);
        // The kinematic plank had a body too, so the count drops from 2 to 1.
        Assert.Equal(1, s.World.BodyCount);
        Assert.True(s["box"].Position.Y < y - 1);
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_to_the_target_in_one_step()
    {
        using var s = new PhysicsScene()
            .Add(b => Box(b, "lift", new(0, 0), new(2, 0.5f), Rigidbody2D.BodyKind.Kinematic))
            .Start();
        var rb = s["lift"].GetComponent<Rigidbody2D>()!;
        rb.MovePosition(new(0.5f, 1));
        s.Steps(1);
        Assert.Equal(0.5f, rb.Position.X, 1e-4f);
        Assert.Equal(1f, rb.Position.Y, 1e-4f);
        // The move must not leave a speed behind, or the lift would travel on past its target in
        // the next step.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(0.5f, s["lift"].Position.X, 1e-4f);
    }

    [Fact]
    public void A_clone_of_a_template_with_a_body_simulates_from_its_spawn_point()
    {
        // Built outside a scene and never added to one; the last assert checks that cloning leaves
        // it that way.
        var template = new GameObject("ball");
        template.AddComponent<CircleCollider2D>().Radius = 0.25f;
        template.AddComponent<Rigidbody2D>().GravityScale = 0;
        using var s = new PhysicsScene().Add(b => Box(b, "wall", new(10, 0), new(1, 10))).Start();
        var a = s.Runtime.Instantiate(template, new Vector3(0, 0, 0), 0);
        var b = s.Runtime.Instantiate(template, new Vector3(0, 3, 0), 0);
        a.GetComponent<Rigidbody2D>()!.Velocity = new(10, 0);
        s.Steps(50);
        // The wall's face is at 9.5 and the radius is 0.25, so the ball stops at 9.25. Unhindered
        // it would have reached 10 after one second.
        Assert.Equal(9.25f, a.Position.X, 0.05f);
        Assert.Equal(new Vector3(0, 3, 0), b.Position);
        // One body for each clone; the wall is a collider without a Rigidbody2D and does not
        // count.
        Assert.Equal(2, s.World.BodyCount);
        Assert.Null(template.Runtime);
    }

    [Fact]
    public void A_scene_load_leaves_no_bodies_or_colliders_of_the_old_scene()
    {
        var scenes = new CodeSceneSource().Add("A", b =>
        {
            Box(b, "ground", new(0, -0.5f), new(20, 1));
            Box(b, "box", new(0, 0.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic);
        });
        using var runner = new Relicfall.Engine.Hosting.HeadlessRunner(scenes, frameTime: 0.02f);
        runner.Load("A").Step(10);
        // Loads the same scene a second time. Leftovers from the first would show below as 2
        // bodies and 4 colliders instead of 1 and 2.
        runner.Load("A").Step(10);
        var world = PhysicsWorld.Of(runner.Runtime);
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(2, world.ColliderCount);
        Assert.Equal(0.5f, runner.Object("box").Position.Y, 0.03f);
    }

    [Fact]
    public void A_polygon_that_crosses_itself_does_not_stop_the_world()
    {
        // The edges from (0, 0) to (2, 2) and from (2, 0) to (0, 2) cross at (1, 1), so this is
        // not a simple polygon.
        using var s = new PhysicsScene()
            .Add(b => b.Object("knot").AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(2, 2), new(2, 0), new(0, 2), new(1, -1), new(3, 1)])
            .Add(b => Box(b, "fine", new(10, 0), new(1, 1)))
            .Start();
        using var log = s.Runner.Log.StartCapture();
        s.Steps(2);
        Assert.NotNull(s.World.OverlapPoint(new(10, 0)));
        // A message is allowed but not required: the loop passes on an empty log, and any line
        // written must name the object at fault.
        foreach (var line in log.Lines) Assert.Contains("'knot'", line);
    }

    public enum FloorGoes { Disabled, Deactivated, MovedAway, Destroyed, Ignored }

    [Theory]
    [InlineData(FloorGoes.Disabled)]
    [InlineData(FloorGoes.Deactivated)]
    [InlineData(FloorGoes.MovedAway)]
    [InlineData(FloorGoes.Destroyed)]
    [InlineData(FloorGoes.Ignored)]
    public void A_sleeping_box_falls_when_its_floor_goes(FloorGoes how)
    {
        using var s = new PhysicsScene()
            .Add(b => Box(b, "floor", new(0, -0.5f), new(4, 1)))
            .Add(b => Box(b, "box", new(0, 0.5f), new(1, 1), Rigidbody2D.BodyKind.Dynamic))
            .Start();
        var rb = s["box"].GetComponent<Rigidbody2D>()!;
        s.Steps(100);
        // The box has to be asleep first, since the point is that losing its support wakes it.
        Assert.False(rb.IsAwake);
        var floor = s["floor"];
        switch (how)
        {
            case FloorGoes.Disabled: floor.GetComponent<Collider2D>()!.Enabled = false; break;
            case FloorGoes.Deactivated: floor.SetActive(false); break;
            // A floor 4 units wide centred at x = 10 covers 8 to 12, well clear of the box at 0.
            case FloorGoes.MovedAway: floor.Position = new Vector3(10, -0.5f, 0); break;
            case FloorGoes.Destroyed: s.Runtime.DestroyImmediate(floor); break;
            case FloorGoes.Ignored: s.World.IgnoreCollision(floor.GetComponent<Collider2D>()!, s["box"].GetComponent<Collider2D>()!); break;
        }
        s.Steps(20);
        // The box rested at 0.5, so -0.5 is a full unit lower, out of reach for mere settling.
        Assert.True(rb.Position.Y < -0.5f, $"the box fell: y = {rb.Position.Y}");
    }
}
