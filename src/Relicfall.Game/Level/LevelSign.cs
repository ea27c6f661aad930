using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Player;

namespace Relicfall.Game.Level;

/// <summary>
/// A sign by the road that teaches one control in the pixel font, naming the keys the player
/// has bound: "crouch" before a low wall, "run_jump" before a wide gap, "checkpoint" at a
/// checkpoint. The words are UI text kept over the board (child "Words/Text") as the camera moves,
/// placed on the same whole pixels the world is drawn on, after every frame hook (the camera's
/// follow included) so they never trail the board by a frame.
/// </summary>
public sealed class LevelSign : Behaviour
{
    public string kind = "crouch";

    /// <summary>The board's middle above the sign's foot, in world units.</summary>
    public float boardHeight = 3.125f;

    [NotCloned] private UiText? text;
    [NotCloned] private UiRect? rect;
    [NotCloned] private Camera? cam;
    private int shownVersion = -1;

    public string Text => text?.Text ?? "";

    protected override void OnCreate()
    {
        var t = Transform.Find("Words")?.Find("Text")?.GameObject;
        text = t?.GetComponent<UiText>();
        rect = t?.GetComponent<UiRect>();
        if (text == null) Log.Error($"Sign {GameObject.Name} has no Words/Text to write on.");
    }

    protected override void OnStart()
    {
        cam = Camera.Main(Runtime!);
        Refresh();
        Follow();
        (Runtime!.GetSystem<Follower>() ?? Runtime.AddSystem(new Follower())).Signs.Add(this);
    }

    protected override void OnDestroy() => Runtime?.GetSystem<Follower>()?.Signs.Remove(this);

    protected override void OnFrame()
    {
        if (shownVersion != KeyBindings.VersionOf(SettingsStore.Current)) Refresh();
    }

    /// <summary>Moves the words of every sign once the frame's behaviours have moved the camera.</summary>
    private sealed class Follower : IRuntimeSystem
    {
        public readonly List<LevelSign> Signs = new();

        public void LateFrame(float dt)
        {
            for (int i = 0; i < Signs.Count; i++) Signs[i].Follow();
        }
    }

    private void Follow()
    {
        if (rect == null || cam == null) return;
        float ppu = cam.PixelsPerUnit;
        var c = cam.Transform.Position;
        var p = Transform.Position;
        // Rounded as the world drawer rounds sprites, so the words never slide against the board.
        float x = MathF.Round(p.X * ppu) - MathF.Round(c.X * ppu) + cam.ScreenWidth / 2f;
        float y = cam.ScreenHeight / 2f - (MathF.Round((p.Y + boardHeight) * ppu) - MathF.Round(c.Y * ppu));
        var at = new Vector2(x, y);
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
    }

    public void Refresh()
    {
        shownVersion = KeyBindings.VersionOf(SettingsStore.Current);
        if (text != null) text.Text = Words(kind, KeyBindings.Current(Log));
    }

    /// <summary>What a sign of <paramref name="kind"/> says with these bindings.</summary>
    public static string Words(string kind, KeyBindings b) => kind switch
    {
        "crouch" => "crouch: " + Keys(b, PlayerAction.Crouch, BindingDevice.Keyboard) + "\npad: " + Keys(b, PlayerAction.Crouch, BindingDevice.Pad),
        "run_jump" => "hold " + Keys(b, PlayerAction.Run, BindingDevice.Keyboard) + " + " + Keys(b, PlayerAction.Jump, BindingDevice.Keyboard)
                      + "\npad: hold " + Keys(b, PlayerAction.Run, BindingDevice.Pad) + " + " + Keys(b, PlayerAction.Jump, BindingDevice.Pad),
        "checkpoint" => "you restart here\n" + Keys(b, PlayerAction.Pause, BindingDevice.Keyboard) + ": pause menu",
        _ => kind,
    };

    /// <summary>An action's keys as short as a board needs: the first slot, and both sides of a
    /// key that comes in a left and a right ("Shift" for Left and Right Shift).</summary>
    public static string Keys(KeyBindings b, PlayerAction action, BindingDevice device)
    {
        var first = b.Get(action, device, 0);
        var second = b.Get(action, device, 1);
        if (first == KeyCode.None) (first, second) = (second, KeyCode.None);
        if (first == KeyCode.None) return "-";
        string? pair = (first, second) switch
        {
            (KeyCode.LeftShift, KeyCode.RightShift) or (KeyCode.RightShift, KeyCode.LeftShift) => "Shift",
            (KeyCode.LeftControl, KeyCode.RightControl) or (KeyCode.RightControl, KeyCode.LeftControl) => "Ctrl",
            (KeyCode.LeftAlt, KeyCode.RightAlt) or (KeyCode.RightAlt, KeyCode.LeftAlt) => "Alt",
            _ => null,
        };
        if (pair != null) return pair;
        string name = KeyBindings.KeyName(first);
        // Two short names fit ("Down or S"); a long first one stands alone.
        if (second != KeyCode.None && device == BindingDevice.Keyboard && name.Length <= 5)
            return name + " or " + KeyBindings.KeyName(second);
        return name;
    }
}
