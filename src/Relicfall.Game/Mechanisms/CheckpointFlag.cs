using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Rendering;
using Relicfall.Game.Level;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// The checkpoint's flag: raised once its checkpoint is saved or restored, with a chime when the
/// explorer reaches it in play (a checkpoint restored as the level starts raises it silently).
/// </summary>
public sealed class CheckpointFlag : Behaviour
{
    public CheckPointArea? area;
    public SpriteRenderer? flag;
    public string raisedSprite = "checkpoint_active";
    [NotCloned] private bool raised;
    [NotCloned] private long firstFrame = -1;
    [NotCloned] private bool canPlaySounds;

    protected override void OnStart() => canPlaySounds = GameManager.CanPlaySounds();

    protected override void OnFrame()
    {
        if (firstFrame < 0) firstFrame = Time.FrameCount;
        if (raised || area == null || area.isEnabled) return;
        raised = true;
        if (flag != null) flag.SpriteName = raisedSprite;
        // The level master restores the saved checkpoint before the first frame's hooks.
        bool restoredAtStart = Time.FrameCount == firstFrame;
        if (!restoredAtStart && canPlaySounds) GameObject.GetComponent<AudioSource>()?.Play();
    }
}
