/*
 * Drives the shipped Level1 with scripted keys, pad buttons and stick, and reads the player
 * control's Crouch and Run flags. Each test creates a Level, which scopes the settings, starts the
 * game and lets it settle before any input is given. Scripted input takes effect when the runner
 * steps, so tests change it, step a few frames and only then check. Direct calls such as
 * keySymulationUp are the exception and are checked at once.
 */
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Relicfall.Game.Player;
using Relicfall.Game.State;
using Relicfall.Game.Tests.Content;

namespace Relicfall.Game.Tests.Player;

/// <summary>The desktop's own keys on the shipped first level: crouching from the keyboard and pad,
/// and a Shift run that lasts as long as Shift is held.</summary>
public class DesktopKeysTests
{
    private sealed class Level : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor's body, so the store is already scoped
        /// when SetLevel writes to it. Dispose goes the other way, the runner first.
        /// </summary>
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public readonly HeadlessRunner Runner;
        public readonly Platformer2DUserControl Control;

        public Level()
        {
            GameManager.SetLevel(1);
            Runner = ShippedGame.Start("Level1");
            Runner.Step(90);        // landed, the opening fade under way
            Control = Runner.Runtime.FindWithTag(Tags.Player)!.GetComponent<Platformer2DUserControl>()!;
        }

        public ScriptedInput Input => Runner.Input;
        public void Step(int n = 1) => Runner.Step(n);

        public void Dispose()
        {
            Runner.Dispose();
            store.Dispose();
        }
    }

    public static TheoryData<string> CrouchInputs() => ["Down", "S", "pad down", "stick down"];

    /// <summary>
    /// Names outside the three cases fall through to the stick, where down is negative: -0.7
    /// crouches and 0 lets go. The half-way test holds -0.5 and must not crouch, so the threshold
    /// has to stay between the two.
    /// </summary>
    private static void Hold(ScriptedInput input, string how, bool down)
    {
        switch (how)
        {
            case "Down": if (down) input.Press(KeyCode.DownArrow); else input.Release(KeyCode.DownArrow); break;
            case "S": if (down) input.Press(KeyCode.S); else input.Release(KeyCode.S); break;
            case "pad down": if (down) input.Press(KeyCode.JoystickButton14); else input.Release(KeyCode.JoystickButton14); break;
            default: input.Axis(GamepadAxis.LeftY, down ? -0.7f : 0f); break;
        }
    }

    [Theory]
    [MemberData(nameof(CrouchInputs))]
    public void Each_crouch_input_crouches_while_held(string how)
    {
        using var level = new Level();
        Hold(level.Input, how, true);
        level.Step(5);
        Assert.True(level.Control.Crouch);
        Hold(level.Input, how, false);
        // One step is enough for a release to show; crouch may not linger into a second frame.
        level.Step();
        Assert.False(level.Control.Crouch);
    }

    [Fact]
    public void A_stick_only_half_way_down_does_not_crouch()
    {
        using var level = new Level();
        level.Input.Axis(GamepadAxis.LeftY, -0.5f);
        level.Step(5);
        Assert.False(level.Control.Crouch);
    }

    [Theory]
    [MemberData(nameof(CrouchInputs))]
    public void Letting_go_of_crouch_keeps_a_Shift_run_going(string how)
    {
        using var level = new Level();
        level.Input.Press(KeyCode.LeftShift).Press(KeyCode.RightArrow);
        level.Step(3);
        // Crouch is pressed and released on top of a run whose Shift and arrow stay down
        // throughout, so the run has to be back within three frames without a new Shift press.
        Hold(level.Input, how, true);
        level.Step(5);
        Hold(level.Input, how, false);
        level.Step(3);
        Assert.True(level.Control.Run);
        Assert.False(level.Control.Crouch);
    }

    [Fact]
    public void Resuming_from_the_pause_menu_keeps_a_Shift_run_going()
    {
        using var level = new Level();
        level.Input.Press(KeyCode.LeftShift).Press(KeyCode.RightArrow);
        level.Step(3);
        var master = level.Runner.Get<GameMaster>("_GM");
        level.Input.Tap(KeyCode.Escape);
        level.Step(2);
        Assert.True(master.IsPause);
        // Resuming is called on the master directly, so no further key or pointer event can
        // restart the run; the Shift still held has to do it.
        master.ResumeGame();
        level.Step(3);
        Assert.False(master.IsPause);
        Assert.True(level.Control.Run);
        // The other half of the rule: the resumed run still depends on the key and ends one step
        // after Shift goes up.
        level.Input.Release(KeyCode.LeftShift);
        level.Step();
        Assert.False(level.Control.Run);
    }

    [Fact]
    public void An_on_screen_release_still_ends_a_Shift_run_when_no_direction_is_held_on_screen()
    {
        using var level = new Level();
        level.Input.Press(KeyCode.LeftShift);
        level.Step(3);
        // The on-screen release names "Jump", not a run key, yet it ends the run while LeftShift
        // is still down. Run is read before another step, so the call itself must have cleared it.
        level.Control.keySymulationUp("Jump");
        Assert.False(level.Control.Run);
    }
}
