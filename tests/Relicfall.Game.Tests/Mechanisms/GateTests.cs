/*
 * Tests a sliding gate that closes quickly, opens slowly and crushes what its foot meets on the
 * way down. The Rig builds the gate with its two end positions, a crushing zone fixed to the
 * moving body, three sounds and, if asked, a victim or the explorer. Tests call SetTurnOn, true to
 * close and false to open, then step 0.02 s frames and compare height, timer, sounds and the
 * zone's journal. Closing takes 0.15 s; opening takes turnOffTime, 0.5 s unless a test changes it.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Game.Level;
using Relicfall.Game.Mechanisms;
using Relicfall.Game.Tests.Player;

namespace Relicfall.Game.Tests.Mechanisms;

public class GateTests
{
    private static readonly Vector3 Closed = Vector3.Zero, Open = new(0, 3, 0);

    /// <summary>A 1 x 3 gate at x = 0 sliding between On (closed, on the floor) and Off (3 up), its
    /// crushing zone along its foot carrying a real death zone and a journal of "SetEnable".</summary>
    private sealed class Rig : IDisposable
    {
        public MechanismRig M;
        public Gate Gate = null!;
        public GameObject Body = null!, Grind = null!, Opened = null!, Slam = null!;
        public EnableProbe Zone = null!;
        public GameObject? Victim;
        public DamageProbe? Damage;

        public Rig(bool startClosed, float turnOffTime = 0.5f, string? victimTag = null, float victimY = 0.02f, bool explorer = false)
        {
            M = new MechanismRig(b =>
            {
                var root = b.Object("Gate");
                var on = b.Object("On", Closed, root);
                var off = b.Object("Off", Open, root);
                Body = b.Object("Body", Vector3.Zero, root);
                var box = Body.AddComponent<Relicfall.Engine.Physics.BoxCollider2D>();
                box.Size = new Vector2(1, 3);
                // The offset puts the body's origin at its foot: closed, the box covers y 0 to 3,
                // so Y reads as the height of the gap.
                box.Offset = new Vector2(0, 1.5f);
                // A child of the body, so it travels with the foot, reaching from 0.1 below it to
                // 0.4 above. It is 0.1 narrower than the gate on either side.
                var crush = MechanismRig.Trigger(b, "Crush", Vector3.Zero, new Vector2(0.8f, 0.5f), new Vector2(0, 0.15f), Body);
                // Starts disabled, so touching the gate at rest does no harm until closing arms
                // the zone.
                crush.AddComponent(new DieArea { isEnable = false, ignoreAfterCollision = Body });
                // Shares the object with the death zone, so it records the "SetEnable" messages
                // sent there.
                Zone = crush.AddComponent<EnableProbe>();
                Grind = MechanismRig.Sound(b, "Grind", root);
                Opened = MechanismRig.Sound(b, "Opened", root);
                Slam = MechanismRig.Sound(b, "Slam", root);
                // The closing time is not set here, so the 0.15 s that the tests count on is the
                // gate's own value.
                Gate = (Gate)root.AddComponent(new Gate
                {
                    gate = Body, turnOnPosition = on, turnOffPosition = off, dieArea = crush,
                    turnOffTime = turnOffTime, isTurnOn = startClosed,
                    sud_on = Opened, sud_off = Slam, sud_move = Grind,
                });
                // Without a tag both Victim and Damage stay null, so tests that read them must
                // pass one.
                if (victimTag != null)
                {
                    Victim = MechanismRig.Actor(b, "Victim", 0, new Vector3(0, victimY, 0), victimTag);
                    Damage = Victim.AddComponent<DamageProbe>();
                }
            }, explorer: explorer);
        }

        public float Y => Body.Transform.Position.Y;
        public Rig Step(int frames = 1) { M.Step(frames); return this; }
        public void Dispose() => M.Dispose();
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 3f)]
    public void It_starts_where_its_state_says(bool closed, float y)
    {
        using var rig = new Rig(startClosed: closed);
        rig.Step(5);
        Assert.Equal(y, rig.Y, 4);
        // Taking up the starting position is not a move: the zone gets no message, not even a
        // disarming one.
        Assert.Empty(rig.Zone.Journal);
        Assert.False(MechanismRig.Playing(rig.Grind));
    }

    [Fact]
    public void Closing_takes_0_15_s_with_the_zone_armed_from_the_first_frame_to_the_one_after_arrival()
    {
        using var rig = new Rig(startClosed: false);
        rig.Step();
        rig.Gate.GameObject.SendMessage("SetTurnOn", true);
        float last = rig.Y;
        // The gate falls 3 / 0.15 * 0.02 = 0.4 a frame. After seven frames it is at 3 - 2.8 = 0.2,
        // and the eighth would overshoot, so it must stop at 0.
        for (int f = 1; f <= 7; f++)
        {
            rig.Step();
            Assert.True(rig.Y < last && rig.Y > 0f, $"frame {f}: {rig.Y}");
            Assert.Equal([true], rig.Zone.Journal);
            Assert.True(MechanismRig.Playing(rig.Grind));
            last = rig.Y;
        }
        rig.Step();                                      // 0.16 s: there
        Assert.Equal(0f, rig.Y, 4);
        Assert.Equal([true], rig.Zone.Journal);          // still live in the frame it arrives
        Assert.True(MechanismRig.Playing(rig.Slam));
        Assert.False(MechanismRig.Playing(rig.Grind));
        Assert.False(MechanismRig.Playing(rig.Opened));
        // Disarming one frame late gives the zone a physics step at the floor, where a victim is
        // finally met.
        rig.Step();
        Assert.Equal([true, false], rig.Zone.Journal);
        // Further frames must not repeat the disarming message.
        rig.Step(20);
        Assert.Equal([true, false], rig.Zone.Journal);
    }

    [Fact]
    public void Opening_leaves_the_zone_disarmed_and_sounds_at_the_open_end()
    {
        using var rig = new Rig(startClosed: true);
        rig.Gate.SetTurnOn(false);
        rig.Step(24);
        // 24 frames are 0.48 of 0.5 s, so the gate should be near 3 * 0.96 = 2.88. Two more frames
        // pass the end, where it must rest at exactly 3.
        Assert.InRange(rig.Y, 2.7f, 2.99f);
        rig.Step(2);
        Assert.Equal(3f, rig.Y, 4);
        Assert.Empty(rig.Zone.Journal);
        Assert.True(MechanismRig.Playing(rig.Opened));
        Assert.False(MechanismRig.Playing(rig.Slam));
    }

    // Reversing mid-way: the share of the way covered becomes the share left of the new travel.
    [Theory]
    [InlineData(0.4f, 10, 0.075f)]   // halfway through the off travel: half of turnOnTime back
    [InlineData(0.5f, 10, 0.06f)]    // 40 % of the way
    public void Reversing_returns_from_where_it_stands(float turnOffTime, int framesOpening, float timerBack)
    {
        using var rig = new Rig(startClosed: true, turnOffTime: turnOffTime);
        rig.Gate.SetTurnOn(false);
        rig.Step(framesOpening);
        float at = rig.Y;
        rig.Gate.SetTurnOn(true);
        // Second row: 10 frames are 0.2 s, and 0.2 / 0.5 = 0.4 of the way, height 1.2. Going back
        // then needs 0.4 * 0.15 = 0.06 s. The timer is read before a step, so SetTurnOn itself
        // must set it.
        Assert.Equal(timerBack, rig.Gate.timer, 4);
        rig.Step();
        // One frame on from the same point, toward the floor.
        float perFrame = 3f / 0.15f * 0.02f;
        // From height 1.2 this means 1.2 - 0.4 = 0.8; a jump to either end before moving would
        // miss it.
        Assert.Equal(at - perFrame, rig.Y, 3);
        // Rounds up to whole frames: 0.075 / 0.02 = 3.75 becomes 4. One frame has already run, so
        // the gate has time to spare.
        rig.Step((int)MathF.Ceiling(timerBack / 0.02f));
        Assert.Equal(0f, rig.Y, 4);
    }

    [Fact]
    public void The_value_it_already_has_changes_nothing()
    {
        using var rig = new Rig(startClosed: true);
        rig.Gate.SetTurnOn(true);
        rig.Step(5);
        Assert.Equal(0f, rig.Gate.timer);
        Assert.Equal(0f, rig.Y);
        Assert.False(MechanismRig.Playing(rig.Grind));

        // The same rule in mid-travel: repeating the request while the gate opens must leave the
        // timer as it was, neither restarted nor reversed.
        rig.Gate.SetTurnOn(false);
        rig.Step(5);
        float timer = rig.Gate.timer;
        rig.Gate.GameObject.SendMessage("SetTurnOn", false);
        Assert.Equal(timer, rig.Gate.timer);
    }

    [Theory]
    [InlineData("Player", 999f)]
    [InlineData("Enemy", 999f)]
    [InlineData("Untagged", 0f)]
    public void Closing_kills_what_its_foot_meets_and_opening_kills_nothing(string tag, float damage)
    {
        // The victim hangs in the gate's way: the foot passes it going up, disarmed, and again coming down.
        using var rig = new Rig(startClosed: true, victimTag: tag, victimY: 1.5f);
        rig.Gate.SetTurnOn(false);
        // 0.6 s covers the whole opening, so the foot has gone past the victim at 1.5 without
        // harm.
        rig.Step(30);
        Assert.Equal(0f, rig.Damage!.Received);
        rig.Gate.SetTurnOn(true);
        rig.Step(15);
        // The total is compared exactly, so a second hit during the same closing would fail the
        // test as surely as none.
        Assert.Equal(damage, rig.Damage.Received);
    }

    [Fact]
    public void The_explorer_under_a_slamming_gate_dies()
    {
        using var rig = new Rig(startClosed: false, explorer: true);
        // Ten frames under the open gate show that the explorer is alive before it falls, so the
        // death below comes from the closing.
        rig.Step(10);
        Assert.False(rig.M.Motor!.IsDeath);
        rig.Gate.GameObject.SendMessage("SetTurnOn", true);
        rig.Step(15);
        Assert.True(rig.M.Motor.IsDeath);
        Assert.Equal("PlayerDie", rig.M.Player.Tag);
    }

    [Fact]
    public void Sounds_off_in_the_settings_keeps_it_silent()
    {
        using var rig = new Rig(startClosed: false);
        // Set on the gate itself after the scene is built and before it moves. The gate must still
        // reach the floor, so silence does not come from standing still.
        rig.Gate.canPlaySounds = false;
        rig.Gate.SetTurnOn(true);
        rig.Step(12);
        Assert.Equal(0f, rig.Y, 4);
        Assert.False(MechanismRig.Playing(rig.Grind) || MechanismRig.Playing(rig.Slam));
    }
}
