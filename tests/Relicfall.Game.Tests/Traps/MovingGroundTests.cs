/*
 * Tests the things that travel: lifts, the sliding slab and the boulder. MovingPlatform moves its
 * body between markers by sending it positions, which PositionProbe records, while MovingPlatformA
 * on the lift's body lists its riders. The slab makes one timed slide with its kill zone armed,
 * and the boulder is moved by physics, with its sounds following its motion. The tests build a
 * scene in the TrapStage callback, then alternate stepping with checks, so expected positions
 * follow from the elapsed time at 60 steps a second.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Game.Level;
using Relicfall.Game.Mechanisms;
using Relicfall.Game.State;
using Relicfall.Game.Tests.Mechanisms;

namespace Relicfall.Game.Tests.Traps;

/// <summary>Position journal of a platform body: every "SetPosition" it gets.</summary>
public sealed class PositionProbe : Behaviour
{
    public readonly List<Vector3> Journal = new();
    /// <summary>
    /// Reached by name through a message, so the name and the Vector3 parameter must stay as the
    /// sender uses them, or the journal stays empty without any error.
    /// </summary>
    public void SetPosition(Vector3 p) => Journal.Add(p);
}

public class MovingGroundTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_platform_with_fewer_than_two_markers_never_moves_and_sends_nothing(int markers)
    {
        // Filled in by the callback, which runs while the TrapStage is being built, so it is set
        // before the first step.
        PositionProbe probe = null!;
        using var s = new TrapStage(st =>
        {
            var body = st.Add(new GameObject("Body"), new Vector3(0, 2, 0));
            probe = body.AddComponent<PositionProbe>();
            var driver = st.Add(new GameObject("Driver"), Vector3.Zero).AddComponent<MovingPlatform>();
            driver.platform = body;
            // The lone marker lies at (5, 5), away from the body at (0, 2), so even a single jump
            // to it would show up in the journal.
            driver.positions = markers == 0 ? [] : [st.Add(new GameObject("M0"), new Vector3(5, 5, 0))];
        });
        s.Seconds(3f);
        Assert.Empty(probe.Journal);
    }

    [Fact]
    public void Two_markers_shuttle_timeMove_each_way_and_a_switched_off_platform_holds_where_it_is()
    {
        using var s = new TrapStage(st =>
        {
            var lift = st.Template("lift", new Vector3(0, 1, 0));
            // One leg of 4 units takes 2 s, that is 2 units a second: from y = 1 it is at 3 after
            // 1 s, at 5 after 2 s and back at 3 after 3 s.
            lift.GetComponent<MovingPlatform>()!.timeMove = 2f;
        });
        var body = s.Find("Lift/Platform");
        float Y() => body.Transform.Position.Y;
        s.Seconds(1f);
        Assert.Equal(3f, Y(), 1);          // halfway up B, 4 units above A
        s.Seconds(1f);
        Assert.Equal(5f, Y(), 1);
        s.Seconds(1f);
        Assert.Equal(3f, Y(), 1);          // and back down
        s.Find("Lift").SendMessage("SetTurnOn", false);
        s.Seconds(1f);
        Assert.Equal(3f, Y(), 1);
        // The clock stood still while it was off, so the remaining second of the downward leg is
        // still to run and ends at y = 1.
        s.Find("Lift").SendMessage("SetTurnOn", true);
        s.Seconds(1f);
        Assert.Equal(1f, Y(), 1);
    }

    [Fact]
    public void The_explorer_rides_a_lift_up_and_back_down_and_leaves_it_by_jumping()
    {
        using var s = new TrapStage(st =>
        {
            var lift = st.Template("lift", new Vector3(0, 1, 0));
            lift.GetComponent<MovingPlatform>()!.timeMove = 2f;
        }, explorerAt: new Vector3(0, 1.02f, 0));
        var body = s.Find("Lift/Platform");
        var riders = body.GetComponent<MovingPlatformA>()!;
        float worst = 0;
        // 240 steps are 4 s, exactly one leg up and one down.
        for (int f = 0; f < 60 * 4; f++)
        {
            s.Step();
            // The first 11 steps are left out, because he starts 0.02 above the lift and needs a
            // moment to settle.
            if (f > 10) worst = MathF.Max(worst, MathF.Abs(s.Player!.Transform.Position.Y - body.Transform.Position.Y));
        }
        // Up four units, the turn at the top and down again, standing on it all the way.
        Assert.True(worst < 0.1f, $"explorer came {worst} units off the lift");
        Assert.Contains(s.Player!, riders.contactList);

        // Walking and running on it keep him aboard.
        s.Runner.Input.Press(KeyCode.RightArrow);
        s.Step(6);
        s.Runner.Input.Release(KeyCode.RightArrow);
        s.Step(6);
        Assert.Contains(s.Player!, riders.contactList);

        s.Runner.Input.Tap(KeyCode.Space);
        s.Step(12);
        Assert.DoesNotContain(s.Player!, riders.contactList);
        float apart = s.Player!.Transform.Position.Y - body.Transform.Position.Y;
        s.Seconds(0.2f);
        // A rider keeps a constant distance to the lift. A gap that differs at two decimals after
        // 0.2 s shows that he now moves on his own.
        Assert.NotEqual(apart, s.Player!.Transform.Position.Y - body.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_restored_checkpoint_switches_on_a_lift_that_starts_off()
    {
        using var s = new TrapStage(st =>
        {
            var lift = st.Template("lift", new Vector3(0, 1, 0));
            lift.GetComponent<MovingPlatform>()!.isEnabled = false;
            var cp = st.Template("checkpoint", new Vector3(-5, 0, 0));
            cp.GetComponent<CheckPointArea>()!.id = 901;
            cp.GetComponent<CheckPointArea>()!.objectsTurnOn = [lift];
        });
        // The stored checkpoint must carry the area's own id, 901, before LoadCheckPoint is
        // called.
        GameManager.SetCheckPoint(901);
        s.Find("CheckPoint").GetComponent<CheckPointArea>()!.LoadCheckPoint();
        s.Seconds(1f);
        Assert.True(s.Find("Lift").GetComponent<MovingPlatform>()!.isEnabled);
        Assert.True(s.Find("Lift/Platform").Transform.Position.Y > 1.5f);
    }

    [Fact]
    public void A_one_way_slab_slides_once_either_switch_value_starting_it_its_zone_live_only_while_it_moves()
    {
        EnableProbe zone = null!;
        using var s = new TrapStage(st =>
        {
            var slab = st.Template("sliding_slab", new Vector3(0, 1, 0));
            // The probe sits on the same object as the slab's DieArea, so it journals the same
            // enable messages.
            zone = TrapStage.Child(slab, "Rock/Crush").AddComponent<EnableProbe>();
        });
        var slab = s.Find("SlidingSlab");
        var rock = s.Find("SlidingSlab/Rock");
        s.Step(2);
        // Sent with false on purpose: the slab starts on the message itself, whatever value it
        // carries.
        slab.SendMessage("SetTurnOn", false);
        Assert.True(TrapStage.Playing(slab, "Grind"));
        Assert.Equal([true], zone.Journal);
        s.Seconds(1f);
        Assert.Equal(3f, rock.Transform.Position.X, 1);
        // Switched again mid-slide: the grind restarts, the slide goes on from where it is.
        slab.SendMessage("SetTurnOn", true);
        s.Step();
        // The slab covers 6 units in 2 s, so one step adds 0.05 to the 3 already travelled. A
        // slide begun anew would be back near 0.
        Assert.InRange(rock.Transform.Position.X, 3f, 3.2f);
        // Brings the total to about 2.07 s, just past the 2 s slide, so it rests exactly at 6.
        s.Seconds(1.05f);
        Assert.Equal(6f, rock.Transform.Position.X, 3);
        Assert.False(TrapStage.Playing(slab, "Grind"));
        // The second true comes from the switch in mid-slide, the false from the end of the slide.
        Assert.Equal([true, true, false], zone.Journal);
        Assert.False(TrapStage.Child(rock, "Crush").GetComponent<DieArea>()!.isEnable);

        // Its clock is spent: a later switch only sounds and arms it for one frame.
        slab.SendMessage("SetTurnOn", true);
        s.Step(2);
        Assert.Equal(6f, rock.Transform.Position.X, 3);
        Assert.Equal([true, true, false, true, false], zone.Journal);
    }

    [Fact]
    public void A_slab_slides_silently_with_sounds_off_but_still_kills_on_its_way()
    {
        using var s = new TrapStage(st => st.Template("sliding_slab", new Vector3(0, 1.02f, 0)),
            explorerAt: new Vector3(4, 0.02f, 0), sounds: false);
        var slab = s.Find("SlidingSlab");
        s.Step(2);
        slab.SendMessage("SetTurnOn", true);
        // At 3 units a second the slab travels 4.5 units in this time, enough to reach the
        // explorer standing at x = 4.
        s.Seconds(1.5f);
        Assert.False(TrapStage.Playing(slab, "Grind"));
        Assert.True(s.Dead);
    }

    [Fact]
    public void A_boulder_falling_straight_down_is_silent_and_thuds_once_when_it_lands()
    {
        using var s = new TrapStage(st => st.Template("boulder", new Vector3(0, 6, 0)));
        var boulder = s.Find("Boulder");
        var thud = boulder.Transform.Find("Thud")!.GameObject.GetComponent<AudioSource>()!;
        var roll = boulder.Transform.Find("Roll")!.GameObject.GetComponent<AudioSource>()!;
        int thuds = 0;
        bool wasPlaying = false;
        for (int f = 0; f < 90; f++)
        {
            s.Step();
            // Counts changes from silent to playing, so one thud that lasts many steps counts once
            // and a second bounce sound would be noticed.
            if (thud.IsPlaying && !wasPlaying) thuds++;
            wasPlaying = thud.IsPlaying;
            Assert.False(roll.IsPlaying);
        }
        Assert.Equal(1, thuds);
    }

    [Fact]
    public void A_rolling_boulder_rumbles_louder_the_faster_it_goes()
    {
        using var s = new TrapStage(st => st.Template("boulder", new Vector3(0, 1.0f, 0)));
        var boulder = s.Find("Boulder");
        var body = boulder.GetComponent<Rigidbody2D>()!;
        var roll = boulder.Transform.Find("Roll")!.GameObject.GetComponent<AudioSource>()!;
        // Lets the boulder settle on the floor first, since rolling is what makes it rumble.
        s.Step(10);
        body.Velocity = new Vector2(1f, 0);
        s.Step(2);
        Assert.True(roll.IsPlaying);
        float slow = roll.Volume;
        // Negative on purpose: loudness goes by speed, not direction, and 6 units a second already
        // gives full volume.
        body.Velocity = new Vector2(-6f, 0);
        s.Step(2);
        Assert.True(roll.Volume > slow);
        Assert.Equal(1f, roll.Volume, 3);
        body.Velocity = Vector2.Zero;
        // Kinematic with zero velocity holds it still, free of gravity and contacts. The rumble is
        // then paused, not stopped, which is why IsPaused is checked as well.
        boulder.GetComponent<Rigidbody2D>()!.BodyType = Rigidbody2D.BodyKind.Kinematic;
        s.Step(2);
        Assert.False(roll.IsPlaying);
        Assert.True(roll.IsPaused);
    }

    [Fact]
    public void A_boulder_that_lands_on_the_explorer_crushes_him()
    {
        using var s = new TrapStage(st => st.Template("boulder", new Vector3(0, 7, 0)), explorerAt: new Vector3(0, 0.02f, 0));
        s.Seconds(1.5f);
        Assert.True(s.Dead);
    }

    [Fact]
    public void With_sounds_off_a_boulder_makes_no_sound()
    {
        using var s = new TrapStage(st => st.Template("boulder", new Vector3(0, 6, 0)), sounds: false);
        var boulder = s.Find("Boulder");
        s.Seconds(1.5f);
        Assert.False(TrapStage.Playing(boulder, "Thud"));
        // The boulder has fallen for 1.5 s, yet lastMoves is still zero: with sounds off, its
        // movement is not tracked at all.
        Assert.Equal(Vector3.Zero, boulder.GetComponent<MovingRock>()!.lastMoves);
    }
}
