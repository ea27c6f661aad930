using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Level;

/// <summary>A death zone: anything tagged "Player" or "Enemy" that enters gets 999 damage.</summary>
public sealed class DieArea : Behaviour
{
    public GameObject? ignoreAfterCollision;
    public bool isEnable = true;

    public void SetEnable(bool e) => isEnable = e;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnable) return;
        var victim = other.Owner;
        if (victim.Tag != "Player" && victim.Tag != "Enemy") return;
        victim.SendMessage("Pein", 999);
        if (ignoreAfterCollision != null)
        {
            var solid = SolidColliderOf(ignoreAfterCollision);
            if (solid != null) PhysicsWorld.Of(Runtime!).IgnoreCollision(solid, other, true);
        }
    }

    private static Collider2D? SolidColliderOf(GameObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Collider2D col && !col.IsTrigger) return col;
        return null;
    }
}
