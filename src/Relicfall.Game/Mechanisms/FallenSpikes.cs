using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// A spike hanging from the ceiling. Its release area lets it go; it falls through characters and
/// enemies (its death zone does the harm) and shatters on the first solid thing below.
/// </summary>
public sealed class FallenSpikes : Behaviour
{
    public GameObject? brokenSpike;
    public GameObject? brokenPoint;
    public GameObject? dieArea;
    public GameObject? switchArea;
    public bool isEnabled = true;
    public GameObject? sud_on;
    public GameObject? sudFall;
    public bool isStart;
    public float timer;
    public bool canPlaySounds = true;
    [NotCloned] private readonly List<Collider2D> scratch = new();

    protected override void OnStart()
    {
        canPlaySounds = GameManager.CanPlaySounds();
        // One set of shards ready for every fang of the level, not made in the middle of the fall.
        Prewarm(brokenSpike, TrapKit.SharingTemplate<FallenSpikes>(Runtime!, brokenSpike, f => f.brokenSpike));
    }

    public void TurnOn()
    {
        if (!isEnabled || isStart) return;
        isStart = true;
        switchArea?.SendMessage("TurnOff");
        dieArea?.SendMessage("SetEnable", true);
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.BodyType = Rigidbody2D.BodyKind.Dynamic;
            body.WakeUp();
        }
        var rt = Runtime!;
        int actors = rt.Layers.NumberOf("Actors");
        if (actors >= 0) GameObject.Layer = actors;
        TrapKit.PlayPitched(rt, sud_on, canPlaySounds);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnabled || !isStart) return;
        var rt = Runtime!;
        var layers = rt.Layers;
        int layer = other.Owner.Layer;
        if (layer == layers.NumberOf("Actors") || layer == layers.NumberOf("Player") || layer == layers.NumberOf("Enemy"))
        {
            var own = TrapKit.OwnCollider(GameObject);
            if (own != null) TrapKit.IgnoreBody(PhysicsWorld.Of(rt), own, other, scratch);
            return;
        }
        if (layer == layers.NumberOf("NotGround") || layer == layers.NumberOf("UI")) return;
        // Other trigger areas (checkpoints, sound areas, death zones) are not ground to break on.
        if (other.IsTrigger) return;
        Log.Line($"Spike hit {other}");   // once per fang, when it breaks
        if (brokenSpike != null)
        {
            var at = brokenPoint != null ? brokenPoint.Transform.Position : Transform.Position;
            TrapKit.RandomMirror(rt, Instantiate(brokenSpike, at, Transform.Rotation));
        }
        TrapKit.PlayPitched(rt, sudFall, canPlaySounds);
        Destroy(GameObject, 2f);
        dieArea?.SendMessage("SetEnable", false);
        TrapKit.Vanish(GameObject);
        isEnabled = false;
    }
}
