namespace Relicfall.Engine.UI;

/// <summary>Something the retained UI draws: an image or a text, with a colour (alpha included)
/// and whether it catches the pointer.</summary>
public abstract class UiGraphic : Component, Rendering.IColored
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches pointer presses (even when fully transparent), hiding what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
}
