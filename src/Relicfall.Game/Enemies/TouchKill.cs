using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Enemies;

/// <summary>Kills the explorer on touch, for as long as its own object counts as an enemy.</summary>
public sealed class TouchKill : Behaviour
{
    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (GameObject.Tag != Tags.Enemy) return;
        var other = collision.Collider.Owner;
        if (other.Tag == Tags.Player) other.SendMessage("Pein", 999);
    }
}
