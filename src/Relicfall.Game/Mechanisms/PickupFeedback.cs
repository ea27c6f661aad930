using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>Leaves a sparkle and a chime behind when the explorer takes a pickup, so they outlive
/// the pickup itself.</summary>
public sealed class PickupFeedback : Behaviour
{
    public GameObject? effect;
    [NotCloned] private bool canPlaySounds;
    [NotCloned] private bool done;

    // Pickups in a row can leave a few sparkles at once; made ahead, taking one costs nothing mid-run.
    private const int SparklesAtOnce = 3;

    protected override void OnCreate()
    {
        canPlaySounds = GameManager.CanPlaySounds();
        if (effect != null) Prewarm(effect, SparklesAtOnce);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (done || effect == null) return;
        int playerLayer = Runtime!.Layers.NumberOf("Player");
        if (playerLayer < 0 || other.Owner.Layer != playerLayer) return;
        done = true;
        var left = Instantiate(effect, Transform.Position, 0f);
        if (canPlaySounds) left.GetComponent<Relicfall.Engine.Audio.AudioSource>()?.Play();
    }
}
