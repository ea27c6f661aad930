using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Mechanisms;

/// <summary>The area under a hanging spike: the explorer walking in lets the spike go, once.</summary>
public sealed class FallenSpikesArea : Behaviour
{
    public GameObject? spike;
    public bool isRun;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (isRun) return;
        if (other.Owner.Layer != Runtime!.Layers.NumberOf("Player")) return;
        spike?.SendMessage("TurnOn");
    }

    public void TurnOff()
    {
        var own = TrapKit.OwnCollider(GameObject);
        if (own != null) own.Enabled = false;
        isRun = true;
        Destroy(GameObject);
    }
}
