using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// Makes a platform passable from below: whatever is inside this trigger area goes through the
/// platform's solid collider. While the explorer is inside, the platform also sits on "NotGround",
/// so its ground test does not stand it on a platform it is still passing.
/// A body counts as one: the explorer's head collider passes with its body and is held again only
/// when the whole body has left, so a jump never leaves him hanging on the ledge by his head.
/// </summary>
public sealed class OneWayCollider : Behaviour
{
    public GameObject? colA;
    public List<GameObject> contactList = new();
    private Collider2D? solid;
    [NotCloned] private readonly List<Collider2D> scratch = new();

    protected override void OnStart() => solid = SolidColliderOf(colA);

    protected override void OnTriggerEnter(Collider2D other)
    {
        var obj = Entrant(other);
        var layers = Runtime!.Layers;
        int layer = obj.Layer;
        int player = layers.NumberOf("Player");
        if (layer != player && layer != layers.NumberOf("Actors")) return;
        int notGround = layers.NumberOf("NotGround");
        if (layer == player && colA != null && notGround >= 0) colA.Layer = notGround;
        contactList.Add(obj);
        SetIgnored(other, true);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        var obj = Entrant(other);
        var layers = Runtime!.Layers;
        int layer = obj.Layer;
        if (layer != layers.NumberOf("Player") && layer != layers.NumberOf("Actors")) return;
        if (!contactList.Contains(obj)) return;
        contactList.Remove(obj);
        if (contactList.Contains(obj)) return;    // another collider of that body is still inside
        // Back to the default layer whoever leaves: an enemy leaving first makes the platform ground
        // again while the explorer is still in it (it still passes, its pair stays ignored).
        int notGround = layers.NumberOf("NotGround");
        if (colA != null && notGround >= 0 && colA.Layer == notGround) colA.Layer = 0;
        SetIgnored(other, false);
    }

    /// <summary>What entered: the body the collider belongs to, or the collider's own object.</summary>
    private static GameObject Entrant(Collider2D c) => c.Owner;

    /// <summary>Ignores (or stops ignoring) the platform for the collider and every other collider
    /// of its body.</summary>
    private void SetIgnored(Collider2D other, bool ignore)
    {
        var platform = Solid();
        if (platform == null) return;
        BodyColliders.Ignore(PhysicsWorld.Of(Runtime!), other, platform, ignore, scratch);
    }

    private Collider2D? Solid() => solid ??= SolidColliderOf(colA);

    private static Collider2D? SolidColliderOf(GameObject? obj)
    {
        if (obj == null) return null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D col && !col.IsTrigger) return col;
        return null;
    }
}
