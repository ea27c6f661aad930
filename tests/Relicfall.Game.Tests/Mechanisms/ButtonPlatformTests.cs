/*
 * Tests a floor button that sends an on or off message to up to four targets when an actor stands
 * on it. The Rig builds the button, its cap and sounds, recording targets and two actors parked
 * far off. Tests press and release by writing an actor's position and stepping, since the trigger
 * sees the change during a step. They then read the shared Journal, the cap's alpha and the
 * playing sounds.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Rendering;
using Relicfall.Game.Mechanisms;
using Relicfall.Game.Tests.Level;

namespace Relicfall.Game.Tests.Mechanisms;

public class ButtonPlatformTests
{
    private static readonly Vector3 Away = new(20, 0.02f, 0);
    /// <summary>
    /// Inside the trigger, which spans x -0.5 to 0.5 and y 0 to 0.5.
    /// </summary>
    private static readonly Vector3 OnButton = new(0, 0.02f, 0);

    /// <summary>A button at x = 0 wired to targets "A".."D" (null names leave a slot unset), and two
    /// actors waiting off to the side.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// One list shared by the targets, so it shows the order of messages between them as well
        /// as their values.
        /// </summary>
        public readonly List<string> Journal = new();
        public MechanismRig M = null!;
        public ButtonPlatform Button = null!;
        public GameObject First = null!, Second = null!, Up = null!, Press = null!, Release = null!;

        public Rig(float delay = 0f, bool pressTurnOn = true, string?[]? targets = null, int layer = MechanismRig.ActorsLayer,
            bool look = true, bool sounds = true)
        {
            // By default just the first slot is wired. A caller's array needs four entries, since
            // indexes 0 to 3 are read below.
            targets ??= ["A", null, null, null];
            M = new MechanismRig(b =>
            {
                GameObject? Target(string? name) => name == null ? null : Probe(b, name);
                var go = MechanismRig.Trigger(b, "Button", Vector3.Zero, new Vector2(1, 0.5f), new Vector2(0, 0.25f));
                Up = b.Object("Up", Vector3.Zero, go);
                Up.AddComponent<SpriteRenderer>();
                Press = MechanismRig.Sound(b, "Press", go);
                Release = MechanismRig.Sound(b, "Release", go);
                // The fields are filled before the component joins the object, so it wakes fully
                // wired. The cap object exists even when look is false; the button is simply not
                // told of it, and tests can still inspect it.
                Button = (ButtonPlatform)go.AddComponent(new ButtonPlatform
                {
                    gate = Target(targets[0]), gateB = Target(targets[1]), gateC = Target(targets[2]), gateD = Target(targets[3]),
                    afterTimePress = delay,
                    pressTurnOn = pressTurnOn,
                    hideAfterTurnOn = look ? Up : null,
                    sud_on = Press,
                    sud_off = Release,
                });
                // Tagged "Enemy" whatever its layer, so a button that judged by tag would fail the
                // layer test.
                First = MechanismRig.Actor(b, "First", layer, Away, tag: "Enemy");
                // Waits 5 units beyond the first actor, so the two do not touch while parked.
                Second = MechanismRig.Actor(b, "Second", layer, Away + new Vector3(5, 0, 0));
            }, sounds: sounds);
        }

        private GameObject Probe(SceneBuilder b, string name)
        {
            // Placed far from the button and the actors, so the targets play no part in the
            // contacts.
            var go = b.Object(name, new Vector3(-30, 5, 0));
            go.AddComponent(new SwitchProbe { Journal = Journal });
            return go;
        }

        public Rig Step(int frames = 1) { M.Step(frames); return this; }
        public void Dispose() => M.Dispose();
    }

    [Theory]
    [InlineData(true, new[] { "A", "B", "C", "D" }, "A:True B:True C:True D:True")]
    [InlineData(false, new[] { "A", null, "C", "D" }, "A:False C:False D:False")]
    [InlineData(true, new[] { null, null, null, "D" }, "D:True")]
    public void The_press_reaches_every_set_target_in_order_with_the_one_value(bool value, string?[] targets, string expected)
    {
        using var rig = new Rig(pressTurnOn: value, targets: targets);
        rig.First.Transform.Position = OnButton;
        rig.Step();
        // No delay: the frame after the step that saw the entry sends it.
        Assert.Equal(expected, string.Join(' ', rig.Journal));
    }

    [Fact]
    public void The_delay_runs_from_the_first_press_and_a_second_arrival_does_not_extend_it()
    {
        using var rig = new Rig(delay: 0.5f);
        rig.First.Transform.Position = OnButton;
        rig.Step(15);                                      // 0.3 s into the delay
        // The 0.2 offset keeps this actor inside the trigger's half width of 0.5. Had its arrival
        // restarted the delay, the message would come at 0.3 + 0.5 = 0.8 s.
        rig.Second.Transform.Position = OnButton + new Vector3(0.2f, 0, 0);
        rig.Step(9);                                       // 0.48 s
        Assert.Empty(rig.Journal);
        rig.Step(2);                                       // 0.52 s: not 0.8 s
        Assert.Equal(["A:True"], rig.Journal);

        // Stepping off never sends the opposite value; a fresh press starts a fresh delay.
        rig.First.Transform.Position = Away;
        rig.Second.Transform.Position = Away + new Vector3(5, 0, 0);
        // 60 frames are 1.2 s, more than two delays, so a late message sent on leaving would be in
        // the journal by now.
        rig.Step(60);
        Assert.Equal(["A:True"], rig.Journal);
        rig.First.Transform.Position = OnButton;
        // 24 frames are 0.48 s, still inside the new delay; three more reach 0.54 s and the second
        // message is out.
        rig.Step(24);
        Assert.Single(rig.Journal);
        rig.Step(3);
        Assert.Equal(["A:True", "A:True"], rig.Journal);
    }

    [Theory]
    [InlineData(MechanismRig.ActorsLayer, true)]     // tagged "Enemy", but on "Actors": the layer decides
    [InlineData(MechanismRig.PlayerLayer, true)]
    [InlineData(MechanismRig.EnemyLayer, false)]
    [InlineData(0, false)]
    public void Only_the_Actors_and_Player_layers_press_it(int layer, bool presses)
    {
        using var rig = new Rig(layer: layer);
        rig.First.Transform.Position = OnButton;
        rig.Step(5);
        Assert.Equal(presses ? 1 : 0, rig.Journal.Count);
        // Alpha tells whether the cap is hidden: 0 when pressed, 1 when the layer is ignored.
        Assert.Equal(presses ? 0f : 1f, rig.Up.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(presses, MechanismRig.Playing(rig.Press));
    }

    [Fact]
    public void The_cap_hides_while_anything_stands_on_it_with_a_sound_each_way()
    {
        using var rig = new Rig();
        var cap = rig.Up.GetComponent<SpriteRenderer>()!;
        rig.First.Transform.Position = OnButton;
        // Both actors arrive in the same step, so the button has to keep track of two occupants
        // from one frame.
        rig.Second.Transform.Position = OnButton;
        rig.Step();
        Assert.Equal(new Color(1, 1, 1, 0), cap.Color);
        Assert.True(rig.Button.isPressed);
        Assert.True(MechanismRig.Playing(rig.Press));
        // The pitch may fall anywhere in this range, so the test checks the bounds and not one
        // value.
        Assert.InRange(rig.Press.GetComponent<Relicfall.Engine.Audio.AudioSource>()!.Pitch, 0.8f, 1f);

        rig.First.Transform.Position = Away;
        // With one actor gone the button must stay down; releasing on the first exit would show
        // the cap and play the release sound here.
        rig.Step(3);
        Assert.Equal(0f, cap.Color.A);                   // one still on it
        Assert.False(MechanismRig.Playing(rig.Release));

        rig.Second.Transform.Position = Away + new Vector3(5, 0, 0);
        rig.Step();
        // The colour returns to plain white at full alpha, so hiding touched nothing but the
        // alpha.
        Assert.Equal(new Color(1, 1, 1, 1), cap.Color);
        Assert.False(rig.Button.isPressed);
        Assert.True(MechanismRig.Playing(rig.Release));
    }

    [Theory]
    [InlineData(true, false)]     // no cap to hide: no look and no sound, the message still goes
    [InlineData(false, true)]     // sounds switched off in the settings
    public void Silent_buttons_still_send(bool sounds, bool look)
    {
        // The rows give sounds first, then look: the first row has sounds but no cap, the second a
        // cap but no sounds.
        using var rig = new Rig(look: look, sounds: sounds);
        rig.First.Transform.Position = OnButton;
        rig.Step();
        // Stepping off as well gives the release sound its chance to play, so the last check
        // covers both directions.
        rig.First.Transform.Position = Away;
        rig.Step();
        Assert.Equal(["A:True"], rig.Journal);
        Assert.False(MechanismRig.Playing(rig.Press) || MechanismRig.Playing(rig.Release));
    }
}
