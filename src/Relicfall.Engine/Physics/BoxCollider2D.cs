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

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        var h = size * 0.5f;
        var c = Offset;
        Span<Vector2> corners =
        [
            c + new Vector2(-h.X, -h.Y), c + new Vector2(h.X, -h.Y),
            c + new Vector2(h.X, h.Y), c + new Vector2(-h.X, h.Y),
        ];
        var poly = ShapeBuilder.Polygon(corners, toBody);
        if (poly != null) shapes.Add(new PolygonShape(poly, density));
    }
}
