namespace Relicfall.Game.Enemies;

/// <summary>The tough walker: slowest of all, and it takes four shots.</summary>
public sealed class Enemy2 : WalkingEnemy
{
    public Enemy2() : base(maxSpeed: 2.5f, health: 80f, atackAfterTime: 0.3f, drivesSleep: false) { }
}
