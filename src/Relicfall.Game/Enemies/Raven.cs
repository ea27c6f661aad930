using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;

namespace Relicfall.Game.Enemies;

/// <summary>
/// One bird of a flock. Told to fly, it waits a moment of its own, takes off (a raven climbs away,
/// a bat darts off sideways, both the way they face) and is gone 15 s later.
/// </summary>
public sealed class Raven : Behaviour
{
    public bool isBat;
    public bool isFly;
    public float timer;
    public Vector2 direction;

    [NotCloned] private Animator? anim;

    protected override void OnCreate() => anim = GameObject.GetComponent<Animator>();

    protected override void OnStart()
    {
        timer = Random.Range(0f, 0.3f);
        direction = isBat ? new Vector2(8f, Random.Range(-3f, 3f)) : new Vector2(Random.Range(0f, 8f), 4f);
        if (Transform.LocalScale.X < 0f) direction.X = -direction.X;
    }

    public void Fly() => isFly = true;

    protected override void OnFrame()
    {
        if (!isFly) return;
        float dt = Time.DeltaTime;
        if (timer <= 0f)
        {
            if (anim != null && !anim.GetBool("fly")) anim.SetBool("fly", true);
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + direction.X * dt, p.Y + direction.Y * dt, p.Z);
        }
        timer -= dt;
        if (timer < -15f) Destroy(GameObject);
    }
}
