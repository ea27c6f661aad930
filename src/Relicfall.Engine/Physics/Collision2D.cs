namespace Relicfall.Engine.Physics;

/// <summary>What a collision hook receives: the other collider and its object.</summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider) => Collider = collider;

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; internal set; }

    public GameObject GameObject => Collider.GameObject;
}
