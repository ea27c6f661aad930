namespace Relicfall.Game;

/// <summary>The tags the game's objects carry and look each other up by, spelled once.</summary>
public static class Tags
{
    /// <summary>The living explorer.</summary>
    public const string Player = "Player";
    /// <summary>The explorer once dead: nothing hurts, follows or triggers on him any more.</summary>
    public const string PlayerDie = "PlayerDie";
    /// <summary>What the explorer's shot and the death zones hurt: walkers, skulls, the heart.</summary>
    public const string Enemy = "Enemy";
    /// <summary>A fallen enemy: shots pass it by.</summary>
    public const string DeadEnemy = "DeadEnemy";
    public const string CheckPoint = "CheckPoint";
    public const string MainCamera = "MainCamera";
    public const string Untagged = Relicfall.Engine.GameObject.Untagged;

    /// <summary>Whether a collider belongs to the living explorer, whichever of his colliders it is.</summary>
    public static bool IsPlayer(Relicfall.Engine.Physics.Collider2D c) => c.Owner.Tag == Player;
}
