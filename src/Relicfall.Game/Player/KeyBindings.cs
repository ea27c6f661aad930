using System.Globalization;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;

namespace Relicfall.Game.Player;

/// <summary>What the player can rebind: each action has two keyboard keys and two pad buttons.</summary>
public enum PlayerAction { WalkLeft, WalkRight, Run, Jump, Crouch, Shoot, Pause }

public enum BindingDevice { Keyboard, Pad }

/// <summary>
/// The keys and pad buttons that work the explorer, kept in the settings store as
/// <c>int BIND_KEY_JUMP_1 1</c>: device, action, slot (1 or 2) and the key's number (0 leaves the
/// slot empty). A slot never written holds its default, so a first start writes nothing and plays
/// with the keys the README lists. A value that is no key of its device is dropped with an error
/// line, and that slot keeps its default, while every other binding loads.
/// </summary>
public sealed class KeyBindings
{
    public const string KeyPrefix = "BIND_";
    public const int Slots = 2;
    public static readonly PlayerAction[] Actions = Enum.GetValues<PlayerAction>();
    private static readonly string[] ActionKeys = ["WALK_LEFT", "WALK_RIGHT", "RUN", "JUMP", "CROUCH", "SHOOT", "PAUSE"];

    // Run on the pad also answers the right trigger and both stick clicks while its slots stay as
    // they come: the pad has more run buttons by default than a page row has slots.
    private static readonly KeyCode[] PadRunExtras = [KeyCodes.PadRightTrigger, KeyCodes.PadLeftStick, KeyCodes.PadRightStick];

    private readonly KeyCode[,,] keys = new KeyCode[Actions.Length, 2, Slots];
    private readonly KeyCode[][] active = new KeyCode[Actions.Length * 2][];
    private bool padRunDefault = true;

    public KeyBindings() => ResetToDefaults();

    public static KeyCode Default(PlayerAction action, BindingDevice device, int slot) => (action, device, slot) switch
    {
        (PlayerAction.WalkLeft, BindingDevice.Keyboard, 0) => KeyCode.LeftArrow,
        (PlayerAction.WalkLeft, BindingDevice.Keyboard, 1) => KeyCode.A,
        (PlayerAction.WalkLeft, BindingDevice.Pad, 0) => KeyCodes.PadDpadLeft,
        (PlayerAction.WalkRight, BindingDevice.Keyboard, 0) => KeyCode.RightArrow,
        (PlayerAction.WalkRight, BindingDevice.Keyboard, 1) => KeyCode.D,
        (PlayerAction.WalkRight, BindingDevice.Pad, 0) => KeyCodes.PadDpadRight,
        (PlayerAction.Run, BindingDevice.Keyboard, 0) => KeyCode.LeftShift,
        (PlayerAction.Run, BindingDevice.Keyboard, 1) => KeyCode.RightShift,
        (PlayerAction.Run, BindingDevice.Pad, 0) => KeyCodes.PadB,
        (PlayerAction.Run, BindingDevice.Pad, 1) => KeyCodes.PadLeftTrigger,
        (PlayerAction.Jump, BindingDevice.Keyboard, 0) => KeyCode.Space,
        (PlayerAction.Jump, BindingDevice.Pad, 0) => KeyCodes.PadA,
        (PlayerAction.Crouch, BindingDevice.Keyboard, 0) => KeyCode.DownArrow,
        (PlayerAction.Crouch, BindingDevice.Keyboard, 1) => KeyCode.S,
        (PlayerAction.Crouch, BindingDevice.Pad, 0) => KeyCodes.PadDpadDown,
        (PlayerAction.Shoot, BindingDevice.Keyboard, 0) => KeyCode.LeftControl,
        (PlayerAction.Shoot, BindingDevice.Keyboard, 1) => KeyCode.RightControl,
        (PlayerAction.Shoot, BindingDevice.Pad, 0) => KeyCodes.PadY,
        (PlayerAction.Pause, BindingDevice.Keyboard, 0) => KeyCode.Escape,
        (PlayerAction.Pause, BindingDevice.Pad, 0) => KeyCodes.PadStart,
        (PlayerAction.Pause, BindingDevice.Pad, 1) => KeyCodes.PadBack,
        _ => KeyCode.None,
    };

    public static string StoreKey(PlayerAction action, BindingDevice device, int slot) =>
        KeyPrefix + (device == BindingDevice.Keyboard ? "KEY_" : "PAD_") + ActionKeys[(int)action] + "_" + (slot + 1).ToString(CultureInfo.InvariantCulture);

    public static bool IsBindingKey(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal);

    /// <summary>Whether <paramref name="key"/> may sit in a slot of <paramref name="device"/>.</summary>
    public static bool Fits(KeyCode key, BindingDevice device) => device == BindingDevice.Pad
        ? key >= KeyCode.JoystickButton0 && key <= KeyCode.JoystickButton19
        : key > KeyCode.None && key < KeyCode.Mouse0;

    public KeyCode Get(PlayerAction action, BindingDevice device, int slot) => keys[(int)action, (int)device, slot];

