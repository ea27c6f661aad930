/*
 * Sends lethal damage to a player or enemy entering the trigger, and can then stop that body
 * colliding with one chosen object.
 */
using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Level;

/// <summary>A death zone: the explorer or an enemy that enters gets 999 damage, once, whichever of
/// its colliders came in first.</summary>
public sealed class DieArea : Behaviour
{
    public GameObject? ignoreAfterCollision;
    public bool isEnable = true;
    [NotCloned] private readonly List<Collider2D> scratch = new();

    public void SetEnable(bool e) => isEnable = e;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnable) return;
        // The tag is read from the collider's owner, so a collider on an untagged object is
        // ignored.
        var victim = other.Owner;
        if (victim.Tag != Tags.Player && victim.Tag != Tags.Enemy) return;
        // The zone stays enabled after a hit, so it works for later victims too.
        victim.SendMessage("Pein", 999);
        if (ignoreAfterCollision != null)
        {
            var solid = SolidColliderOf(ignoreAfterCollision);
            if (solid != null) BodyColliders.Ignore(PhysicsWorld.Of(Runtime!), other, solid, true, scratch);
        }
    }

    /// <summary>
    /// Takes the first non-trigger collider in component order; null leaves collisions unchanged.
    /// </summary>
    private static Collider2D? SolidColliderOf(GameObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Collider2D col && !col.IsTrigger) return col;
        return null;
    }
}
