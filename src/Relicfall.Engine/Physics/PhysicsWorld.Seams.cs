using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>
/// Seams between bodies laid flush. A character (a dynamic body that does not turn) walking from
/// one body onto another whose top is level with the first meets the second one's upright side
/// right at its feet: for a step Aether may take that side, a few thousandths below the soles, as
/// the nearest face and push him back, so he stops dead at the join or hops over it. A sideways
/// contact with something whose top is not above his lowest point is such a seam, never a wall,
/// and is left out of the step; he then rests on that body's top at the next step like on any floor.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far above a character's lowest point the top of what he meets sideways may be
    /// and still count as a seam: half of Aether's skin, so that a join a hair (a couple of
    /// thousandths) higher than the floor is walked over and anything a step high is still a wall.</summary>
    public const float SeamTolerance = nkast.Aether.Physics2D.Settings.LinearSlop;

    /// <summary>A contact is sideways when its normal leans more across than up.</summary>
    private const float SidewaysNormal = 0.7071f;

    private void SkipSeams(Contact contact, ref Manifold oldManifold)
    {
        if (!contact.Enabled || contact.Manifold.PointCount == 0) return;
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        bool walkerA = IsWalker(fa.Body), walkerB = IsWalker(fb.Body);
        // Two characters meeting are left to Aether: neither is the floor of the other.
        if (walkerA == walkerB) return;
        Fixture walker = walkerA ? fa : fb, other = walkerA ? fb : fa;
        if (walker.Shape is not PolygonShape || other.Shape is CircleShape) return;
        contact.GetWorldManifold(out var normal, out _);
        if (MathF.Abs(normal.Y) >= SidewaysNormal) return;
        float top = Top(other, walkerA ? contact.ChildIndexB : contact.ChildIndexA);
        if (top <= Lowest(walker) + SeamTolerance) contact.Enabled = false;
    }

    private static bool IsWalker(Body b) => b.BodyType == BodyType.Dynamic && b.FixedRotation;

    /// <summary>The highest corner of one piece of a fixture, in world units.</summary>
    private static float Top(Fixture f, int child)
    {
        Span<Vector2> pts = stackalloc Vector2[ShapeOverlap.MaxPoints];
        f.Body.GetTransform(out var xf);
        int n = ShapeOverlap.Extract(f.Shape, child, xf, pts, out _, out _);
        float top = float.MinValue;
        for (int i = 0; i < n; i++) top = MathF.Max(top, pts[i].Y);
        return top;
    }

    /// <summary>The lowest corner of all the solid polygons of the fixture's body (the explorer's
    /// body and head are two colliders on one body; his soles are the lower one's).</summary>
    private static float Lowest(Fixture walker)
    {
        var rb = (walker.Tag as Collider2D)?.attached;
        if (rb == null) return Lowest(walker, float.MaxValue);
        float low = float.MaxValue;
        var cs = rb.colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var fs = cs[i].fixtures;
            for (int j = 0; j < fs.Count; j++)
                if (!fs[j].IsSensor && fs[j].Body == walker.Body) low = Lowest(fs[j], low);
        }
        return low == float.MaxValue ? Lowest(walker, low) : low;
    }

    private static float Lowest(Fixture f, float low)
    {
        if (f.Shape is not PolygonShape p) return low;
        Span<Vector2> pts = stackalloc Vector2[ShapeOverlap.MaxPoints];
        f.Body.GetTransform(out var xf);
        int n = ShapeOverlap.Extract(p, 0, xf, pts, out _, out _);
        for (int i = 0; i < n; i++) low = MathF.Min(low, pts[i].Y);
        return low;
    }
}
