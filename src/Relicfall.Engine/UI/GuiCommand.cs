namespace Relicfall.Engine.UI;

/// <summary>One thing the GUI pass asked to draw, in screen pixels, with the style values of the
/// moment of the call.</summary>
public readonly record struct GuiCommand
{
    public enum CommandKind { Label, Button }

    public CommandKind Kind { get; init; }
    public ScreenRect Rect { get; init; }
    public string Text { get; init; }
    public TextAlign Alignment { get; init; }
    public int FontSize { get; init; }

    /// <summary>Whole-number font scale resolved from <see cref="FontSize"/> by the measurer.</summary>
    public int Scale { get; init; }

    public Color TextColor { get; init; }
    public bool WordWrap { get; init; }

    /// <summary>Button held down by the pointer, inside it.</summary>
    public bool Pressed { get; init; }
}
