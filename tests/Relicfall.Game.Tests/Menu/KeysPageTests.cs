/*
 * Drives the key binding page and the help page with synthetic input, then reads back captions,
 * messages, the selection and the settings store. Each test installs a scoped in-memory store
 * before it starts a scene, and the using declarations dispose in reverse, so the runner goes
 * before its store. Three tests reach the page through OpenKeys. The pause menu test opens the
 * same page inside a level, and the help test writes bindings before the menu loads. Input given
 * to the runner takes effect as frames are stepped, which is why presses are followed by a step
 * before the assertions.
 */
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.Menu;
using Relicfall.Game.Player;
using static Relicfall.Game.Tests.Menu.MenuScenesTests;

namespace Relicfall.Game.Tests.Menu;

/// <summary>The shipped menu's controls page and help page, worked by keys and the mouse.</summary>
public class KeysPageTests
{
    /// <summary>
    /// The pattern fails on null as well, so an object missing at the path reads as not shown. A
    /// page must be active through its whole parent chain to count.
    /// </summary>
    private static bool Shown(HeadlessRunner r, string path) => Named(r.Runtime, path) is { ActiveInHierarchy: true };

    /// <summary>
    /// The path must lead to an object with a UiText; anything else ends in a null reference
    /// instead of a failed assertion.
    /// </summary>
    private static string Text(HeadlessRunner r, string path) => Named(r.Runtime, path)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Aims at the centre of the object's present screen rectangle. Press and release get a frame
    /// each so the UI sees the button go down and then up, and the pointer stays there afterwards.
    /// </summary>
    private static void Click(HeadlessRunner r, string path)
    {
        var rect = Named(r.Runtime, path)!.GetComponent<UiRect>()!.ScreenRect;
        r.Input.Pointer(rect.Center).Press(KeyCode.Mouse0);
        r.Step();
        r.Input.Release(KeyCode.Mouse0);
        r.Step();
    }

    /// <summary>
    /// Call it with the scoped store already in place, since the menu runs here. The caller owns
    /// the returned runner and disposes it.
    /// </summary>
    private static HeadlessRunner OpenKeys()
    {
        var r = Run("Menu");
        Click(r, "UI/Main/Options");
        Click(r, "UI/Settings/Keys");
        Assert.True(Shown(r, "UI/Keys"));
        return r;
    }

    [Fact]
    public void Every_action_has_a_row_with_its_keys_and_a_chosen_slot_takes_the_next_key()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = OpenKeys();
        // Row numbers are positions in KeyBindings.Actions. The fixed rows used further down
        // depend on that order: 3 is jump, 5 is shoot and 6 is pause.
        for (int a = 0; a < KeyBindings.Actions.Length; a++)
            Assert.Equal(KeyBindings.ActionName(KeyBindings.Actions[a]), Text(r, $"UI/Keys/Row{a}/Name"));
        // Nothing has been stored yet, so these captions are the default bindings.
        Assert.Equal("Space", Text(r, "UI/Keys/Row3/Key1/Caption"));
        Assert.Equal("LT+", Text(r, "UI/Keys/Row2/Pad2/Caption"));

        Click(r, "UI/Keys/Row3/Key1");                        // jump, first keyboard key
        Assert.Contains("Press a key for jump", Text(r, "UI/Keys/Message"));
        r.Input.Tap(KeyCode.Escape);                          // cancels, and stays on the page
        r.Step(2);
        Assert.True(Shown(r, "UI/Keys"));
        Assert.Equal("Space", Text(r, "UI/Keys/Row3/Key1/Caption"));

        Click(r, "UI/Keys/Row3/Key1");
        r.Input.Tap(KeyCode.DownArrow);                       // taken as the key, not as navigation
        r.Step(2);
        Assert.Equal("Down", Text(r, "UI/Keys/Row3/Key1/Caption"));
        // The slot index in the store counts from 0 while object names count from 1, so index 0
        // here is Key1. The value is the key code as an integer.
        Assert.Equal((int)KeyCode.DownArrow, SettingsStore.Current.GetInt(KeyBindings.StoreKey(PlayerAction.Jump, BindingDevice.Keyboard, 0)));
        // A clash is reported, not refused: the slot already shows Down while the message names
        // both actions.
        Assert.Contains("Down works both jump and crouch", Text(r, "UI/Keys/Message"));

