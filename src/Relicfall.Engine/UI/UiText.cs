namespace Relicfall.Engine.UI;

/// <summary>A text label in its rectangle. Labels don't catch the pointer unless told to, so a
/// caption never hides the button it sits on.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Size in pixels; the pixel font draws at the whole multiple of its own size that fits
    /// (0: the font's own size).</summary>
    public int FontSize { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>Break lines at blanks to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;
}
