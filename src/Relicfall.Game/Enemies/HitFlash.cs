using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Rendering;
using Relicfall.Game.State;

namespace Relicfall.Game.Enemies;

/// <summary>
/// Shows that a shot landed on a skull of the crypt: every "Pein" blanches its sprite for a moment,
/// jolts it a pixel and plays the hit sound; the shot that breaks it plays the break sound instead
/// (kept on an object that outlives the skull). It never changes the damage itself.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public GameObject? sprite;
    public GameObject? sudHit;
    public GameObject? sudBreak;
    public Color flashColor = new(1f, 0.85f, 0.7f, 1f);
    public float flashTime = 0.12f;
    public float timer;

    [NotCloned] private SpriteRenderer? renderer;
    [NotCloned] private Color restColor = Color.White;
    [NotCloned] private Vector3 restPosition;
    [NotCloned] private bool canPlaySounds = true;
    [NotCloned] private Boss0Skull? skull;

    protected override void OnCreate()
    {
        renderer = sprite?.GetComponent<SpriteRenderer>();
        if (renderer != null) restColor = renderer.Color;
        if (sprite != null) restPosition = sprite.Transform.LocalPosition;
        canPlaySounds = GameManager.CanPlaySounds();
        skull = GameObject.GetComponent<Boss0Skull>();
    }

    public void Pein(float f)
    {
        timer = flashTime;
        if (renderer != null) renderer.Color = flashColor;
        if (sprite != null) sprite.Transform.LocalPosition = restPosition + new Vector3(1f / 16f, 0f, 0f);
        if (!canPlaySounds) return;
        // The skull takes the damage before this runs (it comes first on the object).
        bool broken = skull != null && skull.health <= 0f;
        if ((broken ? sudBreak : sudHit)?.GetComponent<AudioSource>() is not { } sound) return;
        sound.Pitch = Random.Range(0.8f, 1f);
        sound.Play();
    }

    protected override void OnFrame()
    {
        if (timer <= 0f) return;
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        if (renderer != null) renderer.Color = restColor;
        if (sprite != null) sprite.Transform.LocalPosition = restPosition;
    }
}
