/*
 * Drives the player's input component with on-screen messages, keyboard keys, pad buttons and the
 * stick axis, then checks what reaches the character. Each test takes a CharacterRig from Settled,
 * already standing on the floor, sends input and steps the simulation, since input read in one
 * frame is used by the next step. Results are read as body velocity, the Run and Fire flags, and
 * FireGunShotTimer, which is above zero once a shot has gone off.
 */
using Relicfall.Engine.Input;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Player;

public class Platformer2DUserControlTests
{
    private static CharacterRig Settled(bool gun = false)
    {
        var rig = new CharacterRig(new CharacterRig.Options { Gun = gun });
        rig.Step(10);
        return rig;
    }

    [Theory]
    [InlineData(0.3f, 20f)]    // second tap inside half a second runs
    [InlineData(0.6f, 10f)]    // too slow: walks
    public void Two_taps_on_the_on_screen_direction_start_a_run(float gap, float speed)
    {
        using var rig = Settled();
        // Sent by name, the way the message reaches any component on the player that has such a
        // method.
        rig.Player.SendMessage("keySymulationDown", "Right");
        rig.Player.SendMessage("keySymulationUp", "Right");
        rig.Runner.StepSeconds(gap);
        rig.Player.SendMessage("keySymulationDown", "Right");
        rig.Step(3);
        Assert.Equal(speed, rig.Body.Velocity.X, 2);
        rig.Player.SendMessage("keySymulationUp", "Right");
        // No step is run in between: the release itself must clear Run.
        Assert.False(rig.Control.Run);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.4f, 10f)]
    public void Simulated_keys_and_the_axis_add_up(float axis, float vx)
    {
        using var rig = Settled();
        rig.Control.keySymulationDown("Right");
        rig.Runner.Input.Axis(GamepadAxis.LeftX, axis);
        rig.Step(3);
        // A held "Right" counts as 1. With the axis at -1 the sum is 0 and he stands; with -0.4 it
        // is 0.6, which still gives the full walking speed of 10, not 6.
        Assert.Equal(vx, rig.Body.Velocity.X, 2);
    }

    [Fact]
    public void Releasing_left_while_right_is_held_stops_the_character()
    {
        using var rig = Settled();
        rig.Control.ControlRightDown();
        rig.Control.ControlLeftDown();
        rig.Control.ControlLeftUp();
        rig.Step(2);
        // Right was never released, yet letting go of left clears the whole movement.
        Assert.Equal(0f, rig.Control.HorizontalMove);
        Assert.Equal(0f, rig.Body.Velocity.X, 2);
    }

    [Fact]
    public void Shift_running_clears_keyboard_fire_but_gamepad_fire_still_shoots()
    {
        using var rig = Settled(gun: true);
        rig.Runner.Input.Press(KeyCode.LeftShift).Press(KeyCode.LeftControl);
        rig.Step(3);
        // Control is still held down, but the run started by Shift clears the fire it asks for.
        Assert.False(rig.Control.Fire);
        Assert.Equal(0f, rig.Motor.FireGunShotTimer);
        rig.Runner.Input.Press(KeyCode.JoystickButton3);
        rig.Step(1);
        Assert.True(rig.Motor.FireGunShotTimer > 0f);
    }

    [Fact]
    public void Releasing_the_on_screen_jump_with_no_direction_held_ends_a_shift_run()
    {
        using var rig = Settled();
        rig.Runner.Input.Press(KeyCode.LeftShift);
        rig.Step(1);
        Assert.True(rig.Control.Run);
        // Shift stays pressed, and Run is read before another step could set it again.
        rig.Control.keySymulationUp("Jump");
        Assert.False(rig.Control.Run);
    }

    [Fact]
    public void A_tap_inside_one_frame_still_jumps_but_a_control_tap_fires_nothing()
    {
        using var rig = Settled(gun: true);
        rig.Runner.Input.Tap(KeyCode.Space).Tap(KeyCode.LeftControl);
        rig.Step(2);                         // keys are read in the frame, used by the next step
        Assert.True(rig.Body.Velocity.Y > 1f);
        // Jump remembers a tap that starts and ends within a frame, while fire needs the key to be
        // held.
        Assert.Equal(0f, rig.Motor.FireGunShotTimer);
    }

    [Theory]
    [InlineData(KeyCode.LeftControl)]
    [InlineData(KeyCode.JoystickButton3)]
    [InlineData(KeyCode.None)]          // the on-screen "Fire"
    public void Nothing_fires_before_the_gun_is_picked_up(KeyCode key)
    {
        using var rig = Settled(gun: false);
        if (key == KeyCode.None) rig.Control.ControlFireDown();
        else rig.Runner.Input.Press(key);
        rig.Step(3);
        Assert.Equal(0f, rig.Motor.FireGunShotTimer);
        // The fire input is still held from before, so the first step with the gun shoots without
        // a new press.
        GameManager.SetHasGun0(true);
        rig.Step(1);
        Assert.True(rig.Motor.FireGunShotTimer > 0f);
    }

    [Theory]
    [InlineData(KeyCode.JoystickButton1)]
    [InlineData(KeyCode.JoystickButton6)]
    [InlineData(KeyCode.JoystickButton7)]
    [InlineData(KeyCode.JoystickButton8)]
    [InlineData(KeyCode.JoystickButton9)]
    public void Gamepad_run_buttons_run_only_while_held_and_keep_fire(KeyCode button)
    {
        using var rig = Settled(gun: true);
        rig.Control.ControlFireDown();
        rig.Control.ControlRightDown();
        rig.Runner.Input.Press(button);
        rig.Step(3);
        Assert.Equal(20f, rig.Body.Velocity.X, 2);
        // Unlike running with Shift, running with a pad button leaves Fire set.
        Assert.True(rig.Control.Fire);
        rig.Runner.Input.Release(button);
        rig.Step(2);
        Assert.Equal(10f, rig.Body.Velocity.X, 2);
    }

    [Fact]
    public void Gamepad_A_jumps_and_a_disabled_input_does_nothing()
    {
        using var rig = Settled();
        rig.Control.isEnabled = false;
        rig.Runner.Input.Press(KeyCode.JoystickButton0);
        rig.Step(1);
        Assert.Equal(0f, rig.Body.Velocity.Y, 1);
        rig.Control.isEnabled = true;
        // The button is still down from the disabled phase, so it is released first to make a new
        // press.
        rig.Runner.Input.Release(KeyCode.JoystickButton0).Press(KeyCode.JoystickButton0);
        rig.Step(2);
        Assert.True(rig.Body.Velocity.Y > 1f);
    }
}
