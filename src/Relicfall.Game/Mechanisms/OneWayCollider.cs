using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// Makes a platform passable from below: whatever is inside this trigger area goes through the
/// platform's solid collider. While the explorer is inside, the platform also sits on "NotGround",
/// so its ground test does not stand it on a platform it is still passing.
/// </summary>
public sealed class OneWayCollider : Behaviour
{
    public GameObject? colA;
    public List<GameObject> contactList = new();
    private Collider2D? solid;

    protected override void OnStart() => solid = SolidColliderOf(colA);

    protected override void OnTriggerEnter(Collider2D other)
    {
        var obj = other.GameObject;
        var layers = Runtime!.Layers;
        int layer = obj.Layer;
        int player = layers.NumberOf("Player");
        if (layer != player && layer != layers.NumberOf("Actors")) return;
        int notGround = layers.NumberOf("NotGround");
        if (layer == player && colA != null && notGround >= 0) colA.Layer = notGround;
        contactList.Add(obj);
        var platform = Solid();
        if (platform != null) PhysicsWorld.Of(Runtime).IgnoreCollision(other, platform, true);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        var obj = other.GameObject;
        var layers = Runtime!.Layers;
        int layer = obj.Layer;
        if (layer != layers.NumberOf("Player") && layer != layers.NumberOf("Actors")) return;
        if (!contactList.Contains(obj)) return;
        // Back to the default layer whoever leaves: an enemy leaving first makes the platform ground
        // again while the explorer is still in it (it still passes, its pair stays ignored).
        int notGround = layers.NumberOf("NotGround");
        if (colA != null && notGround >= 0 && colA.Layer == notGround) colA.Layer = 0;
        contactList.Remove(obj);
        var platform = Solid();
        if (platform != null) PhysicsWorld.Of(Runtime).IgnoreCollision(other, platform, false);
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
