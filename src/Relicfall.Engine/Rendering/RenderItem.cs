using System.Numerics;

namespace Relicfall.Engine.Rendering;

/// <summary>One thing to draw, with its world pose taken when the list was built.
/// Exactly one of <see cref="Sprite"/> and <see cref="Tiles"/> is set.</summary>
public readonly struct RenderItem
{
    internal RenderItem(SpriteRenderer? sprite, TileLayer? tiles, Transform t, int order, long sequence)
    {
        Sprite = sprite;
        Tiles = tiles;
        Position = t.Position;
        Rotation = t.Rotation;
        var s = t.LossyScale;
        Scale = new Vector2(s.X, s.Y);
        SortingOrder = order;
        Sequence = sequence;
    }

    public SpriteRenderer? Sprite { get; }
    public TileLayer? Tiles { get; }

    /// <summary>World position; z is the depth (larger is farther).</summary>
    public Vector3 Position { get; }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation { get; }

    /// <summary>World scale; a negative x mirrors the sprite.</summary>
    public Vector2 Scale { get; }

    public int SortingOrder { get; }
    internal long Sequence { get; }
}
