using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Relicfall.Engine.Physics;

/// <summary>A closed polygon through <see cref="Points"/> (local space, either winding). Concave
/// outlines and ones with many corners are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline. Assign a new array to change it: edits inside the array are not seen.</summary>
    public Vector2[] Points
    {
        get => points;
        set { points = value ?? []; Changed(ColliderChange.Shape); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        if (points.Length < 3) return;
        Span<Vector2> pts = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) pts[i] = points[i] + Offset;
        ShapeBuilder.AddPolygonPieces(pts, toBody, density, shapes);
    }
}
