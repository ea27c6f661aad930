using System.Numerics;
using System.Runtime.InteropServices;

namespace Relicfall.Engine.UI;

/// <summary>
/// The immediate-mode GUI, used from a behaviour's GUI hook: <c>var gui = Gui.Of(Runtime!);</c>.
/// Every call records a draw command for the host; the list starts empty at each frame's GUI pass.
/// Coordinates are screen pixels from the top left; inside a layout area, rectangles given to
/// <see cref="Label(ScreenRect, string?, GuiStyle?)"/> and <see cref="Button(ScreenRect, string?, GuiStyle?)"/>
/// are relative to the area.
/// <para>Layout: <see cref="BeginArea"/> opens a column filling the area; inside, labels go top to
/// bottom; <see cref="BeginHorizontal"/> opens a row whose items go left to right;
/// <see cref="BeginVertical"/> opens a column (of a fixed width, or as wide as its widest item).
/// Items take the width of a fixed-width column and otherwise the width of their text.</para>
/// <para>A button is clicked when the primary pointer was pressed and released inside it.</para>
/// </summary>
public sealed class Gui : IRuntimeSystem
{
    private const int MaxDepth = 32;

    private readonly Runtime runtime;
    private readonly List<GuiCommand> commands = new(64);
    private readonly Group[] groups = new Group[MaxDepth];
    private int depth;
    private long frame = -1;
    private Vector2 pressPosition;
    private bool pressActive;

    private enum GroupKind { Area, Vertical, Horizontal }

    private struct Group
    {
        public GroupKind Kind;
        public float X, Y;
        public float Width;   // NaN: fits its content
        public float CursorX, CursorY;
        public float MaxWidth, MaxHeight;
        public Vector2 SavedOrigin;
    }

    private Vector2 origin;

    public Gui(Runtime runtime) => this.runtime = runtime;

    public static Gui Of(Runtime runtime) => runtime.GetSystem<Gui>() ?? runtime.AddSystem(new Gui(runtime));

    /// <summary>Style of labels given no style.</summary>
    public GuiStyle LabelStyle { get; } = new();

    /// <summary>Style of buttons given no style.</summary>
    public GuiStyle ButtonStyle { get; } = new() { Alignment = TextAlign.MiddleCenter };

    public float ScreenWidth => UiSystem.Of(runtime).ScreenSize.X;
    public float ScreenHeight => UiSystem.Of(runtime).ScreenSize.Y;
    public ITextMeasurer TextMeasurer => UiSystem.Of(runtime).TextMeasurer;

    /// <summary>What this frame's GUI pass asked to draw, in call order (later on top).</summary>
    public ReadOnlySpan<GuiCommand> Commands => CollectionsMarshal.AsSpan(commands);

    // ---- Frame ------------------------------------------------------------------------------

    void IRuntimeSystem.LateFrame(float dt) => EnsureFrame();

    void IRuntimeSystem.EndFrame()
    {
        if (depth > 1)
        {
            runtime.Log.Error($"GUI: {depth - 1} layout group(s) were left open at the end of the GUI pass.");
            ResetLayout();
        }
        var input = runtime.Input;
        if (input.PrimaryPointerUp || !input.PrimaryPointerHeld) pressActive = false;
    }

    /// <summary>Starts the frame's commands once, whether the frame hook or the first GUI call comes first.</summary>
    private void EnsureFrame()
    {
        long now = runtime.Time.FrameCount;
        if (frame == now) return;
        frame = now;
        commands.Clear();
        ResetLayout();
        var input = runtime.Input;
        if (input.PrimaryPointerDown)
        {
            pressActive = true;
            pressPosition = input.PointerPosition;
        }
    }

    private void ResetLayout()
    {
        origin = Vector2.Zero;
        groups[0] = new Group { Kind = GroupKind.Area, Width = ScreenWidth };
        depth = 1;
    }

    // ---- Fixed rectangles -------------------------------------------------------------------

    public void Label(ScreenRect rect, string? text, GuiStyle? style = null)
    {
        EnsureFrame();
        Record(GuiCommand.CommandKind.Label, rect.Offset(origin), text, style ?? LabelStyle, pressed: false);
    }

    /// <summary>Draws a button; true in the frame it is clicked.</summary>
    public bool Button(ScreenRect rect, string? text, GuiStyle? style = null)
    {
        EnsureFrame();
        return ButtonAt(rect.Offset(origin), text, style ?? ButtonStyle);
    }

    private bool ButtonAt(ScreenRect screenRect, string? text, GuiStyle style)
    {
        var input = runtime.Input;
        var pointer = input.PointerPosition;
        bool pressedInside = pressActive && screenRect.Contains(pressPosition);
        bool clicked = pressedInside && input.PrimaryPointerUp && screenRect.Contains(pointer);
        bool look = pressedInside && input.PrimaryPointerHeld && screenRect.Contains(pointer);
        Record(GuiCommand.CommandKind.Button, screenRect, text, style, look);
        return clicked;
    }

