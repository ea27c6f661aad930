using Relicfall.Engine;

namespace Relicfall.Game.Player;

/// <summary>
/// Runs a character by itself once switched on: after its wait it walks (or runs) in
/// <see cref="runDirection"/>; a turn-around trigger flips the way and makes it stand half a second first.
/// </summary>
public sealed class PlayerBoot0 : Behaviour
{
    public PlatformerCharacter2D? character;
    public float runDirection = 1f;
    public bool run;
    private bool isEnable;
    public float w8;

    public bool IsEnable => isEnable;

    protected override void OnCreate() => character = GameObject.GetComponent<PlatformerCharacter2D>();

    // Any "SetTurnOn" reaches this, whatever flag a switch sends: once on, a runner never stops.
    public void SetTurnOn() => isEnable = true;

    public void SetRun(bool r) => run = r;

    public void SetFlip()
    {
        runDirection = -runDirection;
        w8 = 0.5f;
    }

    protected override void OnStep()
    {
        if (!isEnable || character == null) return;
        w8 -= Time.DeltaTime;
        if (w8 > 0f) character.Move(0f, false, false, false, false);
        else character.Move(runDirection, false, false, false, run);
    }
}
