namespace Relicfall.Engine.Physics;

/// <summary>A collision shape on a scene object. It belongs to the nearest body at or above its object.</summary>
public abstract class Collider2D : Component
{
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }
}
