using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Relicfall.Engine.Physics;

/// <summary>Keeping bodies and transforms together.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Moves bodies (and static colliders) whose objects game code moved; with
    /// <paramref name="shapes"/>, also rebuilds colliders whose pose on their body changed.</summary>
    private void SyncPoses(bool shapes)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null) continue;
            var t = rb.Transform;
            var p = t.Position.Xy();
            float r = t.Rotation;
            if (p != rb.syncedPosition || r != rb.syncedRotation) Teleport(rb, p, r);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.live) continue;
            if (c.ownBody != null)
            {
                var t = c.Transform;
                var p = t.Position.Xy();
                float r = t.Rotation;
                if (p != c.ownPosition || r != c.ownRotation)
                {
                    c.ownPosition = p;
                    c.ownRotation = r;
                    var ap = p.ToAether();
                    WakeTouching(c.ownBody);
                    c.ownBody.SetTransform(ref ap, r * AetherMath.DegToRad);
                    Touch(c);
                }
            }
            if (shapes && !c.queued)
            {
                var m = c.ComputeToBody(c.attached);
                if (m != c.toBody)
                {
                    if (c.SameShapes(c.toBody, m)) c.toBody = m;
                    else MarkDirty(c, ColliderChange.Shape);
                }
            }
        }
    }

    private void Teleport(Rigidbody2D rb, Vector2 p, float r)
    {
        var b = rb.body!;
        var ap = p.ToAether();
        WakeTouching(b);
        b.SetTransform(ref ap, r * AetherMath.DegToRad);
        if (b.BodyType != BodyType.Static) b.Awake = true;
        else for (int i = 0; i < rb.colliders.Count; i++) Touch(rb.colliders[i]);
        rb.syncedPosition = p;
        rb.syncedRotation = r;
        rb.bodyPosition = b.Position;
        rb.bodyRotation = b.Rotation;
    }

    /// <summary>Brings one body up to date with its object: what its properties read must match
    /// a move game code just made.</summary>
    internal void SyncBody(Rigidbody2D rb)
    {
        Flush();
        var b = rb.body;
        if (b == null || aether.IsLocked) return;
        var t = rb.Transform;
        var p = t.Position.Xy();
        float r = t.Rotation;
        if (p != rb.syncedPosition || r != rb.syncedRotation)
            lock (Gate) Teleport(rb, p, r);
    }

    /// <summary>After game code set a body's position or rotation through the body.</summary>
    internal void SyncBodyPose(Rigidbody2D rb)
    {
        Flush();
        if (rb.body == null || aether.IsLocked) return;
        var t = rb.Transform;
        lock (Gate) Teleport(rb, t.Position.Xy(), t.Rotation);
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null || !b.Enabled || b.BodyType == BodyType.Static) continue;
            var p = b.Position;
            float a = b.Rotation;
            if (p == rb.bodyPosition && a == rb.bodyRotation) continue;
            var t = rb.Transform;
            if (p != rb.bodyPosition) t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            if (a != rb.bodyRotation) t.Rotation = a * AetherMath.RadToDeg;
            rb.bodyPosition = p;
            rb.bodyRotation = a;
            // Read back what the transform holds, so only a later change by game code counts as a move.
            rb.syncedPosition = t.Position.Xy();
            rb.syncedRotation = t.Rotation;
        }
    }
}
