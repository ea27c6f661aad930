/*
 * Tests two timed traps, the spike strip and the drip source, on a TrapStage. Entering the strip
 * sets its TurnOn animation flag and a countdown; it kills after a short rattle and sinks when the
 * countdown ends. The source waits, then releases a drop every interval, and each drop swells,
 * falls at constant speed and splashes at its floor height or on the first obstacle. Most checks
 * are about elapsed time, so changing a wait in one place shifts the assertions after it.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Input;
using Relicfall.Game.Mechanisms;

namespace Relicfall.Game.Tests.Traps;

/// <summary>The shipped spike strip and drip source.</summary>
public class SpikesAndDropsTests
{
    [Fact]
    public void A_strip_stood_on_rattles_then_kills_and_stays_out_2_s_however_often_it_is_entered()
    {
        using var s = new TrapStage(st => st.Template("spike_strip", new Vector3(3, 0, 0)), explorerAt: new Vector3(3, 0.02f, 0));
        var strip = s.Find("SpikeStrip");
        var spikes = strip.GetComponent<Spikes>()!;
        var anim = strip.GetComponent<Animator>()!;
        s.Step(2);
        Assert.True(anim.GetBool("TurnOn"));
        // Compared to one decimal only, because a step or two of the countdown has already run.
        Assert.Equal(Spikes.OutTime, spikes.timer, 1);
        Assert.True(TrapStage.Playing(strip, "Pop"));
        Assert.False(s.Dead);          // the rattle gives him a moment
        s.Seconds(0.2f);
        Assert.False(s.Dead);
        // The kill falls between about 0.2 s and 0.6 s after he steps on, so the strip spares
        // someone passing but not someone standing.
        s.Seconds(0.4f);
        Assert.True(s.Dead);

        // Entered again while out (a walker, say): the first two seconds still end it.
        s.Seconds(1.5f);
        // About 2.1 s since the first touch, so the 2 s are over even though he never left the
        // strip.
        Assert.False(anim.GetBool("TurnOn"));
        Assert.True(TrapStage.Playing(strip, "Sink"));
        Assert.Equal("in", anim.CurrentState);
    }

    [Fact]
    public void Walking_straight_over_a_strip_is_safe()
    {
        using var s = new TrapStage(st => st.Template("spike_strip", new Vector3(3, 0, 0)), explorerAt: new Vector3(0, 0.02f, 0));
        s.Step(5);
        s.Runner.Input.Press(KeyCode.RightArrow);
        s.Seconds(1f);
        Assert.False(s.Dead);
        // Shows that he did reach the strip and set it off, so surviving is not owed to stopping
        // short.
        Assert.True(s.Find("SpikeStrip").GetComponent<Animator>()!.GetBool("TurnOn"));
    }

    [Fact]
    public void A_second_entry_while_out_does_not_extend_the_2_s()
    {
        using var s = new TrapStage(st =>
        {
            st.Template("spike_strip", new Vector3(3, 0, 0));
            st.Box("Crate", new Vector3(3, 0.4f, 0), new Vector2(0.5f, 0.5f), st.Layer("Actors"), body: true);
            st.Box("Crate2", new Vector3(-5, 0.4f, 0), new Vector2(0.5f, 0.5f), st.Layer("Actors"), body: true);
        });
        var spikes = s.Find("SpikeStrip").GetComponent<Spikes>()!;
        s.Seconds(1f);
        // The first crate set the strip off at the start, so about 1 s of the 2 is left here. A
        // restart by the second crate would lift the timer above this value.
        float left = spikes.timer;
        s.Find("Crate2").Transform.Position = new Vector3(2.5f, 0.4f, 0);
        s.Step(2);
        Assert.True(spikes.timer < left);
        // Adds up to about 2.13 s since the first entry, but only about 1.13 s since the second,
        // so an extended countdown would still be running.
        s.Seconds(1.1f);
        Assert.False(s.Find("SpikeStrip").GetComponent<Animator>()!.GetBool("TurnOn"));
    }

    [Fact]
    public void The_first_drop_comes_after_the_wait_and_one_interval_then_one_every_interval()
    {
        using var s = new TrapStage(st =>
        {
            var src = st.Template("drip_source", new Vector3(0, 6, 0));
            var d = src.GetComponent<DropOfWoterSource>()!;
            // With an interval of 2 s after a wait of 1 s, drops are due at about 3, 5 and 7 s,
            // all within the 8 s simulated.
            d.dropAfterTime = 2f;
            d.startW8Time = 1f;
        });
        var released = new List<float>();
        // A drop is new when it was not there the frame before (a spent drop's object may come back as a later one).
        var before = new HashSet<GameObject>();
        var now = new HashSet<GameObject>();
        for (int f = 0; f < 60 * 8; f++)
        {
            s.Step();
            // The two sets are swapped after each step and reused, so this one still holds the
            // objects of two steps ago and must be emptied first.
            now.Clear();
            foreach (var o in s.Runtime.Objects)
                if (o.Name.StartsWith("WaterDrop", StringComparison.Ordinal) && now.Add(o) && !before.Contains(o)) released.Add((float)s.Runtime.Time.Time);
            (before, now) = (now, before);
        }
        Assert.True(released.Count >= 3, string.Join(", ", released));
        // A frame's worth of slack: the time left over when a drop goes is dropped.
        Assert.InRange(released[0], 2.98f, 3.04f);
        Assert.InRange(released[1] - released[0], 1.99f, 2.04f);
        Assert.InRange(released[2] - released[1], 1.99f, 2.04f);
    }

    [Fact]
    public void A_drop_swells_falls_at_9_units_a_second_and_splashes_at_its_height()
    {
        using var s = new TrapStage(st => st.Template("drip_source", new Vector3(0, 8, 0)));
        // Long enough for a first drop to exist but still be swelling, with droped not yet set.
        s.Seconds(2.55f);
        var drop = s.Runtime.Objects.First(o => o.Name.StartsWith("WaterDrop") && !o.IsDestroyed);
        var water = drop.GetComponent<DropOfWoter>()!;
        Assert.Equal(4f, water.endY, 3);       // the source's Floor marker, 4 under it
        Assert.False(water.droped);
        for (int i = 0; i < 120 && !water.droped; i++) s.Step();
        Assert.True(water.droped);
        float y0 = drop.Transform.Position.Y;
        s.Seconds(0.2f);
        // 9 units a second for 0.2 s is 1.8 units, with no acceleration.
        Assert.Equal(y0 - 9f * 0.2f, drop.Transform.Position.Y, 1);
        for (int i = 0; i < 60 && !water.fall; i++) s.Step();
        Assert.True(water.fall);
        // One step moves the drop 9 / 60 = 0.15, so it can end at most that far below its height
        // of 4.
        Assert.InRange(drop.Transform.Position.Y, 3.8f, 4f);
        Assert.True(drop.GetComponent<Animator>()!.GetBool("Fall"));
        s.Seconds(1.05f);
        Assert.True(drop.IsDestroyed);
    }

    [Fact]
    public void A_drop_that_meets_something_on_its_way_splashes_there()
    {
        using var s = new TrapStage(st =>
        {
            st.Template("drip_source", new Vector3(0, 8, 0));
            st.Box("Hat", new Vector3(0, 6, 0), new Vector2(1, 0.2f));
        });
        // The box spans y = 5.9 to 6.1, between the source at 8 and the floor height of 4, so a
        // splash near 6 can only come from the box.
        s.Seconds(4.5f);
        var water = s.Runtime.Objects.First(o => o.Name.StartsWith("WaterDrop")).GetComponent<DropOfWoter>()!;
        Assert.True(water.fall);
        Assert.InRange(water.Transform.Position.Y, 5.5f, 6.2f);
    }
}
