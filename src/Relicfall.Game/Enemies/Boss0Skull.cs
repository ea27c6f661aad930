using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Enemies;

/// <summary>
/// One skull of the crypt: throws a fireball from its mouth when the fight picks it, and breaks
/// after 140 points of shots (seven), leaving its shattered remains in the wall.
/// </summary>
public sealed class Boss0Skull : Behaviour
{
    public GameObject? firePoint;
    public GameObject? fireBall;
    public GameObject? layerActors;
    public GameObject? sudFireBall;
    public GameObject? sudDie;
    public GameObject? dieActor;
    public float health = 140f;
    public bool canPlaySounds = true;
    public bool isDeath = true;

    // A boss fires one ball a tick (2 s) and a ball lives 6 s: three ready before the first.
    protected override void OnCreate() => Prewarm(fireBall, 3);

    protected override void OnStart() => canPlaySounds = GameManager.CanPlaySounds();

    public void Shoot(GameObject? target)
    {
        if (fireBall == null) return;
        var muzzle = firePoint != null ? firePoint.Transform : Transform;
        var ball = Instantiate(fireBall, muzzle.Position, muzzle.Rotation);
        if (layerActors != null) ball.Transform.SetParent(layerActors.Transform, keepWorld: true);
        if (target != null)
        {
            var from = muzzle.Position;
            var to = target.Transform.Position;
            var d = new Vector3(to.X - from.X, to.Y - from.Y, 0f);
            float len = d.Length();
            ball.SendMessage("SetDirection", len > 0f ? d / len : Vector3.Zero);
        }
        if (canPlaySounds) sudFireBall?.GetComponent<AudioSource>()?.Play();
    }

    public void Pein(float f)
    {
        health -= f;
        if (health <= 0f) Die();
    }

    public void Die()
    {
        if (GameObject.IsDestroyed) return;
        var col = GameObject.GetComponent<Collider2D>();
        if (col != null)
        {
            col.IsTrigger = true;
            col.Enabled = false;
        }
        if (canPlaySounds) sudDie?.GetComponent<AudioSource>()?.Stop();
        isDeath = true;
        if (dieActor != null) dieActor.Transform.LocalScale = Vector3.One;
        Destroy(GameObject);
    }
}
