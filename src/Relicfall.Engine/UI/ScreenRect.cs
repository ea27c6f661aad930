using System.Numerics;

namespace Relicfall.Engine.UI;

/// <summary>A rectangle in screen pixels: origin at the top left of the virtual screen, y growing
/// downwards, the same space as the pointer and the touches.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => !(Width > 0 && Height > 0);

    /// <summary>Left and top edges are inside, right and bottom are not, so neighbours never share a pixel.</summary>
    public bool Contains(Vector2 p) => !IsEmpty && p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public bool Overlaps(ScreenRect other) =>
        !IsEmpty && !other.IsEmpty && X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    /// <summary>The common part of two rectangles (empty when they don't meet).</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        float x = MathF.Max(X, other.X), y = MathF.Max(Y, other.Y);
        float r = MathF.Min(Right, other.Right), b = MathF.Min(Bottom, other.Bottom);
        return new ScreenRect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }

    public ScreenRect Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
