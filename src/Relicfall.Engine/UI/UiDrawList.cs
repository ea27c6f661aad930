using System.Runtime.InteropServices;

namespace Relicfall.Engine.UI;

/// <summary>One thing for the host to draw: a rectangle (sprite or plain colour) or a text.</summary>
public readonly record struct UiDrawItem
{
    public enum ItemKind { Image, Text }

    public ItemKind Kind { get; init; }

    /// <summary>Where, in screen pixels (round to whole pixels when drawing).</summary>
    public ScreenRect Rect { get; init; }

    /// <summary>Draw only inside this (a mask's rectangle, or the whole screen).</summary>
    public ScreenRect Clip { get; init; }

    /// <summary>Final colour, the button's look applied. For a sprite it tints the sprite.</summary>
    public Color Color { get; init; }

    /// <summary>Image: "sheet/sprite", or null for a plain rectangle.</summary>
    public string? Sprite { get; init; }

    /// <summary>Text: the string, its whole-number font scale, alignment and wrapping (use
    /// <see cref="TextLayout"/> with the same measurer to place the lines).</summary>
    public string? Text { get; init; }
    public int Scale { get; init; }
    public TextAlign Alignment { get; init; }
    public bool WordWrap { get; init; }

    public GameObject Source { get; init; }
}

/// <summary>Every visible UI element of the frame in draw order: canvases by sort order, then each
/// canvas's objects in hierarchy order (parents before children, so later is on top).</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> items = new(64);

    public int Count => items.Count;
    public ref readonly UiDrawItem this[int index] => ref CollectionsMarshal.AsSpan(items)[index];
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(items);

    internal void Clear() => items.Clear();
    internal void Add(in UiDrawItem item) => items.Add(item);
}
