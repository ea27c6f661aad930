namespace Relicfall.Game.Enemies;

/// <summary>The quick walker: fast once it moves, slow to start, and it dozes off when left alone.</summary>
public sealed class Enemy0 : WalkingEnemy
{
    public Enemy0() : base(maxSpeed: 8.5f, health: 20f, atackAfterTime: 1.0f, drivesSleep: true) { }
}
