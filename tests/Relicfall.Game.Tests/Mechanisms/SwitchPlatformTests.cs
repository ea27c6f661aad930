/*
 * Checks when a SwitchPlatform turns its gate on and off, which layers move it, and that its
 * sounds are optional. The nested Rig builds the plate in a MechanismRig, where a frame is 0.02 s,
 * and puts a probe on the gate that writes what it receives into Journal. Tests teleport actors on
 * and off the plate, step frames, and compare Sent with the expected messages in order.
 * "Gate:False" is the message for the plate turning on, "Gate:True" for it turning off.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Rendering;
using Relicfall.Game.Mechanisms;
using Relicfall.Game.Tests.Level;

namespace Relicfall.Game.Tests.Mechanisms;

public class SwitchPlatformTests
{
    /// <summary>
    /// 20 units to the side, well clear of the plate, whose trigger reaches only from x = -0.9 to
    /// 0.9.
    /// </summary>
    private static readonly Vector3 Away = new(20, 0.02f, 0);
    private static readonly Vector3 OnPlate = new(0, 0.02f, 0);

    /// <summary>A plate at x = 0 wired to "Gate" (a journal probe), turning on after 0.2 s and
    /// staying on 0.4 s of empty plate; two actors wait off to the side.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Shared with the probe on the gate, so messages show up here as the plate sends them. It
        /// is initialized before the constructor body, which hands it over.
        /// </summary>
        public readonly List<string> Journal = new();
        public MechanismRig M;
        public SwitchPlatform Plate = null!;
        public GameObject A = null!, B = null!, Cover = null!, Press = null!, Release = null!;

        public Rig(bool neverTurnOff = false, int layer = MechanismRig.ActorsLayer, bool withSounds = true)
        {
            M = new MechanismRig(b =>
            {
                var gate = b.Object("Gate", new Vector3(-30, 5, 0));
                gate.AddComponent(new SwitchProbe { Journal = Journal });
                var go = MechanismRig.Trigger(b, "Plate", Vector3.Zero, new Vector2(1.8f, 0.5f), new Vector2(0, 0.25f));
                Cover = b.Object("Cover", Vector3.Zero, go);
                Cover.AddComponent<SpriteRenderer>();
                Press = MechanismRig.Sound(b, "Press", go);
                Release = MechanismRig.Sound(b, "Release", go);
                Plate = (SwitchPlatform)go.AddComponent(new SwitchPlatform
                {
                    gate = gate,
                    afterTimeTurnOn = 0.2f,
                    afterTimeTurnOff = 0.4f,
                    neverTurnOff = neverTurnOff,
                    hideAfterTurnOn = Cover,
                    sud_on = withSounds ? Press : null,
                    sud_off = withSounds ? Release : null,
                });
                // Both actors get the layer under test, and B waits 5 units beyond A so that they
                // don't overlap while parked.
                A = MechanismRig.Actor(b, "A", layer, Away);
                B = MechanismRig.Actor(b, "B", layer, Away + new Vector3(5, 0, 0));
            });
        }

        public Rig Step(int frames = 1) { M.Step(frames); return this; }
        public string Sent => string.Join(' ', Journal);
        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void On_after_the_delay_off_after_the_stay_on_time_of_empty_plate()
    {
        using var rig = new Rig();
        var cover = rig.Cover.GetComponent<SpriteRenderer>()!;
        rig.A.Transform.Position = OnPlate;
        // 10 frames are 0.2 s, right at the delay, and nothing has been sent yet; the two extra
        // frames keep the next check clear of rounding at that edge.
        rig.Step(10);
        Assert.Equal("", rig.Sent);
        rig.Step(2);                                         // 0.24 s
        Assert.Equal("Gate:False", rig.Sent);                // on opens the gate
        Assert.Equal(0f, cover.Color.A);

        rig.Step(50);                                        // standing on it pauses the stay-on time
        Assert.Equal("Gate:False", rig.Sent);
        rig.A.Transform.Position = Away;
        // 19 frames are 0.38 s, just short of the 0.4 s stay-on time; three more make 0.44 s. Had
        // the 50 frames of standing counted, the plate would have gone off long before.
        rig.Step(19);
        Assert.Equal("Gate:False", rig.Sent);
        rig.Step(3);                                         // 0.44 s of empty plate
        Assert.Equal("Gate:False Gate:True", rig.Sent);      // off closes it
        Assert.Equal(1f, cover.Color.A);
        Assert.False(rig.Plate.turnOn);
    }

    [Fact]
    public void With_two_on_the_plate_the_stay_on_time_starts_when_both_have_left()
    {
        using var rig = new Rig();
        rig.A.Transform.Position = OnPlate;
        // At x = 0.4 a 0.6-wide actor covers 0.1 to 0.7, still wholly within the plate's width.
        rig.B.Transform.Position = OnPlate + new Vector3(0.4f, 0, 0);
        rig.Step(15);
        rig.A.Transform.Position = Away;
        // 60 frames are 1.2 s, three times the stay-on time, yet B alone keeps the plate on. The
        // second actor's entry has sent no extra message either.
        rig.Step(60);
        Assert.Equal("Gate:False", rig.Sent);
        rig.B.Transform.Position = Away + new Vector3(5, 0, 0);
        rig.Step(19);
        Assert.Equal("Gate:False", rig.Sent);
        rig.Step(3);
        Assert.Equal("Gate:False Gate:True", rig.Sent);
    }

    [Theory]
    [InlineData(false, "Gate:False Gate:True")]
    [InlineData(true, "Gate:False")]              // never turns off
    public void A_brief_touch_still_switches_it_on(bool neverTurnOff, string expected)
    {
        using var rig = new Rig(neverTurnOff);
        rig.A.Transform.Position = OnPlate;
        // One frame on the plate is far less than the 0.2 s delay, so the switch-on has to
        // complete after the actor has left.
        rig.Step();
        rig.A.Transform.Position = Away;
        rig.Step(100);
        Assert.Equal(expected, rig.Sent);
        // After 2 s the plate is still on only if it never turns off, so the flag itself is the
        // expected state.
        Assert.Equal(neverTurnOff, rig.Plate.turnOn);
    }

    [Fact]
    public void Stepping_back_on_while_it_is_on_switches_off_and_straight_on_again()
    {
        using var rig = new Rig();
        rig.A.Transform.Position = OnPlate;
        rig.Step(12);                                        // on
        rig.A.Transform.Position = Away;
        // 5 frames are 0.1 s, too short for the plate to turn off, so the actor returns while it
        // is still on.
        rig.Step(5);
        rig.A.Transform.Position = OnPlate;                  // empty plate again: a fresh switch-on pends
        rig.Step(30);
        rig.A.Transform.Position = Away;
        var frames = new List<int>();
        for (int f = 0; f < 80; f++)
        {
            // Records the frames in which the journal grew. The first "Gate:False" was sent before
            // this loop, so frames[0] is the switch-off and frames[1] the switch-on that was
            // pending.
            int before = rig.Journal.Count;
            rig.Step();
            if (rig.Journal.Count != before) frames.Add(f);
        }
        Assert.Equal("Gate:False Gate:True Gate:False Gate:True", rig.Sent);
        Assert.Equal(frames[0] + 1, frames[1]);              // off, then on in the very next frame
    }

    [Theory]
    [InlineData(MechanismRig.EnemyLayer)]
    [InlineData(0)]
    public void Other_layers_do_not_move_it(int layer)
    {
        using var rig = new Rig(layer: layer);
        rig.A.Transform.Position = OnPlate;
        // 30 frames are 0.6 s, three times the turn-on delay, so a late message can't be missed.
        // The silent press sound shows that the entry itself was ignored, not just the switching.
        rig.Step(30);
        Assert.Equal("", rig.Sent);
        Assert.False(MechanismRig.Playing(rig.Press));
    }

    [Fact]
    public void Every_entry_and_exit_sounds_and_a_plate_without_sounds_still_works()
    {
        using (var rig = new Rig())
        {
            rig.A.Transform.Position = OnPlate;
            rig.Step();
            // The clip lasts a second, so it is still playing one frame after the entry that
            // started it.
            Assert.True(MechanismRig.Playing(rig.Press));
            rig.A.Transform.Position = Away;
            rig.Step();
            Assert.True(MechanismRig.Playing(rig.Release));
        }
        using (var rig = new Rig(withSounds: false))
        {
            rig.A.Transform.Position = OnPlate;
            rig.Step();
            rig.A.Transform.Position = Away;
            // 60 frames are 1.2 s, enough for the 0.2 s delay and the 0.4 s stay-on time to run
            // out one after the other.
            rig.Step(60);
            Assert.Equal("Gate:False Gate:True", rig.Sent);
        }
    }
}
