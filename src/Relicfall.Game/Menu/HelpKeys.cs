using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.Player;

namespace Relicfall.Game.Menu;

/// <summary>
/// Keeps the help page's key columns true to the player's bindings: a row whose keys are still
/// the defaults keeps the page's own wording ("hold B, a trigger or a stick click"); a rebound one
/// lists the keys in use. Rows, in order: walk, run, jump, crouch, shoot, pause menu
/// ("KeyboardKey0".."5", "PadKey0".."5" below <see cref="page"/>). It sits on an object that is
/// always shown, so the hidden page is right before it opens.
/// </summary>
public sealed class HelpKeys : Behaviour
{
    public GameObject? page;

    private static readonly PlayerAction[][] Rows =
    [
        [PlayerAction.WalkLeft, PlayerAction.WalkRight], [PlayerAction.Run], [PlayerAction.Jump],
        [PlayerAction.Crouch], [PlayerAction.Shoot], [PlayerAction.Pause],
    ];

    [NotCloned] private readonly UiText?[,] labels = new UiText?[Rows.Length, 2];
    [NotCloned] private readonly string[,] written = new string[Rows.Length, 2];
    private int shownVersion = -1;

    protected override void OnCreate()
    {
        for (int r = 0; r < Rows.Length; r++)
            for (int d = 0; d < 2; d++)
            {
                string name = (d == 0 ? "KeyboardKey" : "PadKey") + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var label = page?.Transform.Find(name)?.GameObject.GetComponent<UiText>();
                labels[r, d] = label;
                written[r, d] = label?.Text ?? "";
            }
    }

    protected override void OnStart() => Refresh();

    protected override void OnFrame()
    {
        if (shownVersion != KeyBindings.VersionOf(Engine.Storage.SettingsStore.Current)) Refresh();
    }

    public void Refresh()
    {
        shownVersion = KeyBindings.VersionOf(Engine.Storage.SettingsStore.Current);
        var b = KeyBindings.Current(Log);
        for (int r = 0; r < Rows.Length; r++)
            for (int d = 0; d < 2; d++)
            {
                var label = labels[r, d];
                if (label == null) continue;
                label.Text = Text(b, r, (BindingDevice)d);
            }
    }

    private string Text(KeyBindings b, int row, BindingDevice device)
    {
        var actions = Rows[row];
        bool asWritten = true;
        foreach (var a in actions)
            for (int s = 0; s < KeyBindings.Slots; s++)
                if (b.Get(a, device, s) != KeyBindings.Default(a, device, s)) asWritten = false;
        if (asWritten && (actions[0] != PlayerAction.Run || device != BindingDevice.Pad || b.PadRunHasExtras))
            return written[row, (int)device];
        return actions[0] switch
        {
            PlayerAction.WalkLeft => b.Describe(PlayerAction.WalkLeft, device) + " / " + b.Describe(PlayerAction.WalkRight, device)
                                     + (device == BindingDevice.Pad ? ", left stick" : ""),
            PlayerAction.Run => "hold " + b.Describe(PlayerAction.Run, device),
            PlayerAction.Crouch when device == BindingDevice.Pad => b.Describe(PlayerAction.Crouch, device) + ", stick down",
            _ => b.Describe(actions[0], device),
        };
    }
}
