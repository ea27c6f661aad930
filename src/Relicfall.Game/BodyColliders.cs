using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game;

/// <summary>Every collider that moves with one body: what the game means by "that object" when it
/// lets something pass through it.</summary>
internal static class BodyColliders
{
    /// <summary>The colliders of <paramref name="c"/>'s body, or <paramref name="c"/> alone when it has none.</summary>
    public static void Collect(Collider2D c, List<Collider2D> into)
    {
        var body = c.AttachedRigidbody;
        if (body == null) into.Add(c);
        else Walk(body.GameObject, body, into);
    }

    /// <summary>Makes the whole body of <paramref name="of"/> pass through <paramref name="against"/>, or stop passing.</summary>
    public static void Ignore(PhysicsWorld physics, Collider2D of, Collider2D against, bool ignore, List<Collider2D> scratch)
    {
        scratch.Clear();
        Collect(of, scratch);
        for (int i = 0; i < scratch.Count; i++) physics.IgnoreCollision(scratch[i], against, ignore);
        scratch.Clear();
    }

    private static void Walk(GameObject obj, Rigidbody2D body, List<Collider2D> into)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D c && c.AttachedRigidbody == body) into.Add(c);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, body, into);
    }
}
