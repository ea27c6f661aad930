using Relicfall.Engine;
using Relicfall.Engine.Rendering;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// What pressure buttons and switch plates share: only what stands on the "Actors" or "Player"
/// layer works them (whatever its tag), they show their state by hiding a sprite, and their clicks
/// come at a random pitch unless sounds are off.
/// </summary>
public abstract class SteppedPlate : Behaviour
{
    public bool canPlaySounds = true;

    protected override void OnStart() => canPlaySounds = GameManager.CanPlaySounds();

    /// <summary>Whether the body that <paramref name="obj"/> is works the plate.</summary>
    protected bool Operates(GameObject obj) => TrapKit.IsActorOrPlayer(Runtime!, obj);

    /// <summary>Shows or hides a sprite by its material's alpha.</summary>
    protected static void SetLook(GameObject? obj, bool visible)
    {
        var sprite = obj?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = visible ? new Color(1, 1, 1, 1) : new Color(1, 1, 1, 0);
    }

    /// <summary>A plate placed without its sounds stays silent rather than failing on the first step.</summary>
    protected void PlayPitched(GameObject? sound) => TrapKit.PlayPitched(Runtime!, sound, canPlaySounds);
}
