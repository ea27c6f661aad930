using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// A crumbling ledge: the first step on it sinks it a little and starts the clock; when the time is
/// up it drops under gravity with its death zone armed beneath, and it breaks on the first thing it
/// lands on that is not a character or another falling trap.
/// </summary>
public sealed class FallenPlatform : Behaviour
{
    public GameObject? brokenPlatform;
    public GameObject? dieArea;
    public float fallAfterTime = 2f;
    public float fallDistanceYBeforFall = 0.1f;
    public bool isEnabled = true;
    public GameObject? sud_on;
    public GameObject? sudFall;
    public bool isStart;
    public float timer;
    public bool canPlaySounds = true;
    private bool broken;   // two things met in one step must not leave two wrecks

    protected override void OnStart()
    {
        canPlaySounds = GameManager.CanPlaySounds();
        // A wreck for every crumbling ledge of the level is made ready with it, not in the middle of the fall.
        Prewarm(brokenPlatform, TrapKit.SharingTemplate<FallenPlatform>(Runtime!, brokenPlatform, f => f.brokenPlatform));
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (!isEnabled || broken) return;
        var rt = Runtime!;
        bool character = TrapKit.IsActorOrPlayer(rt, collision.Collider.Owner);
        if (!isStart)
        {
            if (!character) return;
            isStart = true;
            Transform.Position -= new Vector3(0, fallDistanceYBeforFall, 0);
            TrapKit.PlayPitched(rt, sud_on, canPlaySounds);
            return;
        }
        // Waiting out the creak, or riding down with someone on it: nothing breaks it yet.
        if (timer < fallAfterTime || character) return;
        if (brokenPlatform != null)
            TrapKit.RandomMirror(rt, Instantiate(brokenPlatform, Transform.Position, Transform.Rotation));
        TrapKit.PlayPitched(rt, sudFall, canPlaySounds);
        Destroy(GameObject, 2f);
        dieArea?.SendMessage("SetEnable", false);
        TrapKit.Vanish(GameObject);
        broken = true;
    }

    protected override void OnFrame()
    {
        if (!isEnabled || !isStart || timer >= fallAfterTime) return;
        timer += Time.DeltaTime;
        if (timer < fallAfterTime) return;
        timer = fallAfterTime;
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.BodyType = Rigidbody2D.BodyKind.Dynamic;
            body.WakeUp();
        }
        dieArea?.SendMessage("SetEnable", true);
        int actors = Runtime!.Layers.NumberOf("Actors");
        if (actors >= 0) GameObject.Layer = actors;
    }
}
