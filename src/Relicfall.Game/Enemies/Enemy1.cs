namespace Relicfall.Game.Enemies;

/// <summary>The steady walker: half the quick one's pace, but it sets off almost at once; one shot drops it.</summary>
public sealed class Enemy1 : WalkingEnemy
{
    public Enemy1() : base(maxSpeed: 4.5f, health: 20f, atackAfterTime: 0.3f, drivesSleep: false) { }
}
