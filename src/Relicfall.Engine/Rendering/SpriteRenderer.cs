namespace Relicfall.Engine.Rendering;

/// <summary>
/// Draws one sprite frame at its object's world position, rotation and scale (a negative x scale
/// mirrors it); the pivot comes from the sprite data. Depth is the world z: larger is farther.
/// The host draws; this is only the description.
/// </summary>
public sealed class SpriteRenderer : Component, IColored
{
    [NotCloned] internal RenderList? list;
    [NotCloned] internal int listIndex = -1;
    [NotCloned] internal long sequence;

    /// <summary>The renderer's own switch; an inactive object is not drawn either way.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Name of the sprite sheet.</summary>
    public string Sheet { get; set; } = "";

    /// <summary>Name of the sprite inside the sheet.</summary>
    public string SpriteName { get; set; } = "";

    /// <summary>Frame of the sprite; the animator sets it while it plays.</summary>
    public int Frame { get; set; }

    /// <summary>The sheet, sprite and frame together.</summary>
    public SpriteRef Sprite
    {
        get => new(Sheet, SpriteName, Frame);
        set
        {
            Sheet = value.Sheet ?? "";
            SpriteName = value.Sprite ?? "";
            Frame = value.Frame;
        }
    }

    /// <summary>Tint multiplied into the sprite's pixels, alpha included (the material colour).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Among sprites at the same depth, higher orders are drawn on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Extra mirroring on top of the transform's scale.</summary>
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    internal bool IsVisible => Enabled && Color.A > 0 && SpriteName.Length > 0 && Sheet.Length > 0 && GameObject.ActiveInHierarchy;

    internal override void OnRegistered() => RenderList.Of(Runtime!).Add(this);

    internal override void OnUnregistered() => list?.Remove(this);
}
