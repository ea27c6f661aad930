using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Level;

/// <summary>Asks the music player for a track the first time the character walks in.</summary>
public sealed class ChangeMusicArea : Behaviour
{
    public bool isEnable = true;
    public Dictionaries.Music music;

    public void SetEnable(bool e) => isEnable = e;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnable || !Tags.IsPlayer(other)) return;
        Find("MusicManager")?.SendMessage("PlayMusic", music);
        isEnable = false;
    }
}
