using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Level;

/// <summary>Plays its own sound once, at its own volume, the first time the character walks in.</summary>
public sealed class SoundArea : Behaviour
{
    public bool isEnable = true;
    public float volume = 1f;
    private AudioSource? sound;

    public void SetEnable(bool e) => isEnable = e;

    protected override void OnCreate() => sound = GameObject.GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnable || !Tags.IsPlayer(other)) return;
        sound ??= GameObject.GetComponent<AudioSource>();
        if (sound != null)
        {
            sound.Volume = volume;
            sound.Play();
        }
        isEnable = false;
    }
}
