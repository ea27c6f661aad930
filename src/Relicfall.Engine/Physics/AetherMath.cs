using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Relicfall.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Aether's own.</summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);

    public static Vector2 Xy(this Vector3 v) => new(v.X, v.Y);

    /// <summary>Local-to-parent matrix of one transform (row vectors: scale, rotate, translate).</summary>
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        float r = t.LocalRotation;
        if (r != 0) m *= Matrix3x2.CreateRotation(r * DegToRad);
        var p = t.LocalPosition;
        m.M31 += p.X;
        m.M32 += p.Y;
        return m;
    }

    /// <summary>Maps points of <paramref name="from"/>'s local space into the unscaled frame of
    /// <paramref name="bodyFrame"/> (its world position and rotation). Built from local values only,
    /// so it stays bit-identical while nothing below the body changes.</summary>
    public static Matrix3x2 ToBodyFrame(Transform from, Transform bodyFrame)
    {
        var m = Matrix3x2.Identity;
        for (var t = from; t != bodyFrame && t != null; t = t.Parent) m *= LocalMatrix(t);
        var ls = bodyFrame.LossyScale;
        return m * Matrix3x2.CreateScale(ls.X, ls.Y);
    }

    public static Vector2 Apply(in AXf xf, Vector2 v)
    {
        float c = xf.q.R, s = xf.q.i;
        return new Vector2(c * v.X - s * v.Y + xf.p.X, s * v.X + c * v.Y + xf.p.Y);
    }

    public static Matrix3x2 ToMatrix(in AXf xf)
    {
        float c = xf.q.R, s = xf.q.i;
        return new Matrix3x2(c, s, -s, c, xf.p.X, xf.p.Y);
    }

    /// <summary>How much a matrix stretches lengths, for circle radii (the larger axis wins).</summary>
    public static float MaxScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    public static bool Mirrors(in Matrix3x2 m) => m.GetDeterminant() < 0;
}
