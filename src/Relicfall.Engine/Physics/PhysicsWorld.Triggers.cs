using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>Trigger overlaps, found by the world itself.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> candidates = new(64);
    private Collider2D? scanSelf;
    private int scanStamp;
    private readonly QueryReportFixtureDelegate queryCallback;

    /// <summary>
    /// Trigger contacts are found here, not by Aether: its sensor test allocates on every step of
    /// every awake pair, and it never pairs a kinematic trigger with static ground. Each step the
    /// colliders of awake moving bodies, and colliders that were changed or moved by code, look for
    /// what they overlap; pairs of a sleeping body keep their state until it wakes.
    /// </summary>
    private void DetectTriggers()
    {
        int stamp = ledger.BeginManualScan();
        // Triggers are few: their boxes once per step (static ones only when changed), so a solid
        // shape looks only at them instead of walking the whole broad phase.
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.boundsDirty || t.TargetBody is not { BodyType: BodyType.Static })
                t.hasBounds = Bounds(t, out t.bounds);
            t.boundsDirty = false;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b == null || !b.Enabled || b.BodyType == BodyType.Static || !b.Awake) continue;
            var list = bodies[i].colliders;
            for (int k = 0; k < list.Count; k++) ScanTriggers(list[k], stamp);
        }
        for (int i = 0; i < touched.Count; i++)
        {
            touched[i].inTouched = false;
            if (touched[i].scannedStamp != stamp) ScanTriggers(touched[i], stamp);
        }
        touched.Clear();
        ledger.EndManualScan();
    }

    private readonly List<Collider2D> touched = new(64);

    /// <summary>A collider that changed or was moved by code looks for its triggers next step.</summary>
    private void Touch(Collider2D c)
    {
        c.boundsDirty = true;
        if (c.inTouched) return;
        c.inTouched = true;
        touched.Add(c);
    }

    private void ScanTriggers(Collider2D self, int stamp)
    {
        self.scannedStamp = stamp;
        if (!self.live || self.fixtures.Count == 0 || !Bounds(self, out var box)) return;
        var body = self.TargetBody!;
        if (!body.Enabled) return;
        body.GetTransform(out var xf);
        Span<Vector2> pts = stackalloc Vector2[ShapeOverlap.MaxPoints];
        if (self.IsTrigger) CollectCandidates(self, box, triggerScan: true);
        else
        {
            candidates.Clear();
            for (int i = 0; i < triggers.Count; i++)
            {
                var t = triggers[i];
                if (t.hasBounds && AABB.TestOverlap(ref t.bounds, ref box) && MayPair(self, t)) candidates.Add(t);
            }
        }
        for (int n = 0; n < candidates.Count; n++)
        {
            var other = candidates[n];
            if (TouchesAny(self, xf, other, pts)) ledger.MarkManual(self, other);
        }
        candidates.Clear();
    }

    /// <summary>Whether a trigger pair may exist between the two at all.</summary>
    private bool MayPair(Collider2D self, Collider2D c)
    {
        var body = c.TargetBody;
        var own = self.TargetBody;
        if (c == self || body == null || own == null || body == own || !c.live) return false;
        if (!self.IsTrigger && !c.IsTrigger) return false;
        // Two static shapes never meet, as in solid contacts.
        if (body.BodyType == BodyType.Static && own.BodyType == BodyType.Static) return false;
        return body.Enabled && ShouldCollide(self, c);
    }

    private static bool TouchesAny(Collider2D self, in nkast.Aether.Physics2D.Common.Transform xf, Collider2D other, Span<Vector2> pts)
    {
        for (int f = 0; f < self.fixtures.Count; f++)
        {
            var shape = self.fixtures[f].Shape;
            for (int child = 0, n = shape.ChildCount; child < n; child++)
            {
                int count = ShapeOverlap.Extract(shape, child, xf, pts, out float r, out bool circle);
                if (count == 0) continue;
                var piece = pts[..count];
                if (other.Overlaps(piece, circle, r, PieceBounds(piece, circle ? r : 0))) return true;
            }
        }
        return false;
    }

    private static bool Bounds(Collider2D c, out AABB box)
    {
        box = default;
        bool any = false;
        var body = c.TargetBody;
        if (body == null) return false;
        body.GetTransform(out var xf);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var shape = c.fixtures[i].Shape;
            for (int child = 0, n = shape.ChildCount; child < n; child++)
            {
                shape.ComputeAABB(out var b, ref xf, child);
                if (!any) { box = b; any = true; }
                else box.Combine(ref b);
            }
        }
        return any;
    }

    internal static AABB PieceBounds(ReadOnlySpan<Vector2> piece, float radius)
    {
        var min = piece[0];
        var max = piece[0];
        for (int i = 1; i < piece.Length; i++)
        {
            min = Vector2.Min(min, piece[i]);
            max = Vector2.Max(max, piece[i]);
        }
        return new AABB(new AVec(min.X - radius, min.Y - radius), new AVec(max.X + radius, max.Y + radius));
    }
}
