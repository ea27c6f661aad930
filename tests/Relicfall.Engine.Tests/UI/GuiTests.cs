/*
 * Tests the immediate-mode Gui by reading the commands it records, and the TextLayout functions
 * that break and align text. The two behaviours draw in OnGui when the fixture steps a frame, and
 * the tests then check rectangles, text and style in the order of the calls. One test calls the
 * Gui directly after a step instead. The expected numbers rest on the fixture's 480 × 270 screen
 * and on text that is 6 px per character and 9 px per line at scale 1.
 */
using System.Numerics;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;

namespace Relicfall.Engine.Tests.UI;

/// <summary>Two 200-pixel columns in an area at (50, 50), like the gamepad tester.</summary>
public sealed class TwoColumns : Behaviour
{
    public string[] Left = [];
    public string[] Right = [];

    protected override void OnGui()
    {
        var gui = Gui.Of(Runtime!);
        gui.BeginArea(new ScreenRect(50, 50, gui.ScreenWidth - 50, gui.ScreenHeight - 50));
        gui.BeginHorizontal();
        gui.BeginVertical(200);
        foreach (var line in Left) gui.Label(line);
        gui.EndVertical();
        gui.BeginVertical(200);
        foreach (var line in Right) gui.Label(line);
        gui.EndVertical();
        gui.EndHorizontal();
        gui.Label(new ScreenRect(0, 0, 30, 30), "in area"); // relative to the area
        gui.EndArea();
    }
}

/// <summary>A page button at the top right, like the on-screen log.</summary>
public sealed class PageButton : Behaviour
{
    public int Page;
    /// <summary>
    /// Kept for the life of the component and changed in every pass, so a recorded label must hold
    /// its own values and not refer back to this object.
    /// </summary>
    public readonly GuiStyle Style = new() { Alignment = TextAlign.UpperLeft };

    protected override void OnGui()
    {
        var gui = Gui.Of(Runtime!);
        // Returns true in the pass that sees the click completed, so Page goes up once per click
        // and not once per frame.
        if (gui.Button(new ScreenRect(gui.ScreenWidth - 30, 0, 30, 30), "L")) Page++;
        Style.FontSize = 18;
        Style.TextColor = Color.Black;
        gui.Label(new ScreenRect(2, 34, gui.ScreenWidth, gui.ScreenHeight), "log", Style);
        Style.FontSize = 0; // changing the style afterwards doesn't touch the recorded label
    }
}

public class GuiTests
{
    [Fact]
    public void A_row_of_two_fixed_columns_in_an_area_puts_lines_top_to_bottom_in_each_column()
    {
        using var f = new UiFixture();
        f.Build(b =>
        {
            // This runs during Load, before the first OnGui, so the arrays are filled by the time
            // the first pass reads them.
            var t = b.Object("pad").AddComponent<TwoColumns>();
            t.Left = Enumerable.Range(0, 22).Select(i => $"JoystickButton{i}: False").ToArray();
            t.Right = Enumerable.Range(0, 12).Select(i => $"Joystick Axis {i}: 0").ToArray();
        }).Load().Step();

        var cmds = Gui.Of(f.Runtime).Commands.ToArray();
        // 22 left lines, 12 right lines and the label with its own rectangle.
        Assert.Equal(35, cmds.Length);
        // Commands keep call order, so the left column comes first. Its lines are 9 px apart from
        // y = 50, which puts the last at 50 + 9 × 21 = 239.
        for (int i = 0; i < 22; i++) Assert.Equal(new ScreenRect(50, 50 + 9 * i, 200, 9), cmds[i].Rect);
        for (int j = 0; j < 12; j++) Assert.Equal(new ScreenRect(250, 50 + 9 * j, 200, 9), cmds[22 + j].Rect);
        // The explicit rectangle starts at the area's corner, (0, 0) becoming (50, 50), and is not
        // pushed below the columns.
        Assert.Equal(new ScreenRect(50, 50, 30, 30), cmds[34].Rect);
        Assert.Equal("Joystick Axis 0: 0", cmds[22].Text);

        f.Step(); // each pass starts from an empty list
        Assert.Equal(35, Gui.Of(f.Runtime).Commands.Length);
    }