        Click(r, "UI/Keys/Row6/Pad2");                        // pause, second pad button: a keyboard key won't do
        r.Input.Tap(KeyCode.K);
        r.Step(2);
        Assert.Equal("Back", Text(r, "UI/Keys/Row6/Pad2/Caption"));
        // The slot is still waiting after the keyboard key, so this pad button goes into it
        // without another click.
        r.Input.Tap(KeyCodes.PadY);
        r.Step(2);
        Assert.Equal("Y", Text(r, "UI/Keys/Row6/Pad2/Caption"));

        Click(r, "UI/Keys/Row5/Key1");                        // shoot: both keyboard keys cleared
        r.Input.Tap(KeyCode.Delete);
        r.Step(2);
        Click(r, "UI/Keys/Row5/Key2");
        r.Input.Tap(KeyCode.Delete);
        r.Step(2);
        // A cleared slot reads as a dash. The warning is about the keyboard as a whole, so both
        // slots have to be emptied before it is checked.
        Assert.Equal(("-", "-"), (Text(r, "UI/Keys/Row5/Key1/Caption"), Text(r, "UI/Keys/Row5/Key2/Caption")));
        Assert.Contains("shoot has no key left on the keyboard", Text(r, "UI/Keys/Message"));

        // By now jump is on Down, pause has Y and shoot has no keyboard key. One click has to
        // bring back jump's default, blank the message and leave no conflicts.
        Click(r, "UI/Keys/Reset");
        Assert.Equal("Space", Text(r, "UI/Keys/Row3/Key1/Caption"));
        Assert.Equal("", Text(r, "UI/Keys/Message"));
        Assert.False(KeyBindings.Current(null).HasConflicts());

