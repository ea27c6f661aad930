/*
 * Checks the on-screen log and the level readout twice over: as plain text made by QorLog.Text and
 * GameDebugScreen.Readout, and as shown in shipped scenes after F3 is tapped. The log's lines are
 * static, so a test resets them before writing and again when done. Scene tests open a scoped
 * settings store before the runner, tap or click through its input, step, and then read the GUI
 * commands or the readout's text.
 */
using System.Globalization;
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Diagnostics;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Menu.MenuScenesTests;

namespace Relicfall.Game.Tests.Diagnostics;

/// <summary>The on-screen log and the level readout, in the shipped scenes. The log's lines are
/// one store for the whole process, so only this class writes them.</summary>
public class DebugOverlayTests
{
    /// <summary>
    /// Copies the commands into an array, so a result can be kept and searched while later steps
    /// draw new frames.
    /// </summary>
    private static GuiCommand[] Gui(HeadlessRunner r) => Engine.UI.Gui.Of(r.Runtime).Commands.ToArray();

    [Fact]
    public void Lines_come_newest_first_below_the_keyed_values_which_replace_their_old_value()
    {
        QorLog.Reset();
        QorLog.Log("a");
        QorLog.Log("b");
        QorLog.Log("hp", 3);
        QorLog.Log("seen", (object?)null);
        QorLog.Log("hp", "2");
        QorLog.Log((object?)null);
        // The second "hp" replaces 3 with 2 but keeps its place ahead of "seen". Null prints as
        // empty text, which gives "seen = " among the values and a blank line as the newest plain
        // entry.
        Assert.Equal("hp = 2\nseen = \n\nb\na\n", QorLog.Text());
        QorLog.Reset();
        Assert.Equal("", QorLog.Text());
        Assert.Equal(18, new QorLog().TextSize(720));
    }

    [Fact]
    public void The_first_scenes_log_survives_loads_and_shows_behind_its_page_button_only_after_F3()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("Start");
        var log = QorLog.Instance;
        Assert.NotNull(log);
        Assert.Equal(r.Runtime, log!.Runtime);
        r.Load("Menu").Step();
        r.Load("Start").Step();
        // Start is loaded a second time here, yet the log from the first load must stay the
        // instance.
        Assert.Same(log, QorLog.Instance);
        // Destroyed objects are left out of the count, so a discarded second log does not fail the
        // check.
        Assert.Single(r.Runtime.Objects, o => o.GetComponent<QorLog>() != null && !o.IsDestroyed);

        // Hidden for players: not even the page button.
        Assert.DoesNotContain(Gui(r), c => c.Text == "L0");
        r.Input.Tap(KeyCode.F3);
        r.Step();
        var button = Assert.Single(Gui(r), c => c.Text == "L0");
        // The button is a 30 by 30 square in the top right corner: on a screen 1280 wide it would
        // start at x = 1250.
        Assert.Equal(new ScreenRect(UiSystem.Of(r.Runtime).ScreenSize.X - 30, 0, 30, 30), button.Rect);

        QorLog.Reset();
        QorLog.Log("seen from a test");
        // Press and release fall in different frames to make a full click, which moves the button
        // from L0 to L1 and opens the log.
        r.Input.Pointer(button.Rect.Center).Press(KeyCode.Mouse0);
        r.Step();
        r.Input.Release(KeyCode.Mouse0);
        r.Step(2);
        var shown = Gui(r);
        Assert.Contains(shown, c => c.Text == "L1");
        Assert.Contains(shown, c => c.Text == "Reset");
        Assert.Contains(shown, c => c.Kind == GuiCommand.CommandKind.Label && c.Text.Contains("seen from a test"));

        log.isEnabled = false;
        r.Step();
        Assert.DoesNotContain(Gui(r), c => c.Text == "L1");
        // Enabled again before the next F3, so that the log's absence afterwards comes from the
        // key and not from this flag.
        log.isEnabled = true;
        r.Input.Tap(KeyCode.F3);
        r.Step();
        Assert.DoesNotContain(Gui(r), c => c.Text == "L1");
        QorLog.Reset();
    }

    [Fact]
    public void The_readout_writes_the_level_and_the_position_with_one_decimal()
    {
        Assert.Equal("Level: 3\nPlayer position:(12.3, -3.0, 0.0)",
            GameDebugScreen.Readout(3, new Vector3(12.345f, -3, 0), CultureInfo.InvariantCulture));
        // Only the decimal mark follows the culture; the brackets and the ", " between coordinates
        // stay the same.
        Assert.Equal("Level: 3\nPlayer position:(12,3, -3,0, 0,0)",
            GameDebugScreen.Readout(3, new Vector3(12.345f, -3, 0), CultureInfo.GetCultureInfo("de-DE")));
        Assert.Equal("Level: 1\nPlayer position:none", GameDebugScreen.Readout(1, null, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Every_level_carries_the_readout_hidden_until_F3()
    {
        // Levels are found by file name, so a newly added Level scene is covered without touching
        // this test. The check for an empty list keeps the loop from passing with nothing done.
        var levels = Directory.GetFiles(Path.Combine(Menu.MenuScenesTests.Content().Root, "scenes"), "Level*.scene")
            .Select(Path.GetFileNameWithoutExtension).ToArray();
        Assert.NotEmpty(levels);
        foreach (var level in levels)
        {
            using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
            using var r = Run(level!);
            var screen = r.Runtime.FindObjectOfType<GameDebugScreen>();
            Assert.True(screen != null, $"{level} has no level readout");
            Assert.False(screen!.txt!.GameObject.ActiveSelf);
        }

        // The stores opened in the loop are disposed with each pass, so this part needs its own
        // before it sets the level.
        using var __ = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetLevel(1);
        using var run = Run("Level1");
        var readout = run.Runtime.FindObjectOfType<GameDebugScreen>()!;
        run.Input.Tap(KeyCode.F3);
        run.Step();
        Assert.True(readout.txt!.GameObject.ActiveInHierarchy);
        var p = run.Runtime.FindWithTag("Player")!.Transform.Position;
        // The running screen formats with the current culture, so the expected text does too and
        // the test passes under any locale.
        Assert.Equal(GameDebugScreen.Readout(1, p, CultureInfo.CurrentCulture), readout.txt.Text);
    }
}