    [Fact]
    public void Unsized_items_take_their_text_width_in_a_row_and_wrap_in_a_fixed_column()
    {
        using var f = new UiFixture();
        // The scene is empty, so the commands read below come from this test's own calls.
        f.Load().Step();
        var gui = Gui.Of(f.Runtime);
        var wrap = new GuiStyle { WordWrap = true };
        gui.BeginHorizontal();
        gui.Label("abc");               // 18 px
        gui.Label("de", width: 40);
        gui.BeginVertical(30);
        gui.Label("one two three", wrap); // 30 px: "one", "two", "three" is cut to "three" (30 px fits)
        gui.EndVertical();
        gui.Label("x");
        gui.EndHorizontal();
        gui.Label("below");
        var c = gui.Commands.ToArray();
        // Items in the row follow one another without gaps: 18, then 18 + 40 = 58, then 58 + 30 =
        // 88. The wrapped label is three lines, 27 px, high.
        Assert.Equal(new ScreenRect(0, 0, 18, 9), c[0].Rect);
        Assert.Equal(new ScreenRect(18, 0, 40, 9), c[1].Rect);
        Assert.Equal(new ScreenRect(58, 0, 30, 27), c[2].Rect);
        Assert.Equal(new ScreenRect(88, 0, 6, 9), c[3].Rect);
        Assert.Equal(new ScreenRect(0, 27, 480, 9), c[4].Rect); // the row is as tall as its tallest item
        // The one vertical group was closed above, so a further EndVertical has nothing to close
        // and must throw.
        Assert.Throws<InvalidOperationException>(() => gui.EndVertical());
    }

    [Fact]
    public void A_button_clicks_on_press_and_release_inside_and_labels_keep_the_style_of_their_call()
    {
        using var f = new UiFixture();
        f.Build(b => b.Object("log").AddComponent<PageButton>()).Load().Step();
        var page = f.Runtime.FindObjectOfType<PageButton>()!;

        // The button covers x 450 to 480 and y 0 to 30, so (465, 10) is inside and (400, 10)
        // outside.
        f.Click(new(465, 10));
        Assert.Equal(1, page.Page);
        f.Click(new(465, 10), new(400, 10)); // released outside
        f.Click(new(400, 10), new(465, 10)); // pressed outside
        Assert.Equal(1, page.Page);

        // The mouse stays down here, because Click would release it and the pressed state would be
        // gone from the last pass.
        f.Input.Pointer(new(465, 10)).Press(KeyCode.Mouse0);
        f.Step();
        var cmds = Gui.Of(f.Runtime).Commands;
        Assert.True(cmds[0].Pressed);
        Assert.Equal(GuiCommand.CommandKind.Button, cmds[0].Kind);
        // The style's size was already set back to 0 when this is read, so 18 shows that the label
        // copied it at the call.
        Assert.Equal(18, cmds[1].FontSize);
        Assert.Equal(2, cmds[1].Scale);
        Assert.Equal(Color.Black, cmds[1].TextColor);
    }

    /// <summary>
    /// Width 0 means no wrapping, and a final line break leaves an empty last line. At 6 px per
    /// character, 48 px holds "one two" (42) but not "one two three" (78), and 20 px holds three
    /// characters, which cuts "three" into "thr" and "ee".
    /// </summary>
    [Theory]
    [InlineData("hello", 0, "hello")]
    [InlineData("a\nbb\n", 0, "a|bb|")]
    [InlineData("one two three", 48, "one two|three")]
    [InlineData("one two three", 20, "one|two|thr|ee")]  // a word wider than the line is cut
    [InlineData("", 30, "")]
    public void Text_breaks_at_line_breaks_and_wraps_at_blanks(string text, float width, string expected)
    {
        var lines = new List<string>();
        foreach (var l in TextLayout.Lines(text, FixedWidthTextMeasurer.Default, 1, width)) lines.Add(text.Substring(l.Start, l.Length));
        Assert.Equal(expected, string.Join("|", lines));
    }

    /// <summary>
    /// Centred, x is 10 + (66 - 12) / 2 = 37 and y is 20 + (51 - 18) / 2 = 36.5, which must land on
    /// the whole pixel 36. At the lower right, 10 + 66 - 12 = 64 and 20 + 51 - 18 = 53.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 10, 20)]
    [InlineData(TextAlign.MiddleCenter, 37, 36)]
    [InlineData(TextAlign.LowerRight, 64, 53)]
    public void Lines_are_placed_by_alignment(TextAlign align, float x, float y)
    {
        // A 12 px line, the first of two 9 px lines, in (10, 20) 66 × 51.
        Assert.Equal(new Vector2(x, y), TextLayout.LineOrigin(new ScreenRect(10, 20, 66, 51), align, 12, 0, 2, 9));
    }
}
