using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>An open line through <see cref="Points"/> (local space). Collides on both sides and has
/// no inside: a point never lies in it. Consecutive segments join smoothly.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>The line's corners. Assign a new array to change it.</summary>
    public Vector2[] Points
    {
        get => points;
        set { points = value ?? []; Changed(ColliderChange.Shape); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        var verts = new Vertices(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            var p = Vector2.Transform(points[i] + Offset, toBody).ToAether();
            // Corners closer than the engine's slop would make a degenerate segment.
            if (verts.Count > 0 && (verts[^1].ToNumerics() - p.ToNumerics()).LengthSquared() <= ShapeBuilder.MinSize * ShapeBuilder.MinSize) continue;
            verts.Add(p);
        }
        if (verts.Count == 2) shapes.Add(new EdgeShape(verts[0], verts[1]));
        else if (verts.Count > 2) shapes.Add(new ChainShape(verts));
    }
}
