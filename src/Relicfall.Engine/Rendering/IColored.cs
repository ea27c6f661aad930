namespace Relicfall.Engine.Rendering;

/// <summary>Anything drawn with a tint colour (sprites, tile layers, UI images): what animation alpha tracks and fades act on.</summary>
public interface IColored
{
    Color Color { get; set; }
}
