/*
 * Turns a size and an offset into a four-cornered polygon for the physics body, and tells whether
 * a new body matrix would still give the same box. Building and both comparisons take their points
 * from Corners, so they agree on the outline.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Relicfall.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; Changed(ColliderChange.Shape); } }
    }

    internal override bool KeepsShapes => true;

    internal override Vector4 Outline => new(size.X, size.Y, Offset.X, Offset.Y);

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(corners);
        var poly = ShapeBuilder.Polygon(corners, toBody);
        // No polygon from ShapeBuilder means no shape is added, so the collider can end up with no
        // fixtures.
        if (poly != null) shapes.Add(new PolygonShape(poly, density));
    }

    private void Corners(Span<Vector2> corners)
    {
        var h = size * 0.5f;
        var c = Offset;
        corners[0] = c + new Vector2(-h.X, -h.Y);
        corners[1] = c + new Vector2(h.X, -h.Y);
        corners[2] = c + new Vector2(h.X, h.Y);
        corners[3] = c + new Vector2(-h.X, h.Y);
    }

    /// <summary>
    /// Corners are matched exactly and in any order: a 2 by 1 box at offset zero mirrored in x
    /// sends (1, 0.5) to (-1, 0.5), which is another of its corners.
    /// </summary>
    internal override bool SameOutline(in Matrix3x2 built, in Matrix3x2 now)
    {
        if (built == now) return true;
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(corners);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], now);
            bool found = false;
            for (int j = 0; j < 4 && !found; j++) found = p == Vector2.Transform(corners[j], built);
            if (!found) return false;
        }
        return true;
    }

    /// <summary>
    /// Looser than SameOutline: the limit is on the squared distance, so corners less than about
    /// 0.00001 apart count as equal, which absorbs rounding from a half turn.
    /// </summary>
    internal override bool SameShapes(in Matrix3x2 a, in Matrix3x2 b)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(corners);
        // The same four corners in any order make the same box.
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], b);
            bool found = false;
            for (int j = 0; j < 4 && !found; j++)
                found = Vector2.DistanceSquared(p, Vector2.Transform(corners[j], a)) < 1e-10f;
            if (!found) return false;
        }
        return true;
    }
}
