using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>Ray casts and overlap tests against layer masks.</summary>
public sealed partial class PhysicsWorld
{
    private readonly SplitBroadPhase.RayReport rayTreeCallback;
    private int queryMask;
    private bool queryTriggers;
    private bool triggerScan;
    private Collider2D? rayBest;
    private AVec rayPoint, rayNormal;
    private float rayFraction;

    /// <summary>Applies pending changes and moves, so a query sees the world as game code left it.</summary>
    internal void PrepareQuery()
    {
        Flush();
        if (aether.IsLocked) return;
        lock (Gate) SyncPoses(shapes: false);
    }

    /// <summary>The first collider along a ray on the masked layers. Triggers are skipped unless
    /// <paramref name="includeTriggers"/>; a ray that starts inside a shape does not hit that shape,
    /// except tile terrain, which is hit at once (distance 0).</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = false)
    {
        float len = direction.Length();
        if (!(len > 0) || !(distance > 0) || !float.IsFinite(len)) return default;
        var dir = direction / len;
        distance = MathF.Min(distance, 1e5f);
        PrepareQuery();
        lock (Gate)
        {
            queryMask = layerMask;
            queryTriggers = includeTriggers;
            // Terrain is solid all through: a shot from inside a wall stops there.
            Span<Vector2> p = [origin];
            var pb = Collider2D.PointBounds(origin);
            for (int i = 0; i < tiles.Count; i++)
            {
                var tile = tiles[i];
                if (tile.live && Accepts(tile) && tile.Overlaps(p, false, 0, pb))
                    return new RaycastHit2D(tile, origin, -dir, 0, 0);
            }
            rayBest = null;
            rayFraction = 1f;
            var end = origin + dir * distance;
            // The query trees' own ray walk, with the layer and trigger test before the shape
            // test: a sight ray through a crowd of walkers it ignores costs only their boxes.
            var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = end.ToAether(), MaxFraction = 1f };
            broadPhase.RayCastProxies(rayTreeCallback, ref input, queryMask);
            var hit = rayBest;
            rayBest = null;
            if (hit == null) return default;
            return new RaycastHit2D(hit, rayPoint.ToNumerics(), rayNormal.ToNumerics(), rayFraction * distance, rayFraction);
        }
    }

    private float OnRayProxy(ref RayCastInput input, in FixtureProxy proxy)
    {
        var fixture = proxy.Fixture;
        var c = (Collider2D)fixture.Tag;
        if (!Accepts(c)) return -1f;
        if (!fixture.RayCast(out var output, ref input, proxy.ChildIndex)) return -1f;
        float fraction = output.Fraction;
        // Of two shapes hit at the same distance the older collider wins, whichever the walk met
        // first. A hit at the very start does not stop the walk either (returning 0 would), so
        // another shape touching the start still gets its turn.
        if (rayBest != null && (fraction > rayFraction || (fraction == rayFraction && rayBest.id < c.id)))
            return -1f;
        rayBest = c;
        rayPoint = (1f - fraction) * input.Point1 + fraction * input.Point2;
        rayNormal = output.Normal;
        rayFraction = fraction;
        return fraction > 0f ? fraction : float.Epsilon;
    }

    private bool Accepts(Collider2D c) =>
        ((queryMask >> c.GameObject.Layer) & 1) != 0 && (queryTriggers || !c.IsTrigger);

    /// <summary>A collider on the masked layers that touches the circle, or null. Of several, the one
    /// nearest the viewer (lowest z), then the oldest. Triggers only with <paramref name="includeTriggers"/>.</summary>
    public Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = -1, bool includeTriggers = false)
    {
        PrepareQuery();
        lock (Gate)
        {
            Span<Vector2> piece = [centre];
            CollectForQuery(piece, true, radius, layerMask, includeTriggers);
            return PickFirst();
        }
    }

    /// <summary>Every collider on the masked layers touching the circle, oldest first, into
    /// <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapCircleAll(Vector2 centre, float radius, List<Collider2D> results, int layerMask = -1, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        PrepareQuery();
        lock (Gate)
        {
            Span<Vector2> piece = [centre];
            CollectForQuery(piece, true, radius, layerMask, includeTriggers);
            results.AddRange(candidates);
            candidates.Clear();
        }
        // Insertion sort: the lists are short, and List.Sort with a comparer allocates.
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            for (; j >= 0 && results[j].id > c.id; j--) results[j + 1] = results[j];
            results[j + 1] = c;
        }
        return results.Count;
    }

    /// <summary>A collider on the masked layers containing the point, or null (lowest z first, as for
    /// <see cref="OverlapCircle"/>). Edge colliders contain no points.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1, bool includeTriggers = false)
    {
        PrepareQuery();
        lock (Gate)
        {
            Span<Vector2> piece = [point];
            CollectForQuery(piece, false, 0, layerMask, includeTriggers);
            return PickFirst();
        }
    }

    private void CollectForQuery(ReadOnlySpan<Vector2> piece, bool circle, float radius, int mask, bool triggers)
    {
        queryMask = mask;
        queryTriggers = triggers;
        var box = PieceBounds(piece, circle ? radius : 0);
        CollectCandidates(null, box, triggerScan: false);
        // Narrow phase: keep only those that really touch.
        int kept = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.Overlaps(piece, circle, radius, box)) candidates[kept++] = c;
        }
        candidates.RemoveRange(kept, candidates.Count - kept);
    }

    private Collider2D? PickFirst()
    {
        Collider2D? best = null;
        float bestZ = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            float z = c.Transform.Position.Z;
            if (best == null || z < bestZ || (z == bestZ && c.id < best.id)) { best = c; bestZ = z; }
        }
        candidates.Clear();
        return best;
    }

    private void CollectCandidates(Collider2D? self, AABB box, bool triggerScan)
    {
        candidates.Clear();
        scanSelf = self;
        this.triggerScan = triggerScan;
        scanStamp++;
        // Trigger scans walk Aether's own tree: the order they find pairs in is the order their
        // enter hooks run. Queries pick their answer by rule, not by order, so they take the
        // query trees.
        if (triggerScan) aether.QueryAABB(queryCallback, ref box);
        else broadPhase.QueryFixtures(queryCallback, ref box, queryMask);
        // Terrain's broad phase only knows its outline; deep inside it nothing was reported.
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (t.live && t.scanStamp != scanStamp && t.fixtures.Count > 0 && t.WorldBounds(out var tb) && AABB.TestOverlap(ref tb, ref box))
                OnQueryFixture(t.fixtures[0]);
        }
        scanSelf = null;
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        var c = (Collider2D)fixture.Tag;
        if (c.scanStamp == scanStamp) return true;
        c.scanStamp = scanStamp;
        if (triggerScan)
        {
            if (!MayPair(scanSelf!, c)) return true;
        }
        else if (!Accepts(c)) return true;
        candidates.Add(c);
        return true;
    }
}
