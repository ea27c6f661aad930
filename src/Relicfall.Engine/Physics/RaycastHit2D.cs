using System.Numerics;

namespace Relicfall.Engine.Physics;

/// <summary>The first thing a ray met, or nothing (<see cref="Hit"/> false; converts to bool).</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public bool Hit => Collider != null;

    /// <summary>Where the ray met the collider, in world space.</summary>
    public Vector2 Point { get; }

    /// <summary>Surface normal at the hit point, facing the ray's origin.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a fraction of the ray's length.</summary>
    public float Fraction { get; }

    /// <summary>The hit collider's body, or null for a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The object of the hit collider's body, or of the collider itself when it has none.</summary>
    public GameObject? GameObject => Rigidbody?.GameObject ?? Collider?.GameObject;

    public static implicit operator bool(RaycastHit2D hit) => hit.Hit;

    public override string ToString() => Hit ? $"hit {Collider} at {Point} ({Distance:0.###})" : "no hit";
}
