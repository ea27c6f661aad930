using System.Numerics;

namespace Relicfall.Engine.Physics;

/// <summary>
/// What a collision hook receives. The engine hands the same instance to every hook of a step and
/// fills it anew each time: read what you need inside the hook, keep the collider or object, not this.
/// </summary>
public sealed class Collision2D
{
    private Vector2 p0, p1;

    internal Collision2D() => Collider = OwnCollider = null!;

    public Collision2D(Collider2D collider)
    {
        Collider = collider;
        OwnCollider = collider;
    }

    /// <summary>The other side's collider.</summary>
    public Collider2D Collider { get; private set; }

    /// <summary>This side's collider (the one on the hook's object or below it).</summary>
    public Collider2D OwnCollider { get; private set; }

    /// <summary>The other side's body, or null when its collider is static.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's object: the object of its body, or of its collider when it has none.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>Contact normal, pointing from the other collider towards this one. Zero on exit.</summary>
    public Vector2 Normal { get; private set; }

    /// <summary>The other side's velocity minus this side's, at the first contact point, when
    /// contact began.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points (0 to 2; 0 on exit).</summary>
    public int ContactCount { get; private set; }

    public Vector2 GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => p0,
        1 when ContactCount > 1 => p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact points."),
    };

    internal void Set(Collider2D other, Collider2D own, Vector2 normal, Vector2 relativeVelocity, int count, Vector2 a, Vector2 b)
    {
        Collider = other;
        OwnCollider = own;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        p0 = a;
        p1 = b;
    }
}
