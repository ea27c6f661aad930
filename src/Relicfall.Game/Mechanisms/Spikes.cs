using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// A spike strip in the floor: stepping on it springs the spikes for 2 s. What the spikes do while
/// out is the strip's animation's business (it switches on the strip's death zone).
/// </summary>
public sealed class Spikes : Behaviour
{
    public const float OutTime = 2f;

    public bool isEnable = true;
    public Animator? anim;
    public float timer;
    public bool canPlaySounds = true;
    public GameObject? sud_on;
    public GameObject? sud_off;

    protected override void OnCreate()
    {
        anim = GetComponent<Animator>();
        canPlaySounds = GameManager.CanPlaySounds();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnable || timer > 0f) return;
        if (!TrapKit.IsActorOrPlayer(Runtime!, other.Owner)) return;
        anim?.SetBool("TurnOn", true);
        timer = OutTime;
        if (canPlaySounds) sud_on?.GetComponent<AudioSource>()?.Play();
    }

    protected override void OnFrame()
    {
        if (timer <= 0f) return;
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        anim?.SetBool("TurnOn", false);
        if (canPlaySounds) sud_off?.GetComponent<AudioSource>()?.Play();
    }
}