    private void Record(GuiCommand.CommandKind kind, ScreenRect rect, string? text, GuiStyle style, bool pressed)
    {
        commands.Add(new GuiCommand
        {
            Kind = kind, Rect = rect, Text = text ?? "", Alignment = style.Alignment, FontSize = style.FontSize,
            Scale = TextMeasurer.ScaleFor(style.FontSize), TextColor = style.TextColor, WordWrap = style.WordWrap, Pressed = pressed,
        });
    }

    // ---- Layout -----------------------------------------------------------------------------

    /// <summary>Opens a layout area (relative to the enclosing area); its items stack top to bottom.</summary>
    public void BeginArea(ScreenRect rect)
    {
        EnsureFrame();
        var r = rect.Offset(origin);
        Push(new Group { Kind = GroupKind.Area, X = r.X, Y = r.Y, Width = r.Width, CursorX = r.X, CursorY = r.Y, SavedOrigin = origin });
        origin = r.Position;
    }

    public void EndArea()
    {
        EnsureFrame();
        var g = Pop(GroupKind.Area, nameof(EndArea));
        origin = g.SavedOrigin;
    }

    /// <summary>Opens a row at the layout cursor: its items go left to right.</summary>
    public void BeginHorizontal()
    {
        EnsureFrame();
        ref var parent = ref groups[depth - 1];
        float width = parent.Kind == GroupKind.Horizontal ? float.NaN : parent.Width;
        Push(new Group { Kind = GroupKind.Horizontal, X = parent.CursorX, Y = parent.CursorY, Width = width, CursorX = parent.CursorX, CursorY = parent.CursorY });
    }

    public void EndHorizontal()
    {
        EnsureFrame();
        var g = Pop(GroupKind.Horizontal, nameof(EndHorizontal));
        float w = float.IsNaN(g.Width) ? g.CursorX - g.X : MathF.Max(g.Width, g.CursorX - g.X);
        Advance(w, g.MaxHeight);
    }

    /// <summary>Opens a column at the layout cursor: its items go top to bottom. Without a width it
    /// takes the width of a column it sits in, or in a row the width of its widest item.</summary>
    public void BeginVertical(float? width = null)
    {
        EnsureFrame();
        ref var parent = ref groups[depth - 1];
        float w = width ?? (parent.Kind == GroupKind.Horizontal ? float.NaN : parent.Width);
        Push(new Group { Kind = GroupKind.Vertical, X = parent.CursorX, Y = parent.CursorY, Width = w, CursorX = parent.CursorX, CursorY = parent.CursorY });
    }

    public void EndVertical()
    {
        EnsureFrame();
        var g = Pop(GroupKind.Vertical, nameof(EndVertical));
        float w = float.IsNaN(g.Width) ? g.MaxWidth : g.Width;
        Advance(w, g.CursorY - g.Y);
    }

    /// <summary>Empty space along the current group's direction.</summary>
    public void Space(float pixels)
    {
        EnsureFrame();
        ref var g = ref groups[depth - 1];
        if (g.Kind == GroupKind.Horizontal) g.CursorX += pixels;
        else g.CursorY += pixels;
    }

    /// <summary>A label at the layout cursor, <paramref name="width"/> wide or as the layout decides.</summary>
    public void Label(string? text, GuiStyle? style = null, float? width = null)
    {
        EnsureFrame();
        style ??= LabelStyle;
        Record(GuiCommand.CommandKind.Label, NextRect(text, style, width), text, style, pressed: false);
    }

    /// <summary>A button at the layout cursor; true in the frame it is clicked.</summary>
    public bool Button(string? text, GuiStyle? style = null, float? width = null)
    {
        EnsureFrame();
        style ??= ButtonStyle;
        return ButtonAt(NextRect(text, style, width), text, style);
    }

    private ScreenRect NextRect(string? text, GuiStyle style, float? width)
    {
        ref var g = ref groups[depth - 1];
        var m = TextMeasurer;
        int scale = m.ScaleFor(style.FontSize);
        float w = width ?? (g.Kind == GroupKind.Horizontal ? float.NaN : g.Width);
        var size = TextLayout.Measure(text, m, scale, style.WordWrap && !float.IsNaN(w) ? w : 0);
        if (float.IsNaN(w)) w = size.X;
        var rect = new ScreenRect(g.CursorX, g.CursorY, w, size.Y);
        Advance(w, size.Y);
        return rect;
    }

    /// <summary>Moves the cursor of the innermost group past an item of this size.</summary>
    private void Advance(float w, float h)
    {
        ref var g = ref groups[depth - 1];
        if (g.Kind == GroupKind.Horizontal)
        {
            g.CursorX += w;
            g.MaxHeight = MathF.Max(g.MaxHeight, h);
        }
        else
        {
            g.CursorY += h;
            g.MaxWidth = MathF.Max(g.MaxWidth, w);
        }
    }

    private void Push(in Group g)
    {
        if (depth >= MaxDepth) throw new InvalidOperationException($"GUI layout nested deeper than {MaxDepth - 1} groups.");
        groups[depth++] = g;
    }

    private Group Pop(GroupKind kind, string caller)
    {
        if (depth <= 1 || groups[depth - 1].Kind != kind)
            throw new InvalidOperationException($"GUI {caller} without a matching Begin{kind}.");
        return groups[--depth];
    }
}
