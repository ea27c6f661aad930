using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// The lift's own body: it takes each position its driver sends and moves whoever stands on it
/// (characters and what else is on "Actors") by the same step, so riders travel with it.
/// </summary>
public sealed class MovingPlatformA : Behaviour
{
    public List<GameObject> contactList = new();

    public void SetPosition(Vector3 nPos)
    {
        var old = Transform.Position;
        Transform.Position = nPos;
        var displacement = nPos - old;
        if (displacement == Vector3.Zero) return;
        for (int i = 0; i < contactList.Count; i++)
        {
            var rider = contactList[i];
            if (rider.IsDestroyed) continue;
            rider.Transform.Position += displacement;
        }
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        var rider = collision.Collider.Owner;
        if (TrapKit.IsActorOrPlayer(Runtime!, rider)) contactList.Add(rider);
    }

    protected override void OnCollisionExit(Collision2D collision)
    {
        var rider = collision.Collider.Owner;
        if (TrapKit.IsActorOrPlayer(Runtime!, rider)) contactList.Remove(rider);
    }
}
