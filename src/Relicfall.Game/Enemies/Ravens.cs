using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Enemies;

/// <summary>
/// A flock perched under <see cref="content"/>: the first time the explorer or a walker comes into
/// its area, every bird tagged "ItemA" takes off, with one startled flutter.
/// </summary>
public sealed class Ravens : Behaviour
{
    public GameObject? content;
    public GameObject? sudRun;
    public bool isEnable = true;
    public List<GameObject> ravens = new();
    public bool canPlaySounds = true;

    protected override void OnStart()
    {
        canPlaySounds = GameManager.CanPlaySounds();
        ravens.Clear();
        if (content == null) return;
        foreach (var child in content.Transform.Children)
            if (child.GameObject.Tag == "ItemA") ravens.Add(child.GameObject);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnable) return;
        var who = other.Owner;
        if (who.Tag != Tags.Player && who.Tag != Tags.Enemy) return;
        isEnable = false;
        if (canPlaySounds && sudRun?.GetComponent<AudioSource>() is { } sound)
        {
            sound.Pitch = Random.Range(0.8f, 1f);
            sound.Play();
        }
        foreach (var bird in ravens)
            if (!bird.IsDestroyed) bird.SendMessage("Fly");
    }
}
