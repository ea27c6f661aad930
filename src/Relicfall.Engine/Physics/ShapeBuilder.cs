using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>Turns local outlines into Aether shapes in a body's frame.</summary>
internal static class ShapeBuilder
{
    /// <summary>Below this a side or radius is treated as nothing (Aether needs a real area).</summary>
    public const float MinSize = 0.005f;

    /// <summary>A convex outline of at most 8 corners as counter-clockwise vertices, or null when it
    /// has no area. Mirroring matrices flip the winding, which is undone here.</summary>
    public static Vertices? Polygon(ReadOnlySpan<System.Numerics.Vector2> local, in Matrix3x2 toBody)
    {
        var v = new Vertices(local.Length);
        for (int i = 0; i < local.Length; i++) v.Add(System.Numerics.Vector2.Transform(local[i], toBody).ToAether());
        float area = v.GetSignedArea();
        if (!(MathF.Abs(area) > MinSize * MinSize)) return null;
        if (area < 0) v.Reverse();
        return v;
    }

    public static void AddPolygonPieces(ReadOnlySpan<System.Numerics.Vector2> local, in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        var v = new Vertices(local.Length);
        for (int i = 0; i < local.Length; i++) v.Add(System.Numerics.Vector2.Transform(local[i], toBody).ToAether());
        float area = v.GetSignedArea();
        if (!(MathF.Abs(area) > MinSize * MinSize)) return;
        if (area < 0) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, density));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > MinSize * MinSize)
                shapes.Add(new PolygonShape(piece, density));
    }

    public static AVec ToAether(System.Numerics.Vector2 v) => new(v.X, v.Y);
}
