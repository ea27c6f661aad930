/*
 * Runs the shipped "GamepadTester" scene headless and checks the text lines its PadController
 * writes for keys and axes. Each test opens a scoped in-memory settings store, gets the runner and
 * the component from Tester, and releases the runner before the store, because using locals are
 * disposed in reverse order. Input set on the runner shows in the lines after a further step.
 */
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Game.Diagnostics;

namespace Relicfall.Game.Tests.Content;

public class PadControllerTests
{
    /// <summary>
    /// The caller owns the returned runner and must dispose it.
    /// </summary>
    private static (HeadlessRunner, PadController) Tester()
    {
        var runner = ShippedGame.Start("GamepadTester");
        runner.Step(2);
        return (runner, runner.Get<PadController>("Tester"));
    }

    [Fact]
    public void At_rest_it_shows_22_keys_false_and_12_axes_at_zero()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var (runner, pad) = Tester();
        using var _ = runner;
        Assert.Equal(22, pad.KeyLines.Count);
        Assert.All(pad.KeyLines, l => Assert.EndsWith(": False", l));
        Assert.Equal("UpArrow: False", pad.KeyLines[0]);
        Assert.Equal("JoystickButton0: False", pad.KeyLines[4]);
        Assert.Equal(12, pad.AxisLines.Count);
        Assert.All(pad.AxisLines, l => Assert.EndsWith(": 0", l));
        // The lines must also reach the screen, so the text is looked up among the drawn GUI
        // commands too.
        var texts = Relicfall.Engine.UI.Gui.Of(runner.Runtime).Commands.ToArray().Select(c => c.Text).ToList();
        Assert.Contains("Joystick Axis 13: 0", texts);
    }

    [Fact]
    public void Button_6_is_not_watched_and_the_stick_shows_on_axis_X_only()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var (runner, pad) = Tester();
        using var _ = runner;
        // Button 3 goes down together with button 6: its True line proves that presses arrive, so
        // the missing button 6 line is not just lost input.
        runner.Input.Press(KeyCode.JoystickButton6).Axis(GamepadAxis.LeftX, -1f).Press(KeyCode.JoystickButton3);
        runner.Step(1);
        Assert.DoesNotContain(pad.KeyLines, l => l.StartsWith("JoystickButton6"));
        Assert.Contains("JoystickButton3: True", pad.KeyLines);
        Assert.Equal("Joystick Axis X: -1", pad.AxisLines[0]);
        Assert.Equal("Joystick Axis X1: 0", pad.AxisLines[1]);
    }
}
