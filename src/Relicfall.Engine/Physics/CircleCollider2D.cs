/*
 * Builds one circle from a radius and an offset, and compares two body matrices by the only things
 * that shape it: their largest stretch and where they put the centre.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Relicfall.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; under uneven
/// scale the larger axis sets the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Changed(ColliderChange.Shape); } }
    }

    internal override bool KeepsShapes => true;

    internal override Vector4 Outline => new(radius, 0, Offset.X, Offset.Y);

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        float r = radius * AetherMath.MaxScale(toBody);
        // Written as a negated test so that a NaN radius is refused along with one that is too
        // small.
        if (!(r > ShapeBuilder.MinSize)) return;
        shapes.Add(new CircleShape(r, density) { Position = Vector2.Transform(Offset, toBody).ToAether() });
    }

    /// <summary>
    /// Rotation alone leaves a circle at offset zero unchanged, so differing matrices can still
    /// match.
    /// </summary>
    internal override bool SameOutline(in Matrix3x2 built, in Matrix3x2 now) =>
        built == now || (AetherMath.MaxScale(built) == AetherMath.MaxScale(now) && Vector2.Transform(Offset, built) == Vector2.Transform(Offset, now));

    /// <summary>
    /// The centre may drift by just under 0.00001, but the stretch must be exactly equal.
    /// </summary>
    internal override bool SameShapes(in Matrix3x2 a, in Matrix3x2 b) =>
        AetherMath.MaxScale(a) == AetherMath.MaxScale(b)
        && Vector2.DistanceSquared(Vector2.Transform(Offset, a), Vector2.Transform(Offset, b)) < 1e-10f;
}
