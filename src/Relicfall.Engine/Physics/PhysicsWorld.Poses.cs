using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Relicfall.Engine.Physics;

/// <summary>Keeping bodies and transforms together.</summary>
public sealed partial class PhysicsWorld
{
    // Transforms moved by game code since the last sync: one list for poses (emptied by every
    // query and step), one for shapes on their bodies (emptied by the step only).
    private readonly List<Transform> movedPoses = new();
    private readonly List<Transform> movedShapes = new();

    /// <summary>A transform carrying bodies or colliders (on it or below it) moved.</summary>
    internal void TransformMoved(Transform t)
    {
        if (!t.poseQueued) { t.poseQueued = true; movedPoses.Add(t); }
        if (!t.shapeQueued) { t.shapeQueued = true; movedShapes.Add(t); }
    }

    /// <summary>Moves bodies (and static colliders) whose objects game code moved; with
    /// <paramref name="shapes"/>, also rebuilds colliders whose pose on their body changed.
    /// Only what moved is looked at, so the cost follows the moves, not the size of the level.</summary>
    private void SyncPoses(bool shapes)
    {
        if (shapes)
        {
            for (int i = 0; i < movedShapes.Count; i++)
            {
                var t = movedShapes[i];
                t.shapeQueued = false;
                SyncSubtree(t, true);
            }
            movedShapes.Clear();
        }
        else
            for (int i = 0; i < movedPoses.Count; i++) SyncSubtree(movedPoses[i], false);
        for (int i = 0; i < movedPoses.Count; i++) movedPoses[i].poseQueued = false;
        movedPoses.Clear();
    }

    private void SyncSubtree(Transform t, bool shapes)
    {
        if (t.physicsInSubtree == 0) return;
        if (t.physicsOwn != 0)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody2D rb) SyncBodyPose(rb, t);
                else if (comps[i] is Collider2D c) SyncCollider(c, t, shapes);
            }
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) SyncSubtree(kids[i], shapes);
    }

    private void SyncBodyPose(Rigidbody2D rb, Transform t)
    {
        if (!rb.registered || rb.body == null) return;
        var p = t.Position.Xy();
        float r = t.Rotation;
        if (p != rb.syncedPosition || r != rb.syncedRotation) Teleport(rb, p, r);
    }

    private void SyncCollider(Collider2D c, Transform t, bool shapes)
    {
        if (!c.registered || !c.live) return;
        if (c.ownBody != null)
        {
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

    private void Teleport(Rigidbody2D rb, Vector2 p, float r)
    {
        var b = rb.body!;
        var ap = p.ToAether();
        WakeTouching(b);
        b.SetTransform(ref ap, r * AetherMath.DegToRad);
        if (b.BodyType != BodyType.Static) b.Awake = true;
        else for (int i = 0; i < rb.colliders.Count; i++) Touch(rb.colliders[i]);
        MarkSynced(rb, b, p, r);
    }

    /// <summary>The body and its object now agree on this pose: nothing to sync until one moves.</summary>
    private static void MarkSynced(Rigidbody2D rb, Body b, Vector2 p, float r)
    {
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
            t.SetPoseFromBody(p.ToNumerics(), p != rb.bodyPosition, a * AetherMath.RadToDeg, a != rb.bodyRotation);
            rb.bodyPosition = p;
            rb.bodyRotation = a;
            // Read back what the transform holds, so only a later change by game code counts as a move.
            rb.syncedPosition = t.Position.Xy();
            rb.syncedRotation = t.Rotation;
        }
    }
}
