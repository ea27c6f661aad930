namespace Relicfall.Engine.UI;

/// <summary>A rectangle filled with a sprite, or with plain colour when it has none.</summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>Sprite as "sheet/sprite", or null for a plain rectangle of <see cref="UiGraphic.Color"/>.</summary>
    public string? Sprite { get; set; }
}