    /// <summary>Every key that works the action on the device right now (empty slots left out).</summary>
    public KeyCode[] Keys(PlayerAction action, BindingDevice device) => active[(int)action * 2 + (int)device];

    /// <summary>True while the pad's run still answers its extra default buttons.</summary>
    public bool PadRunHasExtras => padRunDefault;

    public void Set(PlayerAction action, BindingDevice device, int slot, KeyCode key)
    {
        if (key != KeyCode.None && !Fits(key, device))
            throw new ArgumentException($"{key} is not a {(device == BindingDevice.Pad ? "pad button" : "keyboard key")}.", nameof(key));
        keys[(int)action, (int)device, slot] = key;
        if (action == PlayerAction.Run && device == BindingDevice.Pad)
            padRunDefault = keys[(int)action, (int)device, 0] == Default(action, device, 0) && keys[(int)action, (int)device, 1] == Default(action, device, 1);
        Rebuild(action, device);
    }

    public void ResetToDefaults()
    {
        foreach (var action in Actions)
            for (int d = 0; d < 2; d++)
            {
                for (int s = 0; s < Slots; s++) keys[(int)action, d, s] = Default(action, (BindingDevice)d, s);
            }
        padRunDefault = true;
        foreach (var action in Actions)
            for (int d = 0; d < 2; d++) Rebuild(action, (BindingDevice)d);
    }

    private void Rebuild(PlayerAction action, BindingDevice device)
    {
        var list = new List<KeyCode>(Slots + PadRunExtras.Length);
        for (int s = 0; s < Slots; s++)
        {
            var k = keys[(int)action, (int)device, s];
            if (k != KeyCode.None && !list.Contains(k)) list.Add(k);
        }
        if (action == PlayerAction.Run && device == BindingDevice.Pad && padRunDefault)
            foreach (var k in PadRunExtras) if (!list.Contains(k)) list.Add(k);
        active[(int)action * 2 + (int)device] = list.ToArray();
    }

    /// <summary>The actions other than <paramref name="action"/> that <paramref name="key"/> also works.</summary>
    public List<PlayerAction> ConflictsOf(KeyCode key, PlayerAction action)
    {
        var found = new List<PlayerAction>();
        if (key == KeyCode.None) return found;
        foreach (var other in Actions)
        {
            if (other == action) continue;
            for (int d = 0; d < 2; d++)
                for (int s = 0; s < Slots; s++)
                    if (keys[(int)other, d, s] == key && !found.Contains(other)) found.Add(other);
        }
        return found;
    }

    /// <summary>Whether any key works two actions.</summary>
    public bool HasConflicts()
    {
        foreach (var action in Actions)
            for (int d = 0; d < 2; d++)
                for (int s = 0; s < Slots; s++)
                    if (ConflictsOf(keys[(int)action, d, s], action).Count > 0) return true;
        return false;
    }

    // ---- the store ------------------------------------------------------------------------------

    /// <summary>Reads the bindings from the store; a slot that holds no key of its device is
    /// reported on <paramref name="log"/> and keeps its default.</summary>
    public static KeyBindings Load(SettingsStore store, DevLog? log)
    {
        var b = new KeyBindings();
        foreach (var action in Actions)
            for (int d = 0; d < 2; d++)
                for (int s = 0; s < Slots; s++)
                {
                    var device = (BindingDevice)d;
                    string key = StoreKey(action, device, s);
                    if (!store.HasKey(key)) continue;
                    int value = store.GetInt(key, int.MinValue);
                    if (value == 0) { b.keys[(int)action, d, s] = KeyCode.None; }
                    else if (value != int.MinValue && Enum.IsDefined((KeyCode)value) && Fits((KeyCode)value, device))
                    {
                        b.keys[(int)action, d, s] = (KeyCode)value;
                    }
                    else
                    {
                        string shown = value == int.MinValue ? "a value that is not a whole number" : value.ToString(CultureInfo.InvariantCulture);
                        log?.Error($"Dropped the key binding {key}: {shown} is no {(device == BindingDevice.Pad ? "pad button" : "keyboard key")}; it keeps its default.");
                        continue;
                    }
                    if (action == PlayerAction.Run && device == BindingDevice.Pad && b.keys[(int)action, d, s] != Default(action, device, s))
                        b.padRunDefault = false;
                }
        foreach (var action in Actions)
            for (int d = 0; d < 2; d++) b.Rebuild(action, (BindingDevice)d);
        return b;
    }

    /// <summary>Writes every slot that differs from its default, and clears back to the default
    /// (0 would mean empty) the ones that match, so a reset never adds lines a first run lacks.</summary>
    public void Save(SettingsStore store)
    {
        foreach (var action in Actions)
            for (int d = 0; d < 2; d++)
            {
                var device = (BindingDevice)d;
                bool padRun = action == PlayerAction.Run && device == BindingDevice.Pad;
                for (int s = 0; s < Slots; s++)
                {
                    string key = StoreKey(action, device, s);
                    var k = keys[(int)action, d, s];
                    bool isDefault = k == Default(action, device, s) && (!padRun || padRunDefault);
                    if (isDefault && !store.HasKey(key)) continue;
                    store.SetInt(key, (int)k);
                }
            }
        Changed(store);
    }

