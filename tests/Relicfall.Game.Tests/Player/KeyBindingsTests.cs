/*
 * Checks that key bindings load, save, reset and report conflicts correctly, and that the running
 * game obeys them. The first tests open a settings file in a temporary directory, or an in-memory
 * store, and pass it through KeyBindings.Load and Save; only Flush puts the result on disk, so a
 * restart is played by flushing and opening the file again. The later tests use Level, which saves
 * rebound keys to a scoped store before starting the first level, then presses keys and reads the
 * explorer's state or the pause flag.
 */
using System.Text;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Relicfall.Game.Player;
using Relicfall.Game.State;
using Relicfall.Game.Tests.Content;

namespace Relicfall.Game.Tests.Player;

/// <summary>Rebound keys: kept in settings.txt across a restart, a broken binding line costs only
/// itself, and the explorer on the shipped first level answers the new keys.</summary>
public class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so a fresh Guid gives each its
    /// own directory and the file counts below see nothing from another test.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "relicfall-bind-" + Guid.NewGuid().ToString("N"));
    private readonly DevLog log = new() { EchoToStandardError = false };

    public KeyBindingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        log.Dispose();
        // A file that is still held leaves a stray temporary directory behind instead of failing
        // the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(dir, SettingsStore.FileName);

    /// <summary>
    /// Reads the file anew on each call, which is what stands for a restart. The predicate tells
    /// the store which keys may lose a broken line on their own; a broken line of another key
    /// rejects the whole file.
    /// </summary>
    private SettingsStore Open() => SettingsStore.Open(FilePath, log, KeyBindings.IsBindingKey);

    [Fact]
    public void Rebound_keys_survive_a_restart_and_a_reset_brings_the_defaults_back()
    {
        var store = Open();
        var b = KeyBindings.Load(store, log);
        b.Set(PlayerAction.Jump, BindingDevice.Keyboard, 0, KeyCode.K);
        b.Set(PlayerAction.Jump, BindingDevice.Keyboard, 1, KeyCode.W);
        b.Set(PlayerAction.Crouch, BindingDevice.Keyboard, 1, KeyCode.None);
        b.Set(PlayerAction.Run, BindingDevice.Pad, 1, KeyCodes.PadRightShoulder);
        b.Save(store);
        // Save only fills the store. Without the flush, the Open below would find no file to read.
        store.Flush();

        var again = KeyBindings.Load(Open(), log);
        // Compares each slot of each action on both devices, so actions that were not rebound are
        // shown to survive too.
        foreach (var action in KeyBindings.Actions)
            for (int d = 0; d < 2; d++)
                for (int s = 0; s < KeyBindings.Slots; s++)
                    Assert.Equal(b.Get(action, (BindingDevice)d, s), again.Get(action, (BindingDevice)d, s));
        Assert.Equal([KeyCode.K, KeyCode.W], again.Keys(PlayerAction.Jump, BindingDevice.Keyboard));
        // A slot set to None is left out of Keys, so only the first default remains.
        Assert.Equal([KeyCode.DownArrow], again.Keys(PlayerAction.Crouch, BindingDevice.Keyboard));
        // Rebinding the pad's run leaves only what the page shows.
        Assert.Equal([KeyCodes.PadB, KeyCodes.PadRightShoulder], again.Keys(PlayerAction.Run, BindingDevice.Pad));

        again.ResetToDefaults();
        // This store starts with the rebound keys read from disk, so saving the defaults has to
        // override K and W; otherwise the next load would bring them back.
        var store2 = Open();
        again.Save(store2);
        store2.Flush();
        var reset = KeyBindings.Load(Open(), log);
        Assert.Equal([KeyCode.Space], reset.Keys(PlayerAction.Jump, BindingDevice.Keyboard));
        Assert.Equal([KeyCode.DownArrow, KeyCode.S], reset.Keys(PlayerAction.Crouch, BindingDevice.Keyboard));
        // The full default list returns, not just the two keys that were left after the rebind.
        Assert.Equal([KeyCodes.PadB, KeyCodes.PadLeftTrigger, KeyCodes.PadRightTrigger, KeyCodes.PadLeftStick, KeyCodes.PadRightStick],
            reset.Keys(PlayerAction.Run, BindingDevice.Pad));
    }

    [Fact]
    public void A_first_run_writes_no_binding_and_plays_the_listed_keys()
    {
        var store = SettingsStore.InMemory();
        var b = KeyBindings.Load(store, log);
        b.Save(store);
        // Bindings equal to the defaults are not written, so saving an untouched set leaves the
        // store unchanged.
        Assert.False(store.IsDirty);
        Assert.Equal([KeyCode.LeftControl, KeyCode.RightControl], b.Keys(PlayerAction.Shoot, BindingDevice.Keyboard));
        Assert.Equal([KeyCodes.PadY], b.Keys(PlayerAction.Shoot, BindingDevice.Pad));
        Assert.Equal([KeyCode.Escape], b.Keys(PlayerAction.Pause, BindingDevice.Keyboard));
        Assert.Equal([KeyCodes.PadStart, KeyCodes.PadBack], b.Keys(PlayerAction.Pause, BindingDevice.Pad));
        Assert.False(b.HasConflicts());
    }

    [Fact]
    public void A_broken_binding_line_is_dropped_with_an_error_while_the_rest_loads()
    {
        File.WriteAllText(FilePath, new StringBuilder()
            .Append("relicfall-settings 1\n")
            .Append("int BIND_KEY_CROUCH_1 ").Append((int)KeyCode.C).Append('\n')
            .Append("int BIND_KEY_JUMP_1 Space\n")                            // not a number
            .Append("text BIND_KEY_RUN_1 3\n")                                // no such type
            .Append("int BIND_KEY_SHOOT_1 99999\n")                           // no such key
            .Append("int BIND_PAD_JUMP_1 ").Append((int)KeyCode.Tab).Append('\n') // a keyboard key on the pad
            .Append("float BIND_PAD_SHOOT_1 2.5\n")                           // not a whole number
            .Append("int LEVEL_PREFS 3\n")
            .Append("end\n").ToString());
        // Capture begins before Open, because errors may come from reading the file as well as
        // from loading the bindings.
        using var capture = log.StartCapture();

        var store = Open();
        var b = KeyBindings.Load(store, log);

        Assert.Equal(3, store.GetInt("LEVEL_PREFS"));
        Assert.Single(Directory.GetFiles(dir)); // nothing moved aside
        // The _1 suffix in the file is slot 0 in code. This is the only valid binding line, and it
        // must apply although its neighbours fail.
        Assert.Equal(KeyCode.C, b.Get(PlayerAction.Crouch, BindingDevice.Keyboard, 0));
        // From here on, each rejected line must leave its action on the default key.
        Assert.Equal(KeyCode.Space, b.Get(PlayerAction.Jump, BindingDevice.Keyboard, 0));
        Assert.Equal(KeyCode.LeftShift, b.Get(PlayerAction.Run, BindingDevice.Keyboard, 0));
        Assert.Equal(KeyCode.LeftControl, b.Get(PlayerAction.Shoot, BindingDevice.Keyboard, 0));
        Assert.Equal(KeyCodes.PadA, b.Get(PlayerAction.Jump, BindingDevice.Pad, 0));
        Assert.Equal(KeyCodes.PadY, b.Get(PlayerAction.Shoot, BindingDevice.Pad, 0));
        var errors = capture.Errors.ToList();
        Assert.Contains(errors, e => e.Contains("line 3") && e.Contains("Dropped"));
        Assert.Contains(errors, e => e.Contains("line 4") && e.Contains("Dropped"));
        // The first two errors are found by line number, the remaining three by the name of the
        // binding key.
        Assert.Contains(errors, e => e.Contains("BIND_KEY_SHOOT_1") && e.Contains("99999"));
        Assert.Contains(errors, e => e.Contains("BIND_PAD_JUMP_1"));
        Assert.Contains(errors, e => e.Contains("BIND_PAD_SHOOT_1"));

        // The next save leaves the unreadable lines out for good.
        store.SetInt("LEVEL_PREFS", 4);
        store.Flush();
        string saved = File.ReadAllText(FilePath);
        Assert.DoesNotContain("Space", saved);
        Assert.DoesNotContain("text ", saved);
    }

    [Fact]
    public void A_broken_line_of_any_other_key_still_sets_the_whole_file_aside()
    {
        File.WriteAllText(FilePath, "relicfall-settings 1\nint LEVEL_PREFS three\nend\n");
        var store = Open();
        Assert.False(store.HasKey("LEVEL_PREFS"));
        // Passes for either way of setting the file aside: two files if settings.txt exists beside
        // the copy (2 + 0), or one file if it was only moved away (1 + 1).
        Assert.Equal(2, Directory.GetFiles(dir).Length + (File.Exists(FilePath) ? 0 : 1));
    }

    [Fact]
    public void A_key_given_to_two_actions_is_reported_for_both()
    {
        var b = new KeyBindings();
        // A new KeyBindings holds the defaults, where Space is already Jump's first key, so this
        // creates the clash.
        b.Set(PlayerAction.Shoot, BindingDevice.Keyboard, 1, KeyCode.Space);
        // The action passed in is left out of the answer, so each side sees only the other one.
        Assert.Equal([PlayerAction.Jump], b.ConflictsOf(KeyCode.Space, PlayerAction.Shoot));
        Assert.Equal([PlayerAction.Shoot], b.ConflictsOf(KeyCode.Space, PlayerAction.Jump));
        Assert.True(b.HasConflicts());
        // A keyboard key is refused on the pad by an exception, unlike in a loaded file, where it
        // is logged and skipped.
        Assert.Throws<ArgumentException>(() => b.Set(PlayerAction.Jump, BindingDevice.Pad, 0, KeyCode.K));
    }

    // ---- the explorer on the shipped level ----

    private sealed class Level : IDisposable
    {
        private readonly IDisposable scope;
        public readonly Engine.Hosting.HeadlessRunner Runner;
        public readonly Platformer2DUserControl Control;
        public readonly Rigidbody2D Body;

        /// <summary>
        /// The order matters: the scoped store must be current and hold the rebound keys before the
        /// game starts, so that the game loads them. The 90 steps let the level start up and the
        /// explorer come to rest.
        /// </summary>
        public Level(Action<KeyBindings> rebind)
        {
            var store = SettingsStore.InMemory();
            scope = SettingsStore.UseScoped(store);
            var b = KeyBindings.Load(store, null);
            rebind(b);
            b.Save(store);
            GameManager.SetLevel(1);
            Runner = ShippedGame.Start("Level1");
            Runner.Step(90);
            var player = Runner.Runtime.FindWithTag(Tags.Player)!;
            Control = player.GetComponent<Platformer2DUserControl>()!;
            Body = player.GetComponent<Rigidbody2D>()!;
        }

        public void Dispose()
        {
            Runner.Dispose();
            scope.Dispose();
        }
    }

    [Fact]
    public void The_explorer_walks_runs_jumps_and_crouches_on_the_keys_given_to_him()
    {
        using var level = new Level(b =>
        {
            b.Set(PlayerAction.WalkRight, BindingDevice.Keyboard, 0, KeyCode.L);
            // The second slot is cleared as well, so that no default key still walks right.
            b.Set(PlayerAction.WalkRight, BindingDevice.Keyboard, 1, KeyCode.None);
            b.Set(PlayerAction.Run, BindingDevice.Keyboard, 0, KeyCode.J);
            b.Set(PlayerAction.Jump, BindingDevice.Keyboard, 0, KeyCode.K);
            b.Set(PlayerAction.Crouch, BindingDevice.Pad, 0, KeyCodes.PadX);
        });
        var input = level.Runner.Input;

        input.Press(KeyCode.RightArrow);           // no longer a walking key
        level.Runner.Step(10);
        Assert.Equal(0f, level.Body.Velocity.X, 2);
        input.Release(KeyCode.RightArrow).Press(KeyCode.L);
        level.Runner.Step(10);
        Assert.True(level.Body.Velocity.X > 5f);
        input.Press(KeyCode.J);
        level.Runner.Step(10);
        Assert.True(level.Control.Run);
        input.Release(KeyCode.J).Release(KeyCode.L);
        // Gives the explorer time to stop, so the jump checks start from rest.
        level.Runner.Step(30);

        // Space was Jump's only default key and must no longer lift him.
        input.Tap(KeyCode.Space);
        level.Runner.Step(3);
        Assert.True(level.Body.Velocity.Y <= 0.01f);
        input.Tap(KeyCode.K);
        level.Runner.Step(3);
        Assert.True(level.Body.Velocity.Y > 1f);
        // Lets the jump end, so the crouch checks begin on the ground.
        level.Runner.Step(90);

        input.Press(KeyCodes.PadDpadDown);
        level.Runner.Step(3);
        Assert.False(level.Control.Crouch);
        input.Release(KeyCodes.PadDpadDown).Press(KeyCodes.PadX);
        level.Runner.Step(3);
        Assert.True(level.Control.Crouch);
    }

    [Fact]
    public void The_pause_menu_opens_on_its_new_key_and_Escape_still_backs_out()
    {
        // Replaces Escape, the only default keyboard key for pausing. Escape then cannot open the
        // menu, yet it must still close it.
        using var level = new Level(b => b.Set(PlayerAction.Pause, BindingDevice.Keyboard, 0, KeyCode.P));
        var gm = level.Runner.Runtime.Find("_GM")!.GetComponent<GameMaster>()!;
        level.Runner.Input.Tap(KeyCode.Escape);
        level.Runner.Step(2);
        Assert.False(gm.IsPause);
        level.Runner.Input.Tap(KeyCode.P);
        level.Runner.Step(2);
        Assert.True(gm.IsPause);
        level.Runner.Input.Tap(KeyCode.Escape);
        level.Runner.Step(2);
        Assert.False(gm.IsPause);
    }
}
