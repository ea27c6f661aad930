/*
 * Grants a pickup to whatever enters on the "Player" layer, writing it to GameManager before
 * telling other objects and destroying itself.
 */
using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Level;

/// <summary>A pickup: the gun or one of the eight relics. Saved at once, then gone.</summary>
public sealed class Item : Behaviour
{
    public enum ItemType
    {
        /// <summary>
        /// The numbers matter: a relic's index is its value minus 2, so ARTEFACT_3 (5) is stored as
        /// relic 3.
        /// </summary>
        NONE = 0,
        GUN_0 = 1,
        ARTEFACT_0 = 2,
        ARTEFACT_1 = 3,
        ARTEFACT_2 = 4,
        ARTEFACT_3 = 5,
        ARTEFACT_4 = 6,
        ARTEFACT_5 = 7,
        ARTEFACT_6 = 8,
        ARTEFACT_7 = 9,
    }

    public ItemType type;

    protected override void OnStart()
    {
        if (type == ItemType.GUN_0 && GameManager.HasGan0()) Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        // Stops another contact from granting the item again once it is destroyed.
        if (GameObject.IsDestroyed) return;
        int playerLayer = Runtime!.Layers.NumberOf("Player");
        // A negative number is treated as a missing layer, and nothing is picked up.
        if (playerLayer < 0 || other.Owner.Layer != playerLayer) return;
        if (type == ItemType.GUN_0)
        {
            GameManager.SetHasGun0(true);
            // Sent after the gun is stored, since CheckGunVisible reads that flag to show the
            // button.
            Find("_GM")?.SendMessage("CheckGunVisible");
        }
        else if (type >= ItemType.ARTEFACT_0)
        {
            GameManager.SetHasArtefact((int)type - 2, true);
        }
        if (type != ItemType.GUN_0) Find("MainCamera")?.SendMessage("SetQuake", 1);
        Destroy(GameObject);
    }
}
