using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Player;

/// <summary>A turn-around post for scripted runners (they carry the tag "Enemy"): every entry turns
/// the runner and tells it whether to walk or run the next stretch.</summary>
public sealed class PlayerBootFlip : Behaviour
{
    public GameObject? ignoreAfterCollision;
    public bool isEnable = true;
    public bool run;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var runner = other.Owner;
        if (!isEnable || runner.Tag != Tags.Enemy) return;
        runner.SendMessage("SetFlip");
        runner.SendMessage("SetRun", run);
        if (ignoreAfterCollision?.GetComponent<Collider2D>() is { } wall)
            PhysicsWorld.Of(Runtime!).IgnoreCollision(wall, other, true);
    }
}
