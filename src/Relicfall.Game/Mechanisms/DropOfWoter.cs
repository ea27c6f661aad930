using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>One water drop: it swells at the source until its animation lets it go, falls at a
/// steady 9 units a second and splashes at its set height or on whatever it touches.</summary>
public sealed class DropOfWoter : Behaviour
{
    public const float FallSpeed = 9f;

    public bool droped;
    public bool fall;
    public float endY;
    /// <summary>Optional plink at the splash (not every drop in a cave needs to be heard).</summary>
    public GameObject? sudSplash;
    private bool canPlaySounds;

    protected override void OnStart() => canPlaySounds = GameManager.CanPlaySounds();

    public void SetFallYPosition(float f) => endY = f;

    /// <summary>Called by the drop's animation when it comes loose.</summary>
    private void Droped() => droped = true;

    protected override void OnFrame()
    {
        if (!droped || fall) return;
        var p = Transform.Position;
        p.Y -= FallSpeed * Time.DeltaTime;
        Transform.Position = p;
        if (p.Y < endY) Fallen();
    }

    protected override void OnTriggerEnter(Collider2D other) => Fallen();

    private void Fallen()
    {
        if (!droped || fall) return;   // a splash is scheduled once
        GetComponent<Animator>()?.SetBool("Fall", true);
        Destroy(GameObject, 1f);
        fall = true;
        TrapKit.PlayPitched(Runtime!, sudSplash, canPlaySounds);
    }
}
