using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Player;

namespace Relicfall.Game.Menu;

/// <summary>
/// Settings → Keys and pad: one row per action with two keyboard and two pad slots. Choosing a
/// slot waits for the next key (Escape cancels, and pad B or Back for a keyboard slot, which no pad
/// button fits; a pad slot takes B and Back too, so there holding one of them cancels; Delete
/// clears the slot) and saves at once. A key
/// that works two actions is marked on both rows and named under the table: the player sees it
/// rather than finding out in a level. The scene gives the first row; the others are copies.
/// </summary>
public sealed class KeysPage : Behaviour
{
    public GameObject? row;
    public UiText? message;
    public float rowSpacing = 14f;
    public Color keyColor = new(0.94f, 0.96f, 0.97f);
    public Color conflictColor = new(0.95f, 0.35f, 0.3f);

    private static readonly string[] SlotNames = ["Key1", "Key2", "Pad1", "Pad2"];

    [NotCloned] private readonly Dictionary<UiButton, (PlayerAction Action, BindingDevice Device, int Slot)> slots = new();
    [NotCloned] private readonly UiText?[,] captions = new UiText?[KeyBindings.Actions.Length, 4];
    [NotCloned] private KeyBindings? bindings;
    /// <summary>How long pad B or Back is held on a pad slot to leave it rather than bind it.</summary>
    public const float HoldToCancel = 0.8f;

    private bool capturing;
    private bool releasePending;
    // Pad B or Back pressed while a pad slot listens: bound when let go soon, a cancel when held.
    private KeyCode padHeld;
    private float padHeldFor;
    private (PlayerAction Action, BindingDevice Device, int Slot) target;

    public bool IsCapturing => capturing;

    protected override void OnCreate()
    {
        if (row == null) { Log.Error("KeysPage: no row to copy."); return; }
        var rowRect = row.GetComponent<UiRect>();
        for (int a = 0; a < KeyBindings.Actions.Length; a++)
        {
            var r = a == 0 ? row : Runtime!.Instantiate(row, Vector3.Zero, 0f, row.Transform.Parent);
            r.Name = "Row" + a.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (a > 0 && rowRect != null)
            {
                var rect = r.GetComponent<UiRect>()!;
                rect.AnchoredPosition = rowRect.AnchoredPosition + new Vector2(0, rowSpacing * a);
            }
            var action = KeyBindings.Actions[a];
            var name = r.Transform.Find("Name")?.GameObject.GetComponent<UiText>();
            if (name != null) name.Text = KeyBindings.ActionName(action);
            for (int s = 0; s < 4; s++)
            {
                var slot = r.Transform.Find(SlotNames[s])?.GameObject;
                var button = slot?.GetComponent<UiButton>();
                if (button == null) continue;
                slots[button] = (action, s < 2 ? BindingDevice.Keyboard : BindingDevice.Pad, s % 2);
                button.Clicked += OnSlot;
                captions[a, s] = slot!.Transform.Find("Caption")?.GameObject.GetComponent<UiText>();
            }
        }
        bindings = KeyBindings.Load(SettingsStore.Current, Log);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (capturing || releasePending) UiSystem.Of(Runtime!).KeysTaken = false;
    }

    private void OnSlot(UiButton button)
    {
        if (!slots.TryGetValue(button, out var s)) return;
        target = s;
        capturing = true;
        padHeld = KeyCode.None;
        // Slots are chosen in the UI's late pass, so the key that chose one was pressed in a frame
        // whose hooks have run: the next frame's presses are all new.
        UiSystem.Of(Runtime!).KeysTaken = true;
        SetMessage(s.Device == BindingDevice.Pad
            ? "Press a pad button for " + KeyBindings.ActionName(s.Action) + "\nEscape or hold pad B: cancel   Delete: clear the slot"
            : "Press a key for " + KeyBindings.ActionName(s.Action) + "\nEscape or pad B: cancel   Delete: clear the slot");
    }