    // ---- the bindings in play ------------------------------------------------------------------

    private sealed record Cached(SettingsStore Store, KeyBindings Bindings, int Version);
    private sealed class Counter { public int Value; }
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SettingsStore, Counter> versions = new();

    // One per thread: tests run games side by side on their own stores, and a shared slot would
    // have them read their bindings again every frame.
    [ThreadStatic] private static Cached? cache;

    /// <summary>Bumped by every save into <paramref name="store"/>, so texts that show keys know to look again.</summary>
    public static int VersionOf(SettingsStore store) => versions.TryGetValue(store, out var c) ? Volatile.Read(ref c.Value) : 0;

    /// <summary>The bindings of the current store, read once and kept until they are saved again.</summary>
    public static KeyBindings Current(DevLog? log)
    {
        var store = SettingsStore.Current;
        var c = cache;
        int v = VersionOf(store);
        if (c != null && ReferenceEquals(c.Store, store) && c.Version == v) return c.Bindings;
        var b = Load(store, log);
        cache = new Cached(store, b, v);
        return b;
    }

    private static void Changed(SettingsStore store) => Interlocked.Increment(ref versions.GetOrCreateValue(store).Value);

    // ---- reading the devices ------------------------------------------------------------------

    public bool Pressed(InputState input, PlayerAction action, BindingDevice device)
    {
        foreach (var k in Keys(action, device)) if (input.GetKeyDown(k)) return true;
        return false;
    }

    public bool Released(InputState input, PlayerAction action, BindingDevice device)
    {
        foreach (var k in Keys(action, device)) if (input.GetKeyUp(k)) return true;
        return false;
    }

    public bool Held(InputState input, PlayerAction action, BindingDevice device)
    {
        foreach (var k in Keys(action, device)) if (input.GetKey(k)) return true;
        return false;
    }

    public bool Held(InputState input, PlayerAction action) =>
        Held(input, action, BindingDevice.Keyboard) || Held(input, action, BindingDevice.Pad);

    public bool Released(InputState input, PlayerAction action) =>
        Released(input, action, BindingDevice.Keyboard) || Released(input, action, BindingDevice.Pad);

    public bool Pressed(InputState input, PlayerAction action) =>
        Pressed(input, action, BindingDevice.Keyboard) || Pressed(input, action, BindingDevice.Pad);

    /// <summary>The walking axis "Horizontal" read from these keys and the left stick.</summary>
    public AxisBinding HorizontalAxis() => new()
    {
        Name = "Horizontal",
        Negative = [.. Keys(PlayerAction.WalkLeft, BindingDevice.Keyboard), .. Keys(PlayerAction.WalkLeft, BindingDevice.Pad)],
        Positive = [.. Keys(PlayerAction.WalkRight, BindingDevice.Keyboard), .. Keys(PlayerAction.WalkRight, BindingDevice.Pad)],
        Gamepad = GamepadAxis.LeftX,
    };

    // ---- names shown to the player --------------------------------------------------------------

    public static string ActionName(PlayerAction action) => action switch
    {
        PlayerAction.WalkLeft => "walk left",
        PlayerAction.WalkRight => "walk right",
        PlayerAction.Run => "run",
        PlayerAction.Jump => "jump",
        PlayerAction.Crouch => "crouch",
        PlayerAction.Shoot => "shoot",
        _ => "pause menu",
    };

    /// <summary>The keys of an action joined with " or " ("Down or S"), "-" when there are none.</summary>
    public string Describe(PlayerAction action, BindingDevice device)
    {
        var list = new List<string>();
        for (int s = 0; s < Slots; s++)
        {
            var k = keys[(int)action, (int)device, s];
            if (k != KeyCode.None) list.Add(KeyName(k));
        }
        if (action == PlayerAction.Run && device == BindingDevice.Pad && padRunDefault) list.Add("RT or a stick click");
        return list.Count == 0 ? "-" : string.Join(" or ", list);
    }

    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.Return => "Enter",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCodes.PadA => "A",
        KeyCodes.PadB => "B",
        KeyCodes.PadX => "X",
        KeyCodes.PadY => "Y",
        KeyCodes.PadLeftShoulder => "LB",
        KeyCodes.PadRightShoulder => "RB",
        KeyCodes.PadLeftTrigger => "LT",
        KeyCodes.PadRightTrigger => "RT",
        KeyCodes.PadLeftStick => "left stick click",
        KeyCodes.PadRightStick => "right stick click",
        KeyCodes.PadStart => "Start",
        KeyCodes.PadBack => "Back",
        KeyCodes.PadGuide => "Guide",
        KeyCodes.PadDpadUp => "d-pad up",
        KeyCodes.PadDpadDown => "d-pad down",
        KeyCodes.PadDpadLeft => "d-pad left",
        KeyCodes.PadDpadRight => "d-pad right",
        >= KeyCode.JoystickButton17 and <= KeyCode.JoystickButton19 => "pad " + ((int)(key - KeyCode.JoystickButton0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
