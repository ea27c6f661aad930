/*
 * Puts a single pickup at x = 5, away from the player's start at 0, and checks who collects it,
 * what gets saved and whether it disappears. Level prepares such a scene, after which a test moves
 * the player onto the item and steps. Ownership flags go in between constructing the rig and
 * loading, because an owned gun is removed at level start.
 */
using Relicfall.Game.Level;
using Relicfall.Game.State;
using static Relicfall.Game.Level.Item.ItemType;

namespace Relicfall.Game.Tests.Level;

public class ItemTests
{
    private static LevelRig Level(Item.ItemType type, bool gun = false)
    {
        var rig = new LevelRig(new LevelRig.Options { Items = { (type, 5) } });
        GameManager.SetHasGun0(gun);
        rig.Load().Step(2);
        return rig;
    }

    /// <summary>
    /// Looks the item up by the name LevelRig gives it, "Item" plus the type; a destroyed item is
    /// no longer found.
    /// </summary>
    private static bool Present(LevelRig rig, Item.ItemType type) => rig.Runtime.Find("Item" + type) != null;

    [Theory]
    [InlineData(GUN_0, true, false)]
    [InlineData(GUN_0, false, true)]
    [InlineData(ARTEFACT_3, true, true)]
    public void An_owned_gun_is_gone_at_level_start_and_an_artefact_stays(Item.ItemType type, bool owned, bool present)
    {
        using var rig = new LevelRig(new LevelRig.Options { Items = { (type, 5) } });
        // Both flags get the same value, so one theory covers guns and artefacts.
        GameManager.SetHasGun0(owned);
        GameManager.SetHasArtefact(3, owned);
        rig.Load().Step(1);
        Assert.Equal(present, Present(rig, type));
    }

    [Theory]
    [InlineData(ARTEFACT_0, 0)]
    [InlineData(ARTEFACT_4, 4)]
    [InlineData(ARTEFACT_7, 7)]
    [InlineData(NONE, -1)]
    public void An_artefact_is_saved_by_its_number_and_shakes_the_camera(Item.ItemType type, int saved)
    {
        using var rig = Level(type);
        rig.MoveTo(5).Step(1);
        // Looks at all eight slots, so a save under a wrong number fails as well. For NONE the
        // expected -1 matches no slot: nothing is saved, yet the camera still shakes.
        for (int k = 0; k < 8; k++) Assert.Equal(k == saved, GameManager.HasArtefact(k));
        Assert.False(GameManager.HasGan0());
        // The shake timer has barely begun to run down from 1 after this one frame.
        Assert.InRange(rig.Camera.TimerQuakeOn, 0.9f, 1f);
        rig.Step(1);
        Assert.False(Present(rig, type));
    }

    [Fact]
    public void The_gun_is_saved_and_shows_the_fire_button_without_a_shake()
    {
        using var rig = Level(GUN_0);
        Assert.False(rig.ButtFire.ActiveSelf);
        rig.MoveTo(5).Step(2);
        Assert.True(GameManager.HasGan0());
        Assert.True(rig.ButtFire.ActiveSelf);
        Assert.Equal(0f, rig.Camera.TimerQuakeOn);
        Assert.False(Present(rig, GUN_0));
    }

    [Theory]
    [InlineData(false, LevelRig.PlayerLayer, true)]
    [InlineData(true, LevelRig.PlayerLayer, true)]     // a dead body stays on the layer and still collects
    [InlineData(false, 0, false)]                      // tagged "Player" but on another layer
    public void Only_what_is_on_the_Player_layer_collects(bool dead, int layer, bool collects)
    {
        using var rig = Level(ARTEFACT_1);
        // The kill gets a frame of its own before the move, so the body is already dead when it
        // reaches the item.
        if (dead) { rig.Player.SendMessage("Pein", 999); rig.Step(1); }
        // Changes the layer alone; the tag stays as it was, which shows that the tag does not
        // decide.
        rig.Player.Layer = layer;
        rig.MoveTo(5).Step(2);
        Assert.Equal(collects, GameManager.HasArtefact(1));
        Assert.Equal(!collects, Present(rig, ARTEFACT_1));
    }
}
