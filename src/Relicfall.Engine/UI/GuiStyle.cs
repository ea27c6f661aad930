namespace Relicfall.Engine.UI;

/// <summary>How the immediate-mode GUI draws a text. Each call copies the values it uses, so one
/// style may be changed between calls.</summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        Alignment = other.Alignment;
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        WordWrap = other.WordWrap;
    }

    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>Size in pixels (0: the font's own size); drawn at a whole-number scale.</summary>
    public int FontSize { get; set; }

    public Color TextColor { get; set; } = Color.White;
    public bool WordWrap { get; set; }
}
