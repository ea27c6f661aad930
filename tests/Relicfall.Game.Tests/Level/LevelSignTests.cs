/*
 * Checks that the words shown to the player follow the key bindings. Two tests start the shipped
 * first level headless, with settings kept in memory, and read the sign texts through Words; one
 * of them saves new bindings and looks again a step later. The other follows the text's screen
 * position while the camera moves. The gun card test needs no level, since LevelHud.GunKeys builds
 * its words from a KeyBindings object alone.
 */
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.Player;
using Relicfall.Game.State;
using Relicfall.Game.Tests.Content;

namespace Relicfall.Game.Tests.Level;

/// <summary>The first level's signs and the gun card name the keys in use, and follow a rebinding at once.</summary>
public class LevelSignTests
{
    private static string Words(Engine.Hosting.HeadlessRunner r, string sign) =>
        r.Runtime.Find(sign)!.GetComponent<LevelSign>()!.Text;

    [Fact]
    public void The_first_level_teaches_crouch_run_and_jump_and_the_checkpoint_with_the_keys_in_use()
    {
        // The scope comes before the level starts, so the level and the later Save share one
        // in-memory store.
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetLevel(1);
        using var r = ShippedGame.Start("Level1");
        r.Step(2);
        Assert.Equal("crouch: Down or S\npad: d-pad down", Words(r, "Sign_crouch"));
        Assert.Equal("hold Shift + Space\npad: hold B + A", Words(r, "Sign_run_jump"));
        Assert.Equal("you restart here\nEscape: pause menu", Words(r, "Sign_checkpoint"));

        var b = KeyBindings.Load(SettingsStore.Current, null);
        b.Set(PlayerAction.Crouch, BindingDevice.Keyboard, 0, KeyCode.C);
        // Clearing the second keyboard slot is what drops "or S"; setting the first alone would
        // leave two keys named.
        b.Set(PlayerAction.Crouch, BindingDevice.Keyboard, 1, KeyCode.None);
        b.Set(PlayerAction.Jump, BindingDevice.Pad, 0, KeyCodes.PadX);
        b.Save(SettingsStore.Current);
        r.Step();
        Assert.Equal("crouch: C\npad: d-pad down", Words(r, "Sign_crouch"));
        Assert.Equal("hold Shift + Space\npad: hold B + X", Words(r, "Sign_run_jump"));
    }

    [Fact]
    public void The_words_stay_on_the_board_as_the_view_moves()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetLevel(1);
        using var r = ShippedGame.Start("Level1");
        r.Step(2);
        var rect = r.Runtime.Find("Sign_crouch")!.Transform.Find("Words")!.Find("Text")!.GameObject.GetComponent<UiRect>()!;
        var before = rect.AnchoredPosition;
        r.Input.Press(KeyCode.RightArrow);
        r.Step(60);
        var cam = Engine.Rendering.Camera.Main(r.Runtime)!;
        var after = rect.AnchoredPosition;
        Assert.True(after.X < before.X, "the sign should slide left as the explorer walks right");
        // Sign and camera are rounded to pixels separately, then subtracted. The order matters:
        // 10.4 and 3.6 give 10 - 4 = 6, while rounding their difference, 6.8, gives 7.
        float expected = MathF.Round(41.5f * cam.PixelsPerUnit) - MathF.Round(cam.Transform.Position.X * cam.PixelsPerUnit) + cam.ScreenWidth / 2f;
        Assert.Equal(expected, after.X);
    }

    [Fact]
    public void The_gun_card_names_the_shoot_keys_in_use()
    {
        var b = new KeyBindings();
        Assert.Equal("Control or pad Y", LevelHud.GunKeys(b));
        b.Set(PlayerAction.Shoot, BindingDevice.Keyboard, 0, KeyCode.F);
        b.Set(PlayerAction.Shoot, BindingDevice.Keyboard, 1, KeyCode.None);
        // Pad slot 1 is filled while slot 0 keeps Y, so both pad buttons are named.
        b.Set(PlayerAction.Shoot, BindingDevice.Pad, 1, KeyCodes.PadRightShoulder);
        Assert.Equal("F or pad Y or RB", LevelHud.GunKeys(b));
    }
}
