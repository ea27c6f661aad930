using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Enemies;

/// <summary>
/// The mountain's beating heart, the last guardian. Shots take its health; when it runs out the
/// heart's body vanishes, its remains show, the camera shakes and the heartbeat falls silent.
/// </summary>
public sealed class BossHeart : Behaviour
{
    public GameObject? body;
    public GameObject? die;
    public float health = 80f;
    public GameObject? sudKill;
    public GameObject? sudHeart;
    public bool canPlaySounds = true;
    public bool isDie;

    protected override void OnStart()
    {
        canPlaySounds = GameManager.CanPlaySounds();
        // The heartbeat starts with the scene; with sounds off it must not be heard at all.
        if (!canPlaySounds) sudHeart?.GetComponent<AudioSource>()?.Stop();
    }

    public void Pein(float f) => health -= f;

    protected override void OnFrame()
    {
        if (health <= 0f) Die();
    }

    public void Die()
    {
        if (isDie) return;
        isDie = true;
        if (body != null) body.Transform.LocalScale = Vector3.Zero;
        if (die != null) die.Transform.LocalScale = Vector3.One;
        var collider = GetComponent<Collider2D>();
        if (collider != null)
        {
            collider.IsTrigger = true;
            collider.Enabled = false;
        }
        if (canPlaySounds) sudKill?.GetComponent<AudioSource>()?.Play();
        Find("MainCamera")?.SendMessage("SetQuake", 3);
        sudHeart?.GetComponent<AudioSource>()?.Stop();
    }
}