    protected override void OnFrame()
    {
        if (!capturing) KeepSelection();
        if (releasePending)
        {
            // One frame late, so the key just bound doesn't also click the selected slot.
            releasePending = false;
            UiSystem.Of(Runtime!).KeysTaken = false;
        }
        if (!capturing || bindings == null) return;
        var input = Runtime!.Input;
        if (padHeld != KeyCode.None)
        {
            if (!input.GetKey(padHeld)) { Bind(padHeld); return; }
            // Unscaled: the page also opens from the pause menu, where the level's time stands still.
            padHeldFor += Time.UnscaledDeltaTime;
            if (padHeldFor >= HoldToCancel) { EndCapture(); return; }
        }
        for (int k = 1; k < KeyCodes.Count; k++)
        {
            var key = (KeyCode)k;
            if (!input.GetKeyDown(key)) continue;
            if (key == KeyCode.Escape) { EndCapture(); return; }
            if (key is KeyCodes.PadB or KeyCodes.PadBack)
            {
                // A player on the pad alone gets out of a keyboard slot with them at once, and of a
                // pad slot, which may well want B or Back, by holding one.
                if (target.Device == BindingDevice.Keyboard) { EndCapture(); return; }
                if (!input.GetKey(key)) { Bind(key); return; }
                padHeld = key;
                padHeldFor = 0f;
                continue;
            }
            if (key is KeyCode.Delete or KeyCode.Backspace) { Bind(KeyCode.None); return; }
            if (KeyBindings.Fits(key, target.Device)) { Bind(key); return; }
        }
    }

    /// <summary>Gives the chosen slot <paramref name="key"/> (None clears it) and saves.</summary>
    public void Bind(KeyCode key)
    {
        if (bindings == null) return;
        bindings.Set(target.Action, target.Device, target.Slot, key);
        bindings.Save(SettingsStore.Current);
        EndCapture();
    }

    /// <summary>Starts waiting for a key for one slot, as choosing it on the page does.</summary>
    public void Choose(PlayerAction action, BindingDevice device, int slot)
    {
        foreach (var (button, s) in slots)
            if (s == (action, device, slot)) { OnSlot(button); return; }
    }

    private void EndCapture()
    {
        capturing = false;
        padHeld = KeyCode.None;
        releasePending = true;
        Refresh();
    }

    /// <summary>Bound to the page's "Reset to defaults" button.</summary>
    public void ResetToDefaults()
    {
        if (bindings == null) return;
        bindings.ResetToDefaults();
        bindings.Save(SettingsStore.Current);
        Refresh();
    }

    public void Refresh()
    {
        if (bindings == null) return;
        string? conflict = null;
        for (int a = 0; a < KeyBindings.Actions.Length; a++)
        {
            var action = KeyBindings.Actions[a];
            for (int s = 0; s < 4; s++)
            {
                var caption = captions[a, s];
                if (caption == null) continue;
                var device = s < 2 ? BindingDevice.Keyboard : BindingDevice.Pad;
                var key = bindings.Get(action, device, s % 2);
                string text = KeyBindings.KeyName(key);
                if (action == PlayerAction.Run && device == BindingDevice.Pad && s == 3 && bindings.PadRunHasExtras) text += "+";
                caption.Text = text;
                var others = bindings.ConflictsOf(key, action);
                caption.Color = others.Count > 0 ? conflictColor : keyColor;
                if (others.Count > 0 && conflict == null)
                    conflict = KeyBindings.KeyName(key) + " works both " + KeyBindings.ActionName(action) + " and " + KeyBindings.ActionName(others[0]) + ".";
            }
        }
        // An action left without a single keyboard key can't be played from the keyboard: say so.
        string? missing = null;
        foreach (var action in KeyBindings.Actions)
            if (missing == null && bindings.Keys(action, BindingDevice.Keyboard).Length == 0)
                missing = KeyBindings.ActionName(action) + " has no key left on the keyboard.";
        SetMessage(conflict != null && missing != null ? conflict + "\n" + missing : conflict ?? missing ?? "");
    }

    public string MessageText => message?.Text ?? "";

    private void SetMessage(string text)
    {
        if (message != null) message.Text = text;
    }

    /// <summary>Keys and pad find a button selected on this page, however it was opened.</summary>
    private void KeepSelection()
    {
        var ui = UiSystem.Of(Runtime!);
        if (ui.Selected is not { ActiveInHierarchy: true }) GameObject.GetComponent<MenuPage>()?.SelectFirst();
    }
}