        // With no slot waiting, Escape leaves the page, and the button that opened it is selected
        // again.
        r.Input.Tap(KeyCode.Escape);
        r.Step(2);
        Assert.True(Shown(r, "UI/Settings"));
        Assert.Equal("Keys", UiSystem.Of(r.Runtime).Selected?.Name);
    }

    /// <summary>
    /// A keyboard slot cannot take a pad button, so B and Back are free to cancel at once, with no
    /// hold needed.
    /// </summary>
    [Theory]
    [InlineData(KeyCodes.PadB)]
    [InlineData(KeyCodes.PadBack)]
    public void On_the_pad_alone_a_keyboard_slot_is_left_without_binding_anything(KeyCode cancel)
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = OpenKeys();
        var ui = UiSystem.Of(r.Runtime);
        // Selecting in code keeps the mouse out of it; pad A then presses the selected button.
        Named(r.Runtime, "UI/Keys/Row3/Key1")!.GetComponent<UiButton>()!.Select();
        r.Input.Tap(KeyCodes.PadA);
        r.Step();
        Assert.Contains("pad B: cancel", Text(r, "UI/Keys/Message"));
        r.Input.Tap(cancel);
        r.Step(2);
        Assert.True(Shown(r, "UI/Keys"));
        Assert.False(r.Runtime.FindObjectOfType<KeysPage>()!.IsCapturing);
        // Slot names such as Key1 repeat from row to row, so the parent's name is needed to tell
        // which one is selected.
        Assert.Equal("Row3/Key1", ui.Selected!.Transform.Parent!.GameObject.Name + "/" + ui.Selected.Name);
        Assert.Equal("Space", Text(r, "UI/Keys/Row3/Key1/Caption"));
        // Reads 0 as long as the cancel stored no key code for the slot.
        Assert.Equal(0, SettingsStore.Current.GetInt(KeyBindings.StoreKey(PlayerAction.Jump, BindingDevice.Keyboard, 0)));

        // A pad slot still takes pad B as its button.
        Named(r.Runtime, "UI/Keys/Row3/Pad2")!.GetComponent<UiButton>()!.Select();
        r.Input.Tap(KeyCodes.PadA);
        r.Step();
        r.Input.Tap(KeyCodes.PadB);
        r.Step(2);
        Assert.Equal("B", Text(r, "UI/Keys/Row3/Pad2/Caption"));

        // The same button that was just bound now backs out, because no slot is waiting for it.
        r.Input.Tap(KeyCodes.PadB);
        r.Step(2);
        Assert.True(Shown(r, "UI/Settings"));
    }

    /// <summary>
    /// In a pad slot B and Back could be either the wanted button or the way out. How long the
    /// button is held decides: past HoldToCancel it cancels, released earlier it is bound.
    /// </summary>
    [Theory]
    [InlineData(KeyCodes.PadB)]
    [InlineData(KeyCodes.PadBack)]
    public void On_the_pad_alone_a_pad_slot_is_left_by_holding_B_or_Back_and_a_short_press_binds_it(KeyCode button)
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = OpenKeys();
        var page = r.Runtime.FindObjectOfType<KeysPage>()!;
        var ui = UiSystem.Of(r.Runtime);
        string storeKey = KeyBindings.StoreKey(PlayerAction.Jump, BindingDevice.Pad, 0);
        Named(r.Runtime, "UI/Keys/Row3/Pad1")!.GetComponent<UiButton>()!.Select();
        r.Input.Tap(KeyCodes.PadA);
        r.Step();
        Assert.True(page.IsCapturing);
        Assert.Contains("Escape or hold pad B: cancel", Text(r, "UI/Keys/Message"));

        r.Input.Press(button);
        r.StepSeconds(KeysPage.HoldToCancel * 0.5f);
        Assert.True(page.IsCapturing);                        // not yet: it may be the button wanted
        // The two waits add up to HoldToCancel plus 0.05 seconds, so the capture has to end while
        // the button is still down.
        r.StepSeconds(KeysPage.HoldToCancel * 0.5f + 0.05f);
        Assert.False(page.IsCapturing);
        r.Input.Release(button);                              // letting go binds nothing and stays on the page
        r.Step(3);
        Assert.True(Shown(r, "UI/Keys"));
        Assert.Equal("Row3/Pad1", ui.Selected!.Transform.Parent!.GameObject.Name + "/" + ui.Selected.Name);
        Assert.Equal("A", Text(r, "UI/Keys/Row3/Pad1/Caption"));
        // HasKey shows that nothing at all was written, where the caption alone would only show
        // that the default is still displayed.
        Assert.False(SettingsStore.Current.HasKey(storeKey));

        // Pressed and let go within the hold, it is the button for the slot.
        r.Input.Tap(KeyCodes.PadA);
        r.Step();
        r.Input.Press(button);
        // Half the limit is well short of a cancel, so the release that follows settles the
        // binding.
        r.StepSeconds(KeysPage.HoldToCancel * 0.5f);
        r.Input.Release(button);
        r.Step(2);
        Assert.False(page.IsCapturing);
        Assert.True(Shown(r, "UI/Keys"));
        Assert.Equal(KeyBindings.KeyName(button), Text(r, "UI/Keys/Row3/Pad1/Caption"));
        Assert.Equal((int)button, SettingsStore.Current.GetInt(storeKey));
    }

    /// <summary>
    /// The stages build on each other: the level stays paused from the first Escape to the last,
    /// and the K bound midway is the key played at the end.
    /// </summary>
    [Fact]
    public void A_levels_pause_menu_opens_the_controls_page_and_backs_out_of_it_with_the_level_still_paused()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("Level1");
        var master = r.Runtime.FindObjectOfType<GameMaster>()!;
        var ui = UiSystem.Of(r.Runtime);
        r.Step(30);
        r.Input.Tap(KeyCode.Escape);
        r.Step(2);
        Assert.True(master.IsPause);
        // Checks the pause by its flag, the stopped time scale and the visible menu, and is
        // repeated after each move to show that paging about has not resumed play.
        void StillPaused()
        {
            Assert.True(master.IsPause);
            Assert.Equal(0f, r.Runtime.Time.TimeScale);
            Assert.True(Shown(r, "_GM/PauseMenu"));
        }

        Click(r, "_GM/PauseMenu/Base/Controls");
        Assert.True(Shown(r, "_GM/PauseMenu/Keys"));
        Assert.False(Shown(r, "_GM/PauseMenu/Base"));
        StillPaused();
        Assert.Equal("Space", Text(r, "_GM/PauseMenu/Keys/Row3/Key1/Caption"));

        // Escape leaves a slot waiting for its key, not the page; a key given there is saved.
        Click(r, "_GM/PauseMenu/Keys/Row3/Key1");
        r.Input.Tap(KeyCode.Escape);
        r.Step(2);
        Assert.True(Shown(r, "_GM/PauseMenu/Keys"));
        Click(r, "_GM/PauseMenu/Keys/Row3/Key1");
        r.Input.Tap(KeyCode.K);
        r.Step(2);
        Assert.Equal("K", Text(r, "_GM/PauseMenu/Keys/Row3/Key1/Caption"));
        Assert.Equal((int)KeyCode.K, SettingsStore.Current.GetInt(KeyBindings.StoreKey(PlayerAction.Jump, BindingDevice.Keyboard, 0)));

        // On the pad alone: a pad slot left by holding B, with the level's time standing still;
        // holding the pad's pause button there keeps the page.
        Named(r.Runtime, "_GM/PauseMenu/Keys/Row3/Pad1")!.GetComponent<UiButton>()!.Select();
        r.Input.Tap(KeyCodes.PadA);
        r.Step();
        r.Input.Press(KeyCodes.PadB);
        // The time scale is 0 here, so a hold measured in scaled time would not run out.
        r.StepSeconds(KeysPage.HoldToCancel + 0.1f);
        r.Input.Release(KeyCodes.PadB);
        r.Step(2);
        Assert.False(r.Runtime.FindObjectOfType<KeysPage>()!.IsCapturing);
        Assert.Equal("A", Text(r, "_GM/PauseMenu/Keys/Row3/Pad1/Caption"));
        r.Input.Press(KeyCodes.PadStart);
        r.Step(10);
        r.Input.Release(KeyCodes.PadStart);
        r.Step(2);
        Assert.True(Shown(r, "_GM/PauseMenu/Keys"));
        StillPaused();

        // One step back is the pause menu, its Controls button selected; one more is play.
        r.Input.Tap(KeyCode.Escape);
        r.Step(2);
        Assert.False(Shown(r, "_GM/PauseMenu/Keys"));
        Assert.True(Shown(r, "_GM/PauseMenu/Base"));
        Assert.Equal("Controls", ui.Selected?.Name);
        StillPaused();
        // Opened again to try the other way out: pad B must also go back one step only.
        Click(r, "_GM/PauseMenu/Base/Controls");
        r.Input.Tap(KeyCodes.PadB);
        r.Step(2);
        Assert.True(Shown(r, "_GM/PauseMenu/Base"));
        StillPaused();
        r.Input.Tap(KeyCode.Escape);
        r.Step(2);
        Assert.False(master.IsPause);
        Assert.Equal(1f, r.Runtime.Time.TimeScale);

        // The level plays the key given in its pause menu.
        r.Step(30);
        var player = r.Runtime.FindWithTag("Player")!;
        float y = player.Transform.Position.Y;
        r.Input.Tap(KeyCode.K);
        r.StepSeconds(0.25f);
        // The level has not been reloaded since K was bound, so a rise of more than 0.5 within a
        // quarter second shows the running player using the new key.
        Assert.True(player.Transform.Position.Y > y + 0.5f, $"no jump on K: {y} -> {player.Transform.Position.Y}");
    }

    [Fact]
    public void The_help_page_shows_the_keys_in_use()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // The bindings are saved before the menu runs, so the help page finds them when its scene
        // starts.
        var b = KeyBindings.Load(SettingsStore.Current, null);
        b.Set(PlayerAction.Jump, BindingDevice.Keyboard, 0, KeyCode.K);
        b.Set(PlayerAction.Jump, BindingDevice.Keyboard, 1, KeyCode.W);
        b.Set(PlayerAction.Run, BindingDevice.Pad, 1, KeyCodes.PadRightShoulder);
        b.Save(SettingsStore.Current);
        using var r = Run("Menu");
        Assert.Equal("K or W", Text(r, "Help/KeyboardKey2"));
        // Only the second pad slot of run was changed. The default B stays in front, and the word
        // "hold" is kept around the joined names.
        Assert.Equal("hold B or RB", Text(r, "Help/PadKey1"));
        Assert.Equal("Down or S", Text(r, "Help/KeyboardKey3")); // untouched rows keep their words
    }
}
